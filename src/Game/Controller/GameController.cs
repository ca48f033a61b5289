using System.Globalization;
using WheelWorks.Engine;
using WheelWorks.Game;
using ZebFrame;

/// <summary>
/// Holds the game state: keeps the save record in memory and offers every read and change of it as a static
/// operation, adds announced money and experience and decides when the record may be written. Its start-up
/// (<see cref="Startup"/>, run in <see cref="Awake"/>), offline pay (<see cref="OfflinePay"/>), rating timer
/// (<see cref="RatingTimer"/>) and autosave (<see cref="Autosave"/>) are plain objects it hands the game's state to.
/// The scene builder creates this component before every other one, so nothing reads the record earlier.
/// </summary>
[ExecutionOrder(-1000)]
[Singleton]
[Subscribe(UniEventType.OnUpdateMoney, UniEventType.OnUpdateExperience)]
public sealed class GameController : ZebBehavior
{
    public const string VersionEvent = "版本号:1.0.25";
    public const float RatingDelaySeconds = RatingTimer.DelaySeconds;
    public const float RatingRetrySeconds = RatingTimer.RetrySeconds;
    public const float RatingRecentSaveRetrySeconds = RatingTimer.RecentSaveRetrySeconds;
    /// <summary>Seconds of play between two automatic saves.</summary>
    public const float AutosaveSeconds = Autosave.Seconds;
    /// <summary>A wall-clock gap between two frames longer than this is time away (the game did not run).</summary>
    public const double AwayGapSeconds = OfflinePay.AwayGapSeconds;
    /// <summary>Preference key of the offline offer that was shown and not yet taken, written with every save.</summary>
    public const string WaitingOfferKey = OfflinePay.WaitingOfferKey;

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
    public static bool IsReady => S.IsReady;
    /// <summary>The one line naming the tuning resource and its fault when the start-up refused the tables, else null.</summary>
    public static string? StartupFailure => S.StartupFailure;

    private static bool _startupFailed => S.startupFailed;
    private static bool _behindWarned { get => S.behindWarned; set => S.behindWarned = value; }

    private readonly OfflinePay _offlinePay;
    private readonly Startup _startup;
    private readonly Autosave _autosave;
    private readonly RatingTimer _ratingTimer;

    public GameController()
    {
        var state = S;
        _offlinePay = new OfflinePay(state, () => offline);
        _startup = new Startup(state, _offlinePay);
        _autosave = new Autosave(state, () => SaveUserData());
        _ratingTimer = new RatingTimer(this, () => eva);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!_startup.Run(LoadConfigIndex, node)) enabled = false;
    }

    protected override void Start()
    {
        StartRoutine(_startup.AfterStartup());
        StartRoutine(_autosave.Run());
        if (!userData.evaluate) StartRatingTimer(RatingDelaySeconds);
    }

    protected override void Update() => CheckTimeAway();

    /// <inheritdoc cref="OfflinePay.CheckTimeAway"/>
    public void CheckTimeAway() => _offlinePay.CheckTimeAway();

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
    public static BigInteger GetStorageStock() => userData.Stock;

    public static BigInteger StorageStockIncrement(BigInteger bi)
    {
        userData.AddStock(bi);
        return userData.Stock;
    }

    /// <summary>As <see cref="StorageStockIncrement"/>, for callers that do not need the new stock (it is summed in place).</summary>
    public static void StorageStockAdd(BigInteger bi) => userData.AddStock(bi);

    /// <summary>The stock compared with <paramref name="value"/>, without making the stock a value.</summary>
    public static int CompareStorageStock(BigInteger value) => userData.CompareStock(value);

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
        long stamp = UserData.NowSeconds() - (S.offlinePay?.Deferred ?? 0);
        if (d < 0)
        {
            if (!_behindWarned)
                Log.Warning($"The clock is {-d} s behind the last save; saving, and keeping the save time {userData.lastTime} until the clock passes it");
            _behindWarned = true;
            stamp = userData.lastTime;
        }
        else _behindWarned = false;
        userData.language = LocalizedText.CurrentLanguage ?? LocalizedText.defaultLanguage;
        OfflinePay.WriteWaitingOffer(S.offlinePay?.Waiting ?? 0);
        userData.SerializeToString(stamp);
    }

    /// <summary>Seconds from the last save to now (negative when the clock is behind it).</summary>
    public static long GetSaveDataInterval() => UserData.NowSeconds() - userData.lastTime;

    /// <inheritdoc cref="OfflinePay.OfflineProfitCount"/>
    public void OfflineProfitCount() => _offlinePay.OfflineProfitCount();

    /// <inheritdoc cref="OfflinePay.OfferLimit"/>
    public static BigInteger OfferLimit() => OfflinePay.OfferLimit();

    /// <inheritdoc cref="OfflinePay.GetOfflineProfit"/>
    public static BigInteger GetOfflineProfit(int seconds) => OfflinePay.GetOfflineProfit(seconds);

    /// <inheritdoc cref="OfflinePay.OfflinePerMille"/>
    public static int OfflinePerMille(int seconds) => OfflinePay.OfflinePerMille(seconds);

    // ---------- rating timer ----------

    /// <summary>Asks the rating prompt to open after <paramref name="seconds"/> of real time.</summary>
    public void StartRatingTimer(float seconds) => _ratingTimer.Start(seconds);
}
