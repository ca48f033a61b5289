/*
 * Checks what the UI widgets paint and how they lay out text, by area, colour and position instead
 * of by pixels. A painting test builds a scene on a TestHost, sets the widget's properties and
 * runs SceneDrawer over a new AreaCanvas, whose totals the assertions read. The text tests also
 * read the label's own lines and sizes. Expected values are worked out from the rectangle sizes
 * and from the headless measurer's fixed character widths, so a change to that measurer shifts the
 * text cases.
 */
namespace WheelWorks.Engine.Tests.UI;

public class WidgetTests
{
    private static readonly Sprite Square = new("square", new Vector2(100, 100), (c, r) => c.FillRect(r, Color.White));
    /// <summary>
    /// Two overlapping shapes. AreaCanvas adds up both areas, so at 100 x 100 the whole comes to
    /// 10000 for the square plus about 2800 for the disc.
    /// </summary>
    private static readonly Sprite Art = new("art", new Vector2(100, 100), (c, r) =>
    {
        c.FillRect(r, Color.White);
        c.FillCircle(r.center, 30, Color.Black);
    });

    /// <summary>
    /// AreaCanvas only accumulates and has no reset, so each drawing needs a new one for its totals
    /// to describe a single pass.
    /// </summary>
    private static AreaCanvas Draw(TestHost t)
    {
        var canvas = new AreaCanvas();
        SceneDrawer.Draw(t.Host, canvas);
        return canvas;
    }

