using System.Runtime.CompilerServices;

namespace WheelWorks.Engine;

public enum AudioKind { Sound, Music, UI }

/// <summary>
/// One playback started by a <see cref="Mixer"/>: the backend voice (0 when nothing could play), the clip,
/// the kind whose volume applies, and the volume asked for. <c>serial</c> tells apart playbacks that a
/// backend gave the same voice id.
/// </summary>
public readonly record struct AudioHandle(int voice, AudioClip clip, AudioKind kind, float volume, long serial);

/// <summary>
/// The sounds of one host: a global volume and one volume per kind, the live voices, and at most one
/// music voice. A voice plays at its base volume × its kind's volume × the global volume; changing a
/// volume re-applies it to every live voice.
/// </summary>
public sealed class Mixer
{
    private readonly EngineHost _host;
    private readonly Dictionary<int, AudioHandle> _live = new();
    private readonly List<int> _finished = new();
    private IAudioBackend? _backend;
    private long _serial;
    private float _global = 1f, _music = 1f, _sound = 1f, _ui = 1f;

    internal Mixer(EngineHost host) => _host = host;

    public float GlobalVolume { get => _global; set { _global = Clamp(value); Reapply(); } }
    public float MusicVolume { get => _music; set { _music = Clamp(value); Reapply(); } }
    public float SoundVolume { get => _sound; set { _sound = Clamp(value); Reapply(); } }
    public float UISoundVolume { get => _ui; set { _ui = Clamp(value); Reapply(); } }

    /// <summary>The music voice now playing, if any.</summary>
    public AudioHandle? Music { get; private set; }

    public IReadOnlyCollection<AudioHandle> Voices { get { Update(); return _live.Values; } }

    public AudioHandle PlaySound(AudioClip clip, float volume = 1f) => Play(clip, AudioKind.Sound, volume, false);
    public AudioHandle PlayUISound(AudioClip clip, float volume = 1f) => Play(clip, AudioKind.UI, volume, false);

    /// <summary>Plays music, replacing the music that plays now.</summary>
    public AudioHandle PlayMusic(AudioClip clip, float volume = 1f, bool loop = true)
    {
        StopMusic();
        var h = Play(clip, AudioKind.Music, volume, loop);
        Music = h.voice != 0 ? h : null;
        return h;
    }

    public void StopMusic()
    {
        if (Music is { } m) Stop(m);
    }

    public void Stop(AudioHandle handle)
    {
        if (!IsPlaying(handle)) return;
        _backend!.Stop(handle.voice);
        Forget(handle.voice);
    }

    public void StopAll()
    {
        Sync();
        foreach (var v in _live.Keys.ToList()) _backend!.Stop(v);
        _live.Clear();
        Music = null;
    }

    public bool IsPlaying(AudioHandle handle)
    {
        Sync();
        if (handle.voice == 0 || !_live.TryGetValue(handle.voice, out var live) || live.serial != handle.serial) return false;
        if (_backend!.IsPlaying(handle.voice)) return true;
        Forget(handle.voice);
        return false;
    }

    public float KindVolume(AudioKind kind) => kind switch { AudioKind.Music => _music, AudioKind.UI => _ui, _ => _sound };

    /// <summary>The volume a voice of this handle plays at now.</summary>
    public float EffectiveVolume(AudioHandle handle) => Clamp(handle.volume * KindVolume(handle.kind) * _global);

    /// <summary>Forgets voices that have finished. Run once a frame; queries also run it.</summary>
    public void Update()
    {
        Sync();
        foreach (var (voice, _) in _live)
            if (!_backend!.IsPlaying(voice)) _finished.Add(voice);
        foreach (var v in _finished) Forget(v);
        _finished.Clear();
    }

    private AudioHandle Play(AudioClip clip, AudioKind kind, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Update();
        var h = new AudioHandle(0, clip, kind, volume, ++_serial);
        var voice = _backend!.Play(clip, EffectiveVolume(h), loop);
        if (voice == 0) return h;
        h = h with { voice = voice };
        _live[voice] = h;
        return h;
    }

    private void Forget(int voice)
    {
        _live.Remove(voice);
        if (Music is { } m && m.voice == voice) Music = null;
    }

    /// <summary>Voices belong to the backend that started them; a replaced backend leaves none.</summary>
    private void Sync()
    {
        if (ReferenceEquals(_backend, _host.Audio)) return;
        _backend = _host.Audio;
        _live.Clear();
        Music = null;
    }

    private void Reapply()
    {
        Sync();
        foreach (var h in _live.Values) _backend!.SetVolume(h.voice, EffectiveVolume(h));
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>The current host's <see cref="Mixer"/>: music, sound effects and interface sounds with global volumes.</summary>
public static class SoundManager
{
    private static readonly ConditionalWeakTable<EngineHost, Mixer> Mixers = new();

    public static Mixer For(EngineHost host) => Mixers.GetValue(host, h => new Mixer(h));

    public static Mixer Current => For(EngineHost.Current ?? throw new InvalidOperationException("no engine host"));

    public static float GlobalVolume { get => Current.GlobalVolume; set => Current.GlobalVolume = value; }
    public static float MusicVolume { get => Current.MusicVolume; set => Current.MusicVolume = value; }
    public static float SoundVolume { get => Current.SoundVolume; set => Current.SoundVolume = value; }
    public static float UISoundVolume { get => Current.UISoundVolume; set => Current.UISoundVolume = value; }

    public static AudioHandle PlaySound(AudioClip clip, float vol = 1f) => Current.PlaySound(clip, vol);
    public static AudioHandle PlayMusic(AudioClip clip, float vol = 1f, bool loop = true) => Current.PlayMusic(clip, vol, loop);
    public static AudioHandle PlayUISound(AudioClip clip, float vol = 1f) => Current.PlayUISound(clip, vol);
    public static AudioHandle? Music => Current.Music;
    public static bool IsPlaying(AudioHandle handle) => Current.IsPlaying(handle);
    public static void Stop(AudioHandle handle) => Current.Stop(handle);
    public static void StopMusic() => Current.StopMusic();
    public static void StopAll() => Current.StopAll();
    public static void Update() => Current.Update();
}
