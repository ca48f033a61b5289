using System.Globalization;
using System.Text;
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.UI;

/// <summary>
/// The texts of the tooltips: exact amounts (every digit, grouped in threes) beside what a thing is or buys.
/// The keys are English texts of the translations.
/// </summary>
public static class TooltipTexts
{
    public const string Money = "Money: $ {0}";
    public const string Income = "Income: $ {0} a second, measured over the last minute";
    public const string Stock = "In the warehouse: {0}, waiting to be packed";
    public const string DoubleOn = "Double income: {0} left";
    public const string DoubleOffer = "Watch a video: all income doubled for a while";
    public const string BuffOffer = "Watch a video: a random boost, a faster floor or richer packs";
    public const string BuffOn = "Boost on: {0}, {1} left";
    public const string LineLevel = "Line {0}: level {1} to {2}";
    public const string LineOpen = "Open line {0}";
    public const string LineTop = "Line {0} is at its top level";
    public const string Wheel = "Another wheel for line {0}";
    public const string Warehouse = "Warehouse: level {0} to {1}";
    public const string Price = "Price: $ {0}";
    public const string GainPerSecond = "Income: +$ {0} a second";
    public const string GainPack = "Delivery: {0} to {1} a trip";
    public const string CollectPlain = "Collect: $ {0}";
    public const string CollectVideo = "Watch a video: $ {0}";

    public static string T(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(key), args);

    /// <summary>Every digit of an amount, in groups of three: 12,345,678.</summary>
    public static string Exact(BigInteger amount)
    {
        var digits = amount.ToString();
        bool negative = digits.StartsWith('-');
        if (negative) digits = digits[1..];
        var sb = new StringBuilder(digits.Length + digits.Length / 3 + 1);
        if (negative) sb.Append('-');
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) sb.Append(',');
            sb.Append(digits[i]);
        }
        return sb.ToString();
    }
}

/// <summary>
/// The tooltip of every purchase: what it buys, its exact price and what it gains, put together here and nowhere
/// else, so a further line (how soon it pays for itself, say) is added in one place.
/// </summary>
public static class PurchaseTips
{
    public static string Compose(string what, BigInteger price, string? gain, PaybackTime? payback = null)
    {
        var sb = new StringBuilder(what);
        sb.Append('\n').Append(TooltipTexts.T(TooltipTexts.Price, TooltipTexts.Exact(price)));
        if (gain != null) sb.Append('\n').Append(gain);
        if (payback is { } p) sb.Append('\n').Append(p.TooltipLine());
        return sb.ToString();
    }

    private static ShipModel Model() => ShipModel.Current(LineInsight.ResetAddition());

    private static string PerSecond(BigInteger gain) => TooltipTexts.T(TooltipTexts.GainPerSecond, TooltipTexts.Exact(gain));

    /// <summary>The state button of a line: its next level, its opening, or its top level.</summary>
    public static string? Line(ProductLine line)
    {
        if (GameController.userData == null) return null;
        int i = line.index, level = line.level, wheels = line.unlockCount;
        if (level <= 0)
            return Compose(TooltipTexts.T(TooltipTexts.LineOpen, i + 1), GameAlgorithm.ProductLineUnlockCost(i), null,
                Payback.OpenLine(Model(), i, GameAlgorithm.ProductLineUnlockCost(i)));
        return Levels(line, 1);
    }

    /// <summary>The line panel's purchase of one level, or of the several levels of its multi-level button.</summary>
    public static string? Levels(ProductLine line, int steps)
    {
        if (GameController.userData == null || line.level <= 0) return null;
        int i = line.index, level = line.level, wheels = line.unlockCount;
        if (steps > 1) steps = GameAlgorithm.CountProductlineLvUpNum(level);
        if (steps <= 0 || level >= GameAlgorithm.GetProductLineLevelMax()) return TooltipTexts.T(TooltipTexts.LineTop, i + 1);
        var price = steps == 1 ? GameAlgorithm.ProductLineLevelupCost(level, i) : GameAlgorithm.ProductLineCostWithFiveLevel(level, i);
        var gain = GameAlgorithm.GetProductLineDPS(level + steps, i, wheels) - GameAlgorithm.GetProductLineDPS(level, i, wheels);
        return Compose(TooltipTexts.T(TooltipTexts.LineLevel, i + 1, level + 1, level + 1 + steps), price, PerSecond(gain),
            Payback.LineLevels(Model(), i, steps, price));
    }

    /// <summary>A locked wheel of a line, or its price pad.</summary>
    public static string? Wheel(ProductLine line)
    {
        if (GameController.userData == null || line.level <= 0) return null;
        int i = line.index, level = line.level, wheels = line.unlockCount;
        var gain = GameAlgorithm.GetProductLineDPS(level, i, wheels + 1) - GameAlgorithm.GetProductLineDPS(level, i, wheels);
        var price = GameAlgorithm.WheelUnlockCost(wheels, i);
        return Compose(TooltipTexts.T(TooltipTexts.Wheel, i + 1), price, PerSecond(gain), Payback.Wheels(Model(), i, 1, price));
    }

    /// <summary>The warehouse's Upgrade button.</summary>
    public static string? Warehouse()
    {
        if (GameController.userData == null) return null;
        int level = GameController.GetStorageLevel();
        var gain = TooltipTexts.T(TooltipTexts.GainPack, TooltipTexts.Exact(GameAlgorithm.GetStorageLevelProfit(level)),
            TooltipTexts.Exact(GameAlgorithm.GetStorageLevelProfit(level + 1)));
        var price = GameAlgorithm.GetStorageLevelCost(level);
        return Compose(TooltipTexts.T(TooltipTexts.Warehouse, level + 1, level + 2), price, gain, Payback.StorageLevels(Model(), 1, price));
    }
}

