/*
 * Checks the KeyBindings table against the running game in three ways: the rows drawn in the key
 * list, the handlers registered for each scope, and the effect of pressing a binding's key twice.
 * Each test has its own game from HotkeyTests.Started. The table is static while its handlers come
 * from the running game, so the scene must be up before they are counted.
 */
using WheelWorks.Desktop;
using WheelWorks.Engine;
using WheelWorks.Game.Keys;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Keys;

/// <summary>The key-binding table: the key list shows its rows, its handlers are live in the game, and its keys act.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    private readonly GameHarness g = HotkeyTests.Started();

    public void Dispose() => g.Dispose();

    private KeyOverlay Overlay => g.Panel<KeyOverlay>(WheelWorks.Game.Scenes.KeysBuilder.OverlayName);

    [Fact]
    public void The_key_list_shows_exactly_the_rows_of_the_table_and_the_controller_buttons_beside_their_keys()
    {
        // Bindings without a keycap stay out of the list. Those that share a keycap fold into one
        // row, in table order, and must therefore agree on the caption.
        var listed = KeyBindings.All.Where(b => b.keycap != null).ToList();
        Assert.Equal(listed.Select(b => b.keycap).Distinct(), KeyBindings.Rows.Select(r => r.keys));
        Assert.All(listed, b => Assert.Equal(b.caption, KeyBindings.Rows.Single(r => r.keys == b.keycap).caption));

        // Set before the list opens, so that it draws the controller's buttons too.
        g.Host.InputFrame.padConnected = true;
        g.Key(Key.F1);
        g.Seconds(0.6);
        var list = Overlay.node.Find("Content/List")!;
        var shown = list.children.Select(row => (
            keys: row.Find("Keycap/Text")!.GetComponent<Text>()!.text,
            caption: row.Find("Caption")!.GetComponent<ZebFrame.LocalizedText>()!.originalText)).ToList();
        // A row with a button reads as keys, slash, button, such as "Enter  /  A"; one without
        // shows its keys alone. Captions are compared by originalText, not by the text on screen.
        var expected = KeyBindings.Rows.Select(r => (keys: r.pad == null ? r.keys : r.keys + "  /  " + r.pad, r.caption)).ToList();
        Assert.Equal(expected, shown);

        // The controller's buttons follow from the keys they stand for, and Start from the Escape binding.
        var pads = KeyBindings.Rows.Where(r => r.pad != null).ToDictionary(r => r.keys, r => r.pad);
        Assert.Equal(new Dictionary<string, string?>
        {
            ["Esc"] = "B  Start", ["Arrows"] = "D-pad", ["Enter"] = "A", ["Space"] = "X", ["F1  ?"] = "Back", ["PgUp  PgDn"] = "LB  RB",
        }, pads);
    }

    [Fact]
    public void Every_binding_of_the_game_scene_has_a_live_handler_and_the_window_keys_have_keys_of_the_window_library()
    {
        var scopes = new[] { KeyScope.Focus, KeyScope.Panels, KeyScope.Game, KeyScope.Floor, KeyScope.Anywhere, KeyScope.SaveNotice };
        // HandlersOf takes no host, so this game is made the current one before it is asked.
        g.Host.MakeCurrent();
        foreach (var b in KeyBindings.All.Where(b => scopes.Contains(b.scope)))
            Assert.True(KeyBindings.HandlersOf(b).Count > 0, $"{b} has no handler in the game scene");
        // The window registers its own when it runs.
        Assert.All(KeyBindings.All.Where(b => b.scope == KeyScope.Window), b => Assert.Empty(KeyBindings.HandlersOf(b)));
        // Each chord of a window key must map to a real Raylib key; Null is what that library uses
        // for no key.
        Assert.All(KeyBindings.All.Where(b => b.scope == KeyScope.Window).SelectMany(b => b.chords),
            c => Assert.NotEqual(Raylib_cs.KeyboardKey.Null, RaylibInput.RaylibKey(c.key)));
    }

    /// <summary>
    /// Each name must be that of exactly one binding, or Single throws. A name added here needs its
    /// own arm in the switch below, since the last arm reads the milestones panel for whatever is
    /// left.
    /// </summary>
    public static TheoryData<string> Toggles => new() { "KeyList", "FrameRate", "Mute", "Breakdown", "Milestones" };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_key_of_the_table_does_what_its_row_says_and_again_undoes_it(string name)
    {
        var binding = KeyBindings.All.Single(b => b.name == name);
        // A function rather than a value, so that each check reads the state afresh. The frame
        // rate display is looked up in the persistent scene, not the active one.
        Func<bool> on = name switch
        {
            "KeyList" => () => Overlay.node.activeSelf,
            "FrameRate" => () => g.Host.PersistentScene.Find(DiagnosticsInstaller.NodeName)!.GetComponent<FpsToggle>()!.Showing,
            "Mute" => () => SoundLevels.AllMuted,
            "Breakdown" => () => g.PanelNode(WheelWorks.Game.Scenes.BreakdownBuilder.PanelName).activeSelf,
            _ => () => g.PanelNode(WheelWorks.Game.Scenes.MilestonesBuilder.PanelName).activeSelf,
        };
        // The key is a toggle, so the test must begin with it off; from on, both later checks
        // would be reversed.
        Assert.False(on());
        g.Key(binding.chords[0].key);
        g.Seconds(0.6);
        Assert.True(on());
        g.Key(binding.chords[0].key);
        g.Seconds(0.6);
        Assert.False(on());
    }
}
