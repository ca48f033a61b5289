using WheelWorks.Engine;

namespace WheelWorks.Game.Keys;

/// <summary>Modifier keys a chord needs held.</summary>
[Flags]
public enum KeyMods { None = 0, Ctrl = 1, Alt = 2, Shift = 4 }

/// <summary>One key, with the modifiers held with it.</summary>
public readonly record struct KeyChord(Key key, KeyMods mods = KeyMods.None)
{
    public static implicit operator KeyChord(Key key) => new(key);
}

/// <summary>Where a binding is live.</summary>
public enum KeyScope
{
    /// <summary>The focus ring of the top layer (the engine's navigator; on the floor, <see cref="FloorFocus"/>).</summary>
    Focus,
    /// <summary>The open panels: Escape closes the top one.</summary>
    Panels,
    /// <summary>The game scene, unless a text field takes the typing or a video plays.</summary>
    Game,
    /// <summary>The game scene while the floor is in front (no panel over it, nothing over its middle).</summary>
    Floor,
    /// <summary>Anywhere in the game scene (development keys).</summary>
    Anywhere,
    /// <summary>A save notice card while it shows.</summary>
    SaveNotice,
    /// <summary>The new hamster's popup while it shows.</summary>
    NewHamster,
    /// <summary>The refused-start screen.</summary>
    StartupFailure,
    /// <summary>The desktop window, before the game's frame (fullscreen and the UI scale).</summary>
    Window,
}

/// <summary>
/// One action of the keyboard (and the controller): the chords that trigger it, where it is live, and the row of
/// the key list it is shown in. Several bindings may share one row (PgUp and PgDn); bindings with no row are not
/// listed (the keys that answer a notice or a screen).
/// </summary>
public sealed class KeyBinding
{
    public readonly string name;
    public readonly KeyChord[] chords;
    public readonly KeyScope scope;
    /// <summary>The keycap text of its row in the key list, or null when not listed.</summary>
    public readonly string? keycap;
    /// <summary>What it does: a key of the translations when listed.</summary>
    public readonly string caption;
    /// <summary>A typed character that does the same (the "?" of F1), or none.</summary>
    public readonly char? typed;
    /// <summary>Controller buttons the game reads itself, beside the ones that stand for the chords' keys (<see cref="PadMapping"/>).</summary>
    public readonly PadButton[] ownPad;

    public KeyBinding(string name, KeyChord[] chords, KeyScope scope, string caption, string? keycap = null, char? typed = null, PadButton[]? ownPad = null)
    {
        this.name = name;
        this.chords = chords;
        this.scope = scope;
        this.caption = caption;
        this.keycap = keycap;
        this.typed = typed;
        this.ownPad = ownPad ?? [];
    }

    /// <summary>
    /// Whether one of its chords without modifiers was pressed this frame on the current host (held modifiers are
    /// not looked at), or its typed character was typed.
    /// </summary>
    public bool Pressed() => FirstPressed() >= 0 || (typed is { } c && Input.typedChars.Contains(c));

    /// <summary>The index of the first of its chords without modifiers pressed this frame, or -1.</summary>
    public int FirstPressed()
    {
        for (int i = 0; i < chords.Length; i++)
            if (chords[i].mods == KeyMods.None && Input.GetKeyDown(chords[i].key)) return i;
        return -1;
    }

    /// <summary>Whether one of its own controller buttons was pressed in <paramref name="frame"/>.</summary>
    public bool PadPressed(InputFrame frame)
    {
        foreach (var b in ownPad)
            if (frame.padPressed.Contains(b)) return true;
        return false;
    }

    /// <summary>Every controller button for it: those that stand for its keys, then its own.</summary>
    public IEnumerable<PadButton> PadButtons()
    {
        foreach (var b in Enum.GetValues<PadButton>())
            if (PadMapping.KeyFor(b) is var k and not Key.None && chords.Any(c => c.key == k && c.mods == KeyMods.None)) yield return b;
        foreach (var b in ownPad) yield return b;
    }

    public override string ToString() => name;
}

/// <summary>
/// Every key of the game in one table: the handlers read their bindings from it (and register as their handler
/// on the host they run in), and the key list shows its rows. The controller's buttons follow from the keys they
/// stand for (<see cref="PadMapping"/>) and the buttons a binding reads itself.
/// </summary>
public static class KeyBindings
{
    // Paired keys share one row of the key list: one caption and one keycap for both.
    private const string PageCaption = "Scroll the floor by a screen", PageKeys = "PgUp  PgDn";
    private const string EndsCaption = "Go to the first or the last line", EndsKeys = "Home  End";
    private const string ZoomCaption = "Make the interface larger or smaller", ZoomKeys = "Ctrl+=  Ctrl+-";

