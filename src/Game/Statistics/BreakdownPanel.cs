/*
 * Builds a table of text rows from the live game state and rebuilds all of it on each refresh. The
 * parameterless Fill walks the sections in display order: the static Fill writes a row's texts,
 * then the local Place shows or hides the row and moves a running offset down. Line figures come
 * from WarehouseFlow, multipliers from GameController, Storage and RandomBuff, and the final
 * offset becomes the height of the list. T looks up every label in the current language, and Fmt
 * fills in the numbers independently of the system culture.
 */
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The production breakdown, reached from the statistics page and the B key: for each open line what it brought to
/// the warehouse and what of it was shipped a second (measured over the warehouse's window) and its share of the
/// income; the multipliers in force with their factors and time left; the warehouse's ship rate and pack interval.
/// Refreshed once a second while open; its rows are laid out top down in a scrolling list.
/// </summary>
public sealed class BreakdownPanel : PolledPanel
{
    public const string LinesKey = "Lines";
    public const string MadeKey = "Made";
    public const string ShippedKey = "Shipped";
    public const string ShareKey = "Share";
    public const string MeasuringKey = "Measuring…";
    public const string MultipliersKey = "Multipliers";
    public const string ResetKey = "Reset tiers";
    /// <summary>
    /// In the format keys a translation may reorder the placeholders but not add a higher index, as
    /// string.Format throws when an argument is missing.
    /// </summary>
    public const string ResetValueKey = "x{0} on shipped goods ({1} resets)";
    public const string DoubleKey = "Double boost";
    public const string BuffKey = "Random buff";
    public const string FactorLeftKey = "x{0}, {1} left";
    public const string ValueBuffKey = "x{0} money, {1} left";
    public const string SpeedBuffKey = "x{0} speed, {1} left";
    public const string OffKey = "off";
    public const string WarehouseKey = "Warehouse";
    public const string ShipRateKey = "Ships up to";
    public const string PackKey = "A pack";
    public const string PackValueKey = "{0} every {1} s";
    public const string BadgeKey = "Best-buy badge";
    public const string OnKey = "On";
    public const string OffSwitchKey = "Off";
    public static readonly string[] Keys =
    [
        LinesKey, MadeKey, ShippedKey, ShareKey, MultipliersKey, ResetKey, ResetValueKey, DoubleKey, BuffKey,
        FactorLeftKey, ValueBuffKey, SpeedBuffKey, OffKey, WarehouseKey, ShipRateKey, PackKey, PackValueKey, BadgeKey, OnKey, OffSwitchKey,
    ];

    /// <summary>One row of the list: its node and its four cells (a name and up to three values).</summary>
    public sealed class Row
    {
        public required Node node;
        public required Text name;
        /// <summary>
        /// Needs at least three entries, since Fill writes indexes 0 to 2 without a check.
        /// </summary>
        public required Text[] cells;
    }

    public Node? list;
    public float rowHeight = 72f;
    /// <summary>
    /// Indexed by product line: row i shows line i, numbered i + 1 on screen.
    /// </summary>
    public readonly List<Row> lineRows = new();
    /// <summary>
    /// Any of these may be null; Fill and Place then skip the row and it takes up no height.
    /// </summary>
    public Row? linesHeader, multipliersHeader, resetRow, doubleRow, buffRow, warehouseHeader, shipRow, packRow;
    public Text? txt_badge;
    public Storage? storage;
    public RandomBuff? randomBuff;

    public void ToggleBadge()
    {
        // The refresh below rewrites the badge text, which is set only at the end of Fill.
        BestBuyBadge.Enabled = !BestBuyBadge.Enabled;
        Prefs.Save();
        Refresh();
    }

