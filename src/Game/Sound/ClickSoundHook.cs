using CommonWorkFlow.SoundManager;
using WheelWorks.Engine;

/// <summary>Plays the button click "CLICK_BTN" as an interface sound; connect <see cref="OnAnyButtonClicked"/> to the buttons' click event.</summary>
public class ClickSoundHook : Component
{
    public const string ClickKey = "CLICK_BTN";
    public float volume = 1f;

    protected override void OnEnable() => Button.AnyClicked += OnButton;
    protected override void OnDisable() => Button.AnyClicked -= OnButton;
    private void OnButton(Button _) => OnAnyButtonClicked();

    public void OnAnyButtonClicked()
    {
        if (!isActiveAndEnabled || !MSoundManager.soundDemoAudioDatas.ContainsKey(ClickKey)) return;
        MSoundManager.PlayUISound(ClickKey, volume);
    }
}
