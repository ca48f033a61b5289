using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The level-up reward: half the experience the level needed, plain or three times for a rewarded video
/// (ad place 0). Either choice raises the level, pays, resets the experience, announces OnLevelup and closes.
/// </summary>
public sealed class LevelUpPanel : NormalPanel, IHasAD
{
    public const int AdPlace = 0;

    public Text? txt_money_x1;
    public Button? btn_x2;
    public Text? txt_money_x2;
    public Image? img_x2;
    public Text? txt_ShowMoney;
    public Text? txt_triple;
    public BigInteger value_base = 0;
    public bool hasAD;

    /// <summary>Whether this showing's reward was taken; a late video reward then pays nothing.</summary>
    private bool _taken;

    public bool HasAD
    {
        get => hasAD;
        set
        {
            hasAD = value;
            if (btn_x2 != null) UIUtility.SetButtonInteraction(value, btn_x2, txt_triple == null ? [] : [txt_triple], img_x2);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _taken = false;
        Initialize(GameController.GetCurrentLevelupNeed() / 2);
    }

    public void Initialize(BigInteger profit)
    {
        value_base = profit;
        var plain = MoneyText.Of(profit);
        if (txt_ShowMoney != null) txt_ShowMoney.text = plain;
        if (txt_money_x1 != null) txt_money_x1.text = plain;
        if (txt_money_x2 != null) txt_money_x2.text = MoneyText.Of(profit * 3);
        SDKSupervisorDemo.NewDesignEvent("PlayerLvUp_Appear");
    }

    public void LevelUp(int type)
    {
        if (Closing || _taken) return;
        if (type == 2)
        {
            SDKSupervisorDemo.NewDesignEvent("PlayerLvUp_x2Click");
            if (ADS.Instance == null)
            {
                Log.Warning("Level-up video not requested: there is no ADS component");
                return;
            }
            ADS.Instance.ShowVideoAD(AdPlace, () =>
            {
                Log.Error("levelup callback execute");
                if (_taken || !node.activeInHierarchy) return;
                LevelupAction(2);
            });
            return;
        }
        SDKSupervisorDemo.NewDesignEvent("PlayerLvUp_x1Click");
        LevelupAction(1);
    }

    public void LevelupAction(int type)
    {
        _taken = true;
        GameController.Levelup();
        Observer.Send(this, UniEventType.OnUpdateMoney, value_base * (type == 2 ? 3 : 1));
        GameController.ExpReset();
        Observer.Send(this, UniEventType.OnLevelup);
        closer?.Close();
    }
}
