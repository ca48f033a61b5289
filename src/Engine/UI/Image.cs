namespace WheelWorks.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite, or a solid colour when it has none, drawn in the node's rectangle and tinted by its colour.
/// A filled image shows only <see cref="fillAmount"/> of itself: linear fills clip to the filled part of the
/// rectangle, a radial fill keeps a pie sector around the centre (sprites included, shape by shape).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private WedgeClipCanvas? _wedge;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Rounds the corners of a solid-colour image.</summary>
    public float cornerRadius;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    /// <summary>The sprite's name; setting it loads the sprite from the resources (a missing name leaves no sprite and logs a warning).</summary>
    public string? spriteName
    {
        get => sprite?.name;
        set
        {
            if (value == null) { sprite = null; return; }
            sprite = host.Resources.LoadSprite(value);
            if (sprite == null) Log.Warning($"Sprite '{value}' not found for {this}");
        }
    }

    /// <summary>Sizes the node to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) node.sizeDelta = sprite.size;
    }

    protected override void OnDraw(ICanvas canvas, RectF rect)
    {
        var c = drawColor;
        if (sprite != null && preserveAspect) rect = FitAspect(rect, sprite.size);
        float fill = type == ImageType.Filled ? _fillAmount : 1f;
        if (fill <= 0f) return;
        if (fill >= 1f) { DrawWhole(canvas, rect, c); return; }

        if (fillMethod == FillMethod.Radial360)
        {
            var start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
            var sweep = 360f * fill * (fillClockwise ? -1 : 1);
            var reach = rect.size.Length() / 2 + 1;
            _wedge ??= new WedgeClipCanvas();
            _wedge.Begin(canvas, rect.center, reach, start, sweep);
            try { DrawWhole(_wedge, rect, c); }
            finally { _wedge.End(); }
            return;
        }

        var part = LinearPart(rect, fill);
        if (sprite == null && cornerRadius <= 0) { canvas.FillRect(part, c); return; }
        canvas.PushClip(part);
        try { DrawWhole(canvas, rect, c); }
        finally { canvas.PopClip(); }
    }

    private RectF LinearPart(RectF r, float fill)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * fill;
            return fillOrigin == 1 ? new RectF(r.xMax - w, r.y, w, r.height) : new RectF(r.x, r.y, w, r.height);
        }
        var h = r.height * fill;
        return fillOrigin == 1 ? new RectF(r.x, r.yMax - h, r.width, h) : new RectF(r.x, r.y, r.width, h);
    }

    private void DrawWhole(ICanvas canvas, RectF rect, Color c)
    {
        if (sprite != null)
        {
            canvas.PushTint(c);
            try { sprite.Draw(canvas, rect); }
            finally { canvas.PopTint(); }
        }
        else if (cornerRadius > 0) canvas.FillRoundedRect(rect, cornerRadius, c);
        else canvas.FillRect(rect, c);
    }

    /// <summary>The largest rectangle of the given proportions centred in <paramref name="r"/>.</summary>
    internal static RectF FitAspect(RectF r, Vector2 natural)
    {
        if (natural.X <= 0 || natural.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        var s = MathF.Min(r.width / natural.X, r.height / natural.Y);
        return RectF.FromCenter(r.center, natural * s);
    }
}
