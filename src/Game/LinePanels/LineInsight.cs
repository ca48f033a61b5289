using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The line panel's account of the line: what it makes at full speed, what holds it back (the warehouse, with the
/// upgrade that would lift it and its price), the payback of each purchase button, and the wheels still to buy
/// with a Max button for them. Refreshed with the panel's state checks and once a second while open.
/// </summary>
public sealed class LineInsight : Component, IHeldPurchase
{
    public const string MakesKey = "Makes {0}/s with every wheel turning";
    public const string LiftKey = "Held back by the warehouse: upgrade to Lv. {0} for {1} to ship it all";
    public const string NextStorageKey = "Held back by the warehouse: its next level ({0}) ships {1}/s more";
    public const string FreeKey = "The warehouse ships all the lines make";
    public const string WheelsKey = "Wheels {0}/{1}";
    public const string WheelsBuyKey = "Wheels +{0}";
    public static readonly string[] Keys = [MakesKey, LiftKey, NextStorageKey, FreeKey, WheelsKey, WheelsBuyKey];

    public ProductLineUpgrade? panel;
    public Text? txt_makes;
    public Text? txt_limit;
    public Text? payback_one, payback_five, payback_max;
    public Node? wheelsRow;
    public Text? txt_wheels;
    public Button? btn_wheelsMax;
    public Text? txt_wheelsFixed, txt_wheelsCost;
    public Text? payback_wheels;
    public Color warn = BottleneckSignal.Alarm;
    public Color calm = Color.Black;

    /// <summary>What the wheels' Max buys now.</summary>
    public Purchase wheelsPurchase = Purchase.None;

    private double _next;

    private static bool WheelsForSale => !GameController.IsOpenUnlockWleelByProductlineLvUp();

    protected override void Awake()
    {
        host.Channel.Subscribe<LinePanelRefreshed>(this, refreshed => { if (refreshed.panel == panel) Refresh(); });
    }

    protected override void OnEnable() => _next = 0;

    protected override void Update()
    {
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 1f;
        Refresh();
    }

    /// <summary>The warehouse's reset bonus on shipped goods, read from the scene's warehouse.</summary>
    public static float ResetAddition() =>
        EngineHost.Current?.ActiveScene.Find("Canvas/Storage")?.GetComponent<Storage>()?.ResetCountAddition ?? 0f;

    public void Refresh()
    {
        if (panel?.currentIntro is not { } intro || !node.activeInHierarchy) return;
        int i = intro.index;
        var model = ShipModel.Current(ResetAddition());
        Set(txt_makes, MakesText(model, i));
        if (txt_limit != null)
        {
            txt_limit.text = LimitText(model, out bool held);
            txt_limit.color = held ? warn : calm;
        }

        bool upgrade = panel.state == ProductLineState.UPGRADE;
        Show(payback_one, upgrade, () => Payback.LineLevels(model, i, 1, intro.levelupCost).Text());
        int five = GameAlgorithm.CountProductlineLvUpNum(intro.level);
        Show(payback_five, upgrade && panel.btn_levelUpWithFive is { } f && f.node.activeSelf && five > 0,
            () => Payback.LineLevels(model, i, five, panel.cost_five).Text());
        var max = panel.maxPurchase;
        Show(payback_max, upgrade && panel.btn_levelUpMax != null,
            () => (max.Count > 0 ? Payback.LineLevels(model, i, max.Count, max.Total) : Payback.LineLevels(model, i, 1, intro.levelupCost)).Text());
        RefreshWheels(model, i);
    }

    /// <summary>
    /// The line's story in one place, for a tooltip on its floor label: what it makes with every wheel turning (the
    /// label's rate), how much reaches the belt (measured), and what holds it back.
    /// </summary>
    public static string[] TooltipLines(int lineIndex)
    {
        var model = ShipModel.Current(ResetAddition());
        var lines = new List<string> { MakesText(model, lineIndex) };
        if (WarehouseFlow.Instance is { } flow) lines.Add(LineReach.Describe(flow, lineIndex));
        lines.Add(LimitText(model, out _));
        return [.. lines];
    }

    /// <summary>"Makes $185.7K/s with every wheel turning".</summary>
    public static string MakesText(ShipModel model, int lineIndex) =>
        Fmt(T(MakesKey), MoneyText.Of(lineIndex >= 0 && lineIndex < model.made.Length ? model.made[lineIndex] : 0));

