using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Saves;

/// <summary>Thousands of damaged save texts: none throws, each loads in range, and whatever had to change is kept.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SaveFuzzTests
{
    private const string Pieces = "{}[],:\"-0123456789e.E+ tfnul\\";
    private static readonly string[] Values = ["1e9", "-1", "2147483648", "9223372036854775808", "1e400", "null", "true", "[]", "{}", "\"\"", "\"x\"", "0.5", "-0"];

    private static string Mutate(string text, Random r)
    {
        int n = 1 + r.Next(3);
        for (int k = 0; k < n && text.Length > 0; k++)
        {
            int at = r.Next(text.Length);
            switch (r.Next(6))
            {
                case 0: text = text.Remove(at, 1); break;
                case 1: text = text.Insert(at, Pieces[r.Next(Pieces.Length)].ToString()); break;
                case 2: text = text[..at] + Pieces[r.Next(Pieces.Length)] + text[(at + 1)..]; break;
                case 3: text = text[..at]; break;
                case 4:
                    // A whole value swapped for a hostile one, so that many texts still parse.
                    int colon = text.IndexOf(':', at);
                    if (colon < 0) break;
                    int end = colon + 1;
                    int depth = 0;
                    while (end < text.Length && (depth > 0 || (text[end] != ',' && text[end] != '}')))
                    {
                        if (text[end] == '[') depth++;
                        else if (text[end] == ']') depth--;
                        end++;
                    }
                    text = text[..(colon + 1)] + Values[r.Next(Values.Length)] + text[end..];
                    break;
                default:
                    int len = Math.Min(text.Length - at, 1 + r.Next(20));
                    text = text.Insert(at, text.Substring(at, len));
                    break;
            }
        }
        return text;
    }

    [Fact]
    public void Mutated_save_texts_never_throw_load_in_range_and_are_kept_when_changed()
    {
        using var g = new GameHarness();
        var good = SaveTests.Record(level: 5, money: "123456789012345678901234567890", edit: d => d.line_level[1] = 12);
        var r = new Random(2024);
        var limits = UserDataValidation.Limits.FromTuning();
        int unreadable = 0, repaired = 0;
        for (int i = 0; i < 3000; i++)
        {
            var text = Mutate(good, r);
            var file = new PrefStore(g.Host.Prefs.FilePath);
            file.SetString("userData", text);
            Assert.True(file.Save());
            g.Host.Prefs.Reload();
            int copiesBefore = g.Host.Prefs.CorruptCopies.Count;

            var data = UserData.Initialize();

            var read = UserDataValidation.Read(text, limits, out _, out var repairs);
            if (read == null) unreadable++;
            else if (repairs > 0) repaired++;
            // An empty text is no save at all: a new game starts and there is nothing to keep.
            if (text.Length > 0 && (read == null || repairs > 0))
            {
                Assert.True(copiesBefore + 1 == g.Host.Prefs.CorruptCopies.Count, $"mutation {i} was not kept: {text}");
                // The copy holds the file's own bytes.
                Assert.Equal(File.ReadAllBytes(g.Host.Prefs.FilePath!), File.ReadAllBytes(g.Host.Prefs.CorruptCopies[^1]));
                Assert.Equal(text, new PrefStore(g.Host.Prefs.CorruptCopies[^1]).GetString("userData"));
                File.Delete(g.Host.Prefs.CorruptCopies[^1]);
            }
            else Assert.Equal(copiesBefore, g.Host.Prefs.CorruptCopies.Count);

            // What loaded is in range: reading it back needs no further repair.
            ((SerializableAsStringData)data).SerializeToString();
            Assert.NotNull(UserDataValidation.Read(data.ToJson(), limits, out _, out var again));
            Assert.True(again == 0, $"mutation {i} still needed {again} repairs after loading: {text}");
        }
        Assert.Empty(g.Unhandled);
        // The mix covers all three outcomes in earnest.
        Assert.InRange(unreadable, 300, 2700);
        Assert.InRange(repaired, 300, 2700);
    }
}
