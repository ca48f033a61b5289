using CommonWorkFlow.SoundManager;
using WheelWorks.Engine;

/// <summary>
/// The music and sound-effect levels the settings and the mute key change, over the stored volumes of
/// <see cref="MSoundManager"/> ("GlobalBGM", "GlobalSound"; a level never stored plays at full). Turning a channel
/// off sets its volume to 0 and keeps its last audible level, which turning it on again brings back.
/// </summary>
public static class SoundLevels
{
    public const string LastMusicKey = PrefsKeys.LastMusicVolume;
    public const string LastSoundKey = PrefsKeys.LastSoundVolume;

    public static float Music => Level(MSoundManager.KeyGlobalBGM);
    public static float Sound => Level(MSoundManager.KeyGlobalSound);

    private static float Level(string key) => Prefs.HasKey(key) ? Math.Clamp(Prefs.GetFloat(key), 0f, 1f) : 1f;

    private static float Last(string key)
    {
        var v = Prefs.GetFloat(key, 1f);
        return v > 0 && v <= 1 ? v : 1f;
    }

    public static void SetMusic(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        MSoundManager.SwitchBGM(v);
        if (v > 0) Prefs.SetFloat(LastMusicKey, v);
    }

    public static void SetSound(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        MSoundManager.SwitchSound(v);
        if (v > 0) Prefs.SetFloat(LastSoundKey, v);
    }

    public static void ToggleMusic() => SetMusic(Music > 0 ? 0 : Last(LastMusicKey));

    public static void ToggleSound() => SetSound(Sound > 0 ? 0 : Last(LastSoundKey));

    /// <summary>Whether both channels are silent.</summary>
    public static bool AllMuted => Music <= 0 && Sound <= 0;

    /// <summary>
    /// Silences both channels, or, when both are silent, gives them back their last audible levels. The levels are
    /// written to the preference file at once, so the choice outlives a crash.
    /// </summary>
    public static void ToggleMuteAll()
    {
        if (AllMuted)
        {
            SetMusic(Last(LastMusicKey));
            SetSound(Last(LastSoundKey));
        }
        else
        {
            if (Music > 0) Prefs.SetFloat(LastMusicKey, Music);
            if (Sound > 0) Prefs.SetFloat(LastSoundKey, Sound);
            MSoundManager.SwitchBGM(0);
            MSoundManager.SwitchSound(0);
        }
        Prefs.Save();
    }
}
