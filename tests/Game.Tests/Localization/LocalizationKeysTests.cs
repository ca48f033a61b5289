/*
 * Checks the Localization resources of the assembly that holds LocalizedText against the language
 * list, against the zh table and against texts the game displays. The tests build a ResourceStore
 * through Store and need no running game. Entries turns one language's JSON into key and value
 * pairs, failing on blank ones, and the later checks compare those pairs. An English text is
 * itself the key, so a changed wording needs a matching change in the tables.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Localization;

/// <summary>Every shipped translation parses, has each key once, and translates the same keys as zh.</summary>
public partial class LocalizationKeysTests
{
    private static readonly string[] Languages = ZebFrame.Languages.Translated;

    /// <summary>
    /// Only bare numbers in braces match: "{0}" counts as a placeholder, "{0:N1}" or "{name}" does
    /// not.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    private static ResourceStore Store()
    {
        var s = new ResourceStore();
        s.AddAssembly(typeof(LocalizedText).Assembly);
        return s;
    }

    /// <summary>
    /// Keeps file order and duplicates, so callers can look for repeated keys. A missing resource
    /// fails here with its language name instead of as a null error in the parser.
    /// </summary>
    private static List<(string key, string value)> Entries(ResourceStore store, string lang)
    {
        var json = store.LoadText("Localization/" + lang);
        Assert.True(json != null, $"Localization/{lang} is missing");
        using var doc = JsonDocument.Parse(json!);
        var list = new List<(string, string)>();
        foreach (var item in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            // A JSON null comes back as a null string and fails the blank check below, while an
            // absent property throws.
            var key = item.GetProperty("text").GetString();
            var value = item.GetProperty("localizedText").GetString();
            Assert.False(string.IsNullOrWhiteSpace(key), $"{lang}: an entry without a key");
            Assert.False(string.IsNullOrWhiteSpace(value), $"{lang}: '{key}' has no translation");
            list.Add((key!, value!));
        }
        return list;
    }

    [Fact]
    public void Every_language_of_the_folder_is_one_we_ship()
    {
        var found = Store().List("Localization").Select(p => Path.GetFileNameWithoutExtension(p)).Order().ToArray();
        // Both sides are sorted, so only membership counts: a file without a listed language
        // fails, and so does a listed language without a file.
        Assert.Equal(Languages.Order().ToArray(), found);
    }

    [Fact]
    public void Each_resource_parses_with_unique_keys_and_the_same_key_set_as_zh()
    {
        var store = Store();
        var reference = Entries(store, "zh").Select(e => e.key).ToHashSet();
        foreach (var lang in Languages)
        {
            var entries = Entries(store, lang);
            // Duplicates must be sought in the list, because the hash set built below would
            // silently merge them.
            var duplicates = entries.GroupBy(e => e.key).Where(x => x.Count() > 1).Select(x => x.Key).ToList();
            Assert.True(duplicates.Count == 0, $"{lang}: duplicate keys {string.Join(", ", duplicates)}");
            var keys = entries.Select(e => e.key).ToHashSet();
            Assert.True(keys.SetEquals(reference),
                $"{lang}: missing [{string.Join(", ", reference.Except(keys))}], extra [{string.Join(", ", keys.Except(reference))}]");
            // Entries read the text with JsonDocument; this runs the game's own parser over the
            // same text as well.
            Assert.NotNull(LocalizedDataList.Parse(store.LoadText("Localization/" + lang)!, out _));
        }
    }

    [Fact]
    public void Translations_keep_the_placeholders_of_their_keys()
    {
        var store = Store();
        foreach (var lang in Languages)
            foreach (var (key, value) in Entries(store, lang))
            {
                // Sorting lets a translation reorder its placeholders, but repeats still count:
                // "{0} of {1}" matches "{1}/{0}", while "{0} {0}" does not match "{0}".
                var want = Placeholder().Matches(key).Select(m => m.Value).Order();
                var got = Placeholder().Matches(value).Select(m => m.Value).Order();
                Assert.True(want.SequenceEqual(got), $"{lang}: '{value}' does not keep the placeholders of '{key}'");
            }
    }

    [Fact]
    public void The_texts_the_game_shows_have_translations()
    {
        // This list is kept by hand, so a new literal text is checked only once it is added here.
        // Classes that expose their keys are joined in below.
        string[] shown =
        [
            "Loading…", "Video", "Close", "Reward in {0} s", "No video available right now",
            "Privacy & Terms", "To play, please accept our Privacy Policy and Terms of Service.", "Privacy Policy",
            "Terms of Service", "Continue", "Decline", "Without your consent we can't start the game.", "Agree", "Quit",
            "Level", "Money", "Settings", "Language", "Music", "Sound", "OK", "Cancel", "Collect", "Upgrade", "Max",
            "Menu", "Resume", "The factory keeps running.",
        ];
        // Every line name of both shipped tuning sets is shown on the floor.
        var lineNames = new[] { "Config/Config", "Config1/Config" }.SelectMany(path =>
            System.Text.Json.Nodes.JsonNode.Parse(Store().LoadText(path)!)!["list_productLineName"]!.AsArray().Select(n => (string)n!));
        shown = [.. shown, .. lineNames.Distinct(), .. DurationText.Keys, .. PaybackTime.Keys, .. LineInsight.Keys, IncomeMeter.MeasuringKey, .. BreakdownPanel.Keys, "Production", .. Milestones.Keys,
            "Milestones", MilestoneNotice.OneKey, MilestoneNotice.ManyKey, MilestonesPanel.CountKey, MilestonesPanel.NotYetKey];
        // The zh keys can stand for the other languages because the key set test holds each of
        // them to the same set.
        var keys = Entries(Store(), "zh").Select(e => e.key).ToHashSet();
        var missing = shown.Where(k => !keys.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "no translation for: " + string.Join(", ", missing));
    }
}
