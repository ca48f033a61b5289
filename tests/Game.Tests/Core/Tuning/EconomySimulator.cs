using System.Globalization;

namespace WheelWorks.Game.Tests.Core.Tuning;

/// <summary>
/// Plays the economy forward with the real formulas of <see cref="GameAlgorithm"/> (which must be initialized):
/// wheels turn at the line's wheel speed and earn what the line shows per second, lines release at most five
/// batteries a second, the warehouse ships one portion per pack period, deliveries pay money and experience,
/// level-ups pay half their need. No boosts, videos, taps, swipes, resets or offline earnings: a player who
/// only buys. The buyer is greedy: it picks the purchase with the shortest payback (waiting time included),
/// opens the next line as soon as it may, and saves up when the best purchase is not yet affordable.
/// </summary>
public sealed class EconomySimulator
{
    private readonly bool wheelsWithLevels;
    private readonly int lines;
    private readonly int levelMax;
    private readonly int[] lv, wh;
    private readonly double[] rate, levelCost, levelGain, wheelCostNext, wheelGain;

    public double money, exp, stock, time;
    public int level, storage;
    public int openLines = 1;
    public readonly List<(int lines, double seconds)> lineTimes = new();
    public int purchases;
    /// <summary>Seconds in which the lines produced more than the warehouse could ship.</summary>
    public double throttledSeconds;

    private readonly Action<string>? log;

    public EconomySimulator(bool wheelsWithLevels, Action<string>? log = null)
    {
        this.log = log;
        this.wheelsWithLevels = wheelsWithLevels;
        lines = GameAlgorithm.ProductLineCount;
        levelMax = GameAlgorithm.GetProductLineLevelMax();
        lv = new int[lines]; wh = new int[lines];
        rate = new double[lines]; levelCost = new double[lines]; levelGain = new double[lines];
        wheelCostNext = new double[lines]; wheelGain = new double[lines];
        lv[0] = 1; wh[0] = 1;
        Refresh(0);
        lineTimes.Add((1, 0));
    }

    private static double D(BigInteger b) => double.Parse(b.ToString(), CultureInfo.InvariantCulture);

    /// <summary>Goods per second a line delivers to the warehouse.</summary>
    private double LineRate(int i, int level, int wheels)
    {
        if (level == 0) return 0;
        double perTurn = D(GameAlgorithm.LevelProfit(level, i, 0));
        double produced = wheels * perTurn * GameAlgorithm.config.DPSScale / GameAlgorithm.WheelSpeed(level, 1f);
        return Math.Min(produced, 5 * D(GameAlgorithm.BatteryCapacity(level, i, 0)));
    }

    private int WheelsAt(int level, int wheels)
    {
        if (!wheelsWithLevels) return wheels;
        int interval = GameAlgorithm.ProductLineUnlockWheelInterval();
        int target = interval == 0 ? 0 : level / interval;
        return target >= wheels ? Math.Min(10, target + 1) : wheels;
    }

    private void Refresh(int i)
    {
        rate[i] = LineRate(i, lv[i], wh[i]);
        if (lv[i] > 0 && lv[i] < levelMax)
        {
            levelCost[i] = D(GameAlgorithm.ProductLineLevelupCost(lv[i], i, 0));
            levelGain[i] = LineRate(i, lv[i] + 1, WheelsAt(lv[i] + 1, wh[i])) - rate[i];
        }
        else levelCost[i] = double.PositiveInfinity;
        if (!wheelsWithLevels && lv[i] > 0 && wh[i] < 10)
        {
            wheelCostNext[i] = D(GameAlgorithm.WheelUnlockCost(wh[i], i, 0));
            wheelGain[i] = LineRate(i, lv[i], wh[i] + 1) - rate[i];
        }
        else wheelCostNext[i] = double.PositiveInfinity;
    }

    private static double PackPeriod(int s) =>
        Math.Max(GameAlgorithm.GetHamalSpawnInterval(s), 250.0 / (120.0 * GameAlgorithm.GetMoveSpeedScaleWithStorageLevel(s)));

