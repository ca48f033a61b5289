using WheelWorks.Engine;

/// <summary>
/// The menu Escape opens when no panel is open: Resume (or Escape again) closes it, Settings swaps it for the
/// settings panel, Quit saves and ends the run. The factory keeps running behind it, as it does while the window
/// is in the background, so no time is left out and none is paid twice.
/// </summary>
public sealed class PauseMenu : NormalPanel
{
    public override bool modal => true;

    /// <summary>Opens the menu unless it is open already.</summary>
    public void Open()
    {
        if (!node.activeSelf) Show();
    }

    public void Resume() => Back();

    public void OpenSettings(NormalPanel settings)
    {
        if (Closing) return;
        closer?.Close();
        settings.Show();
    }

    public void Quit()
    {
        if (Closing) return;
        Log.Info("Quit from the menu");
        GameController.SaveUserData();
        App.Quit();
    }
}
