using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The shared line panel: the chosen line's level, price and the gain of the next level; buys one level or a step
/// of up to five, or as many as the money buys ("Max", each level at its own price); at the top level offers the reset of the line to the next tier for a rewarded video (ad place 6).
/// It keeps its own copy of the line's level in <see cref="currentIntro"/>, advanced by its purchases.
/// </summary>
public sealed class ProductLineUpgrade : NormalPanel, IHasAD, IHeldPurchase
{
    public const int ResetAdPlace = 6;

    public Text? txt_intro;
    public Text? txt_level;
    public Text? cost;
    public Text? costWithFive;
    public Text? txt_fixed;
    public Text? txt_fixedFive;
    public Text? left_profit, right_profit;
    public Text? left_capacity, right_capacity;
    public Text? left_speed, right_speed;
    public Text? left_entrySpeed, right_entrySpeed;
    public Button? btn_levelup;
    public Button? btn_levelUpWithFive;
    public Node? go_upgrade;
    public Node? go_reset;
    public Image? img_icon;
    public Button? btn_reset;
    public Text? txt_reset;
    public Image? img_reset;
    public List<Sprite?> reset_icons = new();
    public Node? btnLevelUpRectTr;
    public bool hasAD;
    public string max = "Max";
    public BigInteger cost_five = 0;
    public ProductLineState state = ProductLineState.LOCK;
    public ProductLineIntro? currentIntro;
    public Vector2 btnLevelUpRectTrLeftPos = new(-200, -400);
    public Vector2 btnLevelUpRectTrMediatePos = new(0, -400);
    public Vector2 SmallBtnSide = new(330, 160);
    public Vector2 NormalBtnSide = new(480, 160);

    /// <summary>The line's picture in the panel (the wheel of its colour and its hamster); the scene sets it.</summary>
    public ILinePicture? picture;
    /// <summary>The note of the MAX view on a line that can still be reset once all its wheels are open.</summary>
    public Text? txt_maxNote;
    public const string MaxNoteKey = "Open all ten wheels to reset this line.";

    /// <summary>The "Max" button: as many levels as the money buys; hidden unless the line can be upgraded.</summary>
    public Button? btn_levelUpMax;
    public Text? txt_fixedMax;
    public Text? costMax;
    /// <summary>What "Max" buys now: the count and the exact total.</summary>
    public Purchase maxPurchase = Purchase.None;
    /// <summary>The Max button right of the five-level button, and the pair of places when there is no five-level button.</summary>
    public Vector2 btnLevelUpMaxPos = new(310, -340);
    public Vector2 btnLevelUpPairPos = new(-200, -340);
    public Vector2 btnLevelUpMaxPairPos = new(200, -340);

    public bool HasAD
    {
        get => hasAD;
        set
        {
            hasAD = value;
            if (btn_reset != null) UIUtility.SetButtonInteraction(value, btn_reset, txt_reset != null ? [txt_reset] : null, img_reset);
        }
    }

    private static bool FiveOn => GameController.IsOpenLvUpFiveLvButton();

    protected override void Awake()
    {
        base.Awake();
        btnLevelUpRectTr ??= btn_levelup?.node;
        if (btnLevelUpRectTr == null) return;
        if (FiveOn)
        {
            btn_levelUpWithFive?.node.SetActive(true);
            btnLevelUpRectTr.anchoredPosition = btnLevelUpRectTrLeftPos;
            btnLevelUpRectTr.sizeDelta = SmallBtnSide;
        }
        else
        {
            btn_levelUpWithFive?.node.SetActive(false);
            btnLevelUpRectTr.anchoredPosition = btnLevelUpRectTrMediatePos;
            btnLevelUpRectTr.sizeDelta = NormalBtnSide;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Observer.AddListener(this, UniEventType.OnUpdateMoney);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Observer.RemoveListener(this);
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnUpdateMoney) StartRoutine(CheckNextFrame());
    }

    private IEnumerator CheckNextFrame()
    {
        yield return null;
        CheckSelfState();
    }

