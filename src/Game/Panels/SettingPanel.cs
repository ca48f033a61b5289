using CommonWorkFlow.SoundManager;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The settings pop-up: rate the game (store page), the privacy page, the language panel, the music and sound
/// switches with their volume sliders (0-100 %), whose state is read from the stored volumes, and the choice of
/// number notation.
/// </summary>
[Subscribe(UniEventType.OnLanguageChanged)]
public sealed class SettingPanel : NormalPanel
{
    public const string On = "On";
    public const string Off = "Off";

    public Prefab? privacy;
    public Prefab? terms;
    public LanguageSelectionPanel? languagePanel;
    public Node? btn_closeRectTransform;
    public Vector2 BGAndroidPos = new(0, 83);
    public Vector2 BGAndroidSize = new(748, 962);
    public Vector2 closeBtnAndroidPos = new(10, -263);
    public Node? settingBgRecttrform;
    public Text? txt_music;
    public Text? txt_sound;
    public Image? img_music;
    public Image? img_sound;
    public Slider? sld_music;
    public Slider? sld_sound;
    public Text? txt_musicLevel;
    public Text? txt_soundLevel;
    public Image? img_unitsNotation;
    public Image? img_scientificNotation;

    public static bool MusicOn => SoundLevels.Music > 0;
    public static bool SoundOn => SoundLevels.Sound > 0;

    private float _shownMusic = -1, _shownSound = -1;
    private NumberNotation? _shownNotation;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (settingBgRecttrform != null)
        {
            settingBgRecttrform.anchoredPosition = BGAndroidPos;
            settingBgRecttrform.sizeDelta = BGAndroidSize;
        }
        if (btn_closeRectTransform != null) btn_closeRectTransform.anchoredPosition = closeBtnAndroidPos;
        UpdateSwitches();
    }

    public void Evaluate()
    {
        if (Closing) return;
        App.OpenUrl(GameSettings.Current.StoreUrl);
        closer?.Close();
    }

    public void Privacy() => OpenPage(privacy);

    public void Terms() => OpenPage(terms);

    private void OpenPage(Prefab? template)
    {
        if (Closing || template == null) return;
        // The page's dock places it (beside the floor in a landscape view, centred in portrait).
        Instantiate(template, node.parent);
    }

    public void OpenLanuagePanel()
    {
        if (Closing) return;
        languagePanel?.Show();
    }

    /// <summary>Off sets the music to 0; on brings back its last audible level.</summary>
    public void SwitchMusic()
    {
        if (Closing) return;
        SoundLevels.ToggleMusic();
        WheelWorks.Game.UI.ScreenNote.Level(music: true, SoundLevels.Music);
        Prefs.Save();
        UpdateSwitches();
    }

    public void SwitchSound()
    {
        if (Closing) return;
        SoundLevels.ToggleSound();
        WheelWorks.Game.UI.ScreenNote.Level(music: false, SoundLevels.Sound);
        Prefs.Save();
        UpdateSwitches();
    }

    /// <summary>A slider moved: its percentage becomes the channel's volume.</summary>
    public void MusicSliderChanged(float percent)
    {
        SoundLevels.SetMusic(percent / 100f);
        WheelWorks.Game.UI.ScreenNote.Level(music: true, SoundLevels.Music);
        UpdateSwitches();
    }

    public void SoundSliderChanged(float percent)
    {
        SoundLevels.SetSound(percent / 100f);
        WheelWorks.Game.UI.ScreenNote.Level(music: false, SoundLevels.Sound);
        UpdateSwitches();
    }

    /// <summary>The pointer let go of a slider: the level is written to the preference file.</summary>
    public void SliderReleased(float _) => Prefs.Save();

    public void ChooseNotation(NumberNotation notation)
    {
        if (Closing) return;
        AmountText.Switch(notation);
        UpdateSwitches();
    }

    public void UpdateSwitches()
    {
        float music = SoundLevels.Music, sound = SoundLevels.Sound;
        Apply(txt_music, img_music, music > 0);
        Apply(txt_sound, img_sound, sound > 0);
        ShowLevel(sld_music, txt_musicLevel, music);
        ShowLevel(sld_sound, txt_soundLevel, sound);
        var notation = AmountText.Current;
        if (img_unitsNotation != null) img_unitsNotation.color = notation == NumberNotation.Units ? WheelWorks.Game.Art.PanelArt.Selected : WheelWorks.Game.Art.PanelArt.Unselected;
        if (img_scientificNotation != null) img_scientificNotation.color = notation == NumberNotation.Scientific ? WheelWorks.Game.Art.PanelArt.Selected : WheelWorks.Game.Art.PanelArt.Unselected;
        _shownMusic = music;
        _shownSound = sound;
        _shownNotation = notation;
    }

    private static void ShowLevel(Slider? slider, Text? label, float level)
    {
        int percent = (int)MathF.Round(level * 100f);
        slider?.SetValueWithoutNotify(percent);
        if (label != null) label.text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    // The mute key can change the levels while the card is open.
    protected override void Update()
    {
        base.Update();
        if (SoundLevels.Music != _shownMusic || SoundLevels.Sound != _shownSound || AmountText.Current != _shownNotation) UpdateSwitches();
    }

    private static void Apply(Text? label, Image? image, bool on)
    {
        // A localized caption keeps its key, or it would show its first word again on the next opening.
        if (label is LocalizedText localized) localized.SetKey(on ? On : Off);
        else if (label != null) label.text = LocalizedText.GetCurrentLanguageText(on ? On : Off);
        if (image != null) image.color = on ? WheelWorks.Game.Art.PanelArt.Video : WheelWorks.Game.Art.PanelArt.Switch;
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnLanguageChanged) UpdateSwitches();
    }
}

