/*
 * Checks the small pointers that hint at a purchase once it becomes possible. Most tests enter the
 * main scene, mark the tutorial flow as finished, and then drive the pointers by sending Observer
 * events rather than by real purchases. A finished pointer is recognised by two things: its node
 * is destroyed, and its flag in userData.condition is set. The flags are indexed by
 * ConditionGuideType, so the tests can reset or read them directly.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Scenes;
using ZebFrame;

namespace WheelWorks.Game.Tests.Tutorial;

public sealed class ConditionGuideTests
{
    /// <summary>
    /// Both the step and the guide type are set, as at the end of the real flow. Without this a
    /// shown pointer would destroy itself, as the flow case further down proves.
    /// </summary>
    private static GameHarness Finished()
    {
        var h = new GameHarness().StartInMain();
        Guide.Step = 4;
        GameController.SetGuideType(GuideType.FlowGuideComplete);
        return h;
    }

    [Fact]
    public void The_level_up_pointer_shows_when_a_level_up_is_ready_and_goes_for_good_once_taken()
    {
        using var h = Finished();
        var pointer = h.Host.Find("Canvas/TopBar/Button_Levelup/ConditionGuide_Levelup")!;
        Assert.False(pointer.activeInHierarchy);

        // Sends as much experience as the current level needs, which is what makes the pointer
        // appear.
        Observer.Send(null, UniEventType.OnUpdateExperience, GameController.GetCurrentLevelupNeed());
        h.Frames(3);
        Assert.True(pointer.activeInHierarchy);
        // The pointer moves while it is shown, so a quarter of a second later it must be away from
        // this place.
        var rest = pointer.anchoredPosition;
        h.Seconds(0.25);
        Assert.NotEqual(rest, pointer.anchoredPosition);

        Observer.Send(null, UniEventType.OnLevelup);
        h.Frames(1);
        Assert.True(pointer.destroyed);
        Assert.True(GameController.GetConditionLevelup());
    }

    [Fact]
    public void The_line_pointers_show_on_the_line_buttons_when_their_purchase_is_possible()
    {
        using var h = Finished();
        // Clears both flags so that neither pointer counts as already done when the money arrives.
        SetConditions(h, upgrade: false, unlock: false);
        var lines = "Canvas/Floor/FloorScroll/Content/Lines/";
        var upgrade = h.Host.Find(lines + "ProductLine00/StateButton/ConditionGuide_ProductLineUp")!;
        var unlock = h.Host.Find(lines + "ProductLine01/StateButton/ConditionGuide_UnlockProductLine")!;
        Assert.False(upgrade.activeInHierarchy);
        Assert.False(unlock.activeInHierarchy);

        // Money for a level of line 0 and, after a level-up, for opening line 1.
        GameController.Levelup();
        Observer.Send(null, UniEventType.OnLevelup);
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)1_000_000);
        h.Frames(3);
        Assert.True(upgrade.activeInHierarchy);
        Assert.True(unlock.activeInHierarchy);

        Observer.Send(null, UniEventType.OnProductLineUpgrade, 0);
        h.Frames(1);
        Assert.True(upgrade.destroyed);
        Assert.True(GameController.GetConditionProductLineUp());
    }

    private static void SetConditions(GameHarness h, bool upgrade, bool unlock)
    {
        GameController.userData.condition[(int)ConditionGuideType.ProductLineUp] = upgrade;
        GameController.userData.condition[(int)ConditionGuideType.UnlockProductLine] = unlock;
        h.Frames(1);
    }

    /// <summary>
    /// The first case leaves the flow unfinished at the starting level; the second finishes it and
    /// levels up six times. Either reason alone is enough. The flag stays false, so removal here
    /// does not count as completion.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 6)]
    public void A_pointer_shown_during_the_flow_or_past_level_five_destroys_itself(bool flowDone, int level)
    {
        using var h = new GameHarness().StartInMain();
        if (flowDone) GameController.SetGuideType(GuideType.FlowGuideComplete);
        for (int i = 0; i < level; i++) GameController.Levelup();
        var pointer = GuideBuilder.Pointer(h.Host.Find("Canvas")!, ConditionGuideType.Levelup, Vector2.Zero);
        pointer.SetActive(true);
        h.Frames(1);
        Assert.True(pointer.destroyed);
        Assert.False(GameController.GetConditionLevelup());
    }

    public static TheoryData<ConditionGuideType, UniEventType, object?, bool> Events => new()
    {
        { ConditionGuideType.StorageUp, UniEventType.OnStorageUpgrade, null, true },
        { ConditionGuideType.RandomBuff, UniEventType.OnRandombuffClick, null, true },
        { ConditionGuideType.ProductLineUp, UniEventType.OnProductLineUpgrade, 0, true },
        { ConditionGuideType.ProductLineUp, UniEventType.OnProductLineUpgradeWithFive, 0, true },
        { ConditionGuideType.ProductLineUp, UniEventType.OnProductLineUpgrade, 1, false },
        { ConditionGuideType.UnlockProductLine, UniEventType.OnProductLineUnlock, 1, true },
        { ConditionGuideType.UnlockProductLine, UniEventType.OnProductLineUnlock, 2, false },
        { ConditionGuideType.StorageUp, UniEventType.OnLevelup, null, false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_pointer_completes_on_its_own_purchase_only(ConditionGuideType type, UniEventType kind, object? content, bool completes)
    {
        using var h = Finished();
        var flags = UserDataFlags();
        // Starting from all false lets the final count prove that the pointer's own flag was set
        // and no other.
        for (int i = 0; i < flags.Count; i++) flags[i] = false;
        var pointer = GuideBuilder.Pointer(h.Host.Find("Canvas")!, type, new Vector2(100, 100));
        pointer.SetActive(true);
        h.Frames(1);

        Observer.Send(null, kind, content);
        h.Frames(1);
        Assert.Equal(completes, pointer.destroyed);
        Assert.Equal(completes, flags[(int)type]);
        Assert.Equal(completes ? 1 : 0, flags.Count(f => f));
    }

    [Fact]
    public void A_hidden_pointer_stops_listening_and_returns_to_its_place_when_shown_again()
    {
        using var h = Finished();
        var pointer = GuideBuilder.Pointer(h.Host.Find("Canvas")!, ConditionGuideType.StorageUp, new Vector2(100, 100));
        pointer.SetActive(true);
        // The resting place is read before any frame has moved the pointer. Showing it again must
        // restore exactly this value at once, without a frame in between.
        var rest = pointer.anchoredPosition;
        h.Seconds(0.3);
        pointer.SetActive(false);
        // This event would complete a visible pointer of this type. Sent while it is hidden, it
        // must not.
        Observer.Send(null, UniEventType.OnStorageUpgrade);
        h.Frames(1);
        Assert.False(pointer.destroyed);

        pointer.SetActive(true);
        Assert.Equal(rest, pointer.anchoredPosition);
    }

    /// <summary>
    /// The live list, not a snapshot: tests clear flags through it and later read completions from
    /// it.
    /// </summary>
    private static List<bool> UserDataFlags() => GameController.userData.condition;
}
