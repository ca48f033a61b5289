/*
 * Exercises the static MSoundManager against a headless host whose NullAudioBackend records voices
 * instead of sounding them. Setup prepares resources and stored volumes, attaches the manager's
 * node, and hands back the harness with the backend; each test then calls the manager and inspects
 * the clip table, the preference store or the recorded voices. The clip table is static and keyed
 * by name, so the host's lifetime matters: tests dispose their harness, and a second manager on a
 * live host collides with the first one's keys.
 */
using CommonWorkFlow.SoundManager;
using WheelWorks.Engine;
using EngineSound = WheelWorks.Engine.SoundManager;

namespace WheelWorks.Game.Tests.Sound;

public class SoundTests
{
    /// <summary>A headless host with the game's resources and the sound manager's node in the active scene.</summary>
    private static (GameHarness g, NullAudioBackend audio) Setup(Action<PrefStore>? prefs = null, Action<Node>? more = null)
    {
        var g = new GameHarness();
        // The clips come from this assembly's resources, so it is added before the manager exists
        // and looks for them.
        g.Host.Resources.AddAssembly(typeof(GameApp).Assembly);
        // Stored volumes are written before the manager's node joins the scene, because the
        // manager applies them while starting up.
        prefs?.Invoke(g.Host.Prefs);
        var node = new Node("SoundManager");
        node.AddComponent<MSoundManager>();
        // Extra components go on the same node before it is attached, so they start together with
        // the manager.
        more?.Invoke(node);
        g.Host.ActiveScene.AddRoot(node);
        return (g, (NullAudioBackend)g.Host.Audio);
    }

    /// <summary>
    /// A default of -1 lies outside the volume range, so a missing key can't be mistaken for a
    /// stored 0 or 1.
    /// </summary>
    private static (float global, float music, float sound) Stored(PrefStore p) =>
        (p.GetFloat("GlobalVolume", -1), p.GetFloat("GlobalBGM", -1), p.GetFloat("GlobalSound", -1));

