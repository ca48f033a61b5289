using WheelWorks.Engine;
using WheelWorks.Game.Art;
using ZebFrame;

/// <summary>
/// The Display page of the settings: the frame rate while the game has the focus (30, 60, the display's own rate
/// or unlimited), VSync on or off, and the frame rate while the window is in the background. The choices are
/// preferences outside the save record (<see cref="FrameRateKey"/>, <see cref="VSyncKey"/>,
/// <see cref="BackgroundKey"/>) and take effect at once. A minimised window draws nothing whatever is set here.
/// </summary>
public sealed class DisplayPanel : NormalPanel
{
    public const string Title = "Display";
    public const string FrameRateKey = PrefsKeys.FrameRate;
    public const string VSyncKey = PrefsKeys.VSync;
    public const string BackgroundKey = PrefsKeys.BackgroundFrameRate;

    public static readonly int[] FrameRates = [30, 60, DisplayOptions.DisplayRate, DisplayOptions.Unlimited];
    public static readonly int[] BackgroundRates = [5, 15, 30];

    public readonly List<(int rate, Image image)> frameRateChoices = new();
    public readonly List<(int rate, Image image)> backgroundChoices = new();
    public Image? vsyncImage;
    public Text? vsyncText;

    /// <summary>Reads the stored choices into the host's display options (at the start of the game scene); a stored value that is not one of the choices is ignored.</summary>
    public static void Load(EngineHost host)
    {
        var d = host.Display;
        var prefs = host.Prefs;
        if (prefs.HasKey(FrameRateKey) && FrameRates.Contains(prefs.GetInt(FrameRateKey))) d.frameRate = prefs.GetInt(FrameRateKey);
        if (prefs.HasKey(VSyncKey)) d.vsync = prefs.GetInt(VSyncKey) != 0;
        if (prefs.HasKey(BackgroundKey) && BackgroundRates.Contains(prefs.GetInt(BackgroundKey))) d.backgroundFrameRate = prefs.GetInt(BackgroundKey);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public void ChooseFrameRate(int rate) => Set(FrameRateKey, rate, d => d.frameRate = rate);

    public void ChooseBackground(int rate) => Set(BackgroundKey, rate, d => d.backgroundFrameRate = rate);

    public void ToggleVSync() => Set(VSyncKey, host.Display.vsync ? 0 : 1, d => d.vsync = !d.vsync);

    /// <summary>Applies a choice to the host's display options and keeps it in the preferences at once.</summary>
    private void Set(string key, int stored, Action<DisplayOptions> apply)
    {
        if (Closing) return;
        apply(host.Display);
        Prefs.SetInt(key, stored);
        Prefs.Save();
        Refresh();
    }

    public void Refresh()
    {
        var d = host.Display;
        foreach (var (rate, image) in frameRateChoices) image.color = rate == d.frameRate ? PanelArt.Video : PanelArt.Unselected;
        foreach (var (rate, image) in backgroundChoices) image.color = rate == d.backgroundFrameRate ? PanelArt.Video : PanelArt.Unselected;
        if (vsyncImage != null) vsyncImage.color = d.vsync ? PanelArt.Video : PanelArt.Switch;
        if (vsyncText is LocalizedText localized) localized.SetKey(d.vsync ? SettingPanel.On : SettingPanel.Off);
        else if (vsyncText != null) vsyncText.text = LocalizedText.GetCurrentLanguageText(d.vsync ? SettingPanel.On : SettingPanel.Off);
    }

    /// <summary>A frame-rate choice's caption: its number, or a word for the display's rate and for no cap.</summary>
    public static string Caption(int rate) => rate switch
    {
        DisplayOptions.DisplayRate => "Display's rate",
        DisplayOptions.Unlimited => "Unlimited",
        _ => rate.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
