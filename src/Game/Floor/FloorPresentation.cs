using WheelWorks.Engine;
using WheelWorks.Game.Art;

/// <summary>The energy strip of a line: pulses run along it towards the vertical conveyor; a clip drives <see cref="phase"/>.</summary>
public sealed class StripPulse : Component, IDrawable
{
    public float phase;
    public Color color = Palette.Gold;

    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        canvas.FillRoundedRect(r, r.height / 2, Palette.Rail);
        canvas.FillRoundedRect(new RectF(r.x + 3, r.y + 3, r.width - 6, r.height - 6), (r.height - 6) / 2, color.Shade(-0.6f));
        const float step = 120f;
        var off = (1 - phase) * step;
        for (float x = r.xMin + off; x < r.xMax; x += step)
        {
            canvas.FillCircle(new Vector2(x, r.center.Y), r.height * 0.42f, color.WithAlpha(0.35f));
            canvas.FillCircle(new Vector2(x, r.center.Y), r.height * 0.26f, color);
        }
    }
}

/// <summary>A line's belt piece; its cleats run left at the belt's speed.</summary>
public sealed class BeltPiece : Component, IDrawable
{
    public float speed = 60f;
    private float _phase;

    protected override void Update() => _phase = (_phase + FrameDeltaTime(false) * speed / 48f) % 1f;

    public void Draw(ICanvas canvas) => LineArt.DrawBelt(canvas, node.rect, _phase);
}

/// <summary>Keeps the floor's scroll view reaching from its top edge down to the boost lane at the bottom of the window.</summary>
[WheelWorks.Engine.ExecutionOrder(-100)]
public sealed class FloorScrollFit : Component
{
    public float top = 420f;
    /// <summary>The height of the lane kept free along the bottom edge (the boost buttons and badges live there).</summary>
    public float bottomLane;

    protected override void Update()
    {
        var bottom = host.ViewRect.yMin + bottomLane;
        var h = MathF.Max(200f, top - bottom);
        if (MathF.Abs(node.sizeDelta.Y - h) > 0.01f) node.sizeDelta = new Vector2(node.sizeDelta.X, h);
    }
}
