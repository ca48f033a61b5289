using WheelWorks.Engine;
using ZebFrame;

/// <summary>The statistics page, opened from the settings: one row per statistic, refreshed once a second while open.</summary>
public sealed class StatisticsPanel : PolledPanel
{
    /// <summary>The rows' value labels, in <see cref="Rows"/> order.</summary>
    public readonly List<Text> values = new();

    /// <summary>The localization keys of the rows' names, top to bottom (those of <see cref="GameStatistics.Definitions"/>).</summary>
    public static readonly string[] Rows = GameStatistics.Definitions.Select(d => d.label).ToArray();

    protected override void Fill()
    {
        var s = StatisticsTracker.Instance?.stats;
        if (s == null) return;
        var texts = Texts(s);
        for (int i = 0; i < values.Count && i < texts.Length; i++) values[i].text = texts[i];
    }

    /// <summary>The shown values, in <see cref="Rows"/> order.</summary>
    public static string[] Texts(GameStatistics s) => GameStatistics.Definitions.Select(d => d.text(s)).ToArray();
}
