/// <summary>Kinds of game event. The values are the identity of a kind; 9 is unused.</summary>
public enum UniEventType
{
    OnUpdateMoney = 0,
    OnUpdateStock = 1,
    OnUpdateExperience = 2,
    OnGameSaveBefore = 3,
    CashCollect = 4,
    DeliverySpeedup = 5,
    ConveyorSpeedup = 6,
    OnLevelup = 7,
    OnProductLineUpgrade = 8,
    OnFlowGuide = 10,
    OnRandomBuffValueOn = 11,
    OnProductLineUnlock = 12,
    OnRandomBuffSpeedOn = 13,
    OnStorageUpgrade = 14,
    OnRandombuffClick = 15,
    ProductLineReset = 16,
    OnLanguageChanged = 17,
    OnProductLineUpgradeWithFive = 18,
}
