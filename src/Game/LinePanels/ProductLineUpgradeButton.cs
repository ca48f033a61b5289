using WheelWorks.Engine;

/// <summary>
/// Press and hold on a purchase button of the line panel: a short tap buys once on release; holding buys once per
/// <see cref="successionTime"/> of game time from the first interval on, and the release then adds nothing.
/// </summary>
public sealed class ProductLineUpgradeButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public ProductLineUpgrade? upgrade;
    public bool isLvUpMuiltipFive;
    public double pressTime;
    public bool pressing;
    public float successionTriggerTime = 0.5f;
    public float successionTime = 0.1f;
    public int successionCount;
    /// <summary>Another purchase held the same way (the Max buttons); when set it replaces the level purchases.</summary>
    public IHeldPurchase? purchase;

    public void OnPointerDown(PointerEventData e)
    {
        pressing = true;
        pressTime = Time.time;
    }

    protected override void Update()
    {
        if (!pressing || Time.time - pressTime < successionTime) return;
        Buy();
        successionCount++;
        pressTime = Time.time;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!pressing) return;
        if (Time.time - pressTime < successionTriggerTime && successionCount == 0) Buy();
        successionCount = 0;
        pressing = false;
    }

    protected override void OnDisable()
    {
        pressing = false;
        successionCount = 0;
    }

    private void Buy()
    {
        if (purchase != null)
        {
            purchase.Purchase();
            return;
        }
        if (upgrade == null) return;
        if (isLvUpMuiltipFive) upgrade.MangLevelup();
        else upgrade.Levelup();
    }
}
