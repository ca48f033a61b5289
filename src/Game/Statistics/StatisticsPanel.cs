using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>The statistics page, opened from the settings: one row per statistic, refreshed once a second while open.</summary>
public sealed class StatisticsPanel : PolledPanel
{
    /// <summary>The rows' value labels, in <see cref="Rows"/> order.</summary>
    public readonly List<Text> values = new();

    /// <summary>The localization keys of the rows' names, top to bottom.</summary>
    public static readonly string[] Rows =
    [
        "Time played", "Time away", "Money earned", "Packs delivered", "Wheel taps", "Swipes",
        "Hamsters hired", "Lines opened", "Resets", "Best income", "First start",
    ];

    protected override void Fill()
    {
        var s = StatisticsTracker.Instance?.stats;
        if (s == null) return;
        var texts = Texts(s);
        for (int i = 0; i < values.Count && i < texts.Length; i++) values[i].text = texts[i];
    }

    /// <summary>The shown values, in <see cref="Rows"/> order.</summary>
    public static string[] Texts(GameStatistics s)
    {
        var inv = CultureInfo.InvariantCulture;
        return
        [
            OfflineAway.ClockSeconds((long)s.playSeconds),
            OfflineAway.ClockSeconds(s.awaySeconds),
            MoneyText.Of(s.moneyEarned),
            s.packsDelivered.ToString("N0", inv),
            s.wheelTaps.ToString("N0", inv),
            s.swipes.ToString("N0", inv),
            s.hamstersHired.ToString("N0", inv),
            s.linesOpened.ToString("N0", inv),
            s.resets.ToString("N0", inv),
            MoneyText.PerSecond(s.bestIncome),
            GameStatistics.Date(s.firstStart),
        ];
    }
}
