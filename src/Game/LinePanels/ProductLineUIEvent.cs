using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The state button beside a line: its caption says what can be done with the line (upgrade, unlock, reset or
/// nothing) and a tap opens the upgrade panel or the unlock panel. It listens to the bus only while its line is in view.
/// </summary>
public sealed class ProductLineUIEvent : ZebBehavior, IPointerClickHandler
{
    public const string JitterClip = "ButtonJitter_ani";

    private static readonly UniEventType[] Events =
    [
        UniEventType.OnUpdateMoney, UniEventType.OnProductLineUpgrade, UniEventType.OnProductLineUpgradeWithFive,
        UniEventType.OnLevelup, UniEventType.OnProductLineUnlock, UniEventType.ProductLineReset,
    ];

    public ProductLine? line;
    public ProductLineUpgrade? upgrade;
    public UnlockProductLinePanel? unlockPanel;
    public Button? selfButton;
    public Text? selfText;
    /// <summary>The condition pointer over this button (line upgrade or line unlock); may be absent.</summary>
    public Node? c_productup;
    public ClipPlayer? btnAnimation;
    public ProductLineState state = ProductLineState.LOCK;
    public bool listening;

    private PowerStationManager? psm;
    private Node? btnImg;

    /// <summary>
    /// Decides the state of a line and gives <paramref name="btn"/> its usable or unusable look. An open line below the
    /// top level needs money ≥ its level cost; at the top level it can be reset (with a video) while it has ten wheels
    /// and at most two resets; a closed line needs the player's level, money strictly above its price and the line above open.
    /// </summary>
    public static ProductLineState CheckProductlineState(int lineLevel, int lineIndex, Button btn, IEnumerable<Text>? txts, Tween? tw, bool isHadLvUpFiveButton)
    {
        bool interactable;
        ProductLineState result;
        if (lineLevel != 0)
        {
            if (lineLevel < GameAlgorithm.GetProductLineLevelMax())
            {
                result = ProductLineState.UPGRADE;
                interactable = GameController.GetMoney() >= GameAlgorithm.ProductLineLevelupCost(lineLevel, lineIndex);
            }
            else if (GameController.GetProdcutlineResetCount(lineIndex) <= 2 && GameController.GetProductLineWheelCount(lineIndex) == 10)
            {
                result = ProductLineState.RESET;
                interactable = ADS.Instance?.hasVideoAD ?? false;
            }
            else
            {
                result = ProductLineState.MAX;
                interactable = false;
            }
        }
        else
        {
            if ((BigInteger)GameController.GetLevel() < GameAlgorithm.GetProductLineUnlockLevel(lineIndex))
            {
                UIUtility.SetButtonInteraction(false, btn, txts, null);
                return ProductLineState.LOCK;
            }
            result = ProductLineState.UNLOCK;
            interactable = GameController.GetMoney() > GameAlgorithm.ProductLineUnlockCost(lineIndex)
                && lineIndex > 0 && GameController.GetProductLineLevel(lineIndex - 1) != 0;
        }
        UIUtility.SetButtonInteraction(interactable, btn, txts, null);
        if (tw != null)
        {
            if (interactable) tw.Play();
            else tw.Pause();
        }
        return result;
    }

    protected override void Awake()
    {
        btnImg = node.FindChild("BtnImg");
        if (btnImg == null) return;
        btnAnimation = btnImg.GetComponent<ClipPlayer>();
        selfText?.node.SetParent(btnImg);
    }

    protected override void Start()
    {
        psm = Singleton.GetInstance<PowerStationManager>();
        if (psm != null)
        {
            upgrade ??= psm.upgrade?.GetComponent<ProductLineUpgrade>();
            unlockPanel ??= psm.unlockLinePanel?.GetComponent<UnlockProductLinePanel>();
            psm.OnLanguageChanged += UpdateText;
        }
        selfButton?.onClick.AddListener(OnClick);
        CheckSelfState();
        if (line != null)
        {
            line.InViewAction += Listen;
            line.OutViewAction += Unlisten;
            // The first culling pass may already have brought the line into view.
            if (line._inView) Listen();
            else PauseJitter(true);
        }
        UpdateText();
    }

    private void Listen()
    {
        if (listening) return;
        listening = true;
        PauseJitter(false);
        Observer.AddListener(this, Events);
        CheckSelfState();
    }

    private void Unlisten()
    {
        PauseJitter(true);
        if (!listening) return;
        listening = false;
        Observer.RemoveListener(this);
    }

    // Out of view the jitter's player stops stepping; the clip stays set to play and goes on when the line is back.
    private void PauseJitter(bool paused)
    {
        if (btnAnimation != null) btnAnimation.enabled = !paused;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (psm != null) psm.OnLanguageChanged -= UpdateText;
        if (line != null)
        {
            line.InViewAction -= Listen;
            line.OutViewAction -= Unlisten;
        }
    }

    public void CheckSelfState()
    {
        if (line == null || selfButton == null) return;
        var now = CheckProductlineState(line.level, line.index, selfButton, SelfTexts(), null, GameController.IsOpenLvUpFiveLvButton());
        if (now != state)
        {
            state = now;
            UpdateText();
        }
        if (c_productup == null || c_productup.destroyed) return;
        CheckBtnAnimtion(selfButton.interactable);
        var type = c_productup.GetComponent<ConditionGuide>()?.type;
        bool upgradeHint = type == ConditionGuideType.ProductLineUp && !GameController.GetConditionProductLineUp() && state == ProductLineState.UPGRADE;
        bool unlockHint = type == ConditionGuideType.UnlockProductLine && !GameController.GetConditionUnlockProductLine() && state == ProductLineState.UNLOCK;
        if (selfButton.interactable)
        {
            if (upgradeHint || (unlockHint && line.level == 0)) c_productup.SetActive(true);
        }
        else if (upgradeHint || unlockHint) c_productup.SetActive(false);
    }

    private Text[]? _selfTexts;
    private Text[]? SelfTexts() => selfText == null ? null : _selfTexts is [var t] && t == selfText ? _selfTexts : _selfTexts = [selfText];

    /// <summary>Jitters the button while it is usable; a stopped jitter leaves the image at its rest scale.</summary>
    public void CheckBtnAnimtion(bool isPlay) => WheelWorks.Game.UI.ButtonJitter.Set(btnAnimation, JitterClip, isPlay);

    public void UpdateText()
    {
        if (selfText != null) selfText.text = LocalizedText.GetCurrentLanguageText(state.ToString());
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        switch (arg.eventType)
        {
            case UniEventType.OnLevelup:
                CheckSelfState();
                break;
            case UniEventType.OnProductLineUnlock:
                if (arg.content is int i && line != null && i == line.index) CheckSelfState();
                break;
            case UniEventType.OnUpdateMoney:
            case UniEventType.OnProductLineUpgrade:
            case UniEventType.OnProductLineUpgradeWithFive:
            case UniEventType.ProductLineReset:
                (_checkNextFrame ??= new NextFrameCall(this, CheckSelfState)).Request();
                break;
        }
    }

    private NextFrameCall? _checkNextFrame;

    /// <summary>A greyed button still takes the tap to its panel (a usable one already did through its click).</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (selfButton != null && !selfButton.IsInteractable()) OnClick();
    }

    /// <summary>The tap: nothing on a locked line, the unlock panel on a closed line that may be bought, the upgrade panel otherwise.</summary>
    public void OnClick()
    {
        if (line == null || state == ProductLineState.LOCK) return;
        if (line.level != 0 || state != ProductLineState.UNLOCK)
        {
            var intro = ProductLineIntros.Create(line.GetCurrentProductLineName(), line.level, line.index, line);
            upgrade?.Initialize(intro);
        }
        else unlockPanel?.Initialize(line, CheckSelfState, line.currentWheel);
    }
}
