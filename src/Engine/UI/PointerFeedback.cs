namespace WheelWorks.Engine;

/// <summary>The pointer's shape: the arrow, or the hand over something that a click acts on.</summary>
public enum PointerCursor { Arrow, Hand }

/// <summary>
/// A click handler over a wide area (a line's whole bay, say) that the pointer does not mark with the hand:
/// everything under the pointer would show it otherwise.
/// </summary>
public interface IQuietClickTarget { }

/// <summary>
/// A tooltip a node carries: after <see cref="PointerFeedback.HoverSeconds"/> of the pointer resting over the node
/// (or anything under it that catches the pointer), the text that <see cref="text"/> gives is shown beside the
/// pointer. A null or empty text shows nothing.
/// </summary>
public sealed class Tooltip : Component, IRaycastTarget
{
    public Func<string?>? text;
    /// <summary>Whether the node's own rectangle catches the pointer for the tooltip (a plain label catches nothing by itself).</summary>
    public bool catchesPointer;

    public bool raycastTarget => catchesPointer;
    public RectF raycastRect => node.rect;
}

/// <summary>
/// What the pointer is told about what lies under it: the cursor shape (set on the platform when it changes) and
/// the tooltip. Nothing is shown during a press or a drag, or while the pointer has not moved since a press; the
/// tooltip is kept inside the view. The tooltip's size follows <see cref="scale"/>.
/// </summary>
public sealed class PointerFeedback : IOverlay
{
    public const float HoverSeconds = 0.5f;
    /// <summary>Canvas units of the tooltip text at scale 1, and of its padding and its offset from the pointer.</summary>
    public const float TextSize = 34f, Padding = 16f, Offset = 36f, Margin = 12f;
    public static readonly Color Back = new(0.1f, 0.12f, 0.16f, 0.94f);
    public static readonly Color Ink = new(1f, 0.97f, 0.9f);

    private readonly EngineHost _host;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private Tooltip? _hovered;
    private double _hoverStart;
    private bool _blocked;

    internal PointerFeedback(EngineHost host) => _host = host;

    /// <summary>The size of tooltips relative to the design (the UI scale).</summary>
    public float scale = 1f;

    /// <summary>The cursor last set on the platform.</summary>
    public PointerCursor cursor { get; private set; } = PointerCursor.Arrow;

    /// <summary>The text of the tooltip on show, or null.</summary>
    public string? shownText { get; private set; }

    /// <summary>Where the shown tooltip stands (canvas units).</summary>
    public RectF shownRect { get; private set; }

    /// <summary>Called once a frame after the pointer events.</summary>
    internal void Process(InputFrame input)
    {
        var events = _host.Events;
        // Without a pointer nothing is under it: no hand, no tooltip, and the scene need not be searched.
        if (!input.pointerPresent) { _hovered = null; Hide(); return; }
        if (input.pointerPressed || input.pointerHeld || events.isDragging)
        {
            _blocked = true;
            Hide();
            SetCursor(events.isDragging ? PointerCursor.Arrow : cursor);
            return;
        }
        bool moved = input.pointer != _lastPointer;
        _lastPointer = input.pointer;
        if (moved) _blocked = false;
        if (_blocked) return;

        // The scene under a resting pointer can change too (a panel opens): a shown window looks again now and then.
        if (moved || (_host.Renderer != null && _host.Clock.frameCount % 10 == 0))
        {
            var hit = events.currentRaycast;
            SetCursor(IsClickable(hit?.node) ? PointerCursor.Hand : PointerCursor.Arrow);
            var tip = FindTooltip(hit?.node);
            if (tip != _hovered)
            {
                _hovered = tip;
                _hoverStart = _host.Clock.unscaledTime;
                Hide();
            }
        }
        if (_hovered == null || _hovered.node.destroyed || !_hovered.isActiveAndEnabled) { _hovered = null; Hide(); return; }
        if (_host.Clock.unscaledTime - _hoverStart + 1e-6 < HoverSeconds) return;
        string? text;
        try { text = _hovered.text?.Invoke(); }
        catch (Exception e) { _host.ReportUnhandled(e); text = null; }
        if (string.IsNullOrEmpty(text)) { Hide(); return; }
        shownText = text;
        shownRect = Place(text, input.pointer);
    }

