using WheelWorks.Engine;

/// <summary>
/// A line's tap area: a tap speeds the line's wheels up to twice their speed for a hold time, after which the
/// speed decays. It measures, once a frame before the wheels step, how many frames a revolution takes; the floor's
/// <see cref="LineWheelClock"/> runs that measure for every line in one pass.
/// </summary>
public sealed class ClickWheel : Component, IPointerClickHandler, IQuietClickTarget
{
    public ProductLine line = null!;
    public List<WheelAnimation> wheels = new(10);
    public float wheelSpeedupScale = 1f;
    public float wheelSpeedCache;
    public int speedLevel = -1;
    private float fps;
    public float haveBeen;
    public double speedupStartTime;
    public bool isSetBeatingTripSpeed;

    public float Fps => fps;

    public float WheelSpeed => SpeedAt(line.level);

    private float SpeedAt(int lv)
    {
        if (lv == speedLevel && wheelSpeedupScale <= 1f) return wheelSpeedCache;
        speedLevel = lv;
        wheelSpeedCache = GameAlgorithm.WheelSpeed(lv, wheelSpeedupScale);
        return wheelSpeedCache;
    }

    protected override void OnEnable() => _clock = LineWheelClock.Join(this);

    protected override void OnDisable()
    {
        _clock?.Leave(this);
        _clock = null;
        _data = null;
        line?.Wake();
    }

    private LineWheelClock? _clock;

    // The save record as the clock read it this frame: it is only ever replaced at start-up, before the ticks.
    private UserData? _data;

    protected override void Start() => Started = true;

    /// <summary>Start has run: the clock measures only wheels the engine would tick.</summary>
    internal bool Started { get; private set; }

    /// <summary>The frame's measure, <paramref name="dt"/> being the frame's time, <paramref name="level"/> the line's level now and <paramref name="data"/> the save record.</summary>
    internal void Measure(float dt, int level, UserData data)
    {
        var ws = SpeedAt(level);
        float was = fps;
        fps = dt > 0 ? ws / dt : float.PositiveInfinity;
        if (!ReferenceEquals(data, _data))
        {
            _data = data;
            line.Wake();
        }
        else if (BitConverter.SingleToInt32Bits(fps) != BitConverter.SingleToInt32Bits(was)) line.Wake();
        if (wheelSpeedupScale <= 1f) return;
        haveBeen = (float)(Time.time - speedupStartTime);
        if (haveBeen > GameAlgorithm.GetWheelClickSpeedupDuration())
        {
            wheelSpeedupScale -= dt / GameAlgorithm.GetWheelClickSpeedupAttenuation();
            line.SetbeattripAnmationSpeed(wheelSpeedupScale);
        }
        foreach (var w in wheels) w.AnimationSpeedController(wheelSpeedupScale);
    }

