using System.Collections;
using System.Globalization;
using WheelWorks.Engine;
using WheelWorks.Game;
using ZebFrame;

/// <summary>
/// Holds the game state: runs the start-up sequence, keeps the save record in memory and offers every read
/// and change of it as a static operation, adds announced money and experience, decides when the record may
/// be written, computes offline earnings and times the rating prompt. Start-up runs in <see cref="Awake"/>;
/// the scene builder creates this component before every other one, so nothing reads the record earlier.
/// </summary>
[ExecutionOrder(-1000)]
[Singleton]
[Subscribe(UniEventType.OnUpdateMoney, UniEventType.OnUpdateExperience)]
public sealed class GameController : ZebBehavior
{
    public const string VersionEvent = "版本号:1.0.25";
    public const float RatingDelaySeconds = 600f;
    public const float RatingRetrySeconds = 300f;
    public const float RatingRecentSaveRetrySeconds = 10f;
    /// <summary>Seconds of play between two automatic saves.</summary>
    public const float AutosaveSeconds = 30f;
    /// <summary>A wall-clock gap between two frames longer than this is time away (the game did not run).</summary>
    public const double AwayGapSeconds = 60;
    /// <summary>Preference key of the offline offer that was shown and not yet taken, written with every save.</summary>
    public const string WaitingOfferKey = PrefsKeys.OfflineOffer;

    public int LoadConfigIndex;
    public IOfflineOffer? offline;
    public IRatingPrompt? eva;

    private static ControllerState S => GameContext.Current.controller;

    public static UserData userData { get => S.userData; set => S.userData = value; }
    public static List<BigInteger> level_need { get => S.level_need; set => S.level_need = value; }
    public static bool isOpenLvUpFiveLvButton { get => S.isOpenLvUpFiveLvButton; set => S.isOpenLvUpFiveLvButton = value; }
    public static bool isOpenUnlockWleelByProductlineLvUp { get => S.isOpenUnlockWleelByProductlineLvUp; set => S.isOpenUnlockWleelByProductlineLvUp = value; }
    public static int VersionNum { get => S.VersionNum; set => S.VersionNum = value; }
    public static List<Action> pauseBack => S.pauseBack;

    /// <summary>True once start-up has completed; false before and after a failed start-up.</summary>
    public static bool IsReady { get => S.IsReady; private set => S.IsReady = value; }
    /// <summary>The one line naming the tuning resource and its fault when the start-up refused the tables, else null.</summary>
    public static string? StartupFailure { get => S.StartupFailure; private set => S.StartupFailure = value; }

    private static bool _startupFailed { get => S.startupFailed; set => S.startupFailed = value; }
    private static GameController? _current { get => S.current; set => S.current = value; }
    private static bool _behindWarned { get => S.behindWarned; set => S.behindWarned = value; }

    /// <summary>The wall clock at the last frame (or return check), to find the gaps in which no frame ran.</summary>
    private double _lastFrameWall;
    /// <summary>Time away found while a video played, paid when it ends.</summary>
    private long _awayDeferred;
    /// <summary>An offer the last run left untaken, offered again with this run's first offer.</summary>
    private BigInteger _carried = 0;

    protected override void Awake()
    {
        base.Awake();
        try
        {
            Config.Initialize(LoadConfigIndex);
            isOpenLvUpFiveLvButton = LoadConfigIndex == 0;
            isOpenUnlockWleelByProductlineLvUp = LoadConfigIndex != 0;
            GameAlgorithm.Initialize();
        }
        catch (TuningException e)
        {
            Log.Error(e.Message);
            StartupFailure = e.Message;
            host.Channel.Publish(new StartupFailed(e.Message));
            _startupFailed = true;
            IsReady = false;
            userData = new UserData();
            enabled = false;
            return;
        }
        // Frame pacing stays with the platform: the window host presents on every screen refresh.
        Log.Warning("初始化游戏");
        GameEvent.Initialize(() => SaveUserData(), OnFocusChanged);
        userData = UserData.Initialize();
        CheckUserVersionNum(LoadConfigIndex);
        level_need = new List<BigInteger>(GameAlgorithm.levelNeed);
        GameAlgorithm.ResetCountProvider = GetProdcutlineResetCount;
        if (node.parent == null) DontDestroyOnLoad(node);
        host.Channel.Publish(new StartupReported());
        DayStartReport();
        UserData.Repair(userData);
        // A language asked for at launch (--lang or settings.json) wins over the saved one, and is saved with it.
        if (GameSettings.Current.Language is { Length: > 0 } asked) userData.language = asked;
        LocalizedText.CurrentLanguage = userData.language;
        _current = this;
        _carried = ReadWaitingOffer();
        _lastFrameWall = WallClock.UtcSeconds;
        IsReady = true;
    }