    /// <summary>Whether the warehouse holds the lines back, and if so the warehouse level that would ship it all and its price.</summary>
    public static string LimitText(ShipModel model, out bool held)
    {
        held = model.WarehouseLimits || WarehouseFlow.Instance is { Bottleneck: true };
        if (!held) return T(FreeKey);
        int level = GameController.GetStorageLevel();
        // The fewest warehouse levels whose ship rate covers what the lines make, within one Max press.
        BigInteger total = 0;
        for (int k = 0; k < BuyMany.StorageStepLimit; k++)
        {
            total += GameAlgorithm.GetStorageLevelCost(level + k);
            if (ShipModel.Capacity(level + k + 1) >= model.MadeTotal) return Fmt(T(LiftKey), level + k + 2, MoneyText.Of(total));
        }
        var gain = (ShipModel.Min(model.MadeTotal, ShipModel.Capacity(level + 1)) - model.Shipped).MutiplyFloat(model.scale);
        return Fmt(T(NextStorageKey), MoneyText.Of(GameAlgorithm.GetStorageLevelCost(level)), MoneyText.Of(gain));
    }

    private void RefreshWheels(ShipModel model, int i)
    {
        if (wheelsRow == null) return;
        int wheels = GameController.GetProductLineWheelCount(i);
        bool on = WheelsForSale && wheels is > 0 and < 10 && panel!.state is ProductLineState.UPGRADE or ProductLineState.MAX;
        wheelsRow.SetActive(on);
        if (!on) return;
        Set(txt_wheels, Fmt(T(WheelsKey), wheels, 10));
        wheelsPurchase = BuyMany.Wheels(wheels, i, GameController.GetMoney());
        int n = wheelsPurchase.Count;
        var next = GameAlgorithm.WheelUnlockCost(wheels, i);
        Set(txt_wheelsFixed, Fmt(T(WheelsBuyKey), Math.Max(n, 1)));
        Set(txt_wheelsCost, MoneyText.Of(n > 0 ? wheelsPurchase.Total : next));
        if (btn_wheelsMax != null) UIUtility.SetButtonInteraction(n > 0, btn_wheelsMax, Texts(txt_wheelsFixed, txt_wheelsCost), null);
        Set(payback_wheels, (n > 0 ? Payback.Wheels(model, i, n, wheelsPurchase.Total) : Payback.Wheels(model, i, 1, next)).Text());
    }

    /// <summary>Buys as many of the line's remaining wheels as the money buys, one at a time at each one's price.</summary>
    /// <summary>Held, the wheels row's button buys as many wheels as the money buys, again and again.</summary>
    void IHeldPurchase.Purchase() => BuyWheels();

    public void BuyWheels()
    {
        if (panel?.currentIntro?.line is not { } line || panel.Closing || !WheelsForSale) return;
        int n = BuyMany.Wheels(GameController.GetProductLineWheelCount(line.index), line.index, GameController.GetMoney()).Count;
        for (int k = 0; k < n; k++) line.UnlockWheel();
        Refresh();
    }

    private static void Show(Text? t, bool on, Func<string> text)
    {
        if (t == null) return;
        t.node.SetActive(on);
        if (on) t.text = text();
    }

    private static Text[] Texts(params Text?[] texts) => texts.Where(t => t != null).ToArray()!;

    private static void Set(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    private static string T(string key) => LocalizedText.GetCurrentLanguageText(key);

    private static string Fmt(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>The unlock panel's payback line: how soon opening the shown line pays for itself, or why it would not. Refreshed once a second while open.</summary>
public sealed class UnlockPayback : Component
{
    public UnlockProductLinePanel? panel;
    public Text? label;
    private double _next;

    protected override void OnEnable() => _next = 0;

    protected override void Update()
    {
        if (Time.unscaledTime < _next || label == null || panel?.line is not { } line) return;
        _next = Time.unscaledTime + 1f;
        // The panel is wide: the whole line, with the reason when the warehouse would ship none of it.
        label.text = Payback.OpenLine(ShipModel.Current(LineInsight.ResetAddition()), line.index, panel.unlockCost).TooltipLine();
    }
}
