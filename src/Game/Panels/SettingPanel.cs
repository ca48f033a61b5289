using CommonWorkFlow.SoundManager;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The settings pop-up: rate the game (store page), the privacy page, the language panel, and the music and
/// sound switches, whose state is read from the stored volumes.
/// </summary>
[Subscribe(UniEventType.OnLanguageChanged)]
public sealed class SettingPanel : NormalPanel
{
    public const string On = "On";
    public const string Off = "Off";

    public Prefab? privacy;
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

    public static bool MusicOn => !Prefs.HasKey(MSoundManager.KeyGlobalBGM) || Prefs.GetFloat(MSoundManager.KeyGlobalBGM) > 0;
    public static bool SoundOn => !Prefs.HasKey(MSoundManager.KeyGlobalSound) || Prefs.GetFloat(MSoundManager.KeyGlobalSound) > 0;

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

    public void Privacy()
    {
        if (Closing || privacy == null) return;
        var page = Instantiate(privacy, node.parent);
        page.anchoredPosition = Vector2.Zero;
    }

    public void OpenLanuagePanel()
    {
        if (Closing) return;
        languagePanel?.Show();
    }

    public void SwitchMusic()
    {
        if (Closing) return;
        MSoundManager.SwitchBGM(MusicOn ? 0f : 1f);
        UpdateSwitches();
    }

    public void SwitchSound()
    {
        if (Closing) return;
        MSoundManager.SwitchSound(SoundOn ? 0f : 1f);
        UpdateSwitches();
    }

    public void UpdateSwitches()
    {
        Apply(txt_music, img_music, MusicOn);
        Apply(txt_sound, img_sound, SoundOn);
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
    public static readonly (string code, string name)[] Languages =
    [
        ("en", "English"), ("zh", "中文"), ("ja", "日本語"), ("es", "Español"),
        ("de", "Deutsch"), ("fr", "Français"), ("pt", "Português"), ("ru", "Русский"),
    ];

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

/// <summary>The privacy page, made from its template at each opening and destroyed when closed: a scrollable summary and a link to the full policy.</summary>
public sealed class PrivacyPage : NormalPanel
{
    public void OpenPolicy()
    {
        if (!Closing) App.OpenUrl(GameSettings.Current.PrivacyUrl);
    }

    public void OpenTerms()
    {
        if (!Closing) App.OpenUrl(GameSettings.Current.TermsUrl);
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