    protected override void Fill()
    {
        if (!GameController.IsReady || list == null) return;
        // Distance from the top of the list to the next free row; Place advances it only for
        // visible rows, so closed lines leave no gap.
        float y = 0;
        void Place(Row? row, bool on)
        {
            if (row == null) return;
            row.node.SetActive(on);
            if (!on) return;
            // Positions the row by its middle: at a height of 72 the first row sits at -36 and the
            // second at -108.
            row.node.anchoredPosition = new Vector2(0, -y - rowHeight / 2);
            y += rowHeight;
        }

        var flow = WarehouseFlow.Instance;
        // Until the window spans enough samples, open lines show the measuring text instead of
        // rates.
        bool measured = flow != null && flow.WindowSpan >= WarehouseFlow.MinSamples;
        Fill(linesHeader, T(LinesKey), T(MadeKey), T(ShippedKey), T(ShareKey));
        Place(linesHeader, true);
        // Entries skipped by the first loop stay unset; the second reads one only when measuring
        // is done and the line is open.
        var shipped = new BigInteger[lineRows.Count];
        BigInteger total = 0;
        // A separate pass, because each share needs the total of all lines first.
        for (int i = 0; i < lineRows.Count; i++)
        {
            if (!measured || GameController.GetProductLineLevel(i) <= 0) continue;
            shipped[i] = flow!.Reaching(flow.LinePerSecond(i));
            total += shipped[i];
        }
        for (int i = 0; i < lineRows.Count; i++)
        {
            bool open = i < GameAlgorithm.ProductLineCount && GameController.GetProductLineLevel(i) > 0;
            if (open)
            {
                var name = Fmt("{0}. {1}", i + 1, T(GameAlgorithm.GetProductLineName(i)));
                if (measured)
                    Fill(lineRows[i], name, MoneyText.PerSecond(flow!.LinePerSecond(i)), MoneyText.PerSecond(shipped[i]), Share(shipped[i], total));
                else Fill(lineRows[i], name, T(MeasuringKey), "", "");
            }
            Place(lineRows[i], open);
        }

        Fill(multipliersHeader, T(MultipliersKey), "", "", "");
        Place(multipliersHeader, true);
        int resets = GameController.GetTotalResetCount();
        // Without a storage the addition counts as 0, giving a factor of 1.
        float resetFactor = 1f + (storage?.ResetCountAddition ?? 0f);
        Fill(resetRow, T(ResetKey), Fmt(T(ResetValueKey), Factor(resetFactor), resets), "", "");
        Place(resetRow, true);
        Fill(doubleRow, T(DoubleKey), GameDoubleBuff.DoubleOn
            ? Fmt(T(FactorLeftKey), 2, DurationText.Precise(GameController.GetDoubleBuffDuration()))
            : T(OffKey), "", "");
        Place(doubleRow, true);
        Fill(buffRow, T(BuffKey), BuffText(), "", "");
        Place(buffRow, true);

        Fill(warehouseHeader, T(WarehouseKey), "", "", "");
        Place(warehouseHeader, true);
        int level = GameController.GetStorageLevel();
        Fill(shipRow, T(ShipRateKey), MoneyText.PerSecond(ShipModel.Capacity(level)), "", "");
        Place(shipRow, true);
        // Prefers the storage's own interval and falls back to the one computed from the level.
        float interval = storage?.SpawnInterval ?? GameAlgorithm.GetHamalSpawnInterval(level);
        Fill(packRow, T(PackKey), Fmt(T(PackValueKey), GameAlgorithm.GetStorageLevelProfit(level).ToAmount(1),
            interval.ToString("0.##", CultureInfo.InvariantCulture)), "", "");
        Place(packRow, true);

        // Keeps the width and fits the height to the placed rows: five open lines plus eight fixed
        // rows of 72 give 936.
        list.sizeDelta = new Vector2(list.sizeDelta.X, Math.Max(y, 10));
        if (txt_badge != null) txt_badge.text = Fmt("{0}: {1}", T(BadgeKey), T(BestBuyBadge.Enabled ? OnKey : OffSwitchKey));
    }

    private string BuffText()
    {
        var buff = randomBuff;
        // The value buff is tested first, so it alone is shown if both flags are on; without a
        // RandomBuff the time left reads as 0.
        if (RandomBuff.RandomBuffValueOn)
            return Fmt(T(ValueBuffKey), Factor(GameAlgorithm.GetRandomBuffValueScale()), DurationText.Precise(buff?.CountdownTime ?? 0));
        if (RandomBuff.RandomBuffSpeedOn)
            return Fmt(T(SpeedBuffKey), Factor(GameAlgorithm.GetRandomBuff_SpeedScale()), DurationText.Precise(buff?.CountdownTime ?? 0));
        return T(OffKey);
    }

    /// <summary>A share in percent, one decimal, of <paramref name="part"/> in <paramref name="whole"/> (cut).</summary>
    public static string Share(BigInteger part, BigInteger whole)
    {
        // Guards the division when nothing was shipped.
        if (whole <= 0) return "0%";
        // Whole-number division drops the rest: 2 of 3 gives 666, shown as 66.6%, so the shares
        // may add up to slightly under 100%.
        var perMille = int.Parse((part * 1000 / whole).ToString(), CultureInfo.InvariantCulture);
        return (perMille / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// Shows at most two decimals and no trailing zeros: 1.5 stays "1.5" and 2 becomes "2".
    /// </summary>
    private static string Factor(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    private static void Fill(Row? row, string name, string a, string b, string c)
    {
        if (row == null) return;
        row.name.text = name;
        row.cells[0].text = a;
        row.cells[1].text = b;
        row.cells[2].text = c;
    }

    private static string T(string key) => LocalizedText.GetCurrentLanguageText(key);

    private static string Fmt(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
