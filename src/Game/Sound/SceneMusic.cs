/*
 * Starts one looped track through MSoundManager, whose map must already hold the clip when Start
 * runs.
 */
using CommonWorkFlow.SoundManager;
using WheelWorks.Engine;

/// <summary>Starts the background music "BGN01", looped, when the scene starts.</summary>
public class SceneMusic : Component
{
    public const string MusicKey = "BGN01";
    public float volume = 1f;

    protected override void Start()
    {
        // PlayMusic indexes the map directly, so a missing key would throw there.
        if (!MSoundManager.soundDemoAudioDatas.ContainsKey(MusicKey))
        {
            Log.Warning($"SceneMusic: no clip '{MusicKey}' registered; the scene has no music");
            return;
        }
        MSoundManager.PlayMusic(MusicKey, volume, true);
    }
}
