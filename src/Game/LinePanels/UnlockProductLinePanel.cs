using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The shared panel through which a closed line is bought: its price and wheel picture, and a buy button usable with
/// money ≥ the price while the line above is open. <see cref="OpenLine"/> opens a line without charging; the ad-paid
/// unlock uses it too.
/// </summary>
public sealed class UnlockProductLinePanel : NormalPanel
{
    public Text? txt_cost;
    public Button? btn;
    public Image? wheel;
    public NewHamsterShowing? newHamsterShowing;
    public List<Sprite> wheels = new();
    public ProductLine? line;
    public BigInteger unlockCost = 0;
    public Action? onUnlocked;

    /// <summary>The line's picture in the panel (ribbon colour, hamster, title); the scene sets it.</summary>
    public ILinePicture? picture;

    private bool _subscribed;

    protected override void Start()
    {
        if (_subscribed) return;
        _subscribed = true;
        Observer.AddListener(this, UniEventType.OnUpdateMoney);
    }

    public void Initialize(ProductLine line, Action? onUnlocked, Sprite? spr_wheel)
    {
        Show();
        this.line = line;
        this.onUnlocked = onUnlocked;
        unlockCost = GameAlgorithm.ProductLineUnlockCost(line.index);
        UpdateUI();
        if (wheel != null) wheel.sprite = spr_wheel;
        picture?.Show(line.index);
        CheckState();
    }

    public void UpdateUI()
    {
        if (txt_cost != null) txt_cost.text = MoneyText.Of(unlockCost);
    }

    public bool CheckCost() => GameController.GetMoney() >= unlockCost;

    public void CheckState()
    {
        if (btn == null || line == null) return;
        var texts = txt_cost != null ? new[] { txt_cost } : null;
        UIUtility.SetButtonInteraction(CheckCost(), btn, texts, null);
        if (line.index > 0 && GameController.GetProductLineLevel(line.index - 1) == 0) UIUtility.SetButtonInteraction(false, btn, texts, null);
    }

    /// <summary>The buy button: opens the line, then spends its price; the caller's step runs one frame later, as the panel closes.</summary>
    public void UnlockProduct()
    {
        if (line == null || Closing || GameController.GetMoney() < unlockCost) return;
        if (line.index > 0 && GameController.GetProductLineLevel(line.index - 1) == 0) return;
        OpenLine(line);
        Observer.Send(this, UniEventType.OnUpdateMoney, -unlockCost);
        StartRoutine(AfterUnlock(onUnlocked));
        closer?.Close();
    }

    private static IEnumerator AfterUnlock(Action? then)
    {
        yield return null;
        then?.Invoke();
    }

    /// <summary>Opens a closed line without charging and plays the new-hamster presentation; an open line is left as it is.</summary>
    public void OpenLine(ProductLine currentLine)
    {
        if (GameController.GetProductLineWheelCount(currentLine.index) > 0)
        {
            Log.Warning($"Line {currentLine.index} is already open");
            return;
        }
        currentLine.OpenThisProductLine(true);
        newHamsterShowing?.Initialize(currentLine.index, currentLine.currentWheel ?? wheel?.sprite, currentLine.GetHamsterSp(), currentLine.GetAnimatorController());
        Observer.Send(this, UniEventType.OnProductLineUnlock, currentLine.index);
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnUpdateMoney && node.activeInHierarchy && line != null) StartRoutine(CheckNextFrame());
    }

    private IEnumerator CheckNextFrame()
    {
        yield return null;
        CheckState();
    }
}
