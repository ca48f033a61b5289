using System.Reflection;
using System.Text;

namespace WheelWorks.Engine;

/// <summary>
/// Text, byte and sprite resources by path. Text and bytes come from resources embedded in registered
/// assemblies under the logical name "res:{path}.{ext}" (e.g. "Config/Config" is "res:Config/Config.json").
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".json", ".txt", ""];
    private readonly Dictionary<string, (Assembly asm, string name)> _index = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _textCache = new(StringComparer.Ordinal);

    public SpriteRegistry Sprites { get; } = new();

    public void AddAssembly(Assembly asm)
    {
        foreach (var n in asm.GetManifestResourceNames())
        {
            if (!n.StartsWith("res:", StringComparison.Ordinal)) continue;
            var rel = n[4..].Replace('\\', '/');
            _index[rel] = (asm, n);
        }
        _textCache.Clear();
    }

    /// <summary>All resource paths (with extension) under a folder, e.g. "sound".</summary>
    public IEnumerable<string> List(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return _index.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
    }

    private bool TryFind(string path, IEnumerable<string> extensions, out (Assembly asm, string name) entry)
    {
        foreach (var ext in extensions)
            if (_index.TryGetValue(path + ext, out entry)) return true;
        entry = default;
        return false;
    }

    /// <summary>The text at a path, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        if (_textCache.TryGetValue(path, out var cached)) return cached;
        string? text = null;
        if (TryFind(path, TextExtensions, out var e))
        {
            using var s = e.asm.GetManifestResourceStream(e.name)!;
            using var r = new StreamReader(s, Encoding.UTF8);
            text = r.ReadToEnd();
        }
        _textCache[path] = text;
        return text;
    }

    /// <summary>The bytes at a path (an extension is tried when the path has none), or null.</summary>
    public byte[]? LoadBytes(string path, params string[] extensions)
    {
        if (!TryFind(path, extensions.Length == 0 ? [""] : extensions.Append(""), out var e)) return null;
        using var s = e.asm.GetManifestResourceStream(e.name)!;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public Sprite? LoadSprite(string name) => Sprites.Get(name);
}

/// <summary>The running host's resources.</summary>
public static class Resources
{
    private static ResourceStore Store => EngineHost.Current?.Resources ?? throw new InvalidOperationException("no engine host");

    public static string? LoadText(string path) => Store.LoadText(path);
    public static byte[]? LoadBytes(string path, params string[] extensions) => Store.LoadBytes(path, extensions);
    public static Sprite? LoadSprite(string name) => Store.LoadSprite(name);
    public static IEnumerable<string> List(string folder) => Store.List(folder);
}
