namespace WheelWorks.Engine;

/// <summary>
/// Pointer button events as the window system reports them, in the order they came, turned into frames.
/// A press and its release that arrive between two frames still make a click: each frame delivers at most one
/// press and one release edge, so the press lands on one frame and the release on the next, and nothing
/// queued is dropped. Between edges the pointer follows the live position; the wheel adds up.
/// Keys and typed text come from <see cref="inner"/>, if there is one, which also supplies the live pointer.
/// </summary>
public sealed class PointerEventQueue : IInputSource
{
    private readonly record struct Edge(bool press, Vector2 at);

    private readonly Queue<Edge> _edges = new();
    private readonly object _lock = new();
    private bool _held;
    private float _wheel;
    private Vector2 _live;
    private bool _present;

    /// <summary>Keys, text and the live pointer position (its button state and wheel are ignored).</summary>
    public IInputSource? inner;

    /// <summary>Edges waiting for later frames.</summary>
    public int Pending { get { lock (_lock) return _edges.Count; } }

    /// <summary>Whether the button is down as the frames delivered so far have it.</summary>
    public bool Held => _held;

    public void Press(Vector2 at) { lock (_lock) { _edges.Enqueue(new Edge(true, at)); _present = true; } }
    public void Release(Vector2 at) { lock (_lock) { _edges.Enqueue(new Edge(false, at)); _present = true; } }
    public void Wheel(float notches) { lock (_lock) _wheel += notches; }

    /// <summary>Where the pointer is now, for frames without an edge (when there is no inner source).</summary>
    public void MoveTo(Vector2 at) { _live = at; _present = true; }

    public void Poll(InputFrame frame)
    {
        if (inner != null)
        {
            inner.Poll(frame);
            _live = frame.pointer;
            if (frame.pointerPresent) _present = true;
            frame.pointerPressed = frame.pointerReleased = false;
            frame.wheel = 0;
        }
        frame.pointer = _live;
        lock (_lock)
        {
            frame.pointerPresent = _present;
            frame.wheel += _wheel;
            _wheel = 0;
            // One edge a frame: a press and release that came together reach the game as a tap over two frames.
            if (_edges.TryDequeue(out var e))
            {
                frame.pointer = e.at;
                // A press while held (its release was never reported) ends the old press where it is handled.
                if (e.press) frame.pointerPressed = true;
                else if (_held) frame.pointerReleased = true;
                _held = e.press;
            }
        }
        frame.pointerHeld = _held;
    }
}
