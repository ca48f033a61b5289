using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// Watches the warehouse's flow: what the lines bring in, what the packs carry away, and whether the stock
/// piles up. Once a second of game time it samples the stock and the goods brought in so far (in total and
/// per line) and compares the oldest and newest of the last 30 samples. The warehouse is the bottleneck
/// while a backlog of at least two packs grows by more than one pack over that window; it stops being one
/// when the backlog stops growing, and at once on a warehouse upgrade, after which the window starts afresh.
/// </summary>
[Singleton]
[Subscribe(UniEventType.OnUpdateStock, UniEventType.OnStorageUpgrade)]
public sealed class WarehouseFlow : ZebBehavior
{
    public const int WindowSamples = 30;
    /// <summary>Samples (seconds) needed before the flow judges a bottleneck.</summary>
    public const int MinSamples = 10;

    private readonly struct Sample(double at, BigInteger stock, BigInteger inflow, BigSum[] lines)
    {
        public readonly double at = at;
        public readonly BigInteger stock = stock;
        public readonly BigInteger inflow = inflow;
        /// <summary>
        /// Goods each line brought in so far, by line index, copied in place: the copies (and the array) are reused once
        /// the sample leaves the window, and become values only when a line's rate is asked for.
        /// </summary>
        public readonly BigSum[] lines = lines;
    }

    /// <summary>
    /// A running total fed by a stream of stock events: summed in place, and made into a value only when read after a
    /// change, so the stream costs no arrays of its own.
    /// </summary>
    private sealed class Tally
    {
        private readonly BigSum _sum = new();
        private BigInteger _total;
        private bool _changed;

        public void Add(BigInteger amount)
        {
            _sum.Add(amount);
            _changed = true;
        }

        /// <summary>Copies the total into <paramref name="target"/> without making it a value.</summary>
        public void CopyTo(BigSum target) => target.Set(_sum);

        public BigInteger Total
        {
            get
            {
                if (_changed)
                {
                    _total = _sum.Value;
                    _changed = false;
                }
                return _total;
            }
        }
    }

    private const int Others = UserData.LineSlots;
    private readonly Queue<Sample> _samples = new();
    private readonly Stack<BigSum[]> _spareLines = new();
    // One tally a line, and one past them for goods that no line sent.
    private readonly Tally[] _tallies = Enumerable.Range(0, UserData.LineSlots + 1).Select(_ => new Tally()).ToArray();
    // Everything the tallies were given: the inflow without adding them up.
    private readonly Tally _allIn = new();
    private double _nextSample;

    public bool Bottleneck { get; private set; }

    public static WarehouseFlow? Instance => Singleton.GetInstance<WarehouseFlow>();

    /// <summary>Seconds the current window covers.</summary>
    public int WindowSpan => _samples.Count < 2 ? 0 : (int)Math.Round(Newest.at - Oldest.at);

    /// <summary>Goods per second the lines brought in over the window.</summary>
    public BigInteger InflowPerSecond => WindowSpan == 0 ? 0 : (Newest.inflow - Oldest.inflow) / WindowSpan;

    /// <summary>Goods per second the packs carried away over the window.</summary>
    public BigInteger OutflowPerSecond => WindowSpan == 0 ? 0 : Outflow / WindowSpan;

    /// <summary>Per mille (truncated) of the goods brought in over the window that left on packs; 1000 with no inflow or no window yet.</summary>
    public int ReachPerMille
    {
        get
        {
            if (!TryShare(out var outflow, out var inflow)) return 1000;
            return int.Parse((outflow * 1000 / inflow).ToString(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The part of <paramref name="rate"/> that reaches the belt at the window's share, rounded down.</summary>
    public BigInteger Reaching(BigInteger rate) => TryShare(out var outflow, out var inflow) ? rate * outflow / inflow : rate;

    /// <summary>Outflow and inflow of the window when some goods came in and not all of them left; else false.</summary>
    private bool TryShare(out BigInteger outflow, out BigInteger inflow)
    {
        outflow = 0;
        inflow = 0;
        if (WindowSpan == 0) return false;
        inflow = Newest.inflow - Oldest.inflow;
        if (inflow <= 0) return false;
        outflow = Outflow;
        if (outflow >= inflow) return false;
        if (outflow < 0) outflow = 0;
        return true;
    }

    /// <summary>Goods per second one line brought in over the window (0 for a line that sent nothing).</summary>
    public BigInteger LinePerSecond(int lineIndex)
    {
        if (WindowSpan == 0 || lineIndex < 0 || lineIndex >= Others) return 0;
        return (Newest.lines[lineIndex].Value - Oldest.lines[lineIndex].Value) / WindowSpan;
    }

    private Sample Oldest => _samples.Peek();
    private Sample Newest { get; set; }
    private BigInteger Outflow => (Newest.inflow - Oldest.inflow) - (Newest.stock - Oldest.stock);

    protected override void Start()
    {
        if (!GameController.IsReady)
        {
            enabled = false;
            return;
        }
        TakeSample();
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        switch (arg.eventType)
        {
            case UniEventType.OnUpdateStock when arg.content is BigInteger goods && goods > 0:
                int slot = arg.sender is ProductLine line && line.index >= 0 && line.index < Others ? line.index : Others;
                _tallies[slot].Add(goods);
                _allIn.Add(goods);
                break;
            case UniEventType.OnStorageUpgrade:
                while (_samples.Count > 0) _spareLines.Push(_samples.Dequeue().lines);
                if (GameController.IsReady) TakeSample();
                Bottleneck = false;
                break;
        }
    }

    protected override void Update()
    {
        if (Time.time < _nextSample) return;
        TakeSample();
        Judge();
    }

    private void TakeSample()
    {
        _nextSample = Time.time + 1f;
        var lines = _spareLines.Count > 0 ? _spareLines.Pop() : NewLines();
        for (int i = 0; i < Others; i++) _tallies[i].CopyTo(lines[i]);
        var inflow = _allIn.Total;
        var s = new Sample(Time.time, GameController.GetStorageStock(), inflow, lines);
        _samples.Enqueue(s);
        Newest = s;
        while (_samples.Count > WindowSamples) _spareLines.Push(_samples.Dequeue().lines);
    }

    private static BigSum[] NewLines()
    {
        var lines = new BigSum[Others];
        for (int i = 0; i < Others; i++) lines[i] = new BigSum();
        return lines;
    }

    private void Judge()
    {
        if (_samples.Count < MinSamples) return;
        var portion = GameAlgorithm.GetStorageLevelProfit(GameController.GetStorageLevel());
        var stock = Newest.stock;
        var growth = Newest.stock - Oldest.stock;
        if (!Bottleneck && stock >= portion * 2 && growth > portion) Bottleneck = true;
        else if (Bottleneck && (growth <= 0 || stock < portion)) Bottleneck = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.RemoveInstance(this);
    }
}
