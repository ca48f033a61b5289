/*
 * Supplies the delegate types for SDK callbacks and a read-only wrapper over a parsed JSON object.
 * Text enters through TryParse or Parse, as the constructor is private, and the typed getters then
 * answer with fallbacks for absent or mistyped fields.
 */
using System.Globalization;
using System.Text.Json;
using WheelWorks.Engine;
using Nodes = System.Text.Json.Nodes;

namespace CommonWorkFlow;

public delegate void Callback();

public delegate void Callback<in T>(T arg);

/// <summary>
/// A parsed JSON object with lenient typed reads: a missing or non-numeric integer reads as 0, a missing
/// string reads as "" (after a warning).
/// </summary>
public sealed class JsonObject
{
    private readonly Nodes.JsonObject _root;

    private JsonObject(Nodes.JsonObject root) => _root = root;

    /// <summary>Parses <paramref name="text"/>; false (with the parser's complaint) when it is not a JSON object.</summary>
    public static bool TryParse(string? text, out JsonObject obj, out string error)
    {
        // Stays null on each false return, so callers must test the result before using obj.
        obj = null!;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "empty text"; return false; }
        try
        {
            if (Nodes.JsonNode.Parse(text) is Nodes.JsonObject o)
            {
                obj = new JsonObject(o);
                return true;
            }
            error = "the top level is not an object";
        }
        catch (JsonException e) { error = e.Message; }
        return false;
    }

    public static JsonObject? Parse(string? text) => TryParse(text, out var o, out _) ? o : null;

    public bool Has(string key) => _root.ContainsKey(key);

    public int GetInt(string key)
    {
        // A missing key, a JSON null, an object and an array all end here as 0; Has tells an
        // absent key from a real zero.
        if (_root[key] is not Nodes.JsonValue v) return 0;
        if (v.TryGetValue<int>(out var i)) return i;
        // Fractions and numbers beyond the int range get here: 2.7 is cut to 2, and 1e12 is held
        // at 2147483647.
        if (v.TryGetValue<double>(out var d)) return double.IsFinite(d) ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : 0;
        if (v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p)) return p;
        return 0;
    }

    public string GetString(string key)
    {
        switch (_root[key])
        {
            case null:
                Log.Warning($"JSON field \"{key}\" is missing; read as an empty string");
                return "";
            case Nodes.JsonValue v when v.TryGetValue<string>(out var s):
                return s;
            // Numbers, booleans, arrays and objects come back as their JSON text, so 5 reads as
            // "5".
            case var other:
                return other.ToJsonString();
        }
    }

    public override string ToString() => _root.ToJsonString();
}