/// <summary>Keeps the tooltips' size at the player's UI scale.</summary>
public sealed class TooltipScale : Component
{
    private Subscription _changed;

    protected override void OnEnable()
    {
        _changed = host.Channel.Subscribe<UiScaleChanged>(this, _ => Apply());
        Apply();
    }

    protected override void OnDisable() => _changed.Dispose();

    private void Apply() => host.Pointer.scale = UiScale.Factor;
}

/// <summary>Puts the tooltips on the game scene's figures, boosts and purchase buttons, found by their paths.</summary>
public static class TooltipsBuilder
{
    public static void Build(Node canvas)
    {
        canvas.AddComponent<TooltipScale>();
        // The figures are plain labels: their tooltips catch the pointer over them.
        Tip(canvas.Find("TopBar/Money"), () => TooltipTexts.T(TooltipTexts.Money, TooltipTexts.Exact(GameController.GetMoney())), catches: true);
        Tip(canvas.Find("TopBar/Income"), () => IncomeMeter.Instance is { } m ? TooltipTexts.T(TooltipTexts.Income, TooltipTexts.Exact(m.PerSecond)) : null, catches: true);
        Tip(canvas.Find("Storage/StockLabel"), () => TooltipTexts.T(TooltipTexts.Stock, TooltipTexts.Exact(GameController.GetStorageStock())), catches: true);
        if (canvas.Find("StorageUpgradeButton") is { } storageButton) Tip(storageButton, PurchaseTips.Warehouse);
        if (canvas.Find("Panels/StorageUpgrade/Content/BuyButton") is { } buy) Tip(buy, PurchaseTips.Warehouse);

        Func<string?> doubleTip = () => GameController.GetDoubleBuffDuration() > 0
            ? TooltipTexts.T(TooltipTexts.DoubleOn, Clock(GameController.GetDoubleBuffDuration()))
            : TooltipTexts.T(TooltipTexts.DoubleOffer);
        Tip(canvas.Find("Boosts/DoubleBoost/DoubleButton"), doubleTip);
        Tip(canvas.Find("Boosts/DoubleBoost/DoubleBadge"), doubleTip);
        var buff = canvas.Find("Boosts/RandomBuff")?.GetComponentInChildren<RandomBuff>(true);
        Tip(canvas.Find("Boosts/RandomBuff/BuffButton"), () => TooltipTexts.T(TooltipTexts.BuffOffer));
        Tip(canvas.Find("Boosts/RandomBuff/BuffBadge"), () => buff?.txt_tierIntro is { } intro && buff.txt_timer is { } timer
            ? TooltipTexts.T(TooltipTexts.BuffOn, intro.text, timer.text) : null);

        if (canvas.GetComponentInChildren<ProductLineUpgrade>(true) is { } upgrade)
        {
            Tip(upgrade.btn_levelup?.node, () => upgrade.currentIntro?.line is { } l ? PurchaseTips.Levels(l, 1) : null);
            Tip(upgrade.btn_levelUpWithFive?.node, () => upgrade.currentIntro?.line is { } l ? PurchaseTips.Levels(l, 5) : null);
        }

        // The offers' two ways to take them: the plain amount and three times it for a video, every digit.
        if (canvas.GetComponentInChildren<OfflinePanel>(true) is { } offline) Offer(offline.node, () => offline.profit);
        if (canvas.GetComponentInChildren<LevelUpPanel>(true) is { } levelUp) Offer(levelUp.node, () => levelUp.value_base);

        if (canvas.GetComponentInChildren<UnlockProductLinePanel>(true) is { } unlock)
            Tip(unlock.btn?.node, () => unlock.line is { } l ? PurchaseTips.Line(l) : null);

        foreach (var line in canvas.GetComponentsInChildren<ProductLine>(true))
        {
            var l = line;
            Tip(line.node.FindChild("StateButton"), () => PurchaseTips.Line(l));
            // The floor label keeps its rate; its tooltip tells the line's story: made, reaching the belt, what holds it back.
            Tip(line.txt_dps?.node, () => l.line_on ? string.Join("\n", LineInsight.TooltipLines(l.index)) : null, catches: true);
            foreach (var item in line.products)
            {
                Tip(item.costHolder, () => PurchaseTips.Wheel(l));
                Tip(item.node, () => item.costHolder is { activeSelf: true } ? PurchaseTips.Wheel(l) : null);
            }
        }
    }

    private static void Offer(Node panel, Func<BigInteger> amount)
    {
        Tip(panel.Find("Content/CollectButton"), () => TooltipTexts.T(TooltipTexts.CollectPlain, TooltipTexts.Exact(amount())));
        Tip(panel.Find("Content/VideoButton"), () => TooltipTexts.T(TooltipTexts.CollectVideo, TooltipTexts.Exact(amount() * 3)));
    }

    private static string Clock(int seconds) => string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    private static void Tip(Node? node, Func<string?> text, bool catches = false)
    {
        if (node == null) return;
        var tip = node.GetComponent<Tooltip>() ?? node.AddComponent<Tooltip>();
        tip.text = text;
        tip.catchesPointer = catches;
    }
}
