using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace WheelWorks.Game;

/// <summary>
/// Compiled JSON metadata of the records the game reads and writes: the save record, the tuning tables, the
/// translation tables and the unit table. Reading and writing them then needs neither reflection over their fields
/// nor code emitted at run time, which is most of what the first save or table read used to cost at start-up.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(Config))]
[JsonSerializable(typeof(StorageDataList))]
[JsonSerializable(typeof(LevelsData))]
[JsonSerializable(typeof(BatteryCapacityData))]
[JsonSerializable(typeof(WheelCostData))]
[JsonSerializable(typeof(ProductLineUnlockData))]
[JsonSerializable(typeof(ProductlineUnlockLevelData))]
[JsonSerializable(typeof(ProductLineCostRate))]
[JsonSerializable(typeof(ProductLineResetRate))]
[JsonSerializable(typeof(LocalizedDataList))]
[JsonSerializable(typeof(BigIntegerUnitList))]
internal sealed partial class GameJson : JsonSerializerContext
{
    /// <summary>
    /// The compiled metadata first, reflection for any other type (a table a test adds): options built on this read
    /// and write exactly as the same options without it.
    /// </summary>
    public static IJsonTypeInfoResolver Resolver => Combined.Value;

    // Made on first use, after the generated part's own statics: a field initialiser here could run before them.
    private static class Combined
    {
        public static readonly IJsonTypeInfoResolver Value = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver());
    }
}
