namespace WheelWorks.Game.Tests.Core;

/// <summary>A small in-memory tuning set that tests load instead of the shipped resources.</summary>
internal sealed class TuningFixture
{
    public readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    public readonly List<string> reads = new();

    public TuningFixture(string folder = "Config", string? config = null)
    {
        if (config != null) files[$"{folder}/Config"] = config;
        files[$"{folder}/Storage"] = """{"data":[{"cost":"100","profit":"40"},{"cost":"250","profit":"60"},{"cost":"600","profit":"90"}]}""";
        files[$"{folder}/Levels"] = """{"data":["300","700","1500"]}""";
        files[$"{folder}/BatteryCapacity"] = "{\"data\":[" + string.Join(",", Enumerable.Range(1, 51).Select(l => $"\"{80 + 10 * l}\"")) + "]}";
        files[$"{folder}/WheelCost"] = """{"data":["0","200","600","1500","3500","8000","18000","40000","90000","200000"]}""";
        files[$"{folder}/LineUnlock"] = """{"data":["0","2500","31000"]}""";
        files[$"{folder}/productlineUnlockLevel"] = """{"data":["0","1","4"]}""";
        files[$"{folder}/ProductLineCostRate"] = """{"data":["1","11","121"]}""";
        files[$"{folder}/ResetRate"] = """{"data":[1,2,3,4]}""";
    }

    /// <summary>Points the loader at this set (recording every path asked for), chooses the set and initializes the formulas.</summary>
    public void Load(int configIndex = 0)
    {
        Install();
        Config.Initialize(configIndex);
        GameAlgorithm.Initialize();
    }

    public void Install() => Config.loadText = path =>
    {
        reads.Add(path);
        return files.TryGetValue(path, out var text) ? text : null;
    };
}
