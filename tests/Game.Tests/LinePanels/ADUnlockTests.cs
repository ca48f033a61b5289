using ZebFrame;
using static WheelWorks.Game.Tests.LinePanels.LinePanelTests;

namespace WheelWorks.Game.Tests.LinePanels;

/// <summary>The video badge on a closed line one or two levels short of its unlock level.</summary>
public sealed class ADUnlockTests
{
    /// <summary>A saved game with lines 0 and 1 open, the player two levels below line 2's unlock level unless told otherwise.</summary>
    private static UserData Record(int levelsShort = 2, int watched = 0)
    {
        var data = new UserData { guide = GuideType.FlowGuideComplete, guideStep = 99 };
        data.line_level[1] = 1;
        data.line_wheelCount[1] = 1;
        data.line_adWatchedCount = Enumerable.Repeat(0, UserData.LineSlots).ToList();
        data.line_adWatchedCount[2] = watched;
        data.level = 4 - levelsShort;
        return data;
    }

    /// <summary>
    /// Gives null once the badge has been removed, which the tests use as the sign that it is gone.
    /// </summary>
    private static ADUnlock? Badge(GameHarness h) => Line(h, 2).node.GetComponentInChildren<ADUnlock>();

    private static void WatchOne(GameHarness h, ADS ads)
    {
        h.Until(() => ads.hasVideoAD, 10, "a video");
        h.Seconds(1.1);
        Assert.True(Badge(h)!.btn!.interactable);
        Badge(h)!.btn!.Click();
        h.Until(() => !ADS.ADSPlaying, 10, "the end of the video");
        h.Frames(2);
    }

    private static void LevelUp()
    {
        GameController.Levelup();
        Observer.Send(null, UniEventType.OnLevelup);
    }

    [Fact]
    public void Two_videos_open_a_line_two_levels_short()
    {
        using var h = StartGame(Record());
        var ads = ADS.Instance!;
        Assert.Equal("0/2", Badge(h)!.txt_state!.text);
        Assert.Contains(Badge(h)!, ads.list_adunlock);

        WatchOne(h, ads);
        Assert.Equal("1/2", Badge(h)!.txt_state!.text);
        Assert.Equal(0, GameController.GetProductLineLevel(2));

        // The second video completes 2/2 and opens the line at level 1 with one wheel, with no
        // further press. The watched count remains 2 afterwards.
        WatchOne(h, ads);
        Assert.Equal(1, GameController.GetProductLineLevel(2));
        Assert.Equal(1, GameController.GetProductLineWheelCount(2));
        Assert.Equal(2, GameController.GetUnlockLineWatchCount(2));
        h.Frames(2);
        Assert.Null(Badge(h));
        Assert.Empty(ads.list_adunlock);
        Assert.Empty(h.Unhandled);
    }

    [Fact]
    public void After_one_video_a_level_up_makes_it_one_of_one_and_the_press_opens_without_a_video()
    {
        using var h = StartGame(Record());
        var ads = ADS.Instance!;
        WatchOne(h, ads);
        Assert.Equal("1/2", Badge(h)!.txt_state!.text);

        // One level is now missing instead of two, so the target drops to one and the video
        // already watched meets it.
        LevelUp();
        Assert.Equal("1/1", Badge(h)!.txt_state!.text);
        // With no video to offer the badge stays usable, since nothing more needs watching.
        Badge(h)!.HasAD = false;
        Assert.True(Badge(h)!.btn!.interactable);
        Badge(h)!.btn!.Click();
        Assert.False(ADS.ADSPlaying);
        Assert.Equal(1, GameController.GetProductLineLevel(2));
    }

    [Fact]
    public void A_saved_count_reads_one_of_one_at_once_and_reaching_the_level_removes_the_badge()
    {
        using var h = StartGame(Record(levelsShort: 1, watched: 1));
        Assert.Equal("1/1", Badge(h)!.txt_state!.text);
        // The stored level goes from 3 to 4, the unlock level. The badge goes, yet the line stays
        // at level 0: it can now be bought, not had for nothing.
        LevelUp();
        h.Frames(2);
        Assert.Null(Badge(h));
        Assert.Equal(0, GameController.GetProductLineLevel(2));
        Assert.Equal(ProductLineState.UNLOCK, StateButton(h, 2).state);
    }

    [Fact]
    public void Without_a_video_a_badge_that_still_needs_one_is_greyed_and_a_locked_line_ignores_taps()
    {
        using var h = StartGame(Record());
        var badge = Badge(h)!;
        badge.HasAD = false;
        Assert.False(badge.btn!.interactable);

        var locked = StateButton(h, 3);
        Assert.Equal(ProductLineState.LOCK, locked.state);
        // The handler is called directly, past the button, so the refusal has to come from the
        // handler itself.
        locked.OnClick();
        h.Frames(1);
        Assert.False(Upgrade.node.activeSelf);
        Assert.False(UnlockPanel.node.activeSelf);
    }
}