    /// <summary>Opens the panel on a line.</summary>
    public void Initialize(ProductLineIntro intro)
    {
        Show();
        currentIntro = intro;
        if (FiveOn) cost_five = GameAlgorithm.ProductLineCostWithFiveLevel(intro.level, intro.index);
        picture?.Show(intro.index);
        CheckSelfState();
        UpdateUI();
        CheckSelfState();
    }

    public void UpdateUI()
    {
        if (currentIntro == null) return;
        int L = currentIntro.level, i = currentIntro.index;
        int max_level = GameAlgorithm.GetProductLineLevelMax();
        int n = GameAlgorithm.CountProductlineLvUpNum(L);
        Set(txt_intro, Fmt("{0} {1} {2}", T("stage"), i + 1, T(currentIntro.name)));
        Set(txt_maxNote, T(MaxNoteKey));
        if (FiveOn) cost_five = GameAlgorithm.ProductLineCostWithFiveLevel(L, i);
        Set(txt_level, Fmt("{0} {1}", T("Level"), L));
        Set(cost, MoneyText.Of(currentIntro.levelupCost));
        Set(txt_fixed, Fmt("{0} +1", T("Level")));
        if (FiveOn)
        {
            Set(costWithFive, MoneyText.Of(cost_five));
            Set(txt_fixedFive, T("Level") + " +" + n);
        }
        else Log.Info("no five");
        Set(left_profit, GameAlgorithm.LevelProfit(L, i).ToAmount(1));
        Set(left_capacity, GameAlgorithm.BatteryCapacity(L, i).ToAmount(1));
        Set(left_entrySpeed, currentIntro.GetSpeedRate(0));
        Set(left_speed, currentIntro.GetSpeedRate(0));
        go_reset?.SetActive(false);
        go_upgrade?.SetActive(true);
        if (img_icon != null) img_icon.enabled = false;
        if (L >= max_level)
        {
            var m = T(max);
            Set(right_profit, m);
            Set(right_capacity, m);
            Set(right_speed, m);
            Set(right_entrySpeed, m);
            if (state == ProductLineState.RESET)
            {
                go_reset?.SetActive(true);
                go_upgrade?.SetActive(false);
                if (img_icon != null)
                {
                    img_icon.enabled = true;
                    int r = GameController.GetProdcutlineResetCount(i);
                    if (r >= 0 && r < reset_icons.Count) img_icon.sprite = reset_icons[r];
                }
                btn_levelUpWithFive?.node.SetActive(false);
            }
        }
        else
        {
            Set(right_profit, Fmt("+ {0}", (GameAlgorithm.LevelProfit(L + 1, i) - GameAlgorithm.LevelProfit(L, i)).ToAmount(1)));
            Set(right_capacity, Fmt("+ {0}", (GameAlgorithm.BatteryCapacity(L + 1, i) - GameAlgorithm.BatteryCapacity(L, i)).ToAmount(1)));
            Set(right_speed, "+ 3%");
            Set(right_entrySpeed, currentIntro.GetSpeedRate(1));
        }
    }

    public void CheckSelfState()
    {
        if (currentIntro == null || btn_levelup == null) return;
        int L = currentIntro.level, i = currentIntro.index;
        state = ProductLineUIEvent.CheckProductlineState(L, i, btn_levelup, Texts(txt_fixed, cost), null, FiveOn);
        if (FiveOn) CheckUpgradeFive(i, L);
        txt_maxNote?.node.SetActive(state == ProductLineState.MAX && WaitsForWheels(i));
        CheckUpgradeMax();
        if (state == ProductLineState.MAX)
        {
            Set(cost, ProductLineState.MAX.ToString());
            if (FiveOn)
            {
                btn_levelUpWithFive?.node.SetActive(false);
                if (btnLevelUpRectTr != null) btnLevelUpRectTr.anchoredPosition = btnLevelUpRectTrMediatePos;
            }
        }
    }

