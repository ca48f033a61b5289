using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.UI;

/// <summary>
/// The shape of a landscape view, for windows wider than 4:3. The floor column (1080 units, the portrait
/// design) is drawn larger than a fit to the 1920-unit height would draw it (<see cref="Zoom"/> times) and
/// scrolls as in portrait; the view's top edge is just below the portrait top bar, whose figures and the boost
/// buttons move to a side area at the left of the column; the panels a player opens dock in the area at its
/// right. Canvas units, the canvas centre at the origin, y up.
/// </summary>
public readonly record struct LandscapeGeometry(float zoom, RectF view, RectF side, RectF dock, float sideScale)
{
    /// <summary>The side area grows with the UI scale up to this much, leaving the rest of the width to the dock.</summary>
    public const float MaxSideScale = 1.5f;

    /// <summary>Windows wider than this (width over height) are laid out in landscape.</summary>
    public const float MinAspect = 4f / 3f;
    public const float MaxZoom = 1.5f;
    /// <summary>The least zoom of a 16:9 or wider view, at which the floor's own texts keep their size; narrower views go lower in proportion.</summary>
    public const float MinZoom = 1.35f;
    /// <summary>The canvas y of the view's top edge: the portrait top bar (y 800 … 960) is not shown there.</summary>
    public const float ViewTop = 810f;
    public const float SideWidth = 440f;
    /// <summary>The narrowest dock the zoom leaves; a window near 4:3 is zoomed less to keep it.</summary>
    public const float MinDockWidth = 700f;
    public const float Margin = 20f;

    public static bool IsLandscape(Vector2 pixels) => pixels.Y > 0 && pixels.X / pixels.Y > MinAspect + 1e-4f;

    /// <param name="uiScale">The player's UI scale: the side area and the dock widen with it, the floor's zoom gives way.</param>
    public static LandscapeGeometry? For(Vector2 pixels, float uiScale = 1f)
    {
        if (!IsLandscape(pixels)) return null;
        var aspect = pixels.X / pixels.Y;
        var sideScale = MathF.Min(uiScale, MaxSideScale);
        var sideWidth = SideWidth * sideScale;
        var zoom = Math.Clamp(1920f * aspect / (1080f + sideWidth + MinDockWidth * MathF.Max(1f, uiScale)), MathF.Min(MinZoom, MaxZoom * aspect / (16f / 9f)), MaxZoom);
        var height = 1920f / zoom;
        var width = height * aspect;
        var left = -540f - sideWidth;
        var view = new RectF(left, ViewTop - height, width, height);
        var side = new RectF(left, view.yMin, sideWidth, height);
        var dock = new RectF(540f, view.yMin, view.xMax - 540f, height);
        return new LandscapeGeometry(zoom, view, side, dock, sideScale);
    }

    /// <summary>The scale that fits a card of <paramref name="size"/> in the dock, at most <paramref name="most"/>.</summary>
    public float DockScale(Vector2 size, float most = 1f) => FitScale(size, dock, most);

    /// <summary>The scale that fits a card of <paramref name="size"/> in the view, at most <paramref name="most"/> (modal cards, centred).</summary>
    public float ViewScale(Vector2 size, float most = 1f) => FitScale(size, view, most);

    public static float FitScale(Vector2 size, RectF area, float most) =>
        size.X <= 0 || size.Y <= 0 ? most : MathF.Min(most, MathF.Min((area.width - 2 * Margin) / size.X, (area.height - 2 * Margin) / size.Y));
}

/// <summary>
/// Where a pop-up panel stands. In portrait, as built: over the whole canvas behind its dim backdrop. In a
/// landscape view a panel docks in the area beside the floor, without its backdrop, so the floor keeps running
/// in view and takes taps while the panel is open; a modal panel (<see cref="NormalPanel.modal"/>) stays
/// centred on the view behind its backdrop (a panel that asks a question only now and then is modal while it
/// asks). Either is scaled down where its card would not fit. Every panel of the kit gets one when it first opens.
/// </summary>
public sealed class PanelDock : Component
{
    public NormalPanel? panel;
    private Vector2 _builtPosition;
    private bool _captured;
    private (LandscapeGeometry?, int, bool)? _placedFor;
    private bool _placed;

    /// <summary>Whether the panel is docked beside the floor now.</summary>
    public bool docked { get; private set; }

    public static void Attach(NormalPanel panel)
    {
        var dock = panel.node.GetComponent<PanelDock>() ?? panel.node.AddComponent<PanelDock>();
        dock.panel = panel;
        dock.Place();
    }

    protected override void LateUpdate() => Place();

