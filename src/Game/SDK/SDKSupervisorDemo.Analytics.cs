using System.Globalization;
using WheelWorks.Engine;

public sealed partial class SDKSupervisorDemo
{
    /// <summary>How long a guarded design event stays blocked after it was sent, in seconds of game time.</summary>
    public const float DesignEventGuardSeconds = 30f;

    /// <summary>Longest time from the first run's local midnight during which <see cref="PrefsKeys.CurrentDay"/> is kept up to date.</summary>
    public const double NewPlayerWindowSeconds = 691_200;

    public static Dictionary<string, double> send_time => S.send_time;

    /// <summary>Sends a design event unless the same name went out less than 30 s of game time ago.</summary>
    public static void NewDesignEvent(string strEnd)
    {
        var now = Time.time;
        if (send_time.TryGetValue(strEnd, out var last) && now - last < DesignEventGuardSeconds) return;
        send_time[strEnd] = now;
        NewDesignEventNoTimeCheck(strEnd);
    }

    public static void NewDesignEventNoTimeCheck(string strEnd)
    {
        if (isTest()) Log.Error(strEnd + "   ----------测试数据-------------");
        Analytics.Design.NewDesignEvent(strEnd);
        Log.Warning("GA埋点:" + strEnd);
    }

    /// <summary>Whether the native side calls this a test installation; false without an SDK object.</summary>
    public static bool isTest()
    {
        if (sdkLogic == null || NativeSide.Current is not { } native) return false;
        return native.Call(sdkLogic, "kk", []) is true;
    }

    public static string getCurDayString() => WallClock.LocalNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static bool isNewPlayer() => Prefs.GetString(PrefsKeys.BirthDay) == getCurDayString();

    /// <summary>Reports the start of a level, named "Level-{level}", to the level analytics client.</summary>
    public static void ReportLevelStart(int level) => Analytics.Levels.LevelStart(LevelName(level));

    public static void ReportLevelComplete(int level) => Analytics.Levels.LevelComplete(LevelName(level));

    private static string LevelName(int level) => string.Format(CultureInfo.InvariantCulture, "Level-{0}", level);

    public override void DeployStatistical()
    {
        UserbirthDayInfor();
        Analytics.Design.Initialize();
        Analytics.Levels.Initialize(GameSettings.Current.AnalyticsKey, "Android");
        Log.Error("GA初始化完成!");
    }

    public void UserbirthDayInfor()
    {
        if (string.IsNullOrEmpty(Prefs.GetString(PrefsKeys.BirthDay))) Prefs.SetString(PrefsKeys.BirthDay, getCurDayString());
        Analytics.Design.SetCustomDimension01(isNewPlayer() ? "newPlayer" : "oldPlayer");
    }

    public void caculatePlayer7Day()
    {
        var today = getCurDayString();
        var current = Prefs.GetString(PrefsKeys.CurrentDay);
        if (!string.IsNullOrEmpty(current) && current == today) return;
        var birth = Prefs.GetString(PrefsKeys.BirthDay);
        if (!DateTime.TryParseExact(birth, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var birthMidnight))
        {
            Log.Warning($"\"birthDay\" is not a yyyyMMdd date: \"{birth}\"; day counter left alone");
            return;
        }
        var sinceBirth = (WallClock.LocalNow - birthMidnight).TotalSeconds;
        if (sinceBirth <= NewPlayerWindowSeconds) Prefs.SetString(PrefsKeys.CurrentDay, today);
    }

    public void FBDataLevel(int level) =>
        SendRecord("{\"type\":\"level\",\"level\":\"" + level.ToString(CultureInfo.InvariantCulture) + "\"}");

    /// <summary>Sends the "unlock" record of a line; it goes out at every look-up of the line's unlock level, so each line's record is made once.</summary>
    public void FBDataUnlock(int line)
    {
        if (!_unlockRecords.TryGetValue(line, out var args))
            _unlockRecords[line] = args = ["{\"type\":\"unlock\",\"line\":" + line.ToString(CultureInfo.InvariantCulture) + "}"];
        _androidSDKMsgHandler.DeployFunc("hh", args);
    }

    private readonly Dictionary<int, object[]> _unlockRecords = new();

    public void FBDataTrutorial(int success) =>
        SendRecord("{\"type\":\"trutorial\",\"success\":" + success.ToString(CultureInfo.InvariantCulture) + "}");

    private void SendRecord(string json) => _androidSDKMsgHandler.DeployFunc("hh", [json]);
}
