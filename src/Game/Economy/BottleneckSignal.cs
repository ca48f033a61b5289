using WheelWorks.Engine;
using WheelWorks.Game.Art;

/// <summary>
/// Shows the warehouse bottleneck to the player: while <see cref="WarehouseFlow.Bottleneck"/> holds, the stock
/// label pulses in red; both stop when it clears. The tip under the warehouse upgrade button that points at it
/// waits until it can help: it shows only once the player has seen the warehouse panel (kept in prefs under
/// <see cref="SeenPrefKey"/>) or can afford the upgrade, and for <see cref="QuietSeconds"/> after an upgrade only if
/// the stock still grew by more than <see cref="GrowthPacks"/> packs since then.
/// </summary>
public sealed class BottleneckSignal : Component
{
    public const float PulseHz = 1.2f;
    public const string SeenPrefKey = PrefsKeys.WarehousePanelSeen;
    public const float QuietSeconds = 120f;
    public const int GrowthPacks = 4;
    public static readonly Color Alarm = Color.Hex("#d8402c");

    public WarehouseFlow? flow;
    public Text? stockLabel;
    public Node? tip;
    /// <summary>The warehouse panel: once it has been open, the tip may show.</summary>
    public Node? storagePanel;

    private Color _labelColor;
    private bool _pulsing;
    private bool _seen;
    private int _level = -1;
    private double _upgradedAt = double.NegativeInfinity;
    private BigInteger _stockAtUpgrade = 0;
    private double _nextRule;
    private bool _allowed;

    public bool Showing => _pulsing;

    /// <summary>Whether the tip is up.</summary>
    public bool TipShowing => tip is { activeSelf: true };

    protected override void Start()
    {
        if (stockLabel != null) _labelColor = stockLabel.color;
        tip?.SetActive(false);
        _seen = Prefs.GetInt(SeenPrefKey, 0) == 1;
    }

    /// <summary>Notes a look at the warehouse panel and the moment of each upgrade (with the stock then).</summary>
    private void Watch()
    {
        if (!GameController.IsReady) return;
        if (!_seen && storagePanel is { activeInHierarchy: true })
        {
            _seen = true;
            Prefs.SetInt(SeenPrefKey, 1);
        }
        int level = GameController.GetStorageLevel();
        if (_level >= 0 && level != _level)
        {
            _upgradedAt = Time.unscaledTime;
            _stockAtUpgrade = GameController.GetStorageStock();
        }
        _level = level;
    }

    /// <summary>Whether the tip's rules let it show now, the bottleneck aside.</summary>
    private bool TipAllowed()
    {
        if (!GameController.IsReady) return false;
        if (!_seen && GameController.GetMoney() < GameAlgorithm.GetStorageLevelCost(_level)) return false;
        if (Time.unscaledTime - _upgradedAt >= QuietSeconds) return true;
        return GameController.GetStorageStock() - _stockAtUpgrade > GameAlgorithm.GetStorageLevelProfit(_level) * GrowthPacks;
    }

    protected override void Update()
    {
        Watch();
        bool on = flow is { Bottleneck: true };
        // The rules compare amounts: judged a few times a second, and at once after an upgrade.
        if (on && (Time.unscaledTime >= _nextRule || _upgradedAt == Time.unscaledTime))
        {
            _allowed = TipAllowed();
            _nextRule = Time.unscaledTime + 0.25f;
        }
        bool tipOn = on && _allowed;
        if (tip != null && tip.activeSelf != tipOn) tip.SetActive(tipOn);
        if (on != _pulsing)
        {
            _pulsing = on;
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
