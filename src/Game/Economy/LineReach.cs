using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The line panel's flow line: how much of the shown line's measured rate reaches the delivery belt, given the
/// share of all goods the warehouse's packs carry away. Refreshed once a second while the panel is open.
/// </summary>
public sealed class LineReach : Component
{
    public ProductLineUpgrade? panel;
    public Text? txt_reach;
    public Color normal = Color.Black;

    private double _next;

    protected override void OnEnable() => _next = 0;

    protected override void Update()
    {
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 1f;
        Refresh();
    }

    public void Refresh()
    {
        if (txt_reach == null) return;
        var flow = WarehouseFlow.Instance;
        if (panel?.currentIntro is not { } intro || flow == null) { txt_reach.text = ""; return; }
        txt_reach.text = Describe(flow, intro.index);
        txt_reach.color = flow.WindowSpan < WarehouseFlow.MinSamples ? normal : Shade(flow.ReachPerMille);
    }

    public static readonly Color Good = Color.Hex("#2f9e48");
    public static readonly Color Fair = Color.Hex("#c77800");

    /// <summary>The colour of a share reaching the belt: green from 90 %, amber from 50 %, red below.</summary>
    public static Color Shade(int perMille) => perMille >= 900 ? Good : perMille >= 500 ? Fair : BottleneckSignal.Alarm;

    /// <summary>A share in per mille as a percent: whole above 10 %, with one decimal below.</summary>
    public static string Percent(int perMille) => perMille >= 100
        ? (perMille / 10).ToString(CultureInfo.InvariantCulture)
        : (perMille / 10f).ToString("0.0", CultureInfo.InvariantCulture);

    public static string Describe(WarehouseFlow flow, int lineIndex)
    {
        if (flow.WindowSpan < WarehouseFlow.MinSamples) return LocalizedText.GetCurrentLanguageText("Measuring what reaches the belt…");
        var rate = flow.LinePerSecond(lineIndex);
        return string.Format(CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText("To the belt: ${0}/s of ${1}/s ({2}%)"),
            flow.Reaching(rate).ToAmount(1), rate.ToAmount(1), Percent(flow.ReachPerMille));
    }
}
