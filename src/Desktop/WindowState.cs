using System.Text.Json;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// The window's place kept between runs in <c>window.json</c> in the data directory: its size and position when
/// windowed, and whether it was fullscreen. A missing file means the defaults; a damaged one is logged and
/// ignored, and replaced when the run ends.
/// </summary>
public sealed record WindowState(int width, int height, int? x, int? y, bool fullscreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 270, MinHeight = 320;
    public const int MaxSide = 16384;
    /// <summary>The largest side a kept window comes back with; a larger one (no monitor is that big) is cut to it.</summary>
    public const int MaxKeptSide = 8192;

    public static WindowState Default => new(540, 960, null, null, false);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private sealed class Record
    {
        public int width { get; set; }
        public int height { get; set; }
        public int? x { get; set; }
        public int? y { get; set; }
        public bool fullscreen { get; set; }
    }

    /// <summary>The state kept in <paramref name="dataDirectory"/>, or null when there is none (or it is unusable, which is logged).</summary>
    public static WindowState? Load(string dataDirectory, Logger log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        // A pipe would block the start, a link could point anywhere: only a regular file is read.
        if (FileSafety.NotRegular(path) is { } what)
        {
            log.Write(LogLevel.Warning, $"{path} is {what}, not a regular file; the window starts at its default size");
            return null;
        }
        if (!File.Exists(path)) return null;
        try
        {
            var r = JsonSerializer.Deserialize<Record>(File.ReadAllText(path), Json) ?? throw new JsonException("empty");
            if (r.width < MinWidth || r.height < MinHeight)
                throw new JsonException($"size {r.width}x{r.height} is below {MinWidth}x{MinHeight}");
            if (r.x is { } x && Math.Abs(x) > MaxSide || r.y is { } y && Math.Abs(y) > MaxSide)
                throw new JsonException($"position {r.x},{r.y} is off any screen");
            if (r.width > MaxKeptSide || r.height > MaxKeptSide)
            {
                log.Write(LogLevel.Warning, $"{path} keeps a window of {r.width}x{r.height}; it comes back at most {MaxKeptSide}x{MaxKeptSide}");
                r.width = Math.Min(r.width, MaxKeptSide);
                r.height = Math.Min(r.height, MaxKeptSide);
            }
            return new WindowState(r.width, r.height, r.x, r.y, r.fullscreen);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"{path} is not usable ({e.Message}); the window starts at its default size");
            return null;
        }
    }

    /// <summary>
    /// What this run starts with: the kept state; when --window-size was given, a window of that size instead
    /// (not fullscreen), where the kept one was.
    /// </summary>
    public static WindowState ForStart(CommandLine options, WindowState? kept)
    {
        var s = kept ?? Default;
        return options.WindowSizeGiven ? s with { width = options.WindowWidth, height = options.WindowHeight, fullscreen = false } : s;
    }

    /// <summary>Writes the state atomically (a temporary file moved over the old one); failures are logged.</summary>
    public void Save(string dataDirectory, Logger log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);
            if (FileSafety.NotRegular(tmp) == "a symbolic link" || File.Exists(tmp)) File.Delete(tmp);
            FileSafety.WriteOwnerOnly(tmp, TextFiles.Utf8.GetBytes(JsonSerializer.Serialize(new Record { width = width, height = height, x = x, y = y, fullscreen = fullscreen }, Json)), FileMode.CreateNew);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The window's size could not be kept in {path}: {e.Message}");
        }
    }
}
