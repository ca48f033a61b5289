using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>The direction of a swipe.</summary>
public enum GestureVector
{
    nullVector = 0,
    up = 1,
    down = 2,
    left = 3,
    right = 4,
}

/// <summary>
/// Turns pointer drags into four direction notifications. Every frame it reads the pointer: a press sets the
/// anchor, a move while held is a drag, a release ends the swipe. Positions are canvas units with y up, so the
/// vertical difference is taken the other way round from a screen frame whose y grows downward.
/// </summary>
public sealed class OperationalEvent : Component
{
    internal sealed class State
    {
        public readonly List<Action> OnUpward = new();
        public readonly List<Action> OnDownward = new();
        public readonly List<Action> OnLeftward = new();
        public readonly List<Action> OnRightward = new();
    }

    private static State S => GameContext.Current.Part<State>();

    public static List<Action> OnUpward => S.OnUpward;
    public static List<Action> OnDownward => S.OnDownward;
    public static List<Action> OnLeftward => S.OnLeftward;
    public static List<Action> OnRightward => S.OnRightward;

    public Vector2 touchFirst;
    public Vector2 touchSecond;
    public GestureVector currentVector = GestureVector.nullVector;
    public float timer;
    public float offsetTime = 0.01f;
    public float SlidingDistance = 35f;

    private Vector2 _lastPointer;
    private bool _down;


    protected override void Update()
    {
        var pos = Input.pointerPosition;
        if (Input.GetPointerDown())
        {
            _down = true;
            _lastPointer = pos;
            Press(pos);
        }
        else if (_down && pos != _lastPointer)
        {
            _lastPointer = pos;
            Drag(pos, Time.deltaTime);
        }
        if (_down && (Input.GetPointerUp() || !Input.GetPointer()))
        {
            _down = false;
            Release();
        }
    }

    public void Press(Vector2 position) => touchFirst = position;

    public void Release()
    {
        Log.Debug(currentVector.ToString());
        currentVector = GestureVector.nullVector;
    }

    public void Drag(Vector2 position, float deltaTime)
    {
        touchSecond = position;
        timer += deltaTime;
        if (timer <= offsetTime) return;
        var direction = Direction(touchFirst, touchSecond, SlidingDistance);
        if (direction != GestureVector.nullVector)
        {
            Invoke(direction switch
            {
                GestureVector.left => OnLeftward,
                GestureVector.right => OnRightward,
                GestureVector.up => OnUpward,
                _ => OnDownward,
            });
            if (currentVector == direction) return;
            currentVector = direction;
        }
        timer = 0;
        touchFirst = touchSecond;
    }

    /// <summary>The direction of a move from <paramref name="first"/> to <paramref name="second"/> (y up), or none.</summary>
    public static GestureVector Direction(Vector2 first, Vector2 second, float d)
    {
        float a = first.X - second.X;
        float b = second.Y - first.Y;
        if (a - b > d && a + b > -d) return GestureVector.left;
        if (b - a > d && a + b < -d) return GestureVector.right;
        if (b - a > d && a + b > d) return GestureVector.up;
        if (a - b > d && a + b < -d) return GestureVector.down;
        return GestureVector.nullVector;
    }

    private static void Invoke(List<Action> handlers)
    {
        foreach (var h in handlers.ToArray()) h();
    }
}
