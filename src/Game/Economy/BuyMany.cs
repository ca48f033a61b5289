using WheelWorks.Engine;

/// <summary>How many of a run of purchases some money buys, and their exact total.</summary>
public readonly record struct Purchase(int Count, BigInteger Total)
{
    public static readonly Purchase None = new(0, 0);
}

/// <summary>
/// The "Max" purchases: as many line levels, wheels or warehouse levels as the money buys, each at its own
/// price from the economy formulas, summed exactly. The buying itself goes one purchase at a time through the
/// ordinary paths, so Max ends exactly where the same purchases made one by one would.
/// </summary>
public static class BuyMany
{
    /// <summary>Most warehouse levels one press buys: past the Storage table every level costs the same.</summary>
    public const int StorageStepLimit = 100;

    /// <summary>Levels line <paramref name="index"/> can take from <paramref name="level"/> up to the top with <paramref name="money"/>.</summary>
    public static Purchase LineLevels(int level, int index, BigInteger money)
    {
        if (level <= 0) return Purchase.None;
        int max = GameAlgorithm.GetProductLineLevelMax();
        int reset = GameAlgorithm.ResetCountProvider(index);
        return Run(max - level, k => GameAlgorithm.ProductLineLevelupCost(level + k, index, reset), money);
    }

    /// <summary>Wheels line <paramref name="index"/> can buy after its first <paramref name="wheels"/> with <paramref name="money"/>.</summary>
    public static Purchase Wheels(int wheels, int index, BigInteger money)
    {
        if (wheels <= 0) return Purchase.None;
        int reset = GameAlgorithm.ResetCountProvider(index);
        return Run(ProductLineSlots - wheels, k => GameAlgorithm.WheelUnlockCost(wheels + k, index, reset), money);
    }

    /// <summary>Warehouse levels from <paramref name="level"/> the money buys, at most <see cref="StorageStepLimit"/>.</summary>
    public static Purchase StorageLevels(int level, BigInteger money) =>
        Run(StorageStepLimit, k => GameAlgorithm.GetStorageLevelCost(level + k), money);

    private const int ProductLineSlots = 10;

    private static Purchase Run(int available, Func<int, BigInteger> price, BigInteger money)
    {
        BigInteger total = 0;
        int n = 0;
        for (; n < available; n++)
        {
            var next = total + price(n);
            if (next > money) break;
            total = next;
        }
        return new Purchase(n, total);
    }
}
