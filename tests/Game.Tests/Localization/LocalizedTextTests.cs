/*
 * Exercises LocalizedText, its table class LocalizedDataList and the AutoReplaceLocalized tool
 * inside a GameHarness. NewGame makes the resources loadable and registers a listener before a
 * language is chosen, so the listener's count covers every announcement of the test. Assigning
 * CurrentLanguage loads a table if needed, refreshes the live widgets and announces the change,
 * even when the switch fails. The language, the loaded tables and the widget list are static
 * state, and the tests count on starting with no language set.
 */
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Localization;

public class LocalizedTextTests
{
    private sealed class LanguageListener : IObserver
    {
        public int count;
        /// <summary>
        /// Registered for OnLanguageChanged alone, so the count equals the number of language
        /// announcements.
        /// </summary>
        public void UniEventHandler(UniEventArgs arg) => count++;
    }

    private static GameHarness NewGame(out LanguageListener listener)
    {
        var g = new GameHarness();
        g.Host.Resources.AddAssembly(typeof(LocalizedText).Assembly);
        listener = new LanguageListener();
        Observer.AddListener(listener, UniEventType.OnLanguageChanged);
        return g;
    }

    /// <summary>
    /// The node gets its active state before the component is added, so a widget made with active
    /// false does not go live until the test activates it. The key is set in the initializer for
    /// the same reason: it must be there when the widget first translates itself.
    /// </summary>
    private static LocalizedText Widget(GameHarness g, string key, bool active = true)
    {
        var n = g.Host.ActiveScene.CreateRoot("Label " + key);
        n.SetActive(active);
        return (LocalizedText)n.AddComponent(new LocalizedText { text = key });
    }

    /// <summary>
    /// Joins level and message, as in "WARN have no key:No such text", so one comparison covers
    /// severity, wording and order.
    /// </summary>
    private static string[] Logged(GameHarness g) => g.Logs.Entries.Select(e => $"{Logger.Word(e.level)} {e.message}").ToArray();

    [Fact]
    public void English_returns_every_key_unchanged_without_reading_a_table()
    {
        using var g = NewGame(out var listener);
        Assert.Equal("Close", LocalizedText.GetCurrentLanguageText("Close")); // no language set yet
        LocalizedText.CurrentLanguage = "en";
        Assert.Equal("en", LocalizedText.CurrentLanguage);
        Assert.Equal("badass", LocalizedText.GetCurrentLanguageText("badass"));
        Assert.Equal("Not a key at all", LocalizedText.GetCurrentLanguageText("Not a key at all"));
        // English needs no table because the key is the text, which is also why an unknown key
        // gives no warning here.
        Assert.Empty(LocalizedText.dic_localized);
        Assert.Empty(g.Logs.Entries);
        Assert.Equal(1, listener.count);
    }

