using WheelWorks.Game;
using System.Collections;
using System.Globalization;
using WheelWorks.Engine;

/// <summary>
/// Frame-rate display: refreshes its label every <see cref="showTime"/> seconds of game time with the frame
/// rate, the number of one-second samples taken and the one-minute average (NaN before the first sample,
/// 0 until the minute is complete).
/// </summary>
public sealed class FPS : Component
{
    internal sealed class State
    {
        public float fps;
        public float milliSecond;
        public int timeCount;
        public float total;
    }

    private static State S => GameContext.Current.Part<State>();

    public float showTime = 1f;
    public Text? txt_fps;
    public int count;
    public float deltaTime;
    public readonly List<float> list_fps = new();

    public static float fps { get => S.fps; set => S.fps = value; }
    public static float milliSecond { get => S.milliSecond; set => S.milliSecond = value; }
    public static int timeCount { get => S.timeCount; set => S.timeCount = value; }
    public static float total { get => S.total; set => S.total = value; }

    public static float Get() => fps;

    public static float GetPerFrameInterval() => milliSecond;

    protected override void Awake() => ResetCounters();

    protected override void Start() => StartRoutine(Sample());

    protected override void Update()
    {
        count++;
        deltaTime += Time.deltaTime;
        if (deltaTime < showTime || deltaTime <= 0) return;
        fps = Time.timeScale * count / deltaTime;
        milliSecond = deltaTime * 1000f / count;
        count = 0;
        deltaTime = 0;
        if (txt_fps != null) txt_fps.text = Label();
    }

    /// <summary>The label's three lines.</summary>
    public string Label() => string.Format(CultureInfo.InvariantCulture, "{0}\r\n{1}\r\n{2}",
        fps.ToString("00.00", CultureInfo.InvariantCulture), timeCount, total / list_fps.Count);

    private IEnumerator Sample()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            timeCount = list_fps.Count;
            list_fps.Add(fps);
            if (list_fps.Count < 60) continue;
            total = 0;
            foreach (var f in list_fps) total += f;
            Log.Warning("一分钟平均帧率:" + (total / list_fps.Count).ToString(CultureInfo.InvariantCulture));
            yield break;
        }
    }

    internal static void ResetCounters()
    {
        fps = 0;
        milliSecond = 0;
        timeCount = 0;
        total = 0;
    }
}

/// <summary>
/// Shows and hides the frame-rate label with F3; the label is made fresh each time it is shown. It stands in a
/// bottom corner of the view, clear of the money and the income, each figure beside its name.
/// </summary>
public sealed class FpsToggle : Component
{
    public const string LabelNode = "FPS";

    private Node? _label;

    public bool Showing => _label is { destroyed: false };

    protected override void Awake() => WheelWorks.Game.Keys.KeyBindings.Register(this, WheelWorks.Game.Keys.KeyBindings.FrameRate);

    protected override void Update()
    {
        if (WheelWorks.Game.Keys.KeyBindings.FrameRate.Pressed()) Show(!Showing);
    }

    public void Show(bool show)
    {
        if (show == Showing) return;
        if (!show)
        {
            Destroy(_label);
            _label = null;
            return;
        }
        _label = node.AddChild(LabelNode);
        _label.SetAnchor(new Vector2(0, 0));
        _label.pivot = new Vector2(0, 0);
        _label.anchoredPosition = new Vector2(16, 16);
        _label.sizeDelta = new Vector2(Width, 206);
        var back = _label.AddComponent<Image>();
        back.color = new Color(0, 0, 0, 0.55f);
        back.cornerRadius = 12;
        back.raycastTarget = false;
        var green = Color.Hex("#9dff7a");
        var yellow = Color.Hex("#ffe08a");
        _label.AddComponent<FPS>().txt_fps = Line("Text", 34, green, 82, 6, FigureWidth);
        Line("Names", 28, green, 82, 10, FigureWidth, named: true).text = "fps\r\nsamples\r\n1-min fps";
        var times = Line("Times", 28, yellow, 6, 128, FigureWidth);
        _label.AddComponent<FrameTimes>().text = times;
        Line("TimeNames", 28, yellow, 6, 128, FigureWidth, named: true).text = "update ms\r\ndraw ms";
    }

    private const float Width = 360, FigureWidth = 150;

    /// <summary>
    /// Keeps the label in a bottom corner of the view, whatever the window's shape: the left one in a portrait
    /// view, the right one in a landscape view (where the boosts move to the bottom left).
    /// </summary>
    protected override void LateUpdate()
    {
        if (_label is not { destroyed: false }) return;
        var view = host.ViewRect;
        var r = node.worldRect;
        float x = view.width > view.height ? view.xMax - r.xMin - 16 - Width : 16 + view.xMin - r.xMin;
        _label.anchoredPosition = new Vector2(x, 16 + view.yMin - r.yMin);
    }

    /// <summary>
    /// One text of the label, <paramref name="bottom"/> and <paramref name="top"/> in from the label's edges: the
    /// figures in the left <paramref name="split"/> units, their names (<paramref name="named"/>) in the rest.
    /// </summary>
    private Text Line(string name, int fontSize, Color color, float bottom, float top, float split, bool named = false)
    {
        var node = _label!.AddChild(name);
        if (named) node.Stretch(12 + split, bottom, 12, top);
        else node.Stretch(12, bottom, Width - split, top);
        var text = node.AddComponent<Text>();
        text.fontSize = fontSize;
        text.lineSpacing = 1.1f;
        text.color = color;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "--";
        return text;
    }
}

/// <summary>
/// The milliseconds a frame spends updating (everything but drawing) and drawing, averaged over
/// <see cref="refreshSeconds"/> of real time and shown in two lines of the frame-rate overlay.
/// </summary>
public sealed class FrameTimes : Component
{
    public float refreshSeconds = 0.5f;
    public Text? text;
    public float updateMs, drawMs;

    private float _since, _updateSum, _drawSum;
    private int _frames;

    protected override void OnEnable() => host.DrawTimeReaders++;

    protected override void OnDisable() => host.DrawTimeReaders = Math.Max(0, host.DrawTimeReaders - 1);

    protected override void Update()
    {
        var h = host;
        _updateSum += h.LastUpdateMs;
        _drawSum += h.LastDrawMs;
        _frames++;
        _since += Time.unscaledDeltaTime;
        if (_since < refreshSeconds) return;
        updateMs = _updateSum / _frames;
        drawMs = _drawSum / _frames;
        _since = _updateSum = _drawSum = 0;
        _frames = 0;
        if (text != null) text.text = Label(updateMs, drawMs);
    }

    public static string Label(float updateMs, float drawMs) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.00}\r\n{1:0.00}", updateMs, drawMs);
}
