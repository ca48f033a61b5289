using WheelWorks.Engine;
using WheelWorks.Game.UI;
using ZebFrame;

/// <summary>
/// Earns milestones while the game runs: once a second it checks the conditions against the statistics and the
/// save record, and it earns the ones events stand for (a crate caught, a random buff taken, a return after 48 hours
/// away). Each new one is stored at once (under <see cref="Milestones.PrefKey"/>, flushed with the next save of the
/// preferences) and announced by the notice.
/// </summary>
[Singleton]
[Subscribe(UniEventType.OnUpdateMoney, UniEventType.OnRandomBuffValueOn, UniEventType.OnRandomBuffSpeedOn)]
public sealed class MilestoneTracker : ZebBehavior
{
    public const long LongAwaySeconds = 48 * 3600;

    public Milestones milestones = new();
    public MilestoneNotice? notice;

    private double _next;
    private bool _loaded;

    public static MilestoneTracker? Instance => Singleton.GetInstance<MilestoneTracker>();

    protected override void Awake()
    {
        base.Awake();
        if (!GameController.IsReady)
        {
            enabled = false;
            return;
        }
        milestones = Milestones.Load(host.Prefs);
        _loaded = true;
        host.Channel.Subscribe<OfflineAway>(this, OnReturned);
    }

    private void OnReturned(OfflineAway away)
    {
        if (away.AwaySeconds >= LongAwaySeconds) Earn("away48");
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (!_loaded) return;
        switch (arg.eventType)
        {
            case UniEventType.OnUpdateMoney when arg.sender is RandomEventPanel && arg.content is BigInteger b && b > 0:
                Earn("crate");
                break;
            case UniEventType.OnRandomBuffValueOn:
            case UniEventType.OnRandomBuffSpeedOn:
                Earn("randomBuff");
                break;
        }
    }

    protected override void Update()
    {
        if (!_loaded || Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 1f;
        Check();
    }

    /// <summary>Earns every milestone whose condition holds now.</summary>
    public void Check()
    {
        if (StatisticsTracker.Instance?.stats is not { } stats || GameController.userData is not { } record) return;
        if (milestones.earned.Count >= Milestones.All.Count) return;
        var facts = new MilestoneFacts(stats, record);
        for (int i = 0; i < Milestones.All.Count; i++)
        {
            var m = Milestones.All[i];
            if (m.earned != null && !milestones.Has(m.id) && m.earned(facts)) Earn(m.id);
        }
    }

    public void Earn(string id)
    {
        if (!_loaded || milestones.Has(id)) return;
        var m = Milestones.All.FirstOrDefault(x => x.id == id);
        if (m == null) return;
        milestones.earned[id] = WallClock.UtcSecondsLong;
        host.Prefs.SetString(Milestones.PrefKey, milestones.ToJson());
        Log.Info($"Milestone earned: {id}");
        notice?.Announce(m);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.RemoveInstance(this);
    }
}

/// <summary>
/// The small notice of a milestone earned: "Milestone: {name}" for a few seconds near the top of the view, one at a
/// time; several earned together (a save that brings many at once) make one notice with their count.
/// </summary>
public sealed class MilestoneNotice : Component
{
    public const string OneKey = "Milestone: {0}";
    public const string ManyKey = "{0} milestones earned";
    public const float ShowSeconds = 3f;

    /// <summary>The card's size as built.</summary>
    public static readonly Vector2 Size = new(600, 120);
    /// <summary>
    /// In portrait, between the warehouse's upgrade button and the conveyor, right of the warehouse: over nothing
    /// but the floor's back wall.
    /// </summary>
    public static readonly Vector2 PortraitPosition = new(110, 570);

    public Text? label;
    /// <summary>The top bar: in a landscape view the card stands in the side area just under it.</summary>
    public Node? topBar;
    private readonly List<Milestone> _waiting = new();
    private double _until;
    private double _gather;

    public bool Showing => node.activeSelf;

    /// <summary>The text up now, or the last one shown.</summary>
    public string Shown => label?.text ?? "";

    public void Announce(Milestone m)
    {
        _waiting.Add(m);
        // Milestones earned in the same moment are told together.
        if (_gather <= 0) _gather = Time.unscaledTime + 0.2f;
        if (!node.activeSelf) node.SetActive(true);
        if (label != null && _until <= Time.unscaledTime) label.text = "";
    }

    protected override void Update()
    {
        double now = Time.unscaledTime;
        if (_waiting.Count > 0 && now >= _gather && now >= _until)
        {
            if (label != null)
                label.text = _waiting.Count >= 3
                    ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(ManyKey), _waiting.Count)
                    : string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(OneKey), _waiting[0].Name);
            if (_waiting.Count >= 3) _waiting.Clear();
            else _waiting.RemoveAt(0);
            _until = now + ShowSeconds;
            _gather = 0;
        }
        else if (_waiting.Count == 0 && now >= _until && _gather <= 0) node.SetActive(false);
    }

    protected override void LateUpdate() => Place();

    /// <summary>
    /// Portrait: where it was built. Landscape: in the side area, as wide as the area allows, just under the top
    /// bar's card, above the boost buttons at the area's foot.
    /// </summary>
    public void Place()
    {
        var res = Screen.currentResolution;
        if (LandscapeGeometry.For(new Vector2(res.width, res.height), UiScale.Factor) is not { } g)
        {
            node.anchoredPosition = PortraitPosition;
            node.localScale = Vector2.One;
            return;
        }
        var scale = (g.side.width - 2 * LandscapeGeometry.Margin) / Size.X;
        var top = g.view.yMax - LandscapeGeometry.Margin;
        if (topBar != null) top = topBar.anchoredPosition.Y - topBar.sizeDelta.Y * topBar.localScale.Y / 2;
        node.localScale = new Vector2(scale, scale);
        node.anchoredPosition = new Vector2(g.side.center.X, top - LandscapeGeometry.Margin - Size.Y * scale / 2);
    }
}
