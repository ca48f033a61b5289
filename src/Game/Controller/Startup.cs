using System.Collections;
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game;

/// <summary>
/// The controller's start-up: the tuning tables and formulas, the save record with its migration and repair, the
/// language, the lifecycle hooks and the start-up reports; when the tables are refused, the failure path that shows
/// the fault and leaves a game that never saves. One frame later it pays the time away since the last save.
/// </summary>
internal sealed class Startup(ControllerState state, OfflinePay pay)
{
    /// <summary>Starts the game whose controller sits on <paramref name="node"/>; false when the tuning tables were refused.</summary>
    public bool Run(int configIndex, Node node)
    {
        try
        {
            Config.Initialize(configIndex);
            state.isOpenLvUpFiveLvButton = configIndex == 0;
            state.isOpenUnlockWleelByProductlineLvUp = configIndex != 0;
            GameAlgorithm.Initialize();
        }
        catch (TuningException e)
        {
            Log.Error(e.Message);
            state.StartupFailure = e.Message;
            GameContext.Channel.Publish(new StartupFailed(e.Message));
            state.startupFailed = true;
            state.IsReady = false;
            state.userData = new UserData();
            return false;
        }
        // Frame pacing stays with the platform: the window host presents on every screen refresh.
        Log.Warning("初始化游戏");
        GameEvent.Initialize(() => GameController.SaveUserData(), OnFocusChanged);
        state.userData = UserData.Initialize();
        GameController.CheckUserVersionNum(configIndex);
        state.level_need = new List<BigInteger>(GameAlgorithm.levelNeed);
        GameAlgorithm.ResetCountProvider = GameController.GetProdcutlineResetCount;
        if (node.parent == null) Component.DontDestroyOnLoad(node);
        GameContext.Channel.Publish(new StartupReported());
        DayStartReport(state.userData);
        UserData.Repair(state.userData);
        // A language asked for at launch (--lang or settings.json) wins over the saved one, and is saved with it.
        if (GameSettings.Current.Language is { Length: > 0 } asked) state.userData.language = asked;
        LocalizedText.CurrentLanguage = state.userData.language;
        state.offlinePay = pay;
        pay.Begin();
        state.IsReady = true;
        return true;
    }

    /// <summary>The routine that runs one frame after start-up: the version report and the time away since the last save.</summary>
    public IEnumerator AfterStartup()
    {
        yield return null;
        SDKSupervisorDemo.NewDesignEvent(GameController.VersionEvent);
        pay.OfflineProfitCount();
        pay.OfferCarried();
        // Coming back from another window pays nothing for the minutes the factory ran in the background;
        // only a gap in which no frame ran is time away.
        state.pauseBack.Add(pay.CheckTimeAway);
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) GameController.SaveUserData();
        else foreach (var cb in state.pauseBack.ToArray()) cb();
    }

    private static void DayStartReport(UserData record)
    {
        int days = GameController.GetDayDifference(UserData.NowSeconds(), record.createTime);
        var today = WallClock.LocalNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (days >= 3 && days <= 7 && today != record.launchTime)
        {
            SDKSupervisorDemo.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "Day{0}Start_UnlockHamster:{1}", days, GameController.GetProductLineMax() + 1));
            record.launchTime = today;
        }
    }
}
