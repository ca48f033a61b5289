/*
 * Checks the sound mixer, the WAV parser and the loading of clips. The mixer tests play clips
 * through SoundManager and then read the voices and volumes that arrive at the host's backend,
 * which some tests replace with one of the two classes at the end. SoundManager's static members
 * act on the mixer of the current host, so a TestHost has to exist before they are used. The WAV
 * tests start from the silent sound that Tone encodes and alter its bytes.
 */
using System.Buffers.Binary;

namespace WheelWorks.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Silent 16-bit samples, one per channel in each frame. At the default rate, 2205 frames last
    /// 0.1 s.
    /// </summary>
    private static byte[] Tone(int frames, int rate = 22050, int channels = 1) => Wav.Encode(new short[frames * channels], rate, channels);

    private static AudioClip Clip(string path, int frames = 2205) => AudioClips.FromWav(path, Tone(frames))!;

    [Fact]
    public void Voice_volume_is_base_times_kind_times_global_and_follows_volume_changes()
    {
        using var t = new TestHost();
        var backend = (NullAudioBackend)t.Host.Audio;
        var mixer = SoundManager.For(t.Host);
        // Volumes set on this instance and, further down, through the static properties reach the
        // same mixer.
        mixer.SoundVolume = 0.5f;
        mixer.MusicVolume = 0.8f;

        var fx = SoundManager.PlaySound(Clip("fx"), 0.6f);
        var music = SoundManager.PlayMusic(Clip("tune"), 0.5f, loop: true);
        var ui = SoundManager.PlayUISound(Clip("ui"), 1f);
        Assert.Equal((AudioKind.Sound, 0.6f), (fx.kind, fx.volume));
        // Own volume times the volume of its kind: 0.6 * 0.5 = 0.3 for the sound and 0.5 * 0.8 =
        // 0.4 for the music. The UI sound has a kind volume of its own, left at 1.
        Assert.Equal(0.3f, backend.Voices[fx.voice].volume, 5);
        Assert.Equal(0.4f, backend.Voices[music.voice].volume, 5);
        Assert.True(backend.Voices[music.voice].loop);
        Assert.False(backend.Voices[fx.voice].loop);
        Assert.Equal(1f, backend.Voices[ui.voice].volume, 5);

        // Voices already playing are updated at once, and all three halve.
        SoundManager.GlobalVolume = 0.5f;
        Assert.Equal(0.15f, backend.Voices[fx.voice].volume, 5);
        Assert.Equal(0.2f, backend.Voices[music.voice].volume, 5);
        Assert.Equal(0.5f, backend.Voices[ui.voice].volume, 5);

        // At zero the music is silent but keeps its voice, so it can be turned up again without a
        // restart.
        SoundManager.MusicVolume = 0f;
        Assert.Equal(0f, backend.Voices[music.voice].volume);
        Assert.Equal(0.15f, backend.Voices[fx.voice].volume, 5);

        // Without the clamp to 1 the voice would go to 1 * 2 * 0.5 = 1 instead of 0.5.
        SoundManager.UISoundVolume = 2f; // clamped
        Assert.Equal(1f, SoundManager.UISoundVolume);
        Assert.Equal(0.5f, backend.Voices[ui.voice].volume, 5);
    }

    [Fact]
    public void A_new_music_replaces_the_old_one_and_sounds_keep_playing()
    {
        using var t = new TestHost();
        var backend = (NullAudioBackend)t.Host.Audio;
        var fx = SoundManager.PlaySound(Clip("fx"));
        var first = SoundManager.PlayMusic(Clip("a"), 1f, true);
        // Music has a single place: starting b stops a's voice in the backend, while the sound
        // effect is left alone.
        var second = SoundManager.PlayMusic(Clip("b"), 1f, false);

        Assert.False(backend.Voices.ContainsKey(first.voice));
        Assert.False(SoundManager.IsPlaying(first));
        Assert.True(SoundManager.IsPlaying(second));
        Assert.True(SoundManager.IsPlaying(fx));
        Assert.Equal(second, SoundManager.Music);
        Assert.Single(backend.Voices.Values, v => v.clip.path is "a" or "b");

        SoundManager.StopMusic();
        Assert.Null(SoundManager.Music);
        Assert.Equal([fx.voice], backend.Voices.Keys);
    }

    [Fact]
    public void Finished_voices_are_forgotten_on_update_and_no_longer_touched()
    {
        using var t = new TestHost();
        var backend = new CountingBackend();
        t.Host.Audio = backend;
        var fx = SoundManager.PlaySound(Clip("fx"));
        var music = SoundManager.PlayMusic(Clip("m"), 1f, false);
        // The voices end by themselves here, with no Stop call, so the mixer can learn of it only
        // by asking IsPlaying during an update.
        backend.Finish(fx.voice);
        backend.Finish(music.voice);

        t.Frames(1);
        SoundManager.Update();
        Assert.Empty(SoundManager.Current.Voices);
        Assert.False(SoundManager.IsPlaying(fx));
        Assert.Null(SoundManager.Music);

        // Drops the calls made while playing. A changed global volume is sent to the voices the
        // mixer still holds, so an empty list proves it let go of both.
        backend.setVolumeCalls.Clear();
        SoundManager.GlobalVolume = 0.2f;
        Assert.Empty(backend.setVolumeCalls);
    }

    [Fact]
    public void Mixers_are_per_host()
    {
        using var a = new TestHost();
        SoundManager.GlobalVolume = 0.25f;
        // The newest host becomes the current one, so the static volume reads a fresh 1 while the
        // first host's mixer keeps its 0.25.
        using var b = new TestHost();
        Assert.Equal(1f, SoundManager.GlobalVolume);
        Assert.Equal(0.25f, SoundManager.For(a.Host).GlobalVolume);
    }

    [Fact]
    public void A_backend_that_plays_nothing_gives_an_idle_handle()
    {
        using var t = new TestHost();
        t.Host.Audio = new SilentBackend();
        var h = SoundManager.PlayMusic(Clip("m"), 1f, true);
        // Voice 0 means that nothing is playing, and such a handle is not kept as the current
        // music either.
        Assert.Equal(0, h.voice);
        Assert.False(SoundManager.IsPlaying(h));
        Assert.Null(SoundManager.Music);
    }

    /// <summary>
    /// Length is frames divided by rate, whatever the channel count: 11025 / 22050 = 0.5 s. The
    /// data size does count channels, at two bytes a sample, and starts after a 44-byte header.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 11025, 0.5)]
    [InlineData(2, 44100, 44100, 1.0)]
    public void Valid_wav_reports_its_format_and_length(int channels, int rate, int frames, double seconds)
    {
        var bytes = Tone(frames, rate, channels);
        Assert.True(Wav.TryParse(bytes, out var info, out var error), error);
        Assert.Equal((channels, rate, 16, 44, frames * channels * 2), (info.channels, info.sampleRate, info.bitsPerSample, info.dataOffset, info.dataLength));
        Assert.Equal(seconds, info.lengthSeconds, 6);
        Assert.Equal((float)seconds, AudioClips.Length(new AudioClip("x", bytes)), 5);
    }

    [Fact]
    public void Extra_chunks_with_odd_length_are_skipped()
    {
        var plain = Tone(100);
        // A chunk of 3 bytes followed by one padding byte, as RIFF aligns chunks to even offsets.
        // A reader that trusted the stated length alone would look for the next chunk one byte
        // early.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // Goes in after the format chunk, which ends at 36. The samples then start at 36 + 12 for
        // the new chunk + 8 for the data chunk's header = 56.
        var bytes = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        Assert.True(Wav.TryParse(bytes, out var info, out var error), error);
        Assert.Equal(36 + 12 + 8, info.dataOffset);
        Assert.Equal(100, info.frames);
    }

    public static TheoryData<string, byte[], string> BadWavs()
    {
        var good = Tone(1000);
        // Edits a copy, so each bad case differs from the good sound in one field alone. The
        // offsets 20, 22 and 34 are the format code, the channel count and the bits per sample.
        byte[] With(Action<byte[]> edit) { var b = (byte[])good.Clone(); edit(b); return b; }
        return new()
        {
            { "truncated data", good[..500], "truncated" },
            { "header only", good[..20], "truncated" },
            { "not PCM", With(b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 3)), "not PCM" },
            { "8-bit", With(b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 8)), "16-bit only" },
            { "six channels", With(b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 6)), "mono or stereo" },
            { "not RIFF", With(b => b[0] = (byte)'X'), "not a RIFF/WAVE" },
            { "no data", good[..36], "no data chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Bad_wav_is_rejected_with_a_clear_error(string name, byte[] bytes, string expected)
    {
        // The case name serves as the failure message, to tell which row was accepted.
        Assert.False(Wav.TryParse(bytes, out _, out var error), name);
        Assert.Contains(expected, error);

        // Parsing needs no host, but FromWav reports to the current host's log, so one is created
        // before the second half.
        using var t = new TestHost();
        Assert.Null(AudioClips.FromWav("sound/bad", bytes));
        Assert.Contains(t.Logs.Messages(LogLevel.Error), m => m.Contains("'sound/bad'") && m.Contains(expected));
    }

    [Fact]
    public void Clips_load_from_embedded_resources_once_per_host()
    {
        using var t = new TestHost();
        // Resource names become clip paths without the res: prefix and the extension, so the first
        // one loads as audio/beep.
        t.Host.Resources.AddAssembly(new InMemoryResources(new()
        {
            ["res:audio/beep.wav"] = Tone(2205),
            ["res:audio/broken.wav"] = Tone(2205)[..30],
            ["res:audio/readme.txt"] = "not a sound"u8.ToArray(),
            ["res:other/beep.wav"] = Tone(10),
        }));

        var clips = AudioClips.LoadFolder("audio");
        Assert.Equal(["audio/beep"], clips.Select(c => c.path));
        Assert.Equal("beep", AudioClips.Name(clips[0]));
        Assert.Equal(0.1f, AudioClips.Length(clips[0]), 4);
        // Load returns the object that LoadFolder made, so a clip is parsed once and can be
        // compared by reference.
        Assert.Same(clips[0], AudioClips.Load("audio/beep"));
        Assert.Contains(t.Logs.Messages(LogLevel.Error), m => m.Contains("'audio/broken'")); // a bad WAV is logged and skipped, a text file passed over

        Assert.Null(AudioClips.Load("audio/none"));
        Assert.Contains("Audio clip 'audio/none' not found", t.Logs.Messages(LogLevel.Error));
    }

    /// <summary>An assembly whose only content is the given manifest resources.</summary>
    private sealed class InMemoryResources(Dictionary<string, byte[]> files) : System.Reflection.Assembly
    {
        public override string[] GetManifestResourceNames() => files.Keys.ToArray();
        /// <summary>
        /// A new read-only stream for each request, and null for an unknown name, as a real
        /// assembly answers.
        /// </summary>
        public override Stream? GetManifestResourceStream(string name) => files.TryGetValue(name, out var b) ? new MemoryStream(b, writable: false) : null;
    }

    /// <summary>
    /// Passes playback on to a NullAudioBackend, but records each volume call and lets a test end a
    /// voice by hand.
    /// </summary>
    private sealed class CountingBackend : IAudioBackend
    {
        private readonly NullAudioBackend _inner = new();
        private readonly HashSet<int> _done = new();
        public readonly List<int> setVolumeCalls = new();
        public bool Available => true;
        public int Play(AudioClip clip, float volume, bool loop) => _inner.Play(clip, volume, loop);
        public void SetVolume(int voice, float volume) { setVolumeCalls.Add(voice); _inner.SetVolume(voice, volume); }
        public void Stop(int voice) => _inner.Stop(voice);
        /// <summary>
        /// A voice marked by Finish reports that it has ended although the inner backend still
        /// holds it, just like a sound that ran out.
        /// </summary>
        public bool IsPlaying(int voice) => !_done.Contains(voice) && _inner.IsPlaying(voice);
        public void Update() { }
        public void Finish(int voice) => _done.Add(voice);
    }

    /// <summary>
    /// Stands for a machine without sound: Play accepts the clip and returns voice 0.
    /// </summary>
    private sealed class SilentBackend : IAudioBackend
    {
        public bool Available => false;
        public int Play(AudioClip clip, float volume, bool loop) => 0;
        public void SetVolume(int voice, float volume) { }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void Update() { }
    }
}
