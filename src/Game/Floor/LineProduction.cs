using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The economy of one line: its saved numbers (level, wheels, resets) as the controller keeps them, the goods a
/// wheel revolution credits and the rate they make, the goods made and not yet released, and the release of one
/// battery's capacity as warehouse stock, at most one per <see cref="Interval"/> of game time. The figures are
/// worked out once per level change or reset (<see cref="Refresh"/>), not per revolution or frame.
/// </summary>
internal sealed class LineProduction(object sender, Func<int> index, Action? changed = null)
{
    /// <summary>Goods credited per wheel revolution.</summary>
    public BigInteger PerTurn;
    /// <summary>One battery's capacity; -1 until the line first opens.</summary>
    public BigInteger Capacity
    {
        get => _capacity;
        set
        {
            _capacity = value;
            Changed();
        }
    }
    private BigInteger _capacity = -1;
    /// <summary>Least game time between two releases.</summary>
    public float Interval = 0.2f;
    /// <summary>Game time of the last release.</summary>
    public double LastRelease;

    /// <summary>Goods made and not yet released; summed in place, as it changes with every revolution.</summary>
    private readonly BigSum _stock = new();
    // The capacity as sent on the bus, boxed once per change rather than on every release.
    private object? _boxedCapacity;
    private UniEventArgs? _stockMessage;

    public BigInteger Stock
    {
        get => _stock.Value;
        set
        {
            _stock.Set(value);
            Changed();
        }
    }

    // Whether the stock holds a capacity, as last worked out; it can change only with the stock or the capacity.
    private bool _ready, _readyKnown;

    // The stock or the capacity changed: readiness is worked out again, and the owner is told.
    private void Changed()
    {
        _readyKnown = false;
        changed?.Invoke();
    }

    public int Level => GameController.GetProductLineLevel(index());
    public int Wheels => GameController.GetProductLineWheelCount(index());
    public int Resets => GameController.GetProdcutlineResetCount(index());
    /// <summary>What a revolution credits at the line's level and resets now (the cached <see cref="PerTurn"/> may be older).</summary>
    public BigInteger Profit => GameAlgorithm.LevelProfit(Level, index());
    /// <summary>The goods a second the line makes with all its wheels turning.</summary>
    public BigInteger Rate => GameAlgorithm.GetProductLineDPS(Level, index(), Wheels);

    /// <summary>Works the per-revolution credit and the battery capacity out again for the line's level and resets.</summary>
    public void Refresh()
    {
        PerTurn = Profit;
        Capacity = GameAlgorithm.BatteryCapacity(Level, index());
        _boxedCapacity = null;
        _stockMessage = null;
    }

    /// <summary>One wheel revolution: its credit goes into the stock.</summary>
    public void Credit()
    {
        _stock.Add(PerTurn);
        Changed();
    }

    /// <summary>The stock holds at least one battery's capacity.</summary>
    public bool BatteryReady
    {
        get
        {
            if (!_readyKnown)
            {
                _ready = _stock.CompareTo(Capacity) >= 0 && Capacity > 0;
                _readyKnown = true;
            }
            return _ready;
        }
    }

    /// <summary>At game time <paramref name="now"/>, no more than <see cref="Interval"/> has passed since the last release.</summary>
    public bool TooSoon(double now) => now - LastRelease <= Interval;

    /// <summary>Takes one capacity out of the stock and sends it on the bus as warehouse stock.</summary>
    public void Release()
    {
        _stock.Subtract(Capacity);
        Changed();
        // The same sender, kind and amount every time until the capacity changes, so one message serves them all.
        _stockMessage ??= new UniEventArgs(sender, UniEventType.OnUpdateStock, _boxedCapacity ??= Capacity);
        Observer.Send(_stockMessage);
    }
}
