namespace ZebFrame;

/// <summary>
/// Every language the game ships, by code and by its own name, in the order the language choice shows them.
/// English is the language the texts are written in (their keys); each of the others has a translation resource.
/// </summary>
public static class Languages
{
    public static readonly (string code, string name)[] All =
    [
        ("en", "English"), ("zh", "中文"), ("ja", "日本語"), ("es", "Español"),
        ("de", "Deutsch"), ("fr", "Français"), ("pt", "Português"), ("ru", "Русский"),
    ];

    /// <summary>The codes of the languages with a translation resource (every one but the texts' own).</summary>
    public static readonly string[] Translated = All.Select(l => l.code).Where(c => c != LocalizedText.defaultLanguage).ToArray();
}
