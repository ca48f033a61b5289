using WheelWorks.Engine;
using WheelWorks.Game.Keys;

/// <summary>The refused-start screen: Escape or Enter closes it like its Close button, which ends the run.</summary>
public sealed class StartupFailureScreen : Component
{
    protected override void Awake() => KeyBindings.Register(this, KeyBindings.CloseStartupFailure);

    protected override void Update()
    {
        if (KeyBindings.CloseStartupFailure.Pressed()) Close();
    }

    public void Close() => host.RequestQuit();
}