    protected override void Start()
    {
        StartRoutine(AfterStartup());
        StartRoutine(Autosave());
        if (!userData.evaluate) StartRatingTimer(RatingDelaySeconds);
    }

    private IEnumerator AfterStartup()
    {
        yield return null;
        SDKSupervisorDemo.NewDesignEvent(VersionEvent);
        OfflineProfitCount();
        if (_carried != 0 && !ADS.ADSPlaying) OfferTimeAway(0);
        // Coming back from another window pays nothing for the minutes the factory ran in the background;
        // only a gap in which no frame ran is time away.
        pauseBack.Add(CheckTimeAway);
    }

    protected override void Update() => CheckTimeAway();

    private IEnumerator Autosave()
    {
        while (true)
        {
            yield return Wait.RealSeconds(AutosaveSeconds);
            // Quietly skipped until the tutorial flow ends, which refuses every save.
            if (userData.guide != GuideType.NotGuide) SaveUserData();
        }
    }

    /// <summary>
    /// Pays the time in which no frame ran (the machine asleep, the process stopped): a wall-clock gap of more
    /// than <see cref="AwayGapSeconds"/> since the last frame, counted only past the last save so that a clock
    /// set back and forth pays nothing twice. While a video plays it waits for the video to end.
    /// </summary>
    public void CheckTimeAway()
    {
        if (userData == null || _startupFailed) return;
        var now = WallClock.UtcSeconds;
        var gap = now - _lastFrameWall;
        if (gap > AwayGapSeconds && userData.lastTime != 0)
        {
            long away = UserData.NowSeconds() - (long)Math.Round(_lastFrameWall, MidpointRounding.AwayFromZero);
            away = Math.Min(away, GetSaveDataInterval());
            if (away > 0) _awayDeferred += away;
        }
        _lastFrameWall = now;
        if (_awayDeferred > 0 && !ADS.ADSPlaying)
        {
            var away = _awayDeferred;
            _awayDeferred = 0;
            PayTimeAway(away);
        }
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) SaveUserData();
        else foreach (var cb in pauseBack.ToArray()) cb();
    }

    private static void DayStartReport()
    {
        int days = GetDayDifference(UserData.NowSeconds(), userData.createTime);
        var today = WallClock.LocalNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (days >= 3 && days <= 7 && today != userData.launchTime)
        {
            SDKSupervisorDemo.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "Day{0}Start_UnlockHamster:{1}", days, GetProductLineMax() + 1));
            userData.launchTime = today;
        }
    }

    /// <summary>Whole days (truncated) from <paramref name="earlier"/> to <paramref name="now"/>, both in seconds since 1970.</summary>
    public static int GetDayDifference(long now, long earlier) => (int)Math.Clamp((now - earlier) / 86400, int.MinValue, int.MaxValue);

    public override void UniEventHandler(UniEventArgs arg)
    {
        base.UniEventHandler(arg);
        if (userData == null) return;
        switch (arg.eventType)
        {
            case UniEventType.OnUpdateMoney when arg.content is BigInteger money:
                userData.MONEY += money;
                break;
            case UniEventType.OnUpdateExperience when arg.content is BigInteger exp:
                userData.EXP += exp;
                break;
            case UniEventType.OnUpdateMoney or UniEventType.OnUpdateExperience:
                Log.Warning($"{arg.eventType} without an amount ignored");
                break;
        }
    }

    // ---------- migration (Part of the save record's own steps) ----------

    public static void CheckUserVersionNum(int configIndex) =>
        UserData.CheckUserVersionNum(userData, configIndex, GameAlgorithm.ProductLineUnlockWheelInterval());

    public static void ChangeUserLevel50To30() => UserData.ChangeUserLevel50To30(userData);

    public static void CheckUnlockWleel() => UserData.CheckUnlockWleel(userData, GameAlgorithm.ProductLineUnlockWheelInterval());

    // ---------- money, stock, experience, level ----------

    public static BigInteger GetMoney() => userData.MONEY;
    public static BigInteger GetStorageStock() => userData.STORAGESTOCK;

    public static BigInteger StorageStockIncrement(BigInteger bi)
    {
        userData.STORAGESTOCK += bi;
        return userData.STORAGESTOCK;
    }

    public static BigInteger GetCurrentExp() => userData.EXP;
    public static void ExpReset() => userData.EXP = 0;
    public static int GetLevel() => userData.level;

    public static int Levelup()
    {
        userData.level += 1;
        if (SDKSupervisorDemo._ins is { node.destroyed: false } sdk) sdk.FBDataLevel(userData.level);
        GameContext.Channel.Publish(new LevelRaised(userData.level));
        return userData.level;
    }

    /// <summary>The need of the current level; a level past the table's last row keeps the last row's need.</summary>
    public static BigInteger GetCurrentLevelupNeed() => GameAlgorithm.GetLevelNeed(userData.level);

    public static int GetExpPercent() => GetCurrentLevelupNeed().Percent(userData.EXP);

    // ---------- lines ----------

    public static int GetProductLineLevel(int productLineIndex) => userData.line_level[productLineIndex];

    public static int ProductLineLevelup(int productLineIndex, int AddLevelNum)
    {
        int i = productLineIndex;
        int level = userData.line_level[i];
        if (level == 0)
        {
            SDKSupervisorDemo.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "Hamster{0}_Unlock", i + 1));
            if (i > 0) SDKSupervisorDemo.ReportLevelComplete(i);
            SDKSupervisorDemo.ReportLevelStart(i + 1);
        }
        else if (level + 1 == GameAlgorithm.GetProductLineLevelMax())
        {
            int resets = GetProdcutlineResetCount(i);
            var name = resets == 0
                ? string.Format(CultureInfo.InvariantCulture, "Hamster{0}_Max", i + 1)
                : string.Format(CultureInfo.InvariantCulture, "Hamster{0}_{1}_Max", i + 1, ResetTierWord(resets));
            SDKSupervisorDemo.NewDesignEvent(name);
        }
        userData.line_level[i] += AddLevelNum;
        return userData.line_level[i];
    }

    /// <summary>The word of a reset tier in the top-level reports: empty past the third reset.</summary>
    public static string ResetTierWord(int resetCount) => resetCount switch
    {
        1 => "Coppery",
        2 => "Silvery",
        3 => "Golden",
        _ => "",
    };

    public static int GetProductLineWheelCount(int productLineIndex) => userData.line_wheelCount[productLineIndex];

    public static int ProductLineWheelUnlock(int productLineIndex) => ++userData.line_wheelCount[productLineIndex];

    public static int GetProdcutlineResetCount(int productlineIndex) => userData.resetLevel[productlineIndex];

    public static int ProductlineReset(int productlineIndex)
    {
        userData.line_wheelCount[productlineIndex] = 1;
        userData.line_level[productlineIndex] = 1;
        return ++userData.resetLevel[productlineIndex];
    }

    public static int GetTotalResetCount() => userData.resetLevel.Sum();

    public static int GetPlayerProductLine() => userData.line_level.Count;

    public static int GetProductLineMax()
    {
        for (int i = userData.line_level.Count - 1; i >= 0; i--)
            if (userData.line_level[i] != 0) return i;
        return 0;
    }

    public static int GetUnlockLineWatchCount(int lineIndex) => userData.line_adWatchedCount[lineIndex];

    public static int UnlockLineWatchCount(int lineIndex) => ++userData.line_adWatchedCount[lineIndex];

    // ---------- warehouse ----------

    public static int GetStorageLevel() => userData.storageLevel;
    public static int StorageLevelup() => ++userData.storageLevel;

    // ---------- double boost ----------

    public static int GetDoubleBuffDuration() => userData.doubleDuration;
    public static int AddDoubleBuffDuration(int second) => userData.doubleDuration += second;

    public static int DoubleBuffDurationCountDown()
    {
        if (userData.doubleDuration > 0) userData.doubleDuration -= 1;
        return userData.doubleDuration;
    }

    public static void DoubleDurationReset() => userData.doubleDuration = 0;
    public static bool DoubleBuffOn() => userData.doubleDuration > 0;
    public static int GetDoubleBuffCount() => userData.doubleCount;
    public static int AddDoubleBuffCount() => ++userData.doubleCount;
    public static void DoubleCountReset() => userData.doubleCount = 0;

    // ---------- analytics counters ----------

    public static int GetWheelClickCount() => userData.wheelClickCount;
    public static int WheelClickCount() => ++userData.wheelClickCount;
    public static void ResetWheelClickCount() => userData.wheelClickCount = 0;
    public static int GetLeftConveyorSlideCount() => userData.leftConveyorSlideCount;
    public static int LeftConveyorSlideCount() => ++userData.leftConveyorSlideCount;
    public static void ResetLeftConveyorSlideCount() => userData.leftConveyorSlideCount = 0;
    public static int GetTopConveyorSlideCount() => userData.topConveyorSlideCount;
    public static int TopConveyorSlideCount() => ++userData.topConveyorSlideCount;
    public static void ResetTopConveyorSlideCount() => userData.topConveyorSlideCount = 0;
    public static int GetRandomBuffCount() => userData.randomBuffCount;
    public static int RandomBuffCounter() => ++userData.randomBuffCount;

    /// <summary>Turns a counter into its report bucket: 0 (none), 1 (1–5), 2 (6–10), 3 (11–30), 4 (31–60), 5 (more).</summary>
    public static int SDKInteractionCount(int count) => count switch
    {
        <= 0 => 0,
        <= 5 => 1,
        <= 10 => 2,
        <= 30 => 3,
        <= 60 => 4,
        _ => 5,
    };

    // ---------- tutorial and condition hints ----------

    public static int GetGuideStep() => userData.guideStep;

    public static int SetGuideStep(int step) => userData.guideStep = step;

    public static GuideType GetGuideType() => userData.guide;

    public static void SetGuideType(GuideType type) => userData.guide = type;

    public static bool GetConditionLevelup() => userData.condition[0];
    public static void ConditionLevelupComplete() => userData.condition[0] = true;
    public static bool GetConditionStorageUp() => userData.condition[1];
    public static void ConditionStorageUpComplete() => userData.condition[1] = true;
    public static bool GetConditionRandombuff() => userData.condition[2];
    public static void ConditionRandombuffComplete() => userData.condition[2] = true;
    public static bool GetConditionProductLineUp() => userData.condition[3];
    public static void ConditionProductLineUpComplete() => userData.condition[3] = true;
    public static bool GetConditionUnlockWheel() => userData.condition[4];
    public static void ConditionUnlockWheelCompele() => userData.condition[4] = true;
    public static bool GetConditionUnlockProductLine() => userData.condition[5];
    public static void ConditionUnlockProductLineCompele() => userData.condition[5] = true;

    // ---------- rating prompt ----------

    public static bool GetUserEvalute() => userData.evaluate;
    public static void SetUserEvaluted() => userData.evaluate = true;
    public static int GetEvaluateShowCount() => userData.evaluateShowCount;
    public static int EvaluateShowCounter() => ++userData.evaluateShowCount;
    public static int HideEvaluate() => userData.evaluateShowCount += 99;

    // ---------- feature switches ----------

    public static bool IsOpenLvUpFiveLvButton() => isOpenLvUpFiveLvButton;
    public static bool IsOpenUnlockWleelByProductlineLvUp() => isOpenUnlockWleelByProductlineLvUp;

    // ---------- saving and offline earnings ----------

    /// <summary>
    /// Writes the record unless the tutorial flow is unfinished or a save already happened within this second.
    /// With the clock behind the last save it still saves, keeping the later save time, so no time away is paid
    /// until real time passes it. The untaken offline offer is written with the record. Nothing is written after
    /// a failed start-up.
    /// </summary>
    public static void SaveUserData()
    {
        if (_startupFailed || userData == null) return;
        if (userData.guide == GuideType.NotGuide)
        {
            Log.Warning("还没有完成新手引导,不存档!");
            return;
        }
        long d = GetSaveDataInterval();
        if (d == 0) return;
        // Time away still waiting for a video to end stays owed to the next start.
        long stamp = UserData.NowSeconds() - (_current?._awayDeferred ?? 0);
        if (d < 0)
        {
            if (!_behindWarned)
                Log.Warning($"The clock is {-d} s behind the last save; saving, and keeping the save time {userData.lastTime} until the clock passes it");
            _behindWarned = true;
            stamp = userData.lastTime;
        }
        else _behindWarned = false;
        userData.language = LocalizedText.CurrentLanguage ?? LocalizedText.defaultLanguage;
        WriteWaitingOffer();
        userData.SerializeToString(stamp);
    }

    /// <summary>The amount on offer and not yet taken: the panel's, or the one carried from the last run.</summary>
    private static BigInteger WaitingOffer()
    {
        if (_current == null) return 0;
        return _current._carried + (_current.offline?.Waiting ?? 0);
    }

    private static void WriteWaitingOffer()
    {
        var waiting = WaitingOffer();
        if (waiting > 0) Prefs.SetString(WaitingOfferKey, waiting.ToString());
        else Prefs.DeleteKey(WaitingOfferKey);
    }

    private static BigInteger ReadWaitingOffer()
    {
        if (!Prefs.HasKey(WaitingOfferKey)) return 0;
        var text = Prefs.GetString(WaitingOfferKey);
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        BigInteger amount;
        try { amount = new BigInteger(text); }
        // Digits past the number type's range are more than any offer.
        catch (ArithmeticException) when (text.Length > 0 && text.All(char.IsAsciiDigit)) { amount = OfferLimit() + 1; }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or ArithmeticException) { amount = 0; }
        if (amount > OfferLimit())
        {
            Log.Warning($"The saved offline offer '{shown}' is more than the longest absence pays at this level; {OfferLimit()} is offered");
            return OfferLimit();
        }
        if (amount > 0) return amount;
        Log.Error($"The saved offline offer '{shown}' is not an amount; it is dropped");
        return 0;
    }

    /// <summary>Seconds from the last save to now (negative when the clock is behind it).</summary>
    public static long GetSaveDataInterval() => UserData.NowSeconds() - userData.lastTime;

    /// <summary>Offers the earnings of the time since the last save (the game was closed); runs once at start-up.</summary>
    public void OfflineProfitCount()
    {
        if (userData.lastTime == 0 || ADS.ADSPlaying || GetSaveDataInterval() <= 0) return;
        PayTimeAway(UserData.NowSeconds() - userData.lastTime);
    }

    /// <summary>
    /// Offers the earnings of <paramref name="away"/> seconds in which the game did not run, with the running
    /// double boost counting twice and running down by the same time; then saves.
    /// </summary>
    private void PayTimeAway(long away)
    {
        // The time away is 64-bit and capped before it is narrowed: past the offline limit plus the longest
        // double boost a record may hold, more time away changes nothing.
        long cap = (long)GameAlgorithm.MaxOfflineProfitHours() * 3600 + UserDataValidation.MaxDoubleDurationSeconds;
        int a = (int)Math.Clamp(away, 0, Math.Min(cap, int.MaxValue / 2));
        int d = userData.doubleDuration;
        AddDoubleBuffDuration(-a);
        int seconds = d < a ? a + d : 2 * a;
        if (userData.doubleDuration < 0)
        {
            DoubleCountReset();
            DoubleDurationReset();
        }
        var p = GetOfflineProfit(seconds);
        if (p == 0) return;
        OfferTimeAway(p, OfflineReturn.Note(away, seconds, p));
        SaveUserData();
    }

    /// <summary>Opens the offline offer with <paramref name="p"/> added to whatever is still on offer: an offer is never lost.</summary>
    private void OfferTimeAway(BigInteger p, OfflineAway? ret = null)
    {
        var total = p + WaitingOffer();
        if (total > OfferLimit())
        {
            Log.Info($"The offline offer of {total} is held to {OfferLimit()}, what the longest absence pays at this level");
            total = OfferLimit();
        }
        if (offline == null)
        {
            Log.Warning($"Offline earnings of {total} not offered: there is no offline panel");
            return;
        }
        _carried = 0;
        if (ret is { } r) offline.NoteAway(r);
        offline.Initialize(total);
        offline.Show();
    }

    /// <summary>The most an offline offer holds: what the longest absence pays at the current level.</summary>
    public static BigInteger OfferLimit() => GetOfflineProfit(GameAlgorithm.MaxOfflineProfitHours() * 3600);

    /// <summary>About 1.65 % of the current level's need per whole minute away, capped at the offline limit.</summary>
    public static BigInteger GetOfflineProfit(int seconds) => GetCurrentLevelupNeed() * OfflinePerMille(seconds) / 1000;

    /// <summary>The per-mille share of the level need that <paramref name="seconds"/> away earn, in 32-bit float steps.</summary>
    public static int OfflinePerMille(int seconds)
    {
        int s = Math.Clamp(seconds, 0, GameAlgorithm.MaxOfflineProfitHours() * 3600);
        int m = s / 60;
        float share = m * 0.0165f;
        float perMille = share * 1000f;
        return (int)perMille;
    }

    // ---------- rating timer ----------

    /// <summary>Asks the rating prompt to open after <paramref name="seconds"/> of real time.</summary>
    public void StartRatingTimer(float seconds)
    {
        if (isActiveAndEnabled) StartRoutine(RatingTimer(seconds));
    }

    private IEnumerator RatingTimer(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (GetSaveDataInterval() < 2)
        {
            Log.Info("延迟10秒调用评价引导");
            StartRatingTimer(RatingRecentSaveRetrySeconds);
        }
        else if (eva == null || !eva.Initialize())
        {
            StartRatingTimer(RatingRetrySeconds);
        }
    }
}