    public double Capacity(int s) => D(GameAlgorithm.GetStorageLevelProfit(s)) / PackPeriod(s);

    public double Production => rate.Sum();

    /// <summary>Money per second with the warehouse as it is.</summary>
    public double Income => Math.Min(Production, Capacity(storage));

    /// <summary>Runs until <paramref name="targetLines"/> lines are open or the time is up.</summary>
    public void Run(int targetLines, double maxSeconds)
    {
        double capNow = Capacity(storage), capNext = Capacity(storage + 1);
        double storageCost = D(GameAlgorithm.GetStorageLevelCost(storage));
        while (openLines < targetLines && time < maxSeconds)
        {
            double dt = time < 3600 ? 1 : 5;
            double prod = Production;
            stock += prod * dt;
            if (prod > capNow) throttledSeconds += dt;
            double shipped = Math.Min(stock, capNow * dt);
            stock -= shipped;
            money += shipped;
            exp += shipped;
            time += dt;
            double need = D(GameAlgorithm.GetLevelNeed(level));
            if (exp >= need)
            {
                level++;
                exp = 0;
                money += Math.Floor(need / 2);
            }

            for (int buys = 0; buys < 100; buys++)
            {
                double income = Math.Max(Math.Min(prod, capNow), 1e-9);
                double feed = stock > capNow * 10 ? double.PositiveInfinity : prod;
                double bestScore = double.PositiveInfinity, bestCost = 0;
                int bestKind = -1, bestLine = -1;

                void Consider(int kind, int line, double cost, double gain)
                {
                    if (double.IsInfinity(cost) || gain <= 0) return;
                    double score = cost / gain + Math.Max(0, cost - money) / income;
                    if (score < bestScore) { bestScore = score; bestKind = kind; bestLine = line; bestCost = cost; }
                }

                double headroom = Math.Max(0, capNow - prod);
                for (int i = 0; i < openLines; i++)
                {
                    Consider(0, i, levelCost[i], Math.Min(levelGain[i], headroom));
                    Consider(1, i, wheelCostNext[i], Math.Min(wheelGain[i], headroom));
                }
                Consider(2, -1, storageCost, Math.Min(feed, capNext) - Math.Min(feed, capNow));

                // The next line: opened as soon as it is allowed and affordable.
                if (openLines < lines && level >= (int)D(GameAlgorithm.productLineUnlockLevel[openLines]))
                {
                    double cost = D(GameAlgorithm.ProductLineUnlockCost(openLines));
                    if (money > cost) { bestKind = 3; bestLine = openLines; bestCost = cost; }
                    else Consider(3, openLines, cost, LineRate(openLines, 1, 1) * 10);
                }

                if (bestKind < 0 || bestCost > money || (bestKind == 3 && !(money > bestCost))) break;
                money -= bestCost;
                purchases++;
                switch (bestKind)
                {
                    case 0: lv[bestLine]++; wh[bestLine] = WheelsAt(lv[bestLine], wh[bestLine]); Refresh(bestLine); break;
                    case 1: wh[bestLine]++; Refresh(bestLine); break;
                    case 2:
                        storage++;
                        capNow = capNext;
                        capNext = Capacity(storage + 1);
                        storageCost = D(GameAlgorithm.GetStorageLevelCost(storage));
                        break;
                    case 3:
                        lv[bestLine] = 1; wh[bestLine] = 1; Refresh(bestLine);
                        openLines++;
                        lineTimes.Add((openLines, time));
                        log?.Invoke($"line {openLines,2} at {TimeSpan.FromSeconds(time):d\\.hh\\:mm\\:ss}  level {level}  warehouse {storage}  production {prod:G3}/s  warehouse cap {capNow:G3}/s  throttled {throttledSeconds / Math.Max(1, time):P0}");
                        break;
                }
                prod = Production;
            }
        }
    }

    public double TimeToLines(int n)
    {
        foreach (var t in lineTimes) if (t.lines == n) return t.seconds;
        return double.NaN;
    }

    public string Describe(int i) => $"line {i}: level {lv[i]}, wheels {wh[i]}";
}
