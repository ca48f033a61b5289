using System.Collections;
using System.Globalization;
using WheelWorks.Engine;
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

    public int LoadConfigIndex;
    public IOfflineOffer? offline;
    public IRatingPrompt? eva;

    public static UserData userData = null!;
    public static List<BigInteger> level_need = new();
    public static bool isOpenLvUpFiveLvButton;
    public static bool isOpenUnlockWleelByProductlineLvUp;
    public static int VersionNum = UserData.MigratedVersionNum;
    public static readonly List<Action> pauseBack = new();

    /// <summary>True once start-up has completed; false before and after a failed start-up.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>Raised after <see cref="Levelup"/> with the new level.</summary>
    public static event Action<int>? LevelRaised;

    private static bool _startupFailed;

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
        StartupReports.RunSignin();
        DayStartReport();
        UserData.Repair(userData);
        // A language asked for at launch (--lang or settings.json) wins over the saved one, and is saved with it.
        if (GameSettings.Current.Language is { Length: > 0 } asked) userData.language = asked;
        LocalizedText.CurrentLanguage = userData.language;
        IsReady = true;
    }

    protected override void Start()
    {
        StartRoutine(AfterStartup());
        if (!userData.evaluate) StartRatingTimer(RatingDelaySeconds);
    }

    private IEnumerator AfterStartup()
    {
        yield return null;
        SDKSupervisorDemo.NewDesignEvent(VersionEvent);
        OfflineProfitCount();
        pauseBack.Add(OfflineProfitCount);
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
    public static int GetDayDifference(long now, long earlier) => (int)((now - earlier) / 86400);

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
        LevelRaised?.Invoke(userData.level);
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
    /// Writes the record unless the tutorial flow is unfinished, the clock is behind the last save, or a save
    /// already happened within this second. Nothing is written after a failed start-up.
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
        if (d > 0)
        {
            userData.language = LocalizedText.CurrentLanguage ?? LocalizedText.defaultLanguage;
            userData.SerializeToString();
        }
        else if (d < 0)
        {
            Log.Error("作弊??????");
        }
    }

    /// <summary>Seconds from the last save to now (negative when the clock is behind it).</summary>
    public static long GetSaveDataInterval() => UserData.NowSeconds() - userData.lastTime;

    /// <summary>Offers the earnings of the time away, with the running double boost counting twice; then saves.</summary>
    public void OfflineProfitCount()
    {
        if (userData.lastTime == 0 || ADS.ADSPlaying || GetSaveDataInterval() <= 0) return;
        int a = (int)(UserData.NowSeconds() - userData.lastTime);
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
        var away = OfflineReturn.Note(a, seconds, p);
        if (offline == null) Log.Warning($"Offline earnings of {p} not offered: there is no offline panel");
        else
        {
            offline.NoteAway(away);
            offline.Initialize(p);
            offline.Show();
        }
        SaveUserData();
    }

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
        if (userData.evaluate) yield break;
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

    internal static void ResetStatics()
    {
        userData = null!;
        level_need = new List<BigInteger>();
        isOpenLvUpFiveLvButton = false;
        isOpenUnlockWleelByProductlineLvUp = false;
        pauseBack.Clear();
        IsReady = false;
        _startupFailed = false;
        LevelRaised = null;
        GuideHooks.Reset();
        StartupReports.Reset();
        OfflineReturn.Reset();
    }
}
