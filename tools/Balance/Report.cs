/*
 * Turns a finished run into a table, a chart and a text summary. Write is the entry point: it
 * calls Csv, Chart and Summary in turn, replaces files of the same names in a folder that must
 * already exist, and prints the summary as well. Chart relies on Log10 to bring very large amounts
 * down to plain doubles. Text is formatted with the invariant culture, so it does not vary with
 * the machine's settings.
 */
using System.Globalization;
using System.Text;

namespace WheelWorks.Balance;

/// <summary>Writes a run as a CSV table, a PNG chart (log scale) and a short text summary.</summary>
public static class Report
{
    public const string CsvName = "balance.csv";
    public const string PngName = "balance.png";
    public const string SummaryName = "summary.txt";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Write(RunResult r, string dir)
    {
        File.WriteAllText(Path.Combine(dir, CsvName), Csv(r));
        Chart(r, Path.Combine(dir, PngName));
        var summary = Summary(r);
        File.WriteAllText(Path.Combine(dir, SummaryName), summary);
        Console.Write(summary);
    }

    public static string Csv(RunResult r)
    {
        var sb = new StringBuilder("hours,money,level,income_per_s,stock,storage_level,lines_open,line_levels,resets,earned\n");
        // The fields must stay in the order of the header above. A culture with a decimal comma
        // would split the hours into two columns, hence Inv.
        foreach (var s in r.Samples)
            sb.Append(Inv, $"{s.Hours:0.0000},{s.Money},{s.Level},{s.IncomePerSecond},{s.Stock},{s.StorageLevel},{s.LinesOpen},{s.LineLevels},{s.Resets},{s.Earned}\n");
        return sb.ToString();
    }

    /// <summary>log10 of a non-negative amount from its digits (NaN for 0), good to about 15 digits.</summary>
    public static double Log10(BigInteger x)
    {
        var digits = x.ToString();
        if (digits.StartsWith('-') || digits == "0") return double.NaN;
        // Only the leading 15 digits are parsed, and each digit left off adds 1 to the logarithm.
        // For 12345678901234567890 that is log10(123456789012345), about 14.0915, plus 5, giving
        // 19.0915.
        int head = Math.Min(digits.Length, 15);
        return Math.Log10(double.Parse(digits[..head], Inv)) + (digits.Length - head);
    }

    private static void Chart(RunResult r, string path)
    {
        var plot = new ScottPlot.Plot();
        double[] xs = r.Samples.Select(s => s.Hours).ToArray();
        var money = plot.Add.Scatter(xs, r.Samples.Select(s => Log10(s.Money)).ToArray());
        money.LegendText = "money";
        money.MarkerSize = 0;
        money.LineWidth = 2;
        var income = plot.Add.Scatter(xs, r.Samples.Select(s => Log10(s.IncomePerSecond)).ToArray());
        income.LegendText = "income per second (measured)";
        income.MarkerSize = 0;
        income.LineWidth = 2;
        var level = plot.Add.Scatter(xs, r.Samples.Select(s => (double)s.Level).ToArray());
        level.LegendText = "player level (right axis)";
        level.MarkerSize = 0;
        level.LineWidth = 2;
        // Level is plotted as it is, not as a logarithm, so it needs an axis apart from the
        // amounts.
        level.Axes.YAxis = plot.Axes.Right;

        // The amounts are already logarithms, so the axis is linear and only its labels are
        // converted: a tick at 6 reads 1e6. Ticks stay on whole numbers because the "0" format
        // would round 6.5 to a wrong label.
        var ticks = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => "1e" + y.ToString("0", Inv),
        };
        plot.Axes.Left.TickGenerator = ticks;
        plot.Axes.Left.Label.Text = "amount (log scale)";
        plot.Axes.Right.Label.Text = "player level";
        plot.Axes.Bottom.Label.Text = "virtual hours";
        plot.Title($"WheelWorks balance: tuning set {r.ConfigIndex}, {r.Hours:0.##} h ({r.Mode})");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1200, 700);
    }

    public static string Summary(RunResult r)
    {
        var sb = new StringBuilder();
        // Needs at least one sample; an empty run would throw here.
        var last = r.Samples[^1];
        sb.AppendLine(Inv, $"Balance run: tuning set {r.ConfigIndex}, {r.Hours:0.##} virtual hours ({r.Mode}), {r.Wall.TotalSeconds:0} s of wall time");
        // The warehouse level is shown one higher than the storage_level column of the CSV: 3
        // there reads as 4 here.
        sb.AppendLine(Inv, $"End: level {last.Level}, money {last.Money.ToUnitDecimal(2)}, earned {last.Earned.ToUnitDecimal(2)}, " +
            $"income {last.IncomePerSecond.ToUnitDecimal(1)}/s, warehouse level {last.StorageLevel + 1}, {last.LinesOpen} lines open, stock {last.Stock.ToUnitDecimal(2)}");
        sb.AppendLine(Inv, $"Purchases {r.Purchases} ({string.Join(", ", r.Kinds.Select(k => $"{k.Key} {k.Value}"))}), swipes {r.Swipes}, resets {last.Resets}");
        sb.AppendLine(r.FirstResetHours is { } fr ? string.Format(Inv, "First reset at {0}", Clock(fr)) : "No reset within the run");
        sb.AppendLine("Time to each level (h:mm):");
        foreach (var (lvl, h) in r.LevelHours) sb.AppendLine(Inv, $"  level {lvl,3}: {Clock(h)}");
        return sb.ToString();
    }

    private static string Clock(double hours)
    {
        // Rounding down to whole minutes before the split keeps the minutes below 60: 1.999 hours
        // is 119.94 minutes, shown as 1:59.
        long m = (long)Math.Floor(hours * 60);
        return string.Format(Inv, "{0}:{1:00}", m / 60, m % 60);
    }
}