/// <summary>The language choice: one selection button per shipped language, named by its code.</summary>
public sealed class LanguageSelectionPanel : NormalPanel
{
    /// <summary>Every shipped language, by code and by its own name.</summary>
    public static (string code, string name)[] Languages => ZebFrame.Languages.All;

    private List<SelectionButton>? _buttons;

    protected override void OnEnable()
    {
        base.OnEnable();
        _buttons ??= node.GetComponentsInChildren<SelectionButton>(true);
        var current = LocalizedText.CurrentLanguage;
        foreach (var b in _buttons)
            if (b.node.name == current)
            {
                b.OnSelect();
                break;
            }
    }

    public void SelectLanguage(string lang)
    {
        if (Closing) return;
        LocalizedText.CurrentLanguage = lang;
    }
}

/// <summary>
/// The privacy page or the terms page, made from its template at each opening and destroyed when closed: a
/// scrollable summary, where the game keeps its files (privacy), and a link to the full text's address.
/// </summary>
public sealed class PrivacyPage : NormalPanel
{
    public bool terms;
    public Text? where;
    /// <summary>Opened from the consent dialog, outside the panel stack: centred over the dimmed floor with the question instead of docked.</summary>
    public override bool modal => GetComponentInParent<PanelStack>() == null;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (where != null)
            where.text = host.DataDirectory is { } dir
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(WheelWorks.Game.Scenes.PanelsBuilder.DataDirectoryLine), dir)
                : "";
    }

    public void OpenPolicy()
    {
        if (!Closing) OpenLink(GameSettings.Current.PrivacyUrl, "privacy policy");
    }

    public void OpenTerms()
    {
        if (!Closing) OpenLink(GameSettings.Current.TermsUrl, "terms of service");
    }

    /// <summary>Opens an address (only http and https), or says that none is set.</summary>
    public static void OpenLink(string url, string what)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning($"EUAgreement: no {what} address is set");
            return;
        }
        App.OpenUrl(url);
    }
}

/// <summary>Keeps a node as tall as its text needs (plus padding), so a scroll view's content grows with a longer translation.</summary>
public sealed class FitToText : Component
{
    public Text? text;
    public float padding;

    protected override void LateUpdate()
    {
        if (text == null) return;
        float h = text.preferredHeight + padding;
        if (MathF.Abs(node.sizeDelta.Y - h) > 0.5f) node.sizeDelta = node.sizeDelta with { Y = h };
    }
}
