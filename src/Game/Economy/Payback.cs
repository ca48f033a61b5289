using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The factory's steady flow as the economy formulas give it: what each open line makes a second (the rate its
/// floor label shows), what the warehouse can ship a second (a pack's portion every launch interval), and the
/// value factor of the goods that are shipped. Shipped goods are the smaller of the two; a line's share of them
/// is its share of what is made.
/// </summary>
public sealed class ShipModel
{
    public readonly BigInteger[] made;
    public readonly int[] levels;
    public readonly int[] wheels;
    public readonly int storageLevel;
    /// <summary>The lasting value factor of shipped goods (1 plus the reset bonus); boosts that run out are left out.</summary>
    public readonly float scale;

    public ShipModel(int[] levels, int[] wheels, int storageLevel, float scale)
    {
        this.levels = levels;
        this.wheels = wheels;
        this.storageLevel = storageLevel;
        this.scale = scale;
        made = new BigInteger[levels.Length];
        for (int i = 0; i < levels.Length; i++) made[i] = Made(i, levels[i], wheels[i]);
        MadeTotal = Sum(made);
        ShipCapacity = Capacity(storageLevel);
    }

    public BigInteger MadeTotal { get; }
    public BigInteger ShipCapacity { get; }
    public BigInteger Shipped => Min(MadeTotal, ShipCapacity);
    public BigInteger Income => Shipped.MutiplyFloat(scale);
    /// <summary>Whether the lines make more than the warehouse ships.</summary>
    public bool WarehouseLimits => MadeTotal > ShipCapacity;

    /// <summary>The part of what line <paramref name="index"/> makes that is shipped.</summary>
    public BigInteger LineShipped(int index) =>
        MadeTotal > ShipCapacity && MadeTotal > 0 ? made[index] * ShipCapacity / MadeTotal : made[index];

    public static BigInteger Made(int index, int level, int wheelCount) =>
        level <= 0 || wheelCount <= 0 ? 0 : GameAlgorithm.GetProductLineDPS(level, index, wheelCount);

    /// <summary>Goods a second the warehouse ships at its fastest at a level: one full pack every launch interval.</summary>
    public static BigInteger Capacity(int storageLevel) =>
        GameAlgorithm.GetStorageLevelProfit(storageLevel).MutiplyFloat(1f / GameAlgorithm.GetHamalSpawnInterval(storageLevel));

    /// <summary>The game as it stands; <paramref name="resetAddition"/> is the warehouse's reset bonus (0.02 a reset).</summary>
    public static ShipModel Current(float resetAddition)
    {
        int n = Math.Min(UserData.LineSlots, GameAlgorithm.ProductLineCount);
        var levels = new int[n];
        var wheels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = GameController.GetProductLineLevel(i);
            wheels[i] = GameController.GetProductLineWheelCount(i);
        }
        return new ShipModel(levels, wheels, GameController.GetStorageLevel(), 1f + resetAddition);
    }

    /// <summary>Income a second once line <paramref name="index"/> has the given level and wheels.</summary>
    public BigInteger IncomeWithLine(int index, int level, int wheelCount)
    {
        var total = MadeTotal - made[index] + Made(index, level, wheelCount);
        return Min(total, ShipCapacity).MutiplyFloat(scale);
    }

    /// <summary>Income a second with the warehouse at <paramref name="level"/>.</summary>
    public BigInteger IncomeWithStorage(int level) => Min(MadeTotal, Capacity(level)).MutiplyFloat(scale);

    internal static BigInteger Min(BigInteger a, BigInteger b) => a < b ? a : b;

    private static BigInteger Sum(BigInteger[] xs)
    {
        BigInteger s = 0;
        foreach (var x in xs) s += x;
        return s;
    }
}

/// <summary>What stops a purchase from paying back: nothing, a full warehouse, or lines that make too little.</summary>
public enum PaybackLimit { None, WarehouseFull, LinesShort }

