using System.Collections;
using WheelWorks.Engine;

/// <summary>One wheel slot of a line: a wheel to buy and the work spot of one hamster.</summary>
public sealed class ProductItem : Component
{
    /// <summary>The line this slot belongs to; a change is passed to the wheel stepping of both lines.</summary>
    public ProductLine line
    {
        get => _line;
        set
        {
            if (ReferenceEquals(_line, value)) return;
            _line?.clickWheel?.WheelsChanged();
            _line = value;
            _line?.clickWheel?.WheelsChanged();
        }
    }
    private ProductLine _line = null!;
    public int id;
    private WheelState state = WheelState.locked;
    public HamsterGenerator? staff;
    /// <summary>Whether the slot's wheel turns (its hamster is in it); a change is passed to the line's wheel stepping.</summary>
    public bool workable
    {
        get => _workable;
        set
        {
            if (_workable == value) return;
            _workable = value;
            line?.clickWheel?.WorkableChanged(this);
        }
    }
    private bool _workable;
    /// <summary>Run once per completed revolution of the slot's wheel; a change is passed to the line's wheel stepping.</summary>
    public Action? onFinishOnce
    {
        get => _onFinishOnce;
        set
        {
            if (ReferenceEquals(_onFinishOnce, value)) return;
            _onFinishOnce = value;
            _line?.clickWheel?.WheelsChanged();
        }
    }
    private Action? _onFinishOnce;
    private Action? _credit;

    /// <summary>A revolution runs <see cref="UpdateElectric"/> of this slot, as set at start.</summary>
    internal bool CreditsOwnLine => _onFinishOnce != null && ReferenceEquals(_onFinishOnce, _credit);
    public Text? cost;
    /// <summary>The holder of the price label and the purchase button, shown while this slot is the next to buy.</summary>
    public Node? costHolder;
    public Image? @lock;
    public Sprite? lockIcon, canUnlockIcon;
    public Image? readyToUnlock;
    public Color normalColor = Color.White;
    public Color readToUnlockColor = Color.White;
    public Image? sp_wheel;
    public Node? c_unlockWheel;
    public Prefab? wheelEffectPrefabs;
    public Prefab? txt_money;

    public WheelState State => state;

    private static bool PurchaseMode => !GameController.IsOpenUnlockWleelByProductlineLvUp();

    protected override void Awake()
    {
        if (sp_wheel != null && line != null && line.currentWheel != null) sp_wheel.sprite = line.currentWheel;
    }

    protected override void Start()
    {
        onFinishOnce = _credit ??= UpdateElectric;
        UpdateCost();
        txt_money = Singleton.Has<PowerStationManager>() ? Singleton.GetInstance<PowerStationManager>()?.text_money : null;
        line.InViewAction += () => { if (line.line_on && state == WheelState.unlock) ShowWheel(true); };
        line.OutViewAction += () => { if (line.line_on) ShowWheel(false); };
        StartRoutine(AfterFirstFrame());
    }

    private IEnumerator AfterFirstFrame()
    {
        yield return null;
        if (line.line_on) LockWheel();
        if (!PurchaseMode && cost != null) cost.text = "";
    }

    private void ShowWheel(bool on)
    {
        if (sp_wheel != null) sp_wheel.enabled = on;
    }

    private void ShowCost(bool on, Color c)
    {
        if (cost != null) cost.color = c;
        if (costHolder != null) costHolder.SetActive(on);
        else cost?.node.SetActive(on);
    }

    /// <summary>A revolution of this slot's wheel: the floating text when in view, and the line's credit.</summary>
    public void UpdateElectric()
    {
        if (line._inView) host.Channel.Publish(new WheelMoneyText(this));
        line.Increment();
    }

    public void UpdateCost()
    {
        if (PurchaseMode && cost != null) cost.text = MoneyText.Of(GameAlgorithm.WheelUnlockCost(id, line.index));
    }

    public void LockWheel()
    {
        if (state == WheelState.unlock) return;
        if (PurchaseMode && readyToUnlock != null) readyToUnlock.node.SetActive(false);
        if (@lock != null)
        {
            @lock.node.SetActive(true);
            @lock.sprite = lockIcon;
            @lock.color = normalColor;
        }
        state = WheelState.locked;
        ShowCost(id == line.unlockCount, normalColor);
        if (c_unlockWheel != null && !GameController.GetConditionUnlockWheel()) c_unlockWheel.SetActive(false);
    }

    public void ReadyToUnlock()
    {
        if (state != WheelState.locked) return;
        if (PurchaseMode)
        {
            readyToUnlock?.node.SetActive(true);
            if (@lock != null) @lock.color = readToUnlockColor;
        }
        if (@lock != null) @lock.sprite = canUnlockIcon;
        ShowCost(true, readToUnlockColor);
        state = WheelState.readyTOUnlock;
        if (c_unlockWheel != null && !GameController.GetConditionUnlockWheel()) c_unlockWheel.SetActive(true);
    }

    public void UnlockWheel(bool isOpenEffect)
    {
        if (line._inView) ShowWheel(true);
        @lock?.node.SetActive(false);
        readyToUnlock?.node.SetActive(false);
        ShowCost(false, normalColor);
        line.CheckCanUnlock();
        state = WheelState.unlock;
        if (c_unlockWheel != null && !GameController.GetConditionUnlockWheel())
        {
            Destroy(c_unlockWheel);
            c_unlockWheel = null;
            GameController.ConditionUnlockWheelCompele();
        }
        if (isOpenEffect) OpenWheelEffect();
    }

    public void ResetWheel()
    {
        if (state is not (WheelState.readyTOUnlock or WheelState.unlock)) return;
        if (staff != null)
        {
            var h = staff;
            h.StopEndurance();
            h.EnduranceOut(true);
        }
        if (sp_wheel != null) sp_wheel.node.localRotation = 0;
        node.localRotation = 0;
        ShowWheel(false);
        UpdateCost();
        if (@lock != null)
        {
            @lock.node.SetActive(true);
            @lock.sprite = lockIcon;
            @lock.color = normalColor;
        }
        state = WheelState.locked;
        workable = false;
        ShowCost(false, normalColor);
        if (PurchaseMode) readyToUnlock?.node.SetActive(false);
    }

    public void SetWorkSpotEmpty() => line.workSpotEmpty.Add(id);

    public void OpenWheelEffect()
    {
        if (wheelEffectPrefabs == null) return;
        var fx = Pool.Take(wheelEffectPrefabs, node);
        fx.GetComponent<WheelEffct>()?.Initialize(node);
    }
}
