using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The crate's reward panel: a fifth of the experience the current level needs, as money and as experience,
/// taken as it is or five times over for a rewarded video. A choice pays once and closes the panel.
/// </summary>
public sealed class RandomEventPanel : NormalPanel, IHasAD
{
    public override bool modal => true;

    public const int AdPlace = 5;

    public Text? txt_x1;
    public Text? txt_x2;
    public Text? txt_x5content;
    public Button? btn_x1;
    public Button? btn_x2;
    public Image? img_video;
    public Text? txt_Money;
    public BigInteger profit = 0;
    private bool hasAD;
    private bool paid = true;

    public bool HasAD
    {
        get => hasAD;
        set
        {
            hasAD = value;
            if (btn_x2 == null) return;
            var texts = txt_x5content != null ? new[] { txt_x5content } : null;
            UIUtility.SetButtonInteraction(value, btn_x2, texts, img_video);
        }
    }

    /// <summary>Fixes the offer at a fifth of the current level's need and shows it.</summary>
    public void Initialize()
    {
        profit = GameController.GetCurrentLevelupNeed().MutiplyFloat(0.2f);
        paid = false;
        Show();
        if (txt_Money != null) txt_Money.text = MoneyText.Of(profit, spaced: true);
        if (txt_x1 != null) txt_x1.text = MoneyText.Of(profit);
        if (txt_x2 != null) txt_x2.text = MoneyText.Of(profit * 5);
        SDKSupervisorDemo.NewDesignEvent("RandomEvent_Click");
    }

    /// <summary>1: the plain amount now; any other value: five times the amount after a rewarded video.</summary>
    public void GetProfit(int scale)
    {
        if (paid || Closing) return;
        if (scale == 1)
        {
            SDKSupervisorDemo.NewDesignEvent("RandomEvent_x1");
            Pay(profit);
            return;
        }
        if (ADS.Instance == null)
        {
            Log.Warning("Crate video not requested: there is no ADS component");
            return;
        }
        ADS.Instance.ShowVideoAD(AdPlace, ProfitDoubleAction);
    }

    public void ProfitDoubleAction()
    {
        if (paid) return;
        SDKSupervisorDemo.NewDesignEvent("RandomEvent_ADS");
        Pay(profit * 5);
    }

    // One offer pays once: a second tap, or a video reward arriving after the plain choice, adds nothing.
    private void Pay(BigInteger amount)
    {
        paid = true;
        Observer.Send(this, UniEventType.OnUpdateMoney, amount);
        Observer.Send(this, UniEventType.OnUpdateExperience, amount);
        if (node.activeSelf) Back();
    }
}
