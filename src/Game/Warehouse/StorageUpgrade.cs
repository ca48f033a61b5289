/*
 * Sells the warehouse level after the current one. The labels and the purchase both read the level
 * from GameController and the figures from GameAlgorithm at the moment they run, so no price is
 * stored here that could go stale. Levelup charges the money, raises the level, refills the labels
 * and then announces the upgrade.
 */
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The panel that sells the next warehouse level: <see cref="Initialize"/> shows it and fills the comparison
/// labels, <see cref="Levelup"/> buys the level when the money covers its cost.
/// </summary>
public sealed class StorageUpgrade : NormalPanel
{
    public Storage? storage;
    public Text? txt_cost;
    public Text? txt_level;
    public Text? profit_left;
    public Text? profit_right;
    public Text? conveyorSpeed_left;
    public Text? conveyorSpeed_right;
    public Text? spawnSpeed_left;
    public Text? spawnSpeed_right;
    public Text? batteryCapacity_left;
    public Text? batteryCapacity_right;

    public void Initialize()
    {
        Show();
        FillLabels();
    }

    /// <summary>Refreshes the labels (the floor button calls it after showing the panel).</summary>
    public void UpdateUI() => FillLabels();

    public void FillLabels()
    {
        int L = GameController.GetStorageLevel();
        var cost = GameAlgorithm.GetStorageLevelCost(L);
        var profit = GameAlgorithm.GetStorageLevelProfit(L);
        // The increase alone, profit at L + 1 less profit at L, so the right-hand labels show what
        // is added and not a new total.
        var gain = GameAlgorithm.GetStorageLevelProfit(L + 1) - profit;
        Set(txt_cost, MoneyText.Of(cost));
        // Names the level on offer: at L = 4 this reads 5, while the speeds go from 104% to 105%.
        Set(txt_level, string.Format(CultureInfo.InvariantCulture, "{0}:{1}", LocalizedText.GetCurrentLanguageText("Level"), L + 1));
        Set(profit_left, MoneyText.Of(profit, spaced: true));
        Set(profit_right, MoneyText.Gain(gain, spaced: true));
        Set(batteryCapacity_left, profit.ToAmount(1));
        Set(batteryCapacity_right, "+ " + gain.ToAmount(1));
        Set(conveyorSpeed_left, string.Format(CultureInfo.InvariantCulture, "{0}%", L + 100));
        Set(conveyorSpeed_right, "+ 1%");
        Set(spawnSpeed_left, string.Format(CultureInfo.InvariantCulture, "{0}%", L + 100));
        Set(spawnSpeed_right, string.Format(CultureInfo.InvariantCulture, "{0}%", L + 101));
    }

    private static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    public void Levelup()
    {
        if (Closing) return;
        int L = GameController.GetStorageLevel();
        var cost = GameAlgorithm.GetStorageLevelCost(L);
        // Money short of the cost ends the call with nothing changed; money equal to the cost
        // buys.
        if (GameController.GetMoney() < cost) return;
        Observer.Send(this, UniEventType.OnUpdateMoney, -cost);
        GameController.StorageLevelup();
        // Must follow StorageLevelup, or the labels would show the level just bought and its old
        // price.
        FillLabels();
        Observer.Send(this, UniEventType.OnStorageUpgrade);
    }
}
