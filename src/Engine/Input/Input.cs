namespace WheelWorks.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    PageUp, PageDown, Home, End,
    /// <summary>Either Shift key (held with Tab, it steps the focus backwards).</summary>
    Shift,
    /// <summary>Keys only the desktop window reads (with Ctrl, the UI scale): never in a frame's keys.</summary>
    Equal, Minus, KeypadPlus, KeypadMinus, Keypad0,
}

/// <summary>The buttons of a game controller, by their usual names.</summary>
public enum PadButton { A, B, X, Y, Start, Back, Up, Down, Left, Right, LB, RB }

/// <summary>What the pointer and keyboard did since the last frame, in canvas coordinates.</summary>
public sealed class InputFrame
{
    public Vector2 pointer;
    /// <summary>
    /// Whether there is a pointer at all: a mouse over a window, or a scripted pointer once it has been placed.
    /// A headless run that never moves one has none, and nothing lies under it.
    /// </summary>
    public bool pointerPresent;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public float wheel;
    public readonly List<Key> keysPressed = new();
    public readonly HashSet<Key> keysHeld = new();
    public readonly List<char> typed = new();
    /// <summary>Controller buttons pressed since the last frame (the left stick's pushes come as Up, Down, Left and Right).</summary>
    public readonly List<PadButton> padPressed = new();
    /// <summary>The controller's right stick, up and down, -1 to 1 (positive: down the floor).</summary>
    public float padScroll;
    /// <summary>Whether a game controller is connected.</summary>
    public bool padConnected;

    public void ClearEdges()
    {
        pointerPressed = pointerReleased = false;
        wheel = 0;
        keysPressed.Clear();
        typed.Clear();
        padPressed.Clear();
    }
}

/// <summary>Feeds input into the host once a frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="frame"/> (edges already cleared by the host).</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Input driven by calls: tests and scripted sessions press, move and release the pointer.
/// Each queued action takes effect on the next frame, one press or release per frame, so a tap spans two frames.
/// </summary>
public sealed class ManualInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> _queue = new();
    private Vector2 _pointer;
    private bool _held, _present;
    private IInputSource? _inner;

    /// <summary>Real input passed through under the scripted actions (the window's mouse), or none.</summary>
    public ManualInput(IInputSource? inner = null) => _inner = inner;

    public bool Idle => _queue.Count == 0;

    public void Press(Vector2 at) => _queue.Enqueue(f => { _pointer = at; _present = true; _held = true; f.pointerPressed = true; });
    public void Move(Vector2 to) => _queue.Enqueue(f => { _pointer = to; _present = true; });
    public void Release() => _queue.Enqueue(f => { _held = false; f.pointerReleased = true; });
    public void Release(Vector2 at) => _queue.Enqueue(f => { _pointer = at; _present = true; _held = false; f.pointerReleased = true; });
    public void Scroll(float amount, Vector2 at) => _queue.Enqueue(f => { _pointer = at; _present = true; f.wheel += amount; });
    public void Key(Key k) => _queue.Enqueue(f => f.keysPressed.Add(k));
    public void Type(string text) => _queue.Enqueue(f => f.typed.AddRange(text));
    /// <summary>One press of a controller button.</summary>
    public void Pad(PadButton b) => _queue.Enqueue(f => f.padPressed.Add(b));
    /// <summary>Lets one frame pass without new input.</summary>
    public void Idle1() => _queue.Enqueue(_ => { });

    /// <summary>A tap: press on one frame, release on the next.</summary>
    public void Tap(Vector2 at) { Press(at); Release(at); }

    /// <summary>A drag from a to b spread over <paramref name="frames"/> frames of movement.</summary>
    public void Drag(Vector2 a, Vector2 b, int frames = 6)
    {
        Press(a);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(a, b, i / (float)frames));
        Release(b);
    }

    public void Poll(InputFrame frame)
    {
        if (_queue.Count > 0)
        {
            _queue.Dequeue()(frame);
            frame.pointer = _pointer;
            frame.pointerPresent = _present;
            frame.pointerHeld = _held;
            return;
        }
        if (_inner != null)
        {
            _inner.Poll(frame);
            _pointer = frame.pointer;
            _present = frame.pointerPresent;
            _held = frame.pointerHeld;
            return;
        }
        frame.pointer = _pointer;
        frame.pointerPresent = _present;
        frame.pointerHeld = _held;
    }
}

/// <summary>The running host's input for this frame.</summary>
public static class Input
{
    private static readonly InputFrame Empty = new();
    private static InputFrame F => EngineHost.Current?.InputFrame ?? Empty;

    public static Vector2 pointerPosition => F.pointer;
    public static bool GetPointer() => F.pointerHeld;
    public static bool GetPointerDown() => F.pointerPressed;
    public static bool GetPointerUp() => F.pointerReleased;
    public static float wheelDelta => F.wheel;
    public static bool GetKeyDown(Key k) => F.keysPressed.Contains(k);
    public static bool GetKey(Key k) => F.keysHeld.Contains(k);
    public static IReadOnlyList<char> typedChars => F.typed;
}