    /// <summary>
    /// The origin moves the painted part but not its size, so comparing areas is enough here: a
    /// quarter of 20000 is 5000 from either side.
    /// </summary>
    public static TheoryData<string, bool, ImageType, FillMethod, int, float, float> Fills => new()
    {
        // case, sprite, type, method, origin, amount, expected share of the 200 x 100 area
        { "simple ignores the fill", false, ImageType.Simple, FillMethod.Horizontal, 0, 0.3f, 1f },
        { "solid horizontal", false, ImageType.Filled, FillMethod.Horizontal, 0, 0.25f, 0.25f },
        { "sprite horizontal from the right", true, ImageType.Filled, FillMethod.Horizontal, 1, 0.25f, 0.25f },
        { "sprite vertical from the top", true, ImageType.Filled, FillMethod.Vertical, 1, 0.6f, 0.6f },
        { "solid radial half", false, ImageType.Filled, FillMethod.Radial360, 0, 0.5f, 0.5f },
        { "sprite radial quarter", true, ImageType.Filled, FillMethod.Radial360, 2, 0.25f, 0.25f },
        { "sprite radial three quarters", true, ImageType.Filled, FillMethod.Radial360, 1, 0.75f, 0.75f },
        { "empty", true, ImageType.Filled, FillMethod.Radial360, 0, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_paints_only_its_filled_share(string name, bool sprite, ImageType type, FillMethod method, int origin, float amount, float share)
    {
        // The case name only labels the row in the test runner; the discard marks it as used.
        _ = name;
        using var t = new TestHost();
        var node = UI.Box(UI.Canvas(t), "Img", new(100, -50), new(200, 100));
        var img = node.AddComponent<Image>();
        img.sprite = sprite ? Square : null;
        img.type = type;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;

        var canvas = Draw(t);

        Assert.Equal(200 * 100 * share, canvas.Area, 0);
        // A zero area could also come from degenerate polygons, so the empty case requires that
        // none is submitted.
        if (amount == 0) Assert.Equal(0, canvas.Polygons);
    }

    [Fact]
    public void A_radial_fill_cuts_every_shape_of_a_sprite_along_the_pie()
    {
        using var t = new TestHost();
        var img = UI.Box(UI.Canvas(t), "Img", new(0, 0), new(100, 100)).AddComponent<Image>();
        img.sprite = Art;
        // Measured before the fill is set, this is the reference for the cut. If only the square
        // were cut, the half would come to about 7800 and not the expected 6400.
        var whole = Draw(t).Area;

        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 0.5f;
        var half = Draw(t);

        Assert.Equal(whole / 2, half.Area, 0);
        // Black comes only from the disc, so this shows that the second shape is cut and not
        // dropped.
        Assert.Contains(Color.Black, half.Colors);
    }

    [Fact]
    public void Grey_material_canvas_group_alpha_and_button_tint_reach_the_painted_colour()
    {
        using var t = new TestHost();
        var canvas = UI.Canvas(t);
        var panel = UI.Box(canvas, "Panel", new(0, 0), new(400, 400));
        var group = panel.AddComponent<CanvasGroup>();
        var img = UI.Box(panel, "Img", new(0, 0), new(100, 100)).AddComponent<Image>();
        img.color = new Color(1, 0.5f, 0, 0.8f);

        group.alpha = 0.5f;
        // The alphas multiply, 0.8 × 0.5 = 0.4, and the other channels stay. Single also requires
        // that the image is painted as exactly one polygon.
        Assert.Equal(new Color(1, 0.5f, 0, 0.4f), Draw(t).Colors.Single());

        img.material = Material.Load("Material/Mat_Gray");
        Assert.Same(Material.Gray, img.material);
        var gray = Draw(t).Colors.Single();
        Assert.Equal(gray.r, gray.g);
        Assert.Equal(gray.g, gray.b);

        group.alpha = 0;
        // A fully transparent group submits nothing, instead of polygons with zero alpha.
        Assert.Equal(0, Draw(t).Polygons);

        // Alpha and material go back to neutral first, so that the button tint is the only factor
        // left in the expected colour.
        group.alpha = 1;
        img.material = null;
        var button = img.node.AddComponent<Button>();
        button.interactable = false;
        t.Frames(1);
        Assert.Equal(img.color * button.disabledColor, Draw(t).Colors.Single());
        // The tint applies to the painted colour only; the image keeps the colour it was given.
        Assert.Equal(new Color(1, 0.5f, 0, 0.8f), img.color);
    }

    [Fact]
    public void Sprites_load_by_name_and_preserve_aspect_fits_them_inside_the_rectangle()
    {
        using var t = new TestHost();
        t.Host.Resources.Sprites.Add(Square);
        var img = UI.Box(UI.Canvas(t), "Img", new(0, 0), new(300, 100)).AddComponent<Image>();
        img.spriteName = "square";
        Assert.Same(Square, img.sprite);
        img.preserveAspect = true;
        // A square sprite in a 300 x 100 rectangle is limited by the height, so it paints 100 x
        // 100 and leaves the sides empty.
        Assert.Equal(100 * 100, Draw(t).Area, 0);

        img.spriteName = "missing";
        // An unknown name clears the earlier sprite and logs a warning that contains the name.
        Assert.Null(img.sprite);
        Assert.True(t.Logs.Contains(LogLevel.Warning, "missing"));
    }

    // The headless measurer gives 0.55 em a Latin character and a full em a CJK one: 11 and 20 units at size 20.
    [Theory]
    [InlineData("hello world foo", 120, new[] { "hello", "world foo" })]
    [InlineData("one\ntwo\r\nthree\rfour", 1000, new[] { "one", "two", "three", "four" })]
    [InlineData("abcdefghijklmnop", 110, new[] { "abcdefghijklmnop" })] // never cut: the label shrinks instead
    [InlineData("你好世界欢迎", 60, new[] { "你好世", "界欢迎" })]
    [InlineData("go 你好世界", 60, new[] { "go 你", "好世界" })]
    [InlineData("trailing   spaces here", 110, new[] { "trailing", "spaces", "here" })]
    [InlineData("", 100, new string[0])]
    public void Text_wraps_at_spaces_and_between_CJK_characters(string text, float width, string[] expected)
    {
        // At 11 units a character, "hello world" needs 121 and breaks at 120, while "world foo"
        // needs 99 and stays together. In the mixed case "go 你" takes 33 + 20 = 53, and one more
        // CJK character would make 73, over 60. Spaces at a break are dropped, and empty text has
        // no lines at all.
        using var t = new TestHost();
        var label = UI.Box(UI.Canvas(t), "Label", new(0, 0), new(width, 500)).AddComponent<Text>();
        label.fontSize = 20;
        label.text = text;

        Assert.Equal(expected, label.lines);
        Assert.Equal(expected.Length, label.lineCount);
    }

    [Fact]
    public void Text_measures_draws_aligned_lines_and_shrinks_to_fit_under_best_fit()
    {
        using var t = new TestHost();
        var label = UI.Box(UI.Canvas(t), "Label", new(0, 0), new(200, 60)).AddComponent<Text>();
        label.fontSize = 40;
        label.text = "aaaa\naaaaaaaa";
        label.lineSpacing = 1.5f;
        label.alignment = TextAnchor.MiddleCenter;

        // The longest line sets the width, 8 characters of 0.55 × 40 = 22. In the height the first
        // line counts 40 and the second 40 × 1.5 = 60.
        Assert.Equal(8 * 22, label.preferredWidth, 2);
        Assert.Equal(40 + 60, label.preferredHeight, 2);
        Assert.False(label.raycastTarget);
        var drawn = Draw(t);
        Assert.Equal(["aaaa", "aaaaaaaa"], drawn.Texts);
        // The two-line block (100 high) is centred on the rectangle, each line centred horizontally.
        Assert.Equal([new Vector2(-44, 30), new Vector2(-88, -30)], drawn.TextAnchors);

        label.bestFit = true;
        // Two lines take 2.5 sizes of height: 24 is the largest size that fits 60.
        Assert.Equal(24, label.resolvedFontSize);

        label.outlineWidth = 2;
        Assert.Equal(9 * 2, Draw(t).Texts.Count);   // eight outline copies and the text, per line
    }

    [Fact]
    public void Best_fit_shrinks_rather_than_cut_a_word_in_two()
    {
        using var t = new TestHost();
        var label = UI.Box(UI.Canvas(t), "Caption", new(0, 0), new(100, 80)).AddComponent<Text>();
        label.fontSize = 40;
        label.text = "UPGRADE";
        // At 25 the word is 96.25 wide; at 26 it would be 100.1, just over the rectangle.
        label.bestFit = true;
        // Cut in two, 40 would fit the height; whole, the word needs 7 × 0.55 × size ≤ 100.
        Assert.Equal(25, label.resolvedFontSize);
        Assert.Equal(["UPGRADE"], label.lines);
    }

    [Fact]
    public void A_sprite_renderer_draws_at_its_size_mirrored_and_catches_the_pointer_only_when_asked()
    {
        using var t = new TestHost();
        var node = t.Scene.CreateRoot("Hamster");
        // At 200 units wide and centred on 300 the renderer covers x from 200 to 400. The sprite
        // paints only its left half, so mirroring moves the paint from 200..300 to 300..400.
        node.localPosition = new Vector2(300, 0);
        var sr = node.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("half", new Vector2(100, 100), (c, r) => c.FillRect(new RectF(r.x, r.y, r.width / 2, r.height), Color.White));
        sr.size = new Vector2(200, 100);
        sr.flipX = true;

        var canvas = new AreaCanvas();
        SceneDrawer.Draw(t.Host, canvas);
        Assert.Equal(100 * 100, canvas.Area, 0);
        Assert.True(canvas.MinX >= 300, "mirrored: the left half lands on the right");

        Assert.Empty(t.Host.Events.RaycastAll(new(250, 0)));
        sr.raycastTarget = true;
        // The point at 250 lies in the unpainted half and still hits: the pointer test goes by the
        // rectangle, not by the paint. 450 is outside it.
        Assert.Equal("Hamster", t.Host.Events.Raycast(new(250, 0))?.node.name);
        Assert.Null(t.Host.Events.Raycast(new(450, 0)));
    }
}