    /// <summary>Shows what Max buys (count and exact total) and places it beside the other purchase buttons.</summary>
    public void CheckUpgradeMax()
    {
        if (btn_levelUpMax == null || currentIntro == null) return;
        bool upgrade = state == ProductLineState.UPGRADE;
        btn_levelUpMax.node.SetActive(upgrade);
        maxPurchase = upgrade ? BuyMany.LineLevels(currentIntro.level, currentIntro.index, GameController.GetMoney()) : Purchase.None;
        if (upgrade)
        {
            int n = maxPurchase.Count;
            Set(txt_fixedMax, n > 0 ? Fmt("{0} +{1}", T(max), n) : T(max));
            Set(costMax, MoneyText.Of(n > 0 ? maxPurchase.Total : currentIntro.levelupCost));
            UIUtility.SetButtonInteraction(n > 0, btn_levelUpMax, Texts(txt_fixedMax, costMax), null);
            if (FiveOn) btn_levelUpMax.node.anchoredPosition = btnLevelUpMaxPos;
            else
            {
                btn_levelUpMax.node.anchoredPosition = btnLevelUpMaxPairPos;
                if (btnLevelUpRectTr != null)
                {
                    btnLevelUpRectTr.anchoredPosition = btnLevelUpPairPos;
                    btnLevelUpRectTr.sizeDelta = SmallBtnSide;
                }
            }
        }
        else if (!FiveOn && btnLevelUpRectTr != null)
        {
            btnLevelUpRectTr.anchoredPosition = btnLevelUpRectTrMediatePos;
            btnLevelUpRectTr.sizeDelta = NormalBtnSide;
        }
        host.Channel.Publish(new LinePanelRefreshed(this));
    }

    /// <summary>At the top level with resets left, only the missing wheels keep the line from its reset.</summary>
    private static bool WaitsForWheels(int lineIndex) =>
        GameController.GetProdcutlineResetCount(lineIndex) <= 2 && GameController.GetProductLineWheelCount(lineIndex) < 10;

    /// <summary>The five-level button is usable with money strictly above the step's price; it returns beside the one-level button while the line can be upgraded.</summary>
    public void CheckUpgradeFive(int lineIndex, int level)
    {
        if (btn_levelUpWithFive == null) return;
        UIUtility.SetButtonInteraction(GameController.GetMoney() > cost_five, btn_levelUpWithFive, Texts(txt_fixedFive, costWithFive), null);
        if (FiveOn && state == ProductLineState.UPGRADE)
        {
            if (!btn_levelUpWithFive.node.activeSelf) btn_levelUpWithFive.node.SetActive(true);
            if (btnLevelUpRectTr != null) btnLevelUpRectTr.anchoredPosition = btnLevelUpRectTrLeftPos;
        }
    }

    /// <summary>Buys one level (money ≥ its price), or in the reset state asks for the reset video.</summary>
    public void Levelup()
    {
        if (currentIntro == null || Closing) return;
        if (state == ProductLineState.RESET) ProductlineReset();
        else if (state == ProductLineState.UPGRADE && GameController.GetMoney() >= currentIntro.levelupCost)
        {
            Observer.Send(this, UniEventType.OnUpdateMoney, -currentIntro.levelupCost);
            Observer.Send(this, UniEventType.OnProductLineUpgrade, currentIntro.index);
            int level = currentIntro.UpdateLevel(1);
            if (level == GameAlgorithm.GetProductLineLevelMax()) closer?.Close();
            CheckUnlockWleel();
            UpdateUI();
        }
        CheckSelfState();
    }

    /// <summary>Buys the step of up to five levels (money ≥ the step's price), or in the reset state asks for the reset video.</summary>
    public void MangLevelup()
    {
        if (currentIntro == null || Closing) return;
        int n = GameAlgorithm.CountProductlineLvUpNum(currentIntro.level);
        if (state == ProductLineState.RESET) ProductlineReset();
        else if (state == ProductLineState.UPGRADE && GameController.GetMoney() >= cost_five)
        {
            Observer.Send(this, UniEventType.OnUpdateMoney, -cost_five);
            Observer.Send(this, UniEventType.OnProductLineUpgradeWithFive, currentIntro.index);
            int level = currentIntro.UpdateLevel(n);
            if (level >= GameAlgorithm.GetProductLineLevelMax()) closer?.Close();
            CheckUnlockWleel();
            UpdateUI();
        }
        CheckSelfState();
    }