    private void Hide()
    {
        shownText = null;
        shownRect = default;
    }

    private void SetCursor(PointerCursor c)
    {
        if (c == cursor) return;
        cursor = c;
        try { _host.Platform.SetCursor(c); }
        catch (Exception e) { _host.ReportUnhandled(e); }
    }

    /// <summary>Whether a click on <paramref name="hit"/> would act: an interactable button, or another click handler that is not quiet.</summary>
    public static bool IsClickable(Node? hit)
    {
        var handler = EventSystem.FindHandler<IPointerClickHandler>(hit);
        if (handler == null) return false;
        var comps = handler.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IQuietClickTarget && comps[i].isActiveAndEnabled) return false;
            if (comps[i] is Button b && b.isActiveAndEnabled) return b.IsInteractable();
        }
        return true;
    }

    private static Tooltip? FindTooltip(Node? hit)
    {
        for (var n = hit; n != null; n = n.parent)
            if (n.GetComponent<Tooltip>() is { isActiveAndEnabled: true } t) return t;
        return null;
    }

    private float Size => TextSize * scale;

    /// <summary>
    /// The tooltip's lines and box: a line wider than the view allows breaks after its last space or comma that
    /// fits (a long exact amount breaks between its groups of digits).
    /// </summary>
    private (List<string> lines, Vector2 box) Layout(string text)
    {
        var key = (text, _host.ViewRect.width, scale);
        if (_layoutKey == key && _layout is { } cached) return cached;
        _layoutKey = key;
        _layout = LayoutNow(text);
        return _layout.Value;
    }

    private (string, float, float) _layoutKey;
    private (List<string> lines, Vector2 box)? _layout;

    private (List<string> lines, Vector2 box) LayoutNow(string text)
    {
        float max = MathF.Max(Size * 4, _host.ViewRect.width - 2 * (Margin + Padding * scale));
        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var rest = raw;
            while (_host.TextMeasurer.Measure(rest, Size).X > max)
            {
                int cut = -1;
                for (int i = rest.Length - 1; i > 0 && cut < 0; i--)
                    if ((rest[i] == ' ' || rest[i - 1] == ',') && _host.TextMeasurer.Measure(rest[..i].TrimEnd(), Size).X <= max) cut = i;
                if (cut <= 0) break;
                lines.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
            }
            lines.Add(rest);
        }
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, _host.TextMeasurer.Measure(l, Size).X);
        return (lines, new Vector2(w + 2 * Padding * scale, lines.Count * Size * 1.25f + 2 * Padding * scale));
    }

    /// <summary>Below and right of the pointer, moved inside the view where it would stick out.</summary>
    private RectF Place(string text, Vector2 pointer)
    {
        var (_, box) = Layout(text);
        var view = _host.ViewRect;
        float x = pointer.X + Offset * scale * 0.5f, yTop = pointer.Y - Offset * scale;
        if (x + box.X > view.xMax) x = pointer.X - box.X - Offset * scale * 0.5f;
        if (yTop - box.Y < view.yMin) yTop = pointer.Y + Offset * scale + box.Y;
        x = Math.Clamp(x, view.xMin + Margin, MathF.Max(view.xMin + Margin, view.xMax - Margin - box.X));
        yTop = Math.Clamp(yTop, MathF.Min(view.yMax - Margin, view.yMin + Margin + box.Y), view.yMax - Margin);
        return new RectF(x, yTop - box.Y, box.X, box.Y);
    }

    public void DrawOverlay(ICanvas canvas)
    {
        if (shownText is not { } text) return;
        var r = shownRect;
        var (lines, _) = Layout(text);
        canvas.FillRoundedRect(r, 12 * scale, Back);
        canvas.StrokeRoundedRect(r, 12 * scale, 2 * scale, Ink.WithAlpha(0.35f));
        float lineHeight = Size * 1.25f;
        float y = r.yMax - Padding * scale - lineHeight / 2;
        foreach (var l in lines)
        {
            canvas.DrawText(l, new Vector2(r.xMin + Padding * scale, y), Size, Ink);
            y -= lineHeight;
        }
    }
}
