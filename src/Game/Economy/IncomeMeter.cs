using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The measured income: the money the warehouse actually paid out over the last minute of real time, per
/// second. It listens to the warehouse's once-a-second payouts only, so offers, rewards and purchases do not
/// move it. Its window opens with the first payout (the second that payout covers included), so the seconds in
/// which the first goods were still on their way do not water the figure down; until the window holds a minute it
/// averages over the time it has. Before any payout it reads "Measuring…".
/// </summary>
[Singleton]
[Subscribe(UniEventType.OnUpdateMoney)]
public sealed class IncomeMeter : ZebBehavior
{
    public const float WindowSeconds = 60f;
    /// <summary>Seconds of payouts the meter holds before its figure counts as a measurement for the statistics.</summary>
    public const int SettledSeconds = 10;

    /// <summary>The label showing the rate ("+12.3K/s"); may be absent.</summary>
    public Text? txt_income;

    private readonly Queue<(double at, BigInteger amount)> _paid = new();
    private BigInteger _sum = 0;
    private double _firstPaidAt = -1;
    private double _nextRefresh;

    public const string MeasuringKey = "Measuring…";

    /// <summary>Money per second over the window, rounded down.</summary>
    public BigInteger PerSecond { get; private set; } = 0;

    /// <summary>Whether a payout has come since the meter started.</summary>
    public bool HasMeasured => _firstPaidAt >= 0;

    /// <summary>Whole seconds the figure averages over (0 before the first payout, at most a minute).</summary>
    public int Span { get; private set; }

    /// <summary>Raised once a second with the fresh rate, once the window holds <see cref="SettledSeconds"/>.</summary>

    public static IncomeMeter? Instance => Singleton.GetInstance<IncomeMeter>();

    protected override void Start()
    {
        _nextRefresh = Time.unscaledTime + 1f;
        Show();
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType != UniEventType.OnUpdateMoney || arg.sender is not Storage || arg.content is not BigInteger amount) return;
        if (amount <= 0) return;
        if (_firstPaidAt < 0) _firstPaidAt = Time.unscaledTime;
        _paid.Enqueue((Time.unscaledTime, amount));
        _sum += amount;
    }

    protected override void Update()
    {
        double now = Time.unscaledTime;
        if (now < _nextRefresh) return;
        _nextRefresh = now + 1f;
        Measure(now);
        Show();
        if (Span >= SettledSeconds) host.Channel.Publish(new IncomeMeasured(PerSecond));
    }

    private void Measure(double now)
    {
        while (_paid.Count > 0 && _paid.Peek().at <= now - WindowSeconds)
            _sum -= _paid.Dequeue().amount;
        if (_firstPaidAt < 0) return;
        // The first payout covers the second before it; whole seconds, so the payouts and the divisor advance together.
        Span = (int)Math.Clamp(Math.Floor(now - _firstPaidAt + 0.001) + 1, 1, WindowSeconds);
        PerSecond = _sum / Span;
    }

    private void Show()
    {
        if (txt_income != null)
            txt_income.text = HasMeasured ? "+" + MoneyText.PerSecond(PerSecond) : ZebFrame.LocalizedText.GetCurrentLanguageText(MeasuringKey);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.RemoveInstance(this);
    }
}
