using WheelWorks.Engine;

namespace CommonWorkFlow.SoundManager;

/// <summary>A registered clip and the handle of its latest playback (null until first played).</summary>
public record struct SoundDemoAudioData(AudioClip audioclip, AudioHandle? audio);
