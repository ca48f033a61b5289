using WheelWorks.Engine;
using WheelWorks.Game.Art;

/// <summary>
/// Shows the warehouse bottleneck to the player: while <see cref="WarehouseFlow.Bottleneck"/> holds, the stock
/// label pulses in red and a tip under the warehouse upgrade button points at it; both stop when it clears.
/// </summary>
public sealed class BottleneckSignal : Component
{
    public const float PulseHz = 1.2f;
    public static readonly Color Alarm = Color.Hex("#d8402c");

    public WarehouseFlow? flow;
    public Text? stockLabel;
    public Node? tip;

    private Color _labelColor;
    private bool _pulsing;

    public bool Showing => _pulsing;

    protected override void Start()
    {
        if (stockLabel != null) _labelColor = stockLabel.color;
        tip?.SetActive(false);
    }

    protected override void Update()
    {
        bool on = flow is { Bottleneck: true };
        if (on != _pulsing)
        {
            _pulsing = on;
            tip?.SetActive(on);
            if (!on && stockLabel != null)
            {
                stockLabel.node.localScale = Vector2.One;
                stockLabel.color = _labelColor;
            }
        }
        if (!on || stockLabel == null) return;
        float wave = 0.5f + 0.5f * (float)Math.Sin(Time.unscaledTime * Math.Tau * PulseHz);
        stockLabel.node.localScale = new Vector2(1f + 0.12f * wave);
        stockLabel.color = Color.Lerp(_labelColor, Alarm, wave);
    }
}

/// <summary>The tip's bubble: a cream rounded card with a pointer at its top towards the upgrade button.</summary>
public sealed class TipBubble : Component, IDrawable
{
    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        canvas.FillRoundedRect(new RectF(r.xMin, r.yMin - 5, r.width, r.height), 22, Palette.Outline.WithAlpha(0.4f));
        canvas.FillRoundedRect(r, 22, Palette.Panel);
        canvas.StrokeRoundedRect(r, 22, 4, BottleneckSignal.Alarm);
        var c = r.center;
        Span<Vector2> arrow = [new(c.X - 22, r.yMax - 2), new(c.X + 22, r.yMax - 2), new(c.X, r.yMax + 26)];
        canvas.FillPolygon(arrow, BottleneckSignal.Alarm);
    }
}
