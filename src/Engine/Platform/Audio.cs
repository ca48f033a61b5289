namespace WheelWorks.Engine;

/// <summary>A sound loaded from a WAV resource.</summary>
public sealed class AudioClip(string path, byte[] wav)
{
    public string path { get; } = path;
    public byte[] wav { get; } = wav;
    /// <summary>Backend data (a loaded sound), set by the backend on first play.</summary>
    public object? native;
    public override string ToString() => $"AudioClip({path})";
}

/// <summary>Plays sounds. The desktop host uses the sound device; headless runs and machines without one use <see cref="NullAudioBackend"/>.</summary>
public interface IAudioBackend
{
    bool Available { get; }
    /// <summary>Starts a clip; returns a voice id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame (streams and loops are refilled here).</summary>
    void Update();
}

public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;
    private readonly Dictionary<int, (AudioClip clip, float volume, bool loop)> _voices = new();
    public IReadOnlyDictionary<int, (AudioClip clip, float volume, bool loop)> Voices => _voices;
    public bool Available => false;
    public int Play(AudioClip clip, float volume, bool loop) { var id = ++_next; _voices[id] = (clip, volume, loop); return id; }
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { volume = volume }; }
    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);
    public void Update() { }
}