    /// <summary>One frame of every wheel of the line, in slot order (called by the line's own step).</summary>
    public void TurnWheels()
    {
        if ((_data ?? GameController.userData).guideStep <= 0 || fps <= 0 || float.IsInfinity(fps) || !line.line_on)
        {
            StopCounting();
            return;
        }
        // Every wheel of the line turns by the same angle this frame, and is drawn turning only while the line is in view.
        float step = 360f / fps;
        bool drawn = line._inView;
        if (_counting)
        {
            if (!drawn && step == _countStep && !_wheelsChanged && CountFrame())
            {
                PlanQuietFrames();
                return;
            }
            StopCounting();
        }
        _stableFrames = step == _lastStep ? _stableFrames + 1 : 0;
        _lastStep = step;
        _wheelsChanged = false;
        var all = wheels;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (w.isActiveAndEnabled) w.Turn(step, drawn);
        }
        if (!drawn && _stableFrames >= StableFramesToCount && !_wheelsChanged) StartCounting(step);
    }

    // ---- counted turns ----
    // A line out of view whose wheels all keep their step and their state is not stepped wheel by wheel: each turning
    // wheel's next revolution is worked out once, to the frame, by the same float additions the frame-by-frame
    // turning makes, and only the frames where one completes touch the wheels. The angles are written back, exactly
    // as the frames would have left them, as soon as anything changes (the step, a slot, the view).

    private const int StableFramesToCount = 30;
    // Longest revolution, in frames, that is counted; slower wheels are stepped frame by frame.
    private const int MaxCountedFrames = 1 << 14;

    private bool _counting, _wheelsChanged;
    private float _countStep, _lastStep = float.NaN;
    private int _stableFrames, _countedFrames, _nextDue, _framesPerTurn;
    private bool[] _turning = [];
    // Whether a turning wheel's revolution is its slot's own credit of this line (the slot's object is then not
    // visited on a counted completion out of view).
    private bool[] _credits = [];
    private float[] _startAngle = [];
    // Per turning wheel: the counted frame its count starts after (0, or when its slot started working during the
    // count), the frame its first revolution completes and the frame of its next completion.
    private int[] _base = [], _firstDue = [], _due = [];
    // The slots of the counted wheels, as they were when the count started.
    private ProductItem?[] _slots = [];
    private bool _inCountFrame;

    /// <summary>A wheel of this line started or stopped turning (its slot, its component or its node changed).</summary>
    internal void WheelsChanged()
    {
        _wheelsChanged = true;
        line?.Wake();
    }

    /// <summary>
    /// A slot of this line started or stopped working (a hamster came or left). While the wheels are counted between
    /// two frames, only that slot's wheel joins or leaves the count: the others go on with the same additions a
    /// restart would make from their angles, and a leaving wheel keeps the angle its counted frames left it.
    /// </summary>
    internal void WorkableChanged(ProductItem slot)
    {
        if (!_counting || _wheelsChanged || _inCountFrame || !TryShift(slot)) WheelsChanged();
        else line?.Wake();
    }

    private bool TryShift(ProductItem slot)
    {
        int at = -1;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (!ReferenceEquals(_slots[i], slot)) continue;
            if (at >= 0) return false;
            at = i;
        }
        if (at < 0 || at >= wheels.Count) return false;
        var w = wheels[at];
        if (!ReferenceEquals(w.product, slot)) return false;
        TakeQuietFrames();
        bool turns = w.isActiveAndEnabled && slot.workable;
        if (turns == _turning[at]) return true;
        if (!turns)
        {
            w.angle = CountedAngle(at, _countedFrames);
            _turning[at] = false;
            return true;
        }
        int first = FramesToTurn(w.angle, _countStep);
        if (first == 0) return false;
        _turning[at] = true;
        _credits[at] = slot.CreditsOwnLine && ReferenceEquals(slot.line, line);
        _startAngle[at] = w.angle;
        _base[at] = _countedFrames;
        _firstDue[at] = _due[at] = _countedFrames + first;
        _nextDue = Math.Min(_nextDue, _due[at]);
        return true;
    }

    // A turning wheel's angle after the given counted frames.
    private float CountedAngle(int i, int frames) =>
        frames < _firstDue[i]
            ? Replay(_startAngle[i], _countStep, frames - _base[i])
            : Replay(0f, _countStep, (frames - _firstDue[i]) % _framesPerTurn);

    // After a counted frame: the frames before the next completion only count, so the line's step just tallies
    // them (see ProductLine), unless it holds a battery to release or this frame's record is not the clock's.
    private void PlanQuietFrames()
    {
        if (!_counting || _wheelsChanged || _data == null || line.clickWheel != this || line.HoldsBattery) return;
        if (!ReferenceEquals(line.quietData, _data)) line.quietData = _data;
        line.quietFrames = _nextDue - _countedFrames - 1;
    }

    // Adds the line's quiet steps to the count of frames.
    private void TakeQuietFrames()
    {
        int k = line.quietTaken;
        if (k == 0) return;
        line.quietTaken = 0;
        _countedFrames += k;
    }

    // Frames of step until an angle starting at start reaches a whole turn, or 0 when longer than counted.
    private static int FramesToTurn(float start, float step)
    {
        float a = start;
        for (int k = 1; k <= MaxCountedFrames; k++)
        {
            a += step;
            if (a >= 360f) return k;
        }
        return 0;
    }

    private static float Replay(float start, float step, int frames)
    {
        float a = start;
        for (int k = 0; k < frames; k++) a += step;
        return a;
    }

    private void StartCounting(float step)
    {
        int perTurn = FramesToTurn(0f, step);
        if (perTurn == 0) return;
        int n = wheels.Count;
        if (_turning.Length != n)
        {
            _turning = new bool[n];
            _credits = new bool[n];
            _startAngle = new float[n];
            _base = new int[n];
            _firstDue = new int[n];
            _due = new int[n];
            _slots = new ProductItem?[n];
        }
        int next = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            _slots[i] = w.product;
            _turning[i] = w.isActiveAndEnabled && w.product.workable;
            if (!_turning[i]) continue;
            _credits[i] = w.product.CreditsOwnLine && ReferenceEquals(w.product.line, line);
            int first = FramesToTurn(w.angle, step);
            if (first == 0) return;
            _startAngle[i] = w.angle;
            _base[i] = 0;
            _firstDue[i] = _due[i] = first;
            next = Math.Min(next, first);
        }
        _counting = true;
        _countStep = step;
        _framesPerTurn = perTurn;
        _countedFrames = 0;
        line.quietTaken = 0;
        _nextDue = next;
    }

    // One counted frame; false when a completion changed the wheels, which are then written back and stepped as usual
    // for the rest of this frame.
    private bool CountFrame()
    {
        TakeQuietFrames();
        int frame = ++_countedFrames;
        if (frame != _nextDue) return true;
        _inCountFrame = true;
        try { return CountDue(frame); }
        finally { _inCountFrame = false; }
    }

    private bool CountDue(int frame)
    {
        int next = int.MaxValue;
        for (int i = 0; i < _due.Length; i++)
        {
            if (!_turning[i]) continue;
            if (_due[i] == frame)
            {
                _due[i] += _framesPerTurn;
                // The slot's credit as UpdateElectric gives it: the floating text is for a line in view only.
                if (_credits[i] && !line._inView) line.Increment();
                else wheels[i].product.onFinishOnce?.Invoke();
                if (_wheelsChanged)
                {
                    WriteBack(i);
                    _counting = false;
                    for (int j = i + 1; j < wheels.Count; j++)
                        if (wheels[j].isActiveAndEnabled) wheels[j].Turn(_countStep, line._inView);
                    return true;
                }
            }
            next = Math.Min(next, _due[i]);
        }
        _nextDue = next;
        return true;
    }

    /// <summary>Writes the counted angles to the wheels, which go on being counted.</summary>
    internal void SyncAngles()
    {
        if (_counting) WriteBack(int.MaxValue);
    }

    private void StopCounting()
    {
        if (!_counting) return;
        _counting = false;
        line.Wake();
        WriteBack(int.MaxValue);
    }

    // Writes each turning wheel's angle as the counted frames left it; wheels after lastDone have not had the current
    // frame yet (a completion in it changed the wheels).
    private void WriteBack(int lastDone)
    {
        TakeQuietFrames();
        for (int i = 0; i < _turning.Length && i < wheels.Count; i++)
        {
            if (!_turning[i]) continue;
            wheels[i].angle = CountedAngle(i, i <= lastDone ? _countedFrames : _countedFrames - 1);
        }
    }

    public void SpeedUp()
    {
        wheelSpeedupScale = 2f;
        haveBeen = 0;
        speedupStartTime = Time.time;
        foreach (var w in wheels) w.OnClickSpeedup();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!line.line_on)
        {
            host.Channel.Publish(new ClosedLineTapped(line));
            return;
        }
        GameController.WheelClickCount();
        SpeedUp();
        line.SetbeattripAnmationSpeed(2f);
        isSetBeatingTripSpeed = true;
    }
}
