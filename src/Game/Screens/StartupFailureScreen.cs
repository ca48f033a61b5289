using WheelWorks.Engine;

/// <summary>The refused-start screen: Escape or Enter closes it like its Close button, which ends the run.</summary>
public sealed class StartupFailureScreen : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter)) Close();
    }

    public void Close() => host.RequestQuit();
}
