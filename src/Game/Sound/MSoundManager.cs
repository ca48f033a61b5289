using WheelWorks.Game;
using WheelWorks.Engine;
using ZebFrame;
using EngineSound = WheelWorks.Engine.SoundManager;

namespace CommonWorkFlow.SoundManager;

/// <summary>
/// The game's clips by key over the engine's sound manager. Created once in the scene: it registers every
/// clip of the resource folder "sound" under its own name, then "BGN01" (music/zmp) and "CLICK_BTN" (music/se),
/// and applies the stored volumes.
/// </summary>
public class MSoundManager : ZebBehavior
{
    internal sealed class State
    {
        public Dictionary<string, SoundDemoAudioData> soundDemoAudioDatas = new();
        public WeakReference<EngineHost>? _filledOn;
    }

    private static State S => GameContext.Current.Part<State>();

    public const string KeyGlobalVolume = PrefsKeys.GlobalVolume;
    public const string KeyGlobalBGM = PrefsKeys.GlobalMusic;
    public const string KeyGlobalSound = PrefsKeys.GlobalSound;

    public static Dictionary<string, SoundDemoAudioData> soundDemoAudioDatas { get => S.soundDemoAudioDatas; set => S.soundDemoAudioDatas = value; }

    /// <summary>The host the map was filled on: clips of an earlier host (another run in the same process) are dropped.</summary>
    private static WeakReference<EngineHost>? _filledOn { get => S._filledOn; set => S._filledOn = value; }

    protected override void Awake()
    {
        base.Awake();
        if (_filledOn == null || !_filledOn.TryGetTarget(out var previous) || previous != host) soundDemoAudioDatas.Clear();
        _filledOn = new WeakReference<EngineHost>(host);

        foreach (var clip in AudioClips.LoadFolder("sound")) Add(AudioClips.Name(clip), clip);
        if (AudioClips.Load("music/zmp") is { } bgm) Add("BGN01", bgm);
        if (AudioClips.Load("music/se") is { } click) Add("CLICK_BTN", click);

        ApplyStoredVolumes();
    }

    /// <summary>Adding a key twice fails, as the map does.</summary>
    private static void Add(string key, AudioClip clip) => soundDemoAudioDatas.Add(key, new SoundDemoAudioData(clip, null));

    /// <summary>Gives the engine the stored volumes without writing them; a volume never stored plays at full.</summary>
    private static void ApplyStoredVolumes()
    {
        EngineSound.GlobalVolume = Prefs.HasKey(KeyGlobalVolume) ? Prefs.GetFloat(KeyGlobalVolume) : 1f;
        EngineSound.MusicVolume = Prefs.HasKey(KeyGlobalBGM) ? Prefs.GetFloat(KeyGlobalBGM) : 1f;
        EngineSound.SoundVolume = Prefs.HasKey(KeyGlobalSound) ? Prefs.GetFloat(KeyGlobalSound) : 1f;
    }

    public static void PlaySound(string strID, float vol)
    {
        if (!soundDemoAudioDatas.TryGetValue(strID, out var data))
        {
            Log.Error("音乐列表不存在Key:" + strID);
            return;
        }
        soundDemoAudioDatas[strID] = data with { audio = EngineSound.PlaySound(data.audioclip, vol) };
    }

    public static void PlayMusic(string strID, float vol, bool isloop)
    {
        var data = soundDemoAudioDatas[strID];
        soundDemoAudioDatas[strID] = data with { audio = EngineSound.PlayMusic(data.audioclip, vol, isloop) };
    }

    public static void PlayUISound(string strID, float vol)
    {
        var data = soundDemoAudioDatas[strID];
        soundDemoAudioDatas[strID] = data with { audio = EngineSound.PlayUISound(data.audioclip, vol) };
    }

    /// <summary>The clip's length in seconds.</summary>
    public static float getAudioPlayIndex(string strID) => AudioClips.Length(soundDemoAudioDatas[strID].audioclip);

    public static void GlobalVolumeChanged(float value)
    {
        EngineSound.GlobalVolume = value;
        Prefs.SetFloat(KeyGlobalVolume, value);
    }

    public static void GlobalMusicVolumeChanged(float value)
    {
        EngineSound.MusicVolume = value;
        Prefs.SetFloat(KeyGlobalBGM, value);
    }

    public static void GlobalSoundVolumeChanged(float value)
    {
        EngineSound.SoundVolume = value;
        Prefs.SetFloat(KeyGlobalSound, value);
    }

    public static void SwitchBGM(float value) => GlobalMusicVolumeChanged(value);

    public static void SwitchSound(float value) => GlobalSoundVolumeChanged(value);

    public static void StopAllSound()
    {
        GlobalVolumeChanged(0);
        GlobalMusicVolumeChanged(0);
        GlobalSoundVolumeChanged(0);
    }

    public static void OpenAllSound()
    {
        GlobalVolumeChanged(1);
        GlobalMusicVolumeChanged(1);
        GlobalSoundVolumeChanged(1);
    }

    /// <summary>True when the stored global volume is exactly 1 (a volume never stored reads as 0).</summary>
    public static bool isAllVolumeOn() => Prefs.GetFloat(KeyGlobalVolume, 0f) == 1f;
}
