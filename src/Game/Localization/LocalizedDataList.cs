using System.Text.Json;
using System.Text.Json.Serialization;
using WheelWorks.Engine;

/// <summary>One entry of a translation table: the English key and its translation.</summary>
public sealed class LocalizedData
{
    public string? text;
    public string? localizedText;
}

/// <summary>One language's translations, read from {"data": [{"text": ..., "localizedText": ...}, ...]}.</summary>
public sealed class LocalizedDataList
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public List<LocalizedData> data = new();

    [JsonIgnore]
    public Dictionary<string, string> dic_text = new(StringComparer.Ordinal);

    /// <summary>The translation of <paramref name="key"/>, or null when the table has none.</summary>
    public string? this[string key] => dic_text.TryGetValue(key, out var t) ? t : null;

    /// <summary>Builds <see cref="dic_text"/> from <see cref="data"/>; of duplicate keys the first translation stays.</summary>
    public void Initialize()
    {
        dic_text.Clear();
        foreach (var entry in data)
        {
            if (entry?.text == null) continue;
            if (dic_text.ContainsKey(entry.text))
            {
                Log.Error(string.Format("重复的key:{0}", entry.text));
                continue;
            }
            dic_text.Add(entry.text, entry.localizedText ?? entry.text);
        }
    }

    /// <summary>Reads a table from JSON; null (with the reason) when the text is not one.</summary>
    public static LocalizedDataList? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            var list = JsonSerializer.Deserialize<LocalizedDataList>(json, Options);
            if (list == null) { error = "empty document"; return null; }
            list.data ??= new List<LocalizedData>();
            return list;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }
}
