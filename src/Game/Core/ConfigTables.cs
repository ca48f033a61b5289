// Table records of the tuning set. Each resource is one JSON object with the single key "data".

public class StorageData
{
    public string cost = "";
    public string profit = "";
}

/// <summary>Warehouse levels: upgrade price and pack portion per level.</summary>
public class StorageDataList
{
    public List<StorageData> data = new();
}

/// <summary>Experience needed per player level.</summary>
public class LevelsData
{
    public List<string> data = new();
}

/// <summary>Base battery capacity per line level − 1.</summary>
public class BatteryCapacityData
{
    public List<string> data = new();
}

/// <summary>Base wheel price by the number of wheels a line already has.</summary>
public class WheelCostData
{
    public List<string> data = new();
}

/// <summary>Opening price per line index.</summary>
public class ProductLineUnlockData
{
    public List<string> data = new();
}

/// <summary>Player level (0-based) from which each line may be opened.</summary>
public class ProductlineUnlockLevelData
{
    public List<string> data = new();
}

/// <summary>Multiplier of each line's level and wheel prices.</summary>
public class ProductLineCostRate
{
    public List<string> data = new();
}

/// <summary>Multiplier of a line's profit, capacity and prices by its reset count.</summary>
public class ProductLineResetRate
{
    public List<int> data = new();
}