/// <summary>The time a purchase takes to pay for itself out of the income it adds.</summary>
public readonly record struct PaybackTime(BigInteger Cost, BigInteger Gain, PaybackLimit Limit)
{
    public const string InKey = "pays back in {0}";
    public const string WarehouseFullKey = "adds nothing shipped: the warehouse is full";
    public const string LinesShortKey = "adds nothing shipped: the lines make less than it ships";
    public const string NothingKey = "adds nothing shipped";
    public static readonly string[] Keys = [InKey, WarehouseFullKey, LinesShortKey, NothingKey];

    /// <summary>Whether the purchase adds shipped income at all.</summary>
    public bool Pays => Gain > 0;

    /// <summary>Whole seconds, rounded up; long.MaxValue when it never pays.</summary>
    public long Seconds
    {
        get
        {
            if (!Pays) return long.MaxValue;
            var s = ((Cost + Gain - 1) / Gain).ToString();
            return s.Length > 15 ? long.MaxValue / 2 : long.Parse(s, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// "pays back in" and "3 min 20 s" on a line each, or "adds nothing shipped": the text under a purchase button,
    /// which is narrow. Where the language puts a space before the time the line breaks there instead.
    /// </summary>
    public string Text()
    {
        if (!Pays) return LocalizedText.GetCurrentLanguageText(NothingKey);
        var key = LocalizedText.GetCurrentLanguageText(InKey).Replace(" {0}", "\n{0}");
        return string.Format(CultureInfo.InvariantCulture, key, DurationText.Precise(Seconds));
    }

    /// <summary>The line a tooltip on the purchase shows: the payback, or why it adds nothing shipped.</summary>
    public string TooltipLine() => Limit switch
    {
        _ when Pays => InText(DurationText.Precise(Seconds)),
        PaybackLimit.LinesShort => LocalizedText.GetCurrentLanguageText(LinesShortKey),
        _ => LocalizedText.GetCurrentLanguageText(WarehouseFullKey),
    };

    private static string InText(string time) => string.Format(CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(InKey), time);
}

/// <summary>Payback of each kind of purchase, from the economy formulas and the warehouse limit.</summary>
public static class Payback
{
    /// <summary><paramref name="count"/> levels of line <paramref name="index"/> for <paramref name="cost"/>.</summary>
    public static PaybackTime LineLevels(ShipModel m, int index, int count, BigInteger cost) =>
        Of(m, cost, m.IncomeWithLine(index, m.levels[index] + count, m.wheels[index]), PaybackLimit.WarehouseFull);

    /// <summary><paramref name="count"/> more wheels of line <paramref name="index"/> for <paramref name="cost"/>.</summary>
    public static PaybackTime Wheels(ShipModel m, int index, int count, BigInteger cost) =>
        Of(m, cost, m.IncomeWithLine(index, m.levels[index], m.wheels[index] + count), PaybackLimit.WarehouseFull);

    /// <summary>Opening line <paramref name="index"/> (level 1, one wheel) for <paramref name="cost"/>.</summary>
    public static PaybackTime OpenLine(ShipModel m, int index, BigInteger cost) =>
        Of(m, cost, m.IncomeWithLine(index, 1, 1), PaybackLimit.WarehouseFull);

    /// <summary><paramref name="count"/> warehouse levels for <paramref name="cost"/>.</summary>
    public static PaybackTime StorageLevels(ShipModel m, int count, BigInteger cost) =>
        Of(m, cost, m.IncomeWithStorage(m.storageLevel + count), PaybackLimit.LinesShort);

    private static PaybackTime Of(ShipModel m, BigInteger cost, BigInteger income, PaybackLimit limit)
    {
        var gain = income - m.Income;
        return gain > 0 ? new PaybackTime(cost, gain, PaybackLimit.None) : new PaybackTime(cost, 0, limit);
    }
}
