using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// Keeps <see cref="GameStatistics"/> up to date while the game runs: play time, money earned, packs, wheel taps
/// and swipes (from the controller's counters, which other reports reset), hires, opened lines, resets, time away
/// and the best measured income. Writes them under their own key with every save of the record, on focus loss
/// and on quit.
/// </summary>
[Singleton]
[Subscribe(UniEventType.OnUpdateMoney, UniEventType.CashCollect, UniEventType.OnProductLineUnlock, UniEventType.ProductLineReset,
    UniEventType.OnGameSaveBefore)]
public sealed class StatisticsTracker : ZebBehavior, IAppQuitHandler, IAppFocusHandler
{
    public GameStatistics stats = new();

    private int _taps, _left, _top;
    private bool _loaded;

    public static StatisticsTracker? Instance => Singleton.GetInstance<StatisticsTracker>();

    protected override void Awake()
    {
        base.Awake();
        if (!GameController.IsReady)
        {
            enabled = false;
            return;
        }
        bool fresh = !host.Prefs.HasKey(GameStatistics.PrefKey);
        stats = GameStatistics.Load(host.Prefs, WallClock.UtcSecondsLong);
        // A record older than the statistics gives the first start, its open lines and its resets.
        var record = GameController.userData;
        if (record.createTime > 0 && record.createTime < stats.firstStart) stats.firstStart = record.createTime;
        if (fresh)
        {
            stats.linesOpened = record.line_level.Count(level => level > 0);
            stats.resets = GameController.GetTotalResetCount();
        }
        _loaded = true;
        (_taps, _left, _top) = (GameController.GetWheelClickCount(), GameController.GetLeftConveyorSlideCount(), GameController.GetTopConveyorSlideCount());
        host.Channel.Subscribe<HamsterHired>(this, _ => OnHired());
        host.Channel.Subscribe<OfflineAway>(this, OnReturned);
    }

    protected override void Start()
    {
        host.Channel.Subscribe<IncomeMeasured>(this, measured => OnMeasured(measured.perSecond));
    }

    private void OnHired() => stats.hamstersHired++;
    private void OnReturned(OfflineAway away) => stats.awaySeconds += Math.Max(0, away.AwaySeconds);

    private void OnMeasured(BigInteger perSecond)
    {
        if (perSecond > stats.bestIncome) stats.bestIncome = perSecond;
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (!_loaded) return;
        switch (arg.eventType)
        {
            // The development fortune of --cheat is not earned.
            case UniEventType.OnUpdateMoney when arg.content is BigInteger money && money > 0 && arg.sender is not Cheat:
                stats.moneyEarned = GameStatistics.Add(stats.moneyEarned, money);
                break;
            case UniEventType.CashCollect:
                stats.packsDelivered++;
                break;
            // The line announces its own opening; the unlock panel repeats it.
            case UniEventType.OnProductLineUnlock when arg.sender is ProductLine:
                stats.linesOpened++;
                break;
            case UniEventType.ProductLineReset when arg.sender is ProductLine:
                stats.resets++;
                break;
            case UniEventType.OnGameSaveBefore:
                Store();
                break;
        }
    }

    protected override void Update()
    {
        stats.playSeconds += Time.unscaledDeltaTime;
        stats.wheelTaps += Advance(ref _taps, GameController.GetWheelClickCount());
        stats.swipes += Advance(ref _left, GameController.GetLeftConveyorSlideCount());
        stats.swipes += Advance(ref _top, GameController.GetTopConveyorSlideCount());
    }

    /// <summary>What a counter gained since it was last seen; a counter that was reset to zero in between gained its value.</summary>
    private static int Advance(ref int seen, int now)
    {
        int gained = now >= seen ? now - seen : now;
        seen = now;
        return gained;
    }

    /// <summary>Puts the statistics into the preference store (written with the next save).</summary>
    public void Store()
    {
        if (_loaded) host.Prefs.SetString(GameStatistics.PrefKey, stats.ToJson());
    }

    /// <summary>The host flushes the preferences after the quit notifications.</summary>
    public void OnAppQuit() => Store();

    public void OnAppFocus(bool focused)
    {
        if (focused) return;
        Store();
        host.Prefs.Save();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.RemoveInstance(this);
    }
}
