using WheelWorks.Engine;
using WheelWorks.Game.UI;
using WheelWorks.Game.Art;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the top bar across y 800..960: the money slot at the left, the level label and experience bar in the
/// middle, the level-up button and the settings button at the right.
/// </summary>
public static class TopBarBuilder
{
    public const float Top = 960f;
    public const float Height = 160f;

    public static Node Build(Node canvas)
    {
        var bar = UiKit.Box(canvas, "TopBar", new Vector2(0, Top - Height / 2), new Vector2(1080, Height));
        bar.AddComponent<TopBarBackdrop>();

        var moneyText = UiKit.Label<Text>(bar, "Money", "", 60, Palette.Gold, new Vector2(-200, 16), new Vector2(320, 86), TextAnchor.MiddleLeft);
        var money = moneyText.node;
        moneyText.outlineColor = Palette.Outline;
        moneyText.outlineWidth = 4;
        money.AddComponent<TextMoney>();
        // The measured income under the money.
        var incomeText = UiKit.Label<Text>(bar, "Income", "", 32, Palette.Cream, new Vector2(-200, -44), new Vector2(320, 44), TextAnchor.MiddleLeft);
        incomeText.bestFit = true;
        incomeText.bestFitMinSize = 20;
        bar.AddComponent<IncomeMeter>().txt_income = incomeText;

        var levelText = UiKit.Label<ZebFrame.LocalizedText>(bar, "Level", "", 42, Palette.Cream, new Vector2(60, 32), new Vector2(300, 56));
        var levelNode = levelText.node;

        var progress = UiKit.ProgressBar(bar, "ExpProgress", new Vector2(60, -28), new Vector2(300, 34), Palette.Steel, Palette.Gold, catchesTaps: false);

        var (button, _) = PanelKit.JitterButton(bar, "Button_Levelup", new Vector2(310, 0), new Vector2(170, 110), Palette.Button, 26);
        var caption = button.node.AddChild("Caption");
        caption.sizeDelta = new Vector2(160, 100);
        var captionText = caption.AddComponent<ZebFrame.LocalizedText>();
        captionText.text = "Level Up";
        captionText.fontSize = 34;
        captionText.alignment = TextAnchor.MiddleCenter;
        captionText.color = Palette.ButtonCaption;
        captionText.outlineColor = Palette.Outline;
        captionText.outlineWidth = 3;

        var settings = UiKit.Box(bar, "SettingsButton", new Vector2(465, 0), new Vector2(100, 100));
        var settingsImage = settings.AddComponent<Image>();
        settingsImage.color = Palette.BackdropLight;
        settingsImage.cornerRadius = 50;
        settings.AddComponent<GearIcon>();
        settings.AddComponent<Button>().targetGraphic = settingsImage;

        var experience = levelNode.AddComponent<Experience>();
        experience.txt_level = levelText;
        experience.progress = progress;
        experience.btn_levelup = button;
        experience.txt_levelup = captionText;
        return bar;
    }
}

/// <summary>The bar's rounded deep blue-grey panel with a thin lighter rim and a gold coin before the money.</summary>
public sealed class TopBarBackdrop : Component, IDrawable
{
    private Node? _money;
    private Vector2 _coin;
    private Action<ICanvas>? _paint;

    /// <summary>The bar stands still on screen, so a canvas that keeps screen layers paints it as one picture.</summary>
    public void Draw(ICanvas canvas)
    {
        // The coin stands 40 before the money's box, on its row (the box's centre sits 16 above the coin's).
        _money ??= node.Find("Money");
        _coin = _money == null ? new Vector2(-440, 0) : new Vector2(_money.anchoredPosition.X - _money.sizeDelta.X / 2 - 80, _money.anchoredPosition.Y - 16);
        _paint ??= Paint;
        if (canvas is IScreenLayerCache layers && layers.TryDrawScreenLayer(this, HashCode.Combine(node.rect, _coin), _paint)) return;
        Paint(canvas);
    }

    private void Paint(ICanvas canvas)
    {
        var r = node.rect;
        var panel = new RectF(r.xMin + 10, r.yMin + 8, r.width - 20, r.height - 16);
        canvas.FillRoundedRect(new RectF(panel.xMin, panel.yMin - 6, panel.width, panel.height), 30, Palette.Outline.WithAlpha(0.45f));
        canvas.FillRoundedRect(panel, 30, Palette.Backdrop);
        canvas.StrokeRoundedRect(panel, 30, 3, Palette.BackdropLight);
        var coin = _coin;
        canvas.FillCircle(coin, 38, Palette.Gold);
        canvas.StrokeCircle(coin, 38, 4, Palette.Button);
        // The money label reads "$ …" already: the coin shows a stamped star and a shine.
        canvas.FillCircle(coin, 26, Palette.Gold.Shade(-0.12f));
        Span<Vector2> star = stackalloc Vector2[3];
        for (int k = 0; k < 5; k++)
        {
            float a0 = MathF.PI / 2 + k * MathF.Tau / 5, a1 = a0 + MathF.Tau / 10, am = a0 - MathF.Tau / 10;
            star[0] = coin;
            star[1] = coin + new Vector2(MathF.Cos(am), MathF.Sin(am)) * 8;
            star[2] = coin + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 20;
            canvas.FillPolygon(star, Palette.Button);
            star[1] = coin + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 8;
            canvas.FillPolygon(star, Palette.Button);
        }
        canvas.FillEllipse(coin + new Vector2(-14, 16), new Vector2(8, 5), Color.White.WithAlpha(0.55f));
    }
}

/// <summary>A gear drawn in the cream of the bar's texts.</summary>
public sealed class GearIcon : Component, IDrawable
{
    public void Draw(ICanvas canvas)
    {
        var c = Vector2.Zero;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            canvas.Line(c + dir * 20, c + dir * 36, 14, Palette.Cream);
        }
        canvas.FillCircle(c, 26, Palette.Cream);
        canvas.FillCircle(c, 11, Palette.BackdropLight);
    }
}
