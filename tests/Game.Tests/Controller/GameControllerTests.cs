/*
 * Runs GameController inside real starts of the game and checks saving, migration, money, offline
 * profit, level reports, the rating timer and the start-up failure screen. The player record is
 * static on GameController, so tests write to userData directly to set up a case. Order matters:
 * stored records and altered tables go in before StartMain, recording doubles replace the
 * controller's offline and eva after it, and FinishTutorial must come before anything that is
 * expected to save.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Core;
using ZebFrame;
using static WheelWorks.Game.Tests.Platform.Platform;

namespace WheelWorks.Game.Tests.Controller;

public class GameControllerTests
{
    [Fact]
    public void A_first_start_sets_the_switches_pads_the_lists_and_saves_nothing_before_the_tutorial_ends()
    {
        using var g = new GameHarness().StartMain();
        var data = GameController.userData;

        Assert.True(GameController.IsReady);
        Assert.True(GameController.IsOpenLvUpFiveLvButton());
        Assert.False(GameController.IsOpenUnlockWleelByProductlineLvUp());
        Assert.Equal(14, data.VersionNum);
        // The per-line lists are filled up to 40 entries, so the other tests can index any line
        // from 0 to 39 without growing them.
        Assert.All(new[] { data.line_level, data.line_wheelCount, data.resetLevel, data.line_adWatchedCount }, l => Assert.Equal(40, l.Count));
        Assert.Equal(40, GameController.GetPlayerProductLine());
        Assert.Equal(1, GameController.GetProductLineLevel(0));
        Assert.Equal("en", LocalizedText.CurrentLanguage);
        Assert.Contains("初始化游戏", g.Logs.Messages(LogLevel.Warning));
        Assert.Same(g.Controller(), Singleton.GetInstance<GameController>());
        // GameAlgorithm asks for reset counts through a provider delegate; this checks that the
        // start has connected it to the controller.
        Assert.Equal(GameController.GetProdcutlineResetCount(3), GameAlgorithm.ResetCountProvider(3));

        // Losing focus and being paused are two separate save attempts. Both are refused while the
        // tutorial runs, each with its own warning, hence the count of 2.
        g.Host.NotifyFocus(false);
        g.Host.NotifyPause(true);
        Assert.False(g.Host.Prefs.HasKey(FileUtility.PrefKey));
        Assert.Equal(2, g.Logs.Messages(LogLevel.Warning).Count(m => m == "还没有完成新手引导,不存档!"));

        Game.FinishTutorial();
        g.Frames(70);
        g.Host.NotifyFocus(false);
        Assert.True(g.Host.Prefs.HasKey(FileUtility.PrefKey));
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void Config_set_1_turns_the_switches_round_and_migrates_a_version_14_record()
    {
        using var g = new GameHarness();
        var old = new UserData { guide = GuideType.FlowGuideComplete, lastTime = 1_799_000_000 };
        old.line_level[0] = 50;
        old.line_level[1] = 31;
        old.SerializeToString();
        // Written before the start, because that is when the record is loaded and migrated.
        g.Host.Prefs.SetString(FileUtility.PrefKey, old.ToJson());
        g.StartMain(new GameLaunchOptions { ConfigIndex = 1 });

        Assert.False(GameController.IsOpenLvUpFiveLvButton());
        Assert.True(GameController.IsOpenUnlockWleelByProductlineLvUp());
        Assert.Equal(15, GameController.userData.VersionNum);
        // The migrated levels are three fifths of the old ones, rounded down: 50 becomes 30, and
        // 31 becomes 18 from 18.6.
        Assert.Equal(30, GameController.GetProductLineLevel(0));
        Assert.Equal(18, GameController.GetProductLineLevel(1));
        // The wheel count is derived again from the migrated level by whole-number division, not
        // carried over from the old record.
        Assert.Equal(30 / GameAlgorithm.ProductLineUnlockWheelInterval(), GameController.GetProductLineWheelCount(0));
    }

    [Fact]
    public void Money_and_experience_change_only_through_the_bus()
    {
        using var g = new GameHarness().StartMain();
        // The casts matter: the handler accepts a BigInteger only, and a plain int is ignored with
        // a warning. The amounts are changes and not totals, so 500 and -120 leave 380.
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)500);
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)(-120));
        Observer.Send(null, UniEventType.OnUpdateExperience, (BigInteger)77);
        Observer.Send(null, UniEventType.OnUpdateMoney, 5); // a line index is no amount
        Assert.Equal((BigInteger)380, GameController.GetMoney());
        Assert.Equal((BigInteger)77, GameController.GetCurrentExp());
        Assert.Contains("OnUpdateMoney without an amount ignored", g.Logs.Messages(LogLevel.Warning));

        GameController.ExpReset();
        Assert.Equal((BigInteger)0, GameController.GetCurrentExp());
        // Returns the new stock and not the amount added, so taking 10 from 25 gives 15.
        Assert.Equal((BigInteger)25, GameController.StorageStockIncrement(25));
        Assert.Equal((BigInteger)15, GameController.StorageStockIncrement(-10));
    }

    /// <summary>
    /// Seconds counted are the time away plus the part of it covered by the boost. Away 5400 with
    /// 1800 of boost counts 7200 and uses the boost up; away 600 with 3600 counts 1200 and leaves
    /// 3000. The boost count of 2 survives only while some boost is left, otherwise it drops to 0.
    /// In the third row the share has reached its ceiling.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> OfflineCases => new()
    {
        // away seconds, boost left, offered per mille, boost left after, boost count after, seconds counted
        { 90 * 60, 30 * 60, 1980, 0, 0, 7200 },
        { 10 * 60, 60 * 60, 329, 50 * 60, 2, 1200 },
        { 100 * 3600, 0, 47520, 0, 0, 360000 },
        { 20 * 60, 0, 329, 0, 0, 1200 },
    };

    [Theory]
    [MemberData(nameof(OfflineCases))]
    public void Coming_back_offers_the_time_away_with_the_boost_counting_twice(int away, int boost, int perMille, int boostAfter, int countAfter, int counted)
    {
        using var g = new GameHarness().StartMain();
        var offer = new RecordingOffer();
        g.Controller().offline = offer;
        Game.FinishTutorial();
        GameController.userData.doubleDuration = boost;
        GameController.userData.doubleCount = 2;
        // Losing focus saves and stamps lastTime, the moment from which the absence is measured.
        g.Host.NotifyFocus(false);
        var saved = GameController.userData.lastTime;
        // Registered after the save on leaving, so that only saves made on return are counted.
        var saves = new EventRecorder(UniEventType.OnGameSaveBefore);

        g.Clock.Advance(away);
        g.Host.NotifyFocus(true);

        Assert.Equal(perMille, GameController.OfflinePerMille(counted));
        // Multiplies before dividing, since BigInteger division drops the remainder: a need of 500
        // at 1980 per mille gives 990, whereas dividing first would give 0.
        Assert.Equal([GameController.GetCurrentLevelupNeed() * perMille / 1000], offer.Offers);
        Assert.Equal(1, offer.Shown);
        Assert.Equal(boostAfter, GameController.GetDoubleBuffDuration());
        Assert.Equal(countAfter, GameController.GetDoubleBuffCount());
        Assert.Equal(1, saves.Count(UniEventType.OnGameSaveBefore));
        Assert.True(GameController.userData.lastTime >= saved + away);

        // Leaving and returning within the same second neither saves again nor offers anything.
        g.Host.NotifyFocus(false);
        g.Host.NotifyFocus(true);
        Assert.Single(offer.Offers);
        Assert.Equal(1, saves.Count(UniEventType.OnGameSaveBefore));
    }

    /// <summary>
    /// The share grows by about 16.5 per mille a minute, rounded down, and stops at 2880 minutes
    /// with 47520. Single-precision steps can fall just short of the exact product: 20 minutes
    /// would be 330 but yield 329. Replacing the floats with exact arithmetic would change these
    /// results.
    /// </summary>
    [Theory]
    [InlineData(1, 16)]
    [InlineData(10, 164)]
    [InlineData(20, 329)]
    [InlineData(60, 990)]
    [InlineData(120, 1980)]
    [InlineData(2880, 47520)]
    [InlineData(6000, 47520)]
    [InlineData(0, 0)]
    public void The_offline_share_follows_the_float_steps(int minutes, int perMille)
    {
        using var g = new GameHarness().StartMain();
        // The extra 59 seconds must change nothing, because only full minutes count: 1 minute is
        // passed as 119 seconds and still gives 16. In the row for 0 minutes, 59 seconds give
        // nothing.
        Assert.Equal(perMille, GameController.OfflinePerMille(minutes * 60 + 59));
        Assert.Equal(GameController.GetCurrentLevelupNeed() * perMille / 1000, GameController.GetOfflineProfit(minutes * 60 + 59));
        // A negative time, as from a clock set back, gives no profit instead of a negative one.
        Assert.Equal(0, GameController.OfflinePerMille(-30));
    }

    [Fact]
    public void Fifty_nine_seconds_away_offer_nothing_and_save_nothing()
    {
        using var g = new GameHarness().StartMain();
        var offer = new RecordingOffer();
        g.Controller().offline = offer;
        Game.FinishTutorial();
        g.Host.NotifyFocus(false);
        var saves = new EventRecorder(UniEventType.OnGameSaveBefore);
        // One second short of the first full minute; the share would be 0, and the return then
        // skips both the offer and the save.
        g.Clock.Advance(59);
        g.Host.NotifyFocus(true);
        Assert.Empty(offer.Offers);
        Assert.Equal(0, saves.Count(UniEventType.OnGameSaveBefore));
    }

    [Fact]
    public void No_offer_without_a_previous_save_or_while_a_video_plays()
    {
        using var g = new GameHarness().StartMain();
        var offer = new RecordingOffer();
        var controller = g.Controller();
        controller.offline = offer;
        Game.FinishTutorial();
        controller.OfflineProfitCount(); // lastTime 0: never saved
        g.Host.NotifyFocus(false);
        g.Clock.Advance(3600);
        // The flag only holds the offer back. The refused call does not use up the absence, so
        // once the flag is cleared the same hour is offered without the clock moving again.
        SDKSupervisorDemo._ins!.m_ADSPlaying = true;
        controller.OfflineProfitCount();
        Assert.Empty(offer.Offers);
        SDKSupervisorDemo._ins!.m_ADSPlaying = false;
        controller.OfflineProfitCount();
        Assert.Single(offer.Offers);
    }

    [Fact]
    public void Opening_lines_and_reaching_the_top_level_are_reported()
    {
        using var g = new GameHarness().StartMain();
        var sink = AnalyticsSink.Current;
        // The start itself may already have reported levels, so later comparisons skip what was
        // there.
        int reportsBefore = sink.LevelReports().Count;

        GameController.userData.line_level[0] = 0;
        Assert.Equal(1, GameController.ProductLineLevelup(0, 1));
        Assert.Equal(["start Level-1"], sink.LevelReports().Skip(reportsBefore));
        Assert.Equal(1, GameController.ProductLineLevelup(3, 1));
        Assert.Equal(["start Level-1", "complete Level-3", "start Level-4"], sink.LevelReports().Skip(reportsBefore));

        int max = GameAlgorithm.GetProductLineLevelMax();
        var lines = GameController.userData;
        // The reset count chooses the middle part of the event name: 2 gives Silvery and 0 leaves
        // it out. A count of 4 has an empty name, which produces the double underscore in
        // Hamster7__Max.
        lines.line_level[4] = max - 1; lines.resetLevel[4] = 2;
        lines.line_level[5] = max - 1;
        lines.line_level[6] = max - 1; lines.resetLevel[6] = 4;
        lines.line_level[7] = max - 5;
        Assert.Equal(max, GameController.ProductLineLevelup(4, 1));
        GameController.ProductLineLevelup(5, 1);
        GameController.ProductLineLevelup(6, 1);
        GameController.ProductLineLevelup(7, 5); // a multi-level step onto the top sends nothing
        GameController.ProductLineLevelup(8, 1);
        GameController.ProductLineLevelup(8, 1); // an ordinary step sends nothing

        var design = sink.Design();
        Assert.Contains("Hamster1_Unlock", design);
        Assert.Contains("Hamster4_Unlock", design);
        Assert.Contains("Hamster9_Unlock", design);
        Assert.Equal(["Hamster5_Silvery_Max", "Hamster6_Max", "Hamster7__Max"], design.Where(n => n.EndsWith("_Max")));
        Assert.Equal(max, GameController.GetProductLineLevel(7));
        // This is the highest line index opened above, not a number of lines.
        Assert.Equal(8, GameController.GetProductLineMax());
    }

    [Fact]
    public void Line_wheel_reset_and_counter_operations()
    {
        using var g = new GameHarness().StartMain();
        GameController.userData.line_level[2] = 20;
        GameController.userData.line_wheelCount[2] = 1;
        Assert.Equal(2, GameController.ProductLineWheelUnlock(2));
        Assert.Equal(1, GameController.ProductlineReset(2));
        Assert.Equal(1, GameController.ProductlineReset(5));
        Assert.Equal((1, 1), (GameController.GetProductLineLevel(2), GameController.GetProductLineWheelCount(2)));
        Assert.Equal(2, GameController.GetTotalResetCount());
        Assert.Equal(1, GameController.UnlockLineWatchCount(9));
        Assert.Equal(1, GameController.GetUnlockLineWatchCount(9));

        // Each countdown call takes one off and returns what is left; at 0 it stays there instead
        // of going negative, and the boost is off.
        GameController.AddDoubleBuffDuration(2);
        Assert.Equal(1, GameController.DoubleBuffDurationCountDown());
        Assert.Equal(0, GameController.DoubleBuffDurationCountDown());
        Assert.Equal(0, GameController.DoubleBuffDurationCountDown());
        Assert.False(GameController.DoubleBuffOn());
        // Hiding the prompt sets the same counter that EvaluateShowCounter raises by one, hence 99
        // and then 100.
        Assert.Equal(99, GameController.HideEvaluate());
        Assert.Equal(100, GameController.EvaluateShowCounter());
        Assert.Equal(7, GameController.SetGuideStep(7));
        Assert.Equal(1, GameController.Levelup());
        Assert.Equal(1, GameController.GetLevel());
    }

    /// <summary>
    /// The upper bounds 5, 10, 30 and 60 belong to the lower bucket, so each is tested together
    /// with the count that follows it. Zero and negative counts share bucket 0, and bucket 5 has no
    /// upper limit.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)] [InlineData(0, 0)] [InlineData(1, 1)] [InlineData(5, 1)] [InlineData(6, 2)] [InlineData(10, 2)]
    [InlineData(11, 3)] [InlineData(30, 3)] [InlineData(31, 4)] [InlineData(60, 4)] [InlineData(61, 5)] [InlineData(5000, 5)]
    public void Interaction_counts_fall_into_report_buckets(int count, int bucket) =>
        Assert.Equal(bucket, GameController.SDKInteractionCount(count));

    [Fact]
    public void The_rating_timer_runs_on_real_time_and_retries()
    {
        using var g = new GameHarness().StartMain();
        var prompt = new RecordingPrompt();
        g.Controller().eva = prompt;
        double start = g.Host.Clock.unscaledTime;
        // Doubled game speed tells the two clocks apart: a timer on game time would fire after
        // about 300 real seconds, well inside the first run.
        Time.timeScale = 2f;

        g.Host.RunFor(595, 0.25f); // 1,190 s of game time
        Assert.Empty(prompt.AskedAt);
        g.Host.RunFor(10, 0.25f);
        Assert.Single(prompt.AskedAt);
        Assert.InRange(prompt.AskedAt[0] - start, 599.5, 601);

        // Declined: asked again 300 s later; a save just before the retry delays it by 10 s.
        Game.FinishTutorial();
        // About 5 seconds have passed since the first prompt, so this stops just short of the
        // 300-second retry. The save then falls inside the 10 seconds before it, and the second
        // prompt comes after about 310 seconds instead of 300.
        g.Host.RunFor(294, 0.25f);
        GameController.SaveUserData();
        g.Host.RunFor(5, 0.25f);
        Assert.Single(prompt.AskedAt);
        Assert.Contains("延迟10秒调用评价引导", g.Logs.Messages(LogLevel.Info));
        g.Host.RunFor(10, 0.25f);
        Assert.Equal(2, prompt.AskedAt.Count);
        Assert.InRange(prompt.AskedAt[1] - prompt.AskedAt[0], 309.5, 311);
    }

    private sealed class Owner : Component;

    [Theory]
    [InlineData("active", true)]
    [InlineData("disabled", false)]
    [InlineData("destroyed", false)]
    public void The_rating_timer_waits_on_its_owner_and_ends_with_it(string owner, bool asked)
    {
        using var g = new GameHarness().StartMain();
        var prompt = new RecordingPrompt { Accept = true };
        var component = g.Host.ActiveScene.CreateRoot("Owner").AddComponent<Owner>();
        var timer = new RatingTimer(component, () => prompt);
        // Disabled before Start but destroyed after it: the first case checks that no timer begins
        // on an inactive owner, the second that a running one ends with its owner.
        if (owner == "disabled") component.enabled = false;
        timer.Start(60);
        if (owner == "destroyed") Component.Destroy(component.node);
        g.Host.RunFor(61, 0.25f);
        Assert.Equal(asked ? 1 : 0, prompt.AskedAt.Count);
        // A timer is not offered to an inactive owner at all, so the engine has no routine to refuse.
        Assert.DoesNotContain(g.Logs.Messages(LogLevel.Warning), m => m.Contains("not started: the component is inactive"));
    }

    [Fact]
    public void A_player_who_rated_gets_no_timer()
    {
        using var g = new GameHarness();
        var rated = new UserData { evaluate = true, guide = GuideType.FlowGuideComplete };
        g.Host.Prefs.SetString(FileUtility.PrefKey, rated.ToJson());
        g.StartMain();
        var prompt = new RecordingPrompt();
        g.Controller().eva = prompt;
        // Runs well past the 600 seconds after which an unrated player is first asked, so an empty
        // list means that no timer was running.
        g.Host.RunFor(700, 0.25f);
        Assert.Empty(prompt.AskedAt);
    }

    /// <summary>
    /// Two ways for a table to be broken: an entry that is not a number, and, where the text is
    /// null, a resource that is missing altogether.
    /// </summary>
    [Theory]
    [InlineData("Config/Levels", """{"data":["300","oops"]}""")]
    [InlineData("Config/Storage", null)]
    public void A_broken_table_logs_one_error_and_stops_the_start_up(string resource, string? text)
    {
        using var g = new GameHarness();
        var tuning = new TuningFixture();
        if (text == null) tuning.files.Remove(resource); else tuning.files[resource] = text;
        // The tables are read during the start, so the altered set has to be installed before
        // StartMain.
        tuning.Install();
        g.StartMain();
        // Losing focus would normally try to save; here it must leave no record, so a failed start
        // cannot overwrite a player's progress with defaults.
        g.Host.NotifyFocus(false);
        g.Frames(120);

        var errors = g.Logs.Messages(LogLevel.Error).Where(m => m.Contains("Tuning resource")).ToList();
        Assert.Single(errors);
        Assert.Contains(resource, errors[0]);
        Assert.False(GameController.IsReady);
        Assert.False(g.Host.Prefs.HasKey(FileUtility.PrefKey));
        Assert.DoesNotContain("初始化游戏", g.Logs.Messages(LogLevel.Warning));
        Assert.Empty(g.Unhandled);
        // Nothing of the game runs behind the screen: no boost timer, and Escape opens no pause menu.
        Assert.DoesNotContain(g.Logs.Entries, e => e.message.StartsWith("开始计时buff", StringComparison.Ordinal));
        // Apart from the failure screen, only roots that carry a camera may be active, since the
        // screen needs one to be drawn.
        Assert.DoesNotContain(g.Host.ActiveScene.roots, r => r.name != WheelWorks.Game.Scenes.StartupFailureBuilder.NodeName && r.activeSelf && r.GetComponent<Camera>() == null);

        // The player sees that line on a screen above everything, and its Close button ends the run.
        Assert.Equal(errors[0], GameController.StartupFailure);
        var screen = g.Host.ActiveScene.Find(WheelWorks.Game.Scenes.StartupFailureBuilder.NodeName)!;
        Assert.True(screen.activeInHierarchy);
        Assert.Same(screen, g.Host.ActiveScene.roots[^1]);
        Assert.Equal(errors[0], screen.Find("Panel/Message")!.GetComponent<Text>()!.text);
        Assert.False(g.Host.QuitRequested);
        // Each row tries a different way out: the Close button for the first table, Escape for the
        // second. Escape must not also open the pause menu, so that is checked one frame after the
        // key and the quit one frame later.
        if (resource == "Config/Levels") g.Click("StartupFailure/Panel/CloseButton");
        else
        {
            g.Input.Key(Key.Escape);
            g.Frames(1);
            Assert.False(g.Host.ActiveScene.Find(WheelWorks.Game.Scenes.PauseBuilder.PanelName)?.activeInHierarchy ?? false);
            g.Frames(1);
        }
        Assert.True(g.Host.QuitRequested);
    }
}
