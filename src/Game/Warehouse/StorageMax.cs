using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The warehouse panel's "Max": as many warehouse levels as the money buys (at most
/// <see cref="BuyMany.StorageStepLimit"/> a press), each bought as the Upgrade button buys it; with the payback
/// of the next level and of the Max step. Refreshed once a second and on every change of money while shown.
/// </summary>
public sealed class StorageMax : Component, IHeldPurchase
{
    public StorageUpgrade? panel;
    public Button? btn_max;
    public Text? txt_fixed, txt_cost;
    public Text? payback_one, payback_max;

    public Purchase purchase = Purchase.None;
    private double _next;
    private BigInteger _money = -1;

    protected override void OnEnable()
    {
        _next = 0;
        _money = -1;
    }

    protected override void Update()
    {
        var money = GameController.GetMoney();
        if (Time.unscaledTime < _next && money == _money) return;
        _next = Time.unscaledTime + 1f;
        _money = money;
        Refresh();
    }

    public void Refresh()
    {
        if (!GameController.IsReady) return;
        int level = GameController.GetStorageLevel();
        purchase = BuyMany.StorageLevels(level, GameController.GetMoney());
        int n = purchase.Count;
        var next = GameAlgorithm.GetStorageLevelCost(level);
        if (txt_fixed != null)
            txt_fixed.text = n > 0
                ? string.Format(CultureInfo.InvariantCulture, "{0} +{1}", LocalizedText.GetCurrentLanguageText("Max"), n)
                : LocalizedText.GetCurrentLanguageText("Max");
        if (txt_cost != null) txt_cost.text = MoneyText.Of(n > 0 ? purchase.Total : next);
        if (btn_max != null) UIUtility.SetButtonInteraction(n > 0, btn_max, [.. new[] { txt_fixed, txt_cost }.Where(t => t != null).Select(t => t!)], null);
        var model = ShipModel.Current(LineInsight.ResetAddition());
        if (payback_one != null) payback_one.text = Payback.StorageLevels(model, 1, next).Text();
        if (payback_max != null) payback_max.text = (n > 0 ? Payback.StorageLevels(model, n, purchase.Total) : Payback.StorageLevels(model, 1, next)).Text();
    }

    /// <summary>Buys the levels one at a time through the panel's own purchase.</summary>
    void IHeldPurchase.Purchase() => BuyMax();

    public void BuyMax()
    {
        if (panel == null || panel.Closing) return;
        int n = BuyMany.StorageLevels(GameController.GetStorageLevel(), GameController.GetMoney()).Count;
        for (int k = 0; k < n; k++) panel.Levelup();
        Refresh();
    }
}