    public static readonly KeyBinding Escape = new("Escape", [Key.Escape], KeyScope.Panels,
        "Close the open panel, or open the menu (the factory keeps running)", "Esc", ownPad: [PadButton.Start]);
    public static readonly KeyBinding FocusStep = new("FocusStep", [Key.Tab, new(Key.Tab, KeyMods.Shift)], KeyScope.Focus,
        "Move the focus ring to the next or the previous button", "Tab  Shift+Tab");
    public static readonly KeyBinding FocusMove = new("FocusMove", [Key.Up, Key.Down, Key.Left, Key.Right], KeyScope.Focus,
        "Move the focus ring; on the floor, between lines and wheels", "Arrows");
    public static readonly KeyBinding Press = new("Press", [Key.Enter], KeyScope.Focus,
        "Press the button in the focus ring", "Enter");
    public static readonly KeyBinding TapWheel = new("TapWheel", [Key.Space], KeyScope.Floor,
        "Press the button in the focus ring, or tap the wheel nearest the middle", "Space");
    public static readonly KeyBinding KeyList = new("KeyList", [Key.F1], KeyScope.Game,
        "Show or hide this list of keys", "F1  ?", typed: '?');
    public static readonly KeyBinding FrameRate = new("FrameRate", [Key.F3], KeyScope.Anywhere,
        "Show or hide the frame rate", "F3");
    public static readonly KeyBinding TestVideo = new("TestVideo", [Key.F9], KeyScope.Anywhere,
        "Request a test video", "F9");
    public static readonly KeyBinding Fullscreen = new("Fullscreen", [Key.F11, new(Key.Enter, KeyMods.Alt)], KeyScope.Window,
        "Switch fullscreen on or off", "F11  Alt+Enter");
    public static readonly KeyBinding Mute = new("Mute", [Key.M], KeyScope.Game,
        "Mute or unmute all sound", "M");
    public static readonly KeyBinding PageUp = new("PageUp", [Key.PageUp], KeyScope.Floor,
        PageCaption, PageKeys);
    public static readonly KeyBinding PageDown = new("PageDown", [Key.PageDown], KeyScope.Floor,
        PageCaption, PageKeys);
    public static readonly KeyBinding FirstLine = new("FirstLine", [Key.Home], KeyScope.Floor,
        EndsCaption, EndsKeys);
    public static readonly KeyBinding LastLine = new("LastLine", [Key.End], KeyScope.Floor,
        EndsCaption, EndsKeys);
    /// <summary>The n-th chord opens the panel of the n-th line in view.</summary>
    public static readonly KeyBinding OpenLine = new("OpenLine",
        [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9], KeyScope.Floor,
        "Open the panel of a line in view, counted from the top", "1 - 9");
    public static readonly KeyBinding Breakdown = new("Breakdown", [Key.B], KeyScope.Game,
        "Show or hide the production breakdown", "B");
    public static readonly KeyBinding Milestones = new("Milestones", [Key.G], KeyScope.Game,
        "Show or hide the milestones", "G");
    public static readonly KeyBinding ZoomIn = new("ZoomIn", [new(Key.Equal, KeyMods.Ctrl), new(Key.KeypadPlus, KeyMods.Ctrl)], KeyScope.Window,
        ZoomCaption, ZoomKeys);
    public static readonly KeyBinding ZoomOut = new("ZoomOut", [new(Key.Minus, KeyMods.Ctrl), new(Key.KeypadMinus, KeyMods.Ctrl)], KeyScope.Window,
        ZoomCaption, ZoomKeys);
    public static readonly KeyBinding ZoomReset = new("ZoomReset", [new(Key.D0, KeyMods.Ctrl), new(Key.Keypad0, KeyMods.Ctrl)], KeyScope.Window,
        "Set the interface back to 100 %", "Ctrl+0");
    public static readonly KeyBinding AnswerNotice = new("AnswerNotice", [Key.Escape, Key.Enter], KeyScope.SaveNotice,
        "Answer the save notice as its OK button does");
    public static readonly KeyBinding CloseNewHamster = new("CloseNewHamster", [Key.Enter, Key.Space], KeyScope.NewHamster,
        "Close the new hamster's popup");
    public static readonly KeyBinding CloseStartupFailure = new("CloseStartupFailure", [Key.Escape, Key.Enter], KeyScope.StartupFailure,
        "Close the refused-start screen, which ends the run");

    /// <summary>Every binding, in the order of the key list.</summary>
    public static readonly KeyBinding[] All =
    [
        Escape, FocusStep, FocusMove, Press, TapWheel, KeyList, FrameRate, TestVideo, Fullscreen, Mute,
        PageUp, PageDown, FirstLine, LastLine, OpenLine, Breakdown, Milestones, ZoomIn, ZoomOut, ZoomReset,
        AnswerNotice, CloseNewHamster, CloseStartupFailure,
    ];

    /// <summary>A row of the key list: the keys, what they do (a key of the translations) and the controller's buttons for them.</summary>
    public readonly record struct Row(string keys, string caption, string? pad);

    /// <summary>The rows of the key list: one for each keycap of the listed bindings, in the table's order.</summary>
    public static readonly Row[] Rows = BuildRows();

    private static Row[] BuildRows()
    {
        var rows = new List<Row>();
        foreach (var group in All.Where(b => b.keycap != null).GroupBy(b => b.keycap!))
        {
            var pad = new List<string>();
            foreach (var b in group.SelectMany(b => b.PadButtons()))
            {
                var name = PadName(b);
                if (!pad.Contains(name)) pad.Add(name);
            }
            rows.Add(new Row(group.Key, group.First().caption, pad.Count == 0 ? null : string.Join("  ", pad)));
        }
        return rows.ToArray();
    }

    private static string PadName(PadButton b) => b is PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right ? "D-pad" : b.ToString();

    internal sealed class State
    {
        public readonly List<(KeyBinding binding, object handler)> handlers = new();
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Records <paramref name="handler"/> as what answers <paramref name="bindings"/> in the current game.</summary>
    public static void Register(object handler, params KeyBinding[] bindings)
    {
        var list = S.handlers;
        list.RemoveAll(e => e.handler is Component { node.destroyed: true });
        foreach (var b in bindings)
            if (!list.Exists(e => e.binding == b && ReferenceEquals(e.handler, handler))) list.Add((b, handler));
    }

    /// <summary>What answers <paramref name="binding"/> in the current game (destroyed components left out).</summary>
    public static List<object> HandlersOf(KeyBinding binding) =>
        S.handlers.Where(e => e.binding == binding && e.handler is not Component { node.destroyed: true }).Select(e => e.handler).ToList();
}
