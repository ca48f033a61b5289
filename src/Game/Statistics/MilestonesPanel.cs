/*
 * Fills the rows by index from Milestones.All, so row i must stand for milestone i. The base class
 * decides when Fill runs; the panel only reads the tracker's earned times and changes none of
 * them.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Art;
using ZebFrame;

/// <summary>The milestones page: every milestone with its line of text and the date it was earned, the earned ones lit.</summary>
public sealed class MilestonesPanel : PolledPanel
{
    public const string CountKey = "{0} of {1} earned";
    public const string NotYetKey = "not yet";

    public sealed class Row
    {
        public required Image star;
        public required Text name, text, date;
    }

    public readonly List<Row> rows = new();
    public Text? txt_count;

    protected override void Fill()
    {
        // Without a tracker an empty set stands in, so the page still fills and shows its
        // milestones as not yet earned.
        var earned = MilestoneTracker.Instance?.milestones ?? new Milestones();
        var all = Milestones.All;
        int n = 0;
        for (int i = 0; i < rows.Count && i < all.Count; i++)
        {
            var m = all[i];
            // The time is meaningful only when has is true; otherwise it is 0 and must not be
            // shown as a date.
            bool has = earned.earned.TryGetValue(m.id, out var at);
            if (has) n++;
            var row = rows[i];
            row.name.text = m.Name;
            row.text.text = m.Text;
            row.date.text = has ? GameStatistics.Date(at) : LocalizedText.GetCurrentLanguageText(NotYetKey);
            row.star.sprite = has ? PanelArt.StarOn : PanelArt.StarEmpty;
            row.name.color = has ? PanelArt.Body : PanelArt.Body.WithAlpha(0.55f);
        }
        if (txt_count != null)
            txt_count.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(CountKey), n, all.Count);
    }
}
