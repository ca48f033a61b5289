/// <summary>Which purchase a condition pointer points at; 0 to 5 is also the index of its saved completion flag.</summary>
public enum ConditionGuideType
{
    UnKonw = -1,
    Levelup = 0,
    StorageUp = 1,
    RandomBuff = 2,
    ProductLineUp = 3,
    UnlockWheel = 4,
    UnlockProductLine = 5,
}