    /// <summary>The largest scale about <paramref name="centre"/> at which <paramref name="card"/> (relative to it) stays inside <paramref name="view"/>.</summary>
    private static float FitAbout(RectF card, Vector2 centre, RectF view)
    {
        float m = LandscapeGeometry.Margin, s = float.MaxValue;
        if (card.xMax > 0) s = MathF.Min(s, (view.xMax - m - centre.X) / card.xMax);
        if (card.xMin < 0) s = MathF.Min(s, (centre.X - view.xMin - m) / -card.xMin);
        if (card.yMax > 0) s = MathF.Min(s, (view.yMax - m - centre.Y) / card.yMax);
        if (card.yMin < 0) s = MathF.Min(s, (centre.Y - view.yMin - m) / -card.yMin);
        return s;
    }

    /// <summary>Puts the panel where the current view wants it (once per change of the view's shape).</summary>
    public void Place()
    {
        if (panel == null) return;
        if (!_captured)
        {
            _builtPosition = node.anchoredPosition;
            _captured = true;
        }
        var ui = UiScale.Factor;
        var geometry = LandscapeGeometry.For(host.PixelSize, ui);
        if (_placed && (geometry, UiScale.Percent, panel.modal) == _placedFor) return;
        _placed = true;
        _placedFor = (geometry, UiScale.Percent, panel.modal);
        var backdrop = node.Find("Backdrop");
        // The card's rectangle in the panel's space (its close button included), unscaled.
        var card = panel.rect is { } r ? PanelLayout.Bounds(r) : new RectF(0, 0, 0, 0);
        if (geometry is not { } g)
        {
            // As built at 100 %; another scale as far as the card still fits the view.
            var portrait = ui <= 1f ? ui : MathF.Max(1f, MathF.Min(ui, FitAbout(card, _builtPosition, host.ViewRect)));
            node.anchoredPosition = _builtPosition;
            node.localScale = new Vector2(portrait, portrait);
            backdrop?.SetActive(true);
            docked = false;
            return;
        }
        docked = !panel.modal;
        var area = docked ? g.dock : g.view;
        var scale = docked ? g.DockScale(card.size, ui) : g.ViewScale(card.size, ui);
        // The card's own centre, not the panel's, goes to the middle of its area.
        node.anchoredPosition = area.center - card.center * scale;
        node.localScale = new Vector2(scale, scale);
        backdrop?.SetActive(!docked);
    }
}

/// <summary>
/// The top bar's figures and buttons in the side area of a landscape view, as a card holding a vertical list
/// (money, income, level, its bar, then the level-up and settings buttons); back as built in portrait.
/// </summary>
public static class TopBarLandscape
{
    public const float Padding = 24f, Spacing = 14f;
    /// <summary>The money and income boxes in the narrower card, and how far right they sit to leave the coin room (their
    /// right edges at the card's padding).</summary>
    public const float FigureWidth = 236f, FigureShift = 68f;

    private static readonly string[][] Rows = [["Money"], ["Income"], ["Level"], ["ExpProgress"], ["Button_Levelup", "SettingsButton"]];

    private sealed class Built : Component
    {
        public readonly Dictionary<Node, (Vector2 position, Vector2 size)> places = new();
    }

    public static void Apply(Node bar, LandscapeGeometry? geometry)
    {
        var built = bar.GetComponent<Built>();
        if (built == null)
        {
            built = bar.AddComponent<Built>();
            built.places[bar] = (bar.anchoredPosition, bar.sizeDelta);
            foreach (var row in Rows)
                foreach (var name in row)
                    if (bar.Find(name) is { } n) built.places[n] = (n.anchoredPosition, n.sizeDelta);
        }
        foreach (var (n, (position, size)) in built.places)
        {
            n.anchoredPosition = position;
            n.sizeDelta = size;
        }
        bar.localScale = Vector2.One;
        if (geometry is not { } g) return;

        foreach (var name in new[] { "Money", "Income" })
            if (bar.Find(name) is { } figure) figure.sizeDelta = new Vector2(FigureWidth, figure.sizeDelta.Y);
        var rows = Rows.Select(r => r.Select(bar.Find).OfType<Node>().ToArray()).ToList();
        var uiScale = g.sideScale;
        var width = g.side.width / uiScale - LandscapeGeometry.Margin;
        var bottom = PanelLayout.VerticalList(rows, 0, Spacing);
        var height = -bottom + 2 * Padding;
        // The list was laid out from y 0 down: centre it on the card.
        foreach (var row in rows)
            foreach (var n in row)
                n.anchoredPosition += new Vector2(0, height / 2 - Padding);
        foreach (var name in new[] { "Money", "Income" })
            if (bar.Find(name) is { } figure) figure.anchoredPosition += new Vector2(FigureShift, 0);
        bar.sizeDelta = new Vector2(width, height);
        bar.localScale = new Vector2(uiScale, uiScale);
        bar.anchoredPosition = new Vector2(g.side.center.X, LandscapeGeometry.ViewTop - LandscapeGeometry.Margin - height * uiScale / 2);
    }
}