    [Fact]
    public void Switching_translates_live_widgets_and_announces_the_change()
    {
        using var g = NewGame(out var listener);
        var close = Widget(g, "Close");
        LocalizedText.CurrentLanguage = "zh";
        Assert.Equal("关闭", close.text);
        // The widget keeps its key apart from the shown text. Without that, the switch to German
        // would look up "关闭" instead of "Close".
        Assert.Equal("Close", close.originalText);
        Assert.Contains("INFO 加载多语言:zh 成功!", Logged(g));
        LocalizedText.CurrentLanguage = "de";
        Assert.Equal("Schließen", close.text);
        LocalizedText.CurrentLanguage = "en";
        Assert.Equal("Close", close.text);
        // One announcement for each of zh, de and en.
        Assert.Equal(3, listener.count);
        Assert.Empty(g.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_missing_resource_keeps_the_old_language_but_still_refreshes_and_announces()
    {
        using var g = NewGame(out var listener);
        var close = Widget(g, "Close");
        LocalizedText.CurrentLanguage = "fr";
        // Drops the messages from loading fr, so the log check below sees only the failed switch.
        g.Logs.Clear();
        // Spoils the shown text on purpose: "Fermer" can return only if the failed switch still
        // refreshes the widgets.
        close.text = "changed elsewhere";

        LocalizedText.CurrentLanguage = "xx";

        // Two entries come from one failure: the warning from the missing table, then the error
        // from the switch itself.
        Assert.Equal(["WARN 多语言加载失败:xx未找到!", "ERROR 切换语言失败!"], Logged(g));
        Assert.Equal("fr", LocalizedText.CurrentLanguage);
        Assert.Equal("Fermer", close.text);
        Assert.Equal(2, listener.count);
        Assert.False(LocalizedText.dic_localized.ContainsKey("xx"));
    }

    [Fact]
    public void A_failed_first_switch_leaves_the_default_language_set()
    {
        using var g = NewGame(out var listener);
        LocalizedText.CurrentLanguage = "xx";
        Assert.Equal("en", LocalizedText.CurrentLanguage);
        Assert.Equal(1, listener.count);
    }

    [Fact]
    public void Selecting_the_current_language_again_reloads_nothing_logs_and_refreshes()
    {
        using var g = NewGame(out var listener);
        var close = Widget(g, "Close");
        LocalizedText.CurrentLanguage = "ja";
        close.text = "changed elsewhere";
        LocalizedText.CurrentLanguage = "ja";

        // One loading message after two assignments shows that the ja table was not loaded again.
        // The second assignment is logged as a failed switch, yet it still restores the text and
        // announces.
        Assert.Single(g.Logs.Messages(LogLevel.Info), m => m.StartsWith("加载多语言", StringComparison.Ordinal));
        Assert.Equal(["切换语言失败!"], g.Logs.Messages(LogLevel.Error));
        Assert.Equal("閉じる", close.text);
        Assert.Equal(2, listener.count);

        // English again is no failure.
        LocalizedText.CurrentLanguage = "en";
        LocalizedText.CurrentLanguage = "en";
        Assert.Single(g.Logs.Messages(LogLevel.Error));
        // Two announcements for ja and two for en, while the error count stays at the one from ja.
        Assert.Equal(4, listener.count);
    }

    [Fact]
    public void A_widget_created_under_a_translation_shows_it_once_shown_and_leaves_the_list_when_destroyed()
    {
        using var g = NewGame(out _);
        LocalizedText.CurrentLanguage = "es";

        var hidden = Widget(g, "Settings", active: false);
        // Still the bare key, since the widget has not been live under Spanish yet.
        Assert.Equal("Settings", hidden.text);
        hidden.node.SetActive(true);
        Assert.Equal("Ajustes", hidden.text);

        var shown = Widget(g, "Money");
        Assert.Equal("Dinero", shown.text);
        // The order is that of going live: hidden was activated before shown was created.
        Assert.Equal([hidden, shown], LocalizedText.list_allLocalizedText);

        Component.Destroy(hidden.node);
        // The destroyed widget is expected to be gone from the list after one frame, not straight
        // after the call.
        g.Frames(1);
        Assert.Equal([shown], LocalizedText.list_allLocalizedText);
    }

    [Fact]
    public void SetKey_rekeys_a_widget_that_is_already_live()
    {
        using var g = NewGame(out _);
        LocalizedText.CurrentLanguage = "pt";
        var w = Widget(g, "");
        Assert.Empty(g.Logs.Messages(LogLevel.Warning)); // an empty widget is no missing key
        w.SetKey("Upgrade");
        Assert.Equal("Melhorar", w.text);
        // A later switch must translate from the new key, not from the empty one the widget was
        // created with.
        LocalizedText.CurrentLanguage = "ru";
        Assert.Equal("Улучшить", w.text);
    }

    [Fact]
    public void A_missing_key_logs_a_warning_and_shows_the_key()
    {
        using var g = NewGame(out _);
        LocalizedText.CurrentLanguage = "zh";
        g.Logs.Clear();
        Assert.Equal("No such text", LocalizedText.GetCurrentLanguageText("No such text"));
        Assert.Equal(["WARN have no key:No such text"], Logged(g));
    }

    [Fact]
    public void A_language_set_without_a_loaded_table_reads_as_the_default()
    {
        using var g = NewGame(out var listener);
        // Unlike assigning CurrentLanguage, SetLanguage changes the name and announces it without
        // loading a table. Lookups then return the key, with no warning for the missing entry.
        LocalizedText.SetLanguage("ru");
        Assert.Equal("ru", LocalizedText.CurrentLanguage);
        Assert.Equal("Close", LocalizedText.GetCurrentLanguageText("Close"));
        Assert.Empty(g.Logs.Entries);
        Assert.Equal(1, listener.count);
    }

    [Fact]
    public void Table_keeps_the_first_of_duplicate_keys_and_rejects_malformed_text()
    {
        using var g = NewGame(out _);
        var table = LocalizedDataList.Parse("""
            {"version": 2, "data": [
              {"text": "OK", "localizedText": "first"},
              {"text": "Cancel", "localizedText": "annul"},
              {"text": "OK", "localizedText": "second"}
            ]}
            """, out var error)!;
        Assert.Null(error);
        // Parse only reads the entries; Initialize makes them available by key, and this is where
        // the repeated "OK" is reported and its second value dropped.
        table.Initialize();
        Assert.Equal("first", table["OK"]);
        Assert.Equal("annul", table["Cancel"]);
        Assert.Null(table["Max"]);
        Assert.Equal(["重复的key:OK"], g.Logs.Messages(LogLevel.Error));

        // Text cut off in the middle gives null and a filled error rather than an exception.
        Assert.Null(LocalizedDataList.Parse("{\"data\": [", out error));
        Assert.NotNull(error);
    }

    [Fact]
    public void AutoReplace_swaps_the_plain_text_for_a_localized_one_with_the_same_look()
    {
        using var g = NewGame(out _);
        LocalizedText.CurrentLanguage = "zh";
        var n = g.Host.ActiveScene.CreateRoot("Title");
        var plain = n.AddComponent<Text>();
        plain.text = "Privacy Policy";
        plain.fontSize = 52;
        plain.alignment = TextAnchor.MiddleCenter;
        plain.color = new Color(0.2f, 0.4f, 0.6f);
        var tool = n.AddComponent<AutoReplaceLocalized>();

        tool.AutoReplace();
        // Gives the replaced Text and the tool a frame to leave the node before the components are
        // counted.
        g.Frames(1);

        var texts = n.components.OfType<Text>().ToList();
        // OfType also finds derived types, so a single hit of exact type LocalizedText proves that
        // the plain Text is gone and was replaced only once.
        var localized = Assert.IsType<LocalizedText>(Assert.Single(texts));
        Assert.Equal("Privacy Policy", localized.originalText);
        Assert.Equal("隐私政策", localized.text);
        Assert.Equal(52, localized.fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, localized.alignment);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), localized.color);
        Assert.Null(n.GetComponent<AutoReplaceLocalized>());
    }
}
