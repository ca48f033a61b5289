using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace WheelWorks.Game;

/// <summary>
/// Compiled JSON metadata of the save record, the translation tables and the unit table: writing and reading them
/// needs neither reflection over their fields nor code emitted at run time. The tuning tables stay on reflection: their
/// one read at start-up measured faster so than through compiled metadata (the tuning record alone has fifty-odd fields).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(LocalizedDataList))]
[JsonSerializable(typeof(BigIntegerUnitList))]
internal sealed partial class GameJson : JsonSerializerContext
{
    /// <summary>
    /// The compiled metadata first, reflection for any other type: options built on this read
    /// and write exactly as the same options without it.
    /// </summary>
    public static IJsonTypeInfoResolver Resolver => Combined.Value;

    // Made on first use, after the generated part's own statics: a field initialiser here could run before them.
    private static class Combined
    {
        public static readonly IJsonTypeInfoResolver Value = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver());
    }
}