    /// <summary>Buys as many levels as the money buys, one level at a time, each at its own price.</summary>
    /// <summary>The panel's held purchase besides one and five levels: its Max button.</summary>
    void IHeldPurchase.Purchase() => MaxLevelup();

    public void MaxLevelup()
    {
        if (currentIntro == null || Closing) return;
        if (state == ProductLineState.UPGRADE)
        {
            int n = BuyMany.LineLevels(currentIntro.level, currentIntro.index, GameController.GetMoney()).Count;
            int max_level = GameAlgorithm.GetProductLineLevelMax();
            for (int k = 0; k < n && GameController.GetMoney() >= currentIntro.levelupCost; k++)
            {
                Observer.Send(this, UniEventType.OnUpdateMoney, -currentIntro.levelupCost);
                Observer.Send(this, UniEventType.OnProductLineUpgrade, currentIntro.index);
                if (currentIntro.UpdateLevel(1) >= max_level)
                {
                    closer?.Close();
                    break;
                }
            }
            if (n > 0)
            {
                CheckUnlockWleel();
                UpdateUI();
            }
        }
        CheckSelfState();
    }

    /// <summary>With wheels coming with levels: opens the wheels the line is owed, one per <c>interval</c> levels.</summary>
    public void CheckUnlockWleel()
    {
        if (!GameController.IsOpenUnlockWleelByProductlineLvUp() || currentIntro?.line is not { } line) return;
        int interval = GameAlgorithm.ProductLineUnlockWheelInterval();
        int wheels = GameController.GetProductLineWheelCount(currentIntro.index);
        if (wheels > 9) return;
        int target = interval == 0 ? 0 : currentIntro.level / interval;
        if (target < wheels) return;
        for (int k = 0; k < target - wheels + 1; k++) line.UnlockWheel();
    }

    /// <summary>Asks for the reset video; when it pays out the line goes back to level 1 with one wheel at the next tier, and the panel closes.</summary>
    public void ProductlineReset()
    {
        if (currentIntro == null) return;
        int i = currentIntro.index;
        var line = currentIntro.line;
        GAClick();
        if (ADS.Instance is not { } ads)
        {
            Log.Warning("No ADS in the scene: the line reset video was not requested");
            return;
        }
        ads.ShowVideoAD(ResetAdPlace, () =>
        {
            GameController.ProductlineReset(i);
            line?.ProductlineReset();
            GAADs(i);
            if (node.activeInHierarchy && !Closing) closer?.Close();
        });
    }

    private static string ClickTierWord(int resetCount) => resetCount switch
    {
        0 => "Coppery",
        1 => "Silvery",
        2 => "Golden",
        _ => "",
    };

    /// <summary>"Reset_{tier}_Click" for the shown line's current reset count.</summary>
    public void GAClick()
    {
        if (currentIntro != null)
            SDKSupervisorDemo.NewDesignEvent(Fmt("Reset_{0}_Click", ClickTierWord(GameController.GetProdcutlineResetCount(currentIntro.index))));
    }

    /// <summary>"Reset_{tier}_Ads" for a line's new reset count.</summary>
    public void GAADs() => GAADs(currentIntro?.index ?? -1);

    private static void GAADs(int lineIndex)
    {
        if (lineIndex >= 0)
            SDKSupervisorDemo.NewDesignEvent(Fmt("Reset_{0}_Ads", GameController.ResetTierWord(GameController.GetProdcutlineResetCount(lineIndex))));
    }

    private static Text[]? Texts(Text? a, Text? b) => (a, b) switch
    {
        (null, null) => null,
        (null, _) => [b!],
        (_, null) => [a],
        _ => [a, b],
    };

    private static void Set(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    private static string T(string key) => LocalizedText.GetCurrentLanguageText(key);

    private static string Fmt(string format, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