    [Fact]
    public void Clips_are_registered_by_their_own_names_then_music_and_click()
    {
        var (g, _) = Setup();
        using var _g = g;
        // Order counts here: the folder's clips come first by name, then the two reserved keys. No
        // frame has been run, so the table is complete once the node is attached.
        Assert.Equal(["coin", "levelup", "pop", "whoosh", "BGN01", "CLICK_BTN"], MSoundManager.soundDemoAudioDatas.Keys);
        // The playback handle stays null until a key is first played.
        Assert.All(MSoundManager.soundDemoAudioDatas.Values, d => Assert.Null(d.audio));
        Assert.Equal("music/zmp", MSoundManager.soundDemoAudioDatas["BGN01"].audioclip.path);
        Assert.Equal("music/se", MSoundManager.soundDemoAudioDatas["CLICK_BTN"].audioclip.path);
        Assert.Empty(g.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_clips_are_valid_and_none_takes_a_reserved_key()
    {
        using var g = new GameHarness();
        g.Host.Resources.AddAssembly(typeof(GameApp).Assembly);
        var folder = AudioClips.LoadFolder("sound");
        Assert.NotEmpty(folder);
        // A folder clip with a reserved name would clash when the manager adds its own two entries
        // to the same table.
        Assert.DoesNotContain(folder, c => AudioClips.Name(c) is "BGN01" or "CLICK_BTN");
        // Equal counts show that no listed resource was dropped as unreadable while the folder was
        // loaded.
        Assert.Equal(g.Host.Resources.List("sound").Count(), folder.Count);

        var tune = AudioClips.Info(AudioClips.Load("music/zmp")!);
        Assert.Equal((22050, 1), (tune.sampleRate, tune.channels));
        Assert.InRange(tune.lengthSeconds, 8, 16);
        Assert.NotNull(AudioClips.Load("music/se"));
        Assert.Empty(g.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_second_manager_on_the_same_host_fails_on_the_duplicate_key_and_a_new_host_starts_afresh()
    {
        var (g, _) = Setup();
        // The first harness must be disposed before the second is set up, since both would fill
        // the same static table.
        using (g)
        {
            var again = new Node("Again");
            again.AddComponent<MSoundManager>();
            g.Host.ActiveScene.AddRoot(again);
            // "coin" is the first key to be added, so it is the one that collides. The exception
            // doesn't escape from AddRoot; the harness collects it in Unhandled.
            Assert.Contains(g.Unhandled, m => m.Contains(nameof(ArgumentException)) && m.Contains("coin"));
        }

        var (g2, _) = Setup();
        using var _g2 = g2;
        Assert.Empty(g2.Unhandled);
        // Four folder clips plus the two reserved keys, with nothing left over from the disposed
        // host.
        Assert.Equal(6, MSoundManager.soundDemoAudioDatas.Count);
    }

    [Theory]
    [InlineData("OpenAllSound")]
    [InlineData("GlobalVolumeChanged(1)")]
    public void A_fresh_installation_has_sound_but_is_not_all_on_until_turned_on(string turnOn)
    {
        var (g, _) = Setup();
        using var _g = g;
        // Nothing is stored yet, so the answer is false even though the engine's volumes are all 1
        // and sound is audible. The next line shows that asking does not write the key.
        Assert.False(MSoundManager.isAllVolumeOn());
        Assert.False(g.Host.Prefs.HasKey("GlobalVolume"));
        Assert.Equal((1f, 1f, 1f), (EngineSound.GlobalVolume, EngineSound.MusicVolume, EngineSound.SoundVolume));

        // A partial global volume is not enough to count as all on.
        MSoundManager.GlobalVolumeChanged(0.5f);
        Assert.False(MSoundManager.isAllVolumeOn());

        // The second case sets the global volume alone, and that suffices although music and sound
        // volumes were not touched.
        if (turnOn == "OpenAllSound") MSoundManager.OpenAllSound(); else MSoundManager.GlobalVolumeChanged(1);
        Assert.True(MSoundManager.isAllVolumeOn());
    }

    [Fact]
    public void StopAllSound_silences_everything_and_stores_zeros()
    {
        var (g, audio) = Setup();
        using var _g = g;
        MSoundManager.OpenAllSound();
        MSoundManager.PlayMusic("BGN01", 1f, true);
        MSoundManager.PlaySound("coin", 0.8f);

        MSoundManager.StopAllSound();
        Assert.False(MSoundManager.isAllVolumeOn());
        Assert.Equal((0f, 0f, 0f), Stored(g.Host.Prefs));
        Assert.All(audio.Voices.Values, v => Assert.Equal(0f, v.volume));
        // Both voices are still there: they are muted to zero, not stopped.
        Assert.Equal(2, audio.Voices.Count);
    }

    [Fact]
    public void Volume_changes_reach_the_engine_and_the_store()
    {
        var (g, audio) = Setup();
        using var _g = g;
        MSoundManager.PlayMusic("BGN01", 1f, true);
        MSoundManager.PlaySound("pop", 1f);
        // The handles are taken before the volumes change, so the checks below cover voices that
        // are already playing.
        var music = MSoundManager.soundDemoAudioDatas["BGN01"].audio!.Value;
        var pop = MSoundManager.soundDemoAudioDatas["pop"].audio!.Value;

        MSoundManager.GlobalVolumeChanged(0.5f);
        MSoundManager.SwitchBGM(0.4f);
        MSoundManager.SwitchSound(0.6f);
        Assert.Equal((0.5f, 0.4f, 0.6f), Stored(g.Host.Prefs));
        // A voice's volume is its own times the global times that of its kind: 1 x 0.5 x 0.4 = 0.2
        // for music, and 1 x 0.5 x 0.6 = 0.3 for the sound.
        Assert.Equal(0.2f, audio.Voices[music.voice].volume, 5);
        Assert.Equal(0.3f, audio.Voices[pop.voice].volume, 5);
    }

    [Fact]
    public void Stored_volumes_are_applied_at_start_up()
    {
        var (g, audio) = Setup(p => { p.SetFloat("GlobalVolume", 0.5f); p.SetFloat("GlobalBGM", 0.2f); });
        using var _g = g;
        // GlobalSound was not stored, so it falls back to 1 while the other two take their stored
        // values.
        Assert.Equal((0.5f, 0.2f, 1f), (EngineSound.GlobalVolume, EngineSound.MusicVolume, EngineSound.SoundVolume));
        MSoundManager.PlayMusic("BGN01", 1f, true);
        // 1 x 0.5 x 0.2 = 0.1, so the stored volumes already apply to the first playback.
        Assert.Equal(0.1f, audio.Voices.Values.Single().volume, 5);
    }

    [Fact]
    public void Playing_by_key_stores_the_handle_of_the_latest_playback()
    {
        var (g, audio) = Setup();
        using var _g = g;
        MSoundManager.PlaySound("coin", 0.7f);
        MSoundManager.PlaySound("coin", 0.7f);
        MSoundManager.PlayUISound("CLICK_BTN", 1f);

        var coin = MSoundManager.soundDemoAudioDatas["coin"].audio!.Value;
        Assert.Equal((AudioKind.Sound, 0.7f), (coin.kind, coin.volume));
        // Voice numbers rise with each playback. The click came last and has the highest, so the
        // second coin is one below it; the first coin would be two below.
        Assert.Equal(audio.Voices.Keys.Max() - 1, coin.voice);
        Assert.Equal(AudioKind.UI, MSoundManager.soundDemoAudioDatas["CLICK_BTN"].audio!.Value.kind);
        Assert.Equal(3, audio.Voices.Count);
    }

    [Fact]
    public void PlaySound_with_an_unknown_key_logs_and_plays_nothing()
    {
        var (g, audio) = Setup();
        using var _g = g;
        MSoundManager.PlaySound("nope", 1f);
        // Of the operations tried with an unknown key, this one logs an error and returns; the
        // next test shows the others throwing.
        Assert.Contains("音乐列表不存在Key:nope", g.Logs.Messages(LogLevel.Error));
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void The_other_operations_fail_on_a_missing_key()
    {
        var (g, audio) = Setup();
        using var _g = g;
        Assert.Throws<KeyNotFoundException>(() => MSoundManager.PlayMusic("nope", 1f, true));
        Assert.Throws<KeyNotFoundException>(() => MSoundManager.PlayUISound("nope", 1f));
        Assert.Throws<KeyNotFoundException>(() => MSoundManager.getAudioPlayIndex("nope"));
        // The lookups failed before any voice was started.
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void getAudioPlayIndex_is_the_clip_length_in_seconds()
    {
        var (g, _) = Setup();
        using var _g = g;
        // Despite its name the method returns a duration in seconds, not a position or an index.
        Assert.Equal(12.8f, MSoundManager.getAudioPlayIndex("BGN01"), 3);
        Assert.Equal(0.06f, MSoundManager.getAudioPlayIndex("CLICK_BTN"), 3);
    }

    [Fact]
    public void Scene_music_starts_looping_and_the_click_hook_plays_an_interface_sound()
    {
        ClickSoundHook? click = null;
        var (g, audio) = Setup(more: n => { n.AddComponent<SceneMusic>(); click = n.AddComponent<ClickSoundHook>(); });
        using var _g = g;
        // Attaching the component is not enough; the music starts during the first frame.
        Assert.Empty(audio.Voices);
        g.Frames(1);
        var bgm = Assert.Single(audio.Voices.Values);
        Assert.Equal(("music/zmp", true), (bgm.clip.path, bgm.loop));
        // The table holds the same handle that the engine regards as its current music.
        Assert.Equal(EngineSound.Music, MSoundManager.soundDemoAudioDatas["BGN01"].audio);

        click!.OnAnyButtonClicked();
        Assert.Contains(EngineSound.Current.Voices, h => h.kind == AudioKind.UI && h.clip.path == "music/se");
        Assert.Empty(g.Unhandled);
    }
}
