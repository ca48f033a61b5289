using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The measured income: the money the warehouse actually paid out over the last minute of real time, per
/// second. It listens to the warehouse's once-a-second payouts only, so offers, rewards and purchases do not
/// move it; until a minute has passed it averages over the time since it started.
/// </summary>
[Singleton]
[Subscribe(UniEventType.OnUpdateMoney)]
public sealed class IncomeMeter : ZebBehavior
{
    public const float WindowSeconds = 60f;

    /// <summary>The label showing the rate ("+12.3K/s"); may be absent.</summary>
    public Text? txt_income;

    private readonly Queue<(double at, BigInteger amount)> _paid = new();
    private BigInteger _sum = 0;
    private double _startedAt = -1;
    private double _nextRefresh;

    /// <summary>Money per second over the window, rounded down.</summary>
    public BigInteger PerSecond { get; private set; } = 0;

    /// <summary>Raised once a second with the fresh rate.</summary>
    public event Action<BigInteger>? Measured;

    public static IncomeMeter? Instance => Singleton.GetInstance<IncomeMeter>();

    protected override void Start()
    {
        _startedAt = Time.unscaledTime;
        _nextRefresh = _startedAt + 1f;
        Show();
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType != UniEventType.OnUpdateMoney || arg.sender is not Storage || arg.content is not BigInteger amount) return;
        if (amount <= 0) return;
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
        Measured?.Invoke(PerSecond);
    }

    private void Measure(double now)
    {
        while (_paid.Count > 0 && _paid.Peek().at <= now - WindowSeconds)
            _sum -= _paid.Dequeue().amount;
        // Whole seconds since start, so the once-a-second payouts and the divisor advance together.
        int span = (int)Math.Clamp(Math.Floor(now - _startedAt + 0.001), 1, WindowSeconds);
        PerSecond = _sum / span;
    }

    private void Show()
    {
        if (txt_income != null) txt_income.text = "+" + PerSecond.ToAmount(1) + "/s";
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.RemoveInstance(this);
    }
}
