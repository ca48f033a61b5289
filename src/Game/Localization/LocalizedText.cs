using WheelWorks.Game;
using WheelWorks.Engine;

namespace ZebFrame;

/// <summary>
/// A text widget that shows the translation of the text it was authored with. English texts are the keys.
/// The key (<see cref="originalText"/>) is taken from the text the widget has when it wakes; scene builders
/// set the text before that, code that adds the widget to a live node uses <see cref="SetKey"/>.
/// Switching <see cref="CurrentLanguage"/> refreshes every live widget and sends OnLanguageChanged.
/// </summary>
public class LocalizedText : Text
{
    internal sealed class State
    {
        public string? currentLanguage;
        public readonly Dictionary<string, LocalizedDataList> dic_localized = new();
        public readonly List<LocalizedText> list_allLocalizedText = new();
    }

    private static State S => GameContext.Current.Part<State>();

    public static readonly string defaultLanguage = "en";
    /// <summary>The language in use; null until the game applies the saved language.</summary>
    public static string? currentLanguage { get => S.currentLanguage; set => S.currentLanguage = value; }
    /// <summary>Loaded tables by language code; a language is loaded at most once and never unloaded.</summary>
    public static Dictionary<string, LocalizedDataList> dic_localized => S.dic_localized;
    /// <summary>Every live widget, in creation order.</summary>
    public static List<LocalizedText> list_allLocalizedText => S.list_allLocalizedText;

    /// <summary>The key: the text the widget was created with.</summary>
    public string originalText = "";

    public static string? CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            var lang = value ?? defaultLanguage;
            if (lang != currentLanguage && LoadLocalizedData(lang)) currentLanguage = lang;
            else if (lang != defaultLanguage) Log.Error("切换语言失败!");
            // A failed first switch leaves no language set; from here on that reads as the default.
            SetLanguage(currentLanguage ?? defaultLanguage);
        }
    }

    /// <summary>The translation of <paramref name="txt"/> in the current language, or <paramref name="txt"/> itself.</summary>
    public static string GetCurrentLanguageText(string txt)
    {
        if (string.IsNullOrEmpty(txt)) return txt ?? "";
        if (currentLanguage == null || currentLanguage == defaultLanguage) return txt;
        if (!dic_localized.TryGetValue(currentLanguage, out var table)) return txt;
        var translated = table[txt];
        if (translated != null) return translated;
        Log.Warning(string.Format("have no key:{0}", txt));
        return txt;
    }

    /// <summary>Makes <paramref name="lang"/> current without loading it, refreshes every widget and announces the change.</summary>
    public static void SetLanguage(string lang)
    {
        currentLanguage = lang;
        for (int i = 0; i < list_allLocalizedText.Count; i++) list_allLocalizedText[i].OnLanguageChanged();
        Observer.Send(null, UniEventType.OnLanguageChanged);
    }

    /// <summary>Loads the table of <paramref name="lang"/> from "Localization/{lang}" if needed; whether the language is usable.</summary>
    public static bool LoadLocalizedData(string lang)
    {
        if (lang == defaultLanguage || dic_localized.ContainsKey(lang)) return true;
        var json = string.IsNullOrEmpty(lang) ? null : Resources.LoadText(string.Format("Localization/{0}", lang));
        if (json == null)
        {
            Log.Warning(string.Format("多语言加载失败:{0}未找到!", lang));
            return false;
        }
        Log.Info(string.Format("加载多语言:{0} 成功!", lang));
        var table = LocalizedDataList.Parse(json, out var error);
        if (table == null)
        {
            Log.Error($"Localization/{lang} is not a valid table: {error}");
            return false;
        }
        table.Initialize();
        dic_localized[lang] = table;
        return true;
    }


    /// <summary>Sets the key and shows its translation now.</summary>
    public void SetKey(string key)
    {
        originalText = key ?? "";
        text = GetCurrentLanguageText(originalText);
    }

    /// <summary>Shows the translation of the key in the current language.</summary>
    public void OnLanguageChanged() => text = GetCurrentLanguageText(originalText);

    protected override void Awake()
    {
        base.Awake();
        originalText = text;
        list_allLocalizedText.Add(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnLanguageChanged();
    }

    protected override void OnDestroy()
    {
        list_allLocalizedText.Remove(this);
        base.OnDestroy();
    }
}
