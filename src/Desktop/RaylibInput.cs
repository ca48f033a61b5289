using Raylib_cs;
using WheelWorks.Engine;
using WheelWorks.Game.Keys;

namespace WheelWorks.Desktop;

/// <summary>
/// The window's mouse and keyboard as engine input: the pointer in canvas units, the left button, the wheel, keys
/// and typed text. Button presses and releases go through an event queue fed by the window library's callback
/// when it can be hooked (see <see cref="GlfwEvents"/>), so a tap shorter than a frame is still a click;
/// otherwise by the button state once a frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly PointerEventQueue _queue = new();
    private bool _hooked;

    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyMap();

    /// <summary>The game controller, read with the keys once it is set (the window sets it once the window is open).</summary>
    public RaylibPad? Pad { get; set; }

    /// <summary>The current canvas-to-window mapping; the window loop updates it every frame.</summary>
    public ViewMapping Mapping { get; set; } = ViewMapping.ForWindow(540, 960);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
        };
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        return map.ToArray();
    }

    /// <summary>The keys only the window reads (the UI scale's, with Ctrl): never put into a frame's keys.</summary>
    private static readonly (Key key, KeyboardKey raylib)[] WindowKeys =
    [
        (Key.Equal, KeyboardKey.Equal), (Key.Minus, KeyboardKey.Minus), (Key.KeypadPlus, KeyboardKey.KpAdd),
        (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.Keypad0, KeyboardKey.Kp0),
    ];

    /// <summary>The window library's key for <paramref name="key"/>, or Null.</summary>
    public static KeyboardKey RaylibKey(Key key)
    {
        foreach (var (k, rl) in Keys) if (k == key) return rl;
        foreach (var (k, rl) in WindowKeys) if (k == key) return rl;
        return KeyboardKey.Null;
    }

    /// <summary>
    /// Whether one of <paramref name="binding"/>'s chords was pressed since the last frame, tried in order: Alt+Enter
    /// as <see cref="AltEnter"/> sees it, a Ctrl chord with either Ctrl key down.
    /// </summary>
    public bool WasPressed(KeyBinding binding)
    {
        foreach (var chord in binding.chords)
            if (WasPressed(chord)) return true;
        return false;
    }

    private bool WasPressed(KeyChord chord) => chord.mods switch
    {
        KeyMods.None => WasPressed(RaylibKey(chord.key)),
        KeyMods.Alt when chord.key == Key.Enter => AltEnter,
        KeyMods.Ctrl => Ctrl && WasPressed(RaylibKey(chord.key)),
        _ => throw new NotSupportedException($"the window reads no chord {chord}"),
    };

    /// <summary>Whether either Ctrl key is down.</summary>
    public static bool Ctrl => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    /// <summary>Hooks the button events of the open window; returns why not when it cannot.</summary>
    public string? HookEvents()
    {
        _hooked = GlfwEvents.TryInstall(OnButton, out var why);
        return _hooked ? null : why;
    }

    private void OnButton(bool pressed, Vector2 windowPixels)
    {
        var at = Mapping.ToCanvas(windowPixels);
        if (pressed) _queue.Press(at); else _queue.Release(at);
    }

    private readonly List<KeyboardKey> _pressed = new();
    private readonly List<KeyboardKey> _unread = new();

    /// <summary>
    /// Takes the keys pressed since the last frame from the window library's queue, which keeps a press even when
    /// its release came before the frame (the once-a-frame key state would miss it). Called once a frame, first.
    /// The wheel and (without the callback) the button edges are read here too: a late frame may be made up in
    /// several game steps, each of which polls, and none of this may count twice.
    /// </summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _altEnterTaken = null;
        _padUnread = true;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            _pressed.Add(k);
            _unread.Add(k);
        }
        var pointer = Mapping.ToCanvas(Raylib.GetMousePosition());
        if (!_hooked)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _queue.Press(pointer);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _queue.Release(pointer);
        }
        _queue.Wheel(Raylib.GetMouseWheelMove());
    }

    /// <summary>Whether <paramref name="key"/> was pressed since the last frame.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>
    /// Whether Alt+Enter was pressed since the last frame: seen by the key callback with its modifiers when hooked
    /// (a chord typed faster than a frame included), otherwise by Alt's state beside Enter's press.
    /// </summary>
    public bool AltEnter
    {
        get
        {
            if (_altEnterTaken is { } known) return known;
            bool chord = _hooked ? GlfwEvents.TakeAltEnter() : Alt && WasPressed(KeyboardKey.Enter);
            _altEnterTaken = chord;
            return chord;
        }
    }

    private bool? _altEnterTaken;
    private bool _padUnread;

    /// <summary>Whether Alt is down or was pressed since the last frame (before a key pressed with it).</summary>
    public bool Alt => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
        || _pressed.Contains(KeyboardKey.LeftAlt) || _pressed.Contains(KeyboardKey.RightAlt);

    public void Poll(InputFrame frame)
    {
        _queue.MoveTo(Mapping.ToCanvas(Raylib.GetMousePosition()));
        _queue.Poll(frame);

        bool altEnter = Alt || _altEnterTaken == true;
        foreach (var (key, _) in Keys) frame.keysHeld.Remove(key);
        foreach (var (key, rl) in Keys)
        {
            // Alt+Enter belongs to the window (fullscreen), not to the game.
            if (_unread.Contains(rl) && !(altEnter && key == Key.Enter)) frame.keysPressed.Add(key);
            if (Raylib.IsKeyDown(rl)) frame.keysHeld.Add(key);
        }

        // Like the key presses, the controller's belong to the first game step of a frame.
        if (_padUnread) Pad?.Poll(frame);
        _padUnread = false;
        _unread.Clear(); // the first game step of the frame takes the presses
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) frame.typed.AddRange(char.ConvertFromUtf32(cp));
    }
}
