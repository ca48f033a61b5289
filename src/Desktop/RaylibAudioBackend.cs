/*
 * Keeps two kinds of Raylib sound: base sounds, which hold the decoded samples and live until
 * Dispose, and aliases, one per playing voice. Play gets the base sound from TryGetSound, which
 * keeps it in the clip's native field for later plays, and files the new alias under a fresh id
 * that SetVolume, Stop and IsPlaying look up. Update has to be called regularly, as only there are
 * ended voices released and loops started again.
 */
using Raylib_cs;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// Plays clips on the sound device. Each clip is decoded once into a sound; every voice plays an alias of it,
/// so one clip can sound several times at once. Looping voices are restarted when they run out.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice(Sound sound, bool loop)
    {
        public readonly Sound sound = sound;
        public readonly bool loop = loop;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Sound> _loaded = new();
    private readonly Logger _log;
    private readonly List<int> _finished = new();
    /// <summary>
    /// Clips that failed once, so that playing them again neither repeats the decoding nor logs
    /// another warning.
    /// </summary>
    private readonly HashSet<AudioClip> _broken = new();
    private int _next;

    public RaylibAudioBackend(Logger log) => _log = log;

    public bool Available => Raylib.IsAudioDeviceReady();

    /// <summary>
    /// Ids count up from 1, which leaves 0 to mean that nothing plays; Stop and SetVolume ignore 0
    /// like any unknown id.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!TryGetSound(clip, out var baseSound)) return 0;
        var alias = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        var id = ++_next;
        _voices[id] = new Voice(alias, loop);
        return id;
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (clip.native is Sound s) { sound = s; return true; }
        sound = default;
        if (_broken.Contains(clip)) return false;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.wav);
        if (!Raylib.IsWaveValid(wave))
        {
            _log.Write(LogLevel.Warning, $"Sound {clip.path} could not be decoded");
            _broken.Add(clip);
            return false;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the wave can go.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Write(LogLevel.Warning, $"Sound {clip.path} could not be loaded");
            _broken.Add(clip);
            return false;
        }
        clip.native = sound;
        _loaded.Add(sound);
        return true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.sound);
        Raylib.UnloadSoundAlias(v.sound);
    }

    /// <summary>
    /// Stays true after a one-shot runs out until the next Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.sound)) continue;
            if (v.loop) Raylib.PlaySound(v.sound);
            else _finished.Add(id);
        }
        // Stopped after the loop because Stop removes entries from the dictionary being walked.
        foreach (var id in _finished) Stop(id);
    }

    public void Dispose()
    {
        // Aliases go first, since they share the samples that UnloadSound frees.
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _loaded) Raylib.UnloadSound(s);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
