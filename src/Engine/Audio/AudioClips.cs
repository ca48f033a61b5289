using System.Runtime.CompilerServices;

namespace WheelWorks.Engine;

/// <summary>Loads audio clips from WAV resources. A clip is loaded once per host and path.</summary>
public static class AudioClips
{
    private static readonly ConditionalWeakTable<EngineHost, Dictionary<string, AudioClip>> Loaded = new();
    private static readonly ConditionalWeakTable<AudioClip, StrongBox<WavInfo>> Infos = new();

    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("no engine host");

    /// <summary>The clip of the WAV resource at <paramref name="path"/> (".wav" is tried), or null (logged) when it is missing or not a usable WAV.</summary>
    public static AudioClip? Load(string path)
    {
        var cache = Loaded.GetValue(Host, _ => new Dictionary<string, AudioClip>(StringComparer.Ordinal));
        if (cache.TryGetValue(path, out var clip)) return clip;
        var bytes = Resources.LoadBytes(path, ".wav");
        if (bytes == null)
        {
            Log.Error($"Audio clip '{path}' not found");
            return null;
        }
        clip = FromWav(path, bytes);
        if (clip != null) cache[path] = clip;
        return clip;
    }

    /// <summary>Every WAV clip under a resource folder, in path order; files that are not WAVs are passed over, bad WAVs are logged and skipped.</summary>
    public static List<AudioClip> LoadFolder(string folder)
    {
        var clips = new List<AudioClip>();
        foreach (var file in Resources.List(folder).ToList())
        {
            if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) continue;
            var clip = Load(file[..^4]);
            if (clip != null) clips.Add(clip);
        }
        return clips;
    }

    /// <summary>A clip of the given WAV bytes, or null (logged) when they are not 16-bit PCM mono or stereo.</summary>
    public static AudioClip? FromWav(string path, byte[] wav)
    {
        if (!Wav.TryParse(wav, out var info, out var error))
        {
            Log.Error($"Audio clip '{path}' is not a usable WAV: {error}");
            return null;
        }
        var clip = new AudioClip(path, wav);
        Infos.AddOrUpdate(clip, new StrongBox<WavInfo>(info));
        return clip;
    }

    /// <summary>The clip's format; parsed on first use for clips not made here.</summary>
    public static WavInfo Info(AudioClip clip)
    {
        if (Infos.TryGetValue(clip, out var box)) return box.Value;
        if (!Wav.TryParse(clip.wav, out var info, out var error)) throw new InvalidDataException($"{clip.path}: {error}");
        Infos.AddOrUpdate(clip, new StrongBox<WavInfo>(info));
        return info;
    }

    /// <summary>The clip's length in seconds.</summary>
    public static float Length(AudioClip clip) => (float)Info(clip).lengthSeconds;

    /// <summary>The clip's own name: the file name of its path without extension.</summary>
    public static string Name(AudioClip clip) => Path.GetFileNameWithoutExtension(clip.path);
}
