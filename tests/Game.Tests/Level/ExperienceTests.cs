/*
 * Drives the top bar's experience display through game events and direct calls, then reads its
 * texts, button and bar. TopBar starts the main scene and hands back the harness with the
 * component; Earn sends a gain as an event. GameController holds the level and experience, so a
 * test that levels up by hand must also send the level-up event for the display to follow. The
 * stored level starts at 0 while the text counts from 1.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Controller;
using ZebFrame;

namespace WheelWorks.Game.Tests.Level;

public class ExperienceTests
{
    /// <summary>
    /// The harness is returned with the component because the caller has to dispose it at the end
    /// of the test.
    /// </summary>
    private static (GameHarness g, Experience xp) TopBar(GameLaunchOptions? options = null)
    {
        var g = new GameHarness().StartMain(options);
        return (g, g.Host.Find("Canvas/TopBar/Level")!.GetComponent<Experience>()!);
    }

    /// <summary>
    /// The amount is a gain added to what is there, not a new total: need - 1 followed by 1 reaches
    /// the need.
    /// </summary>
    private static void Earn(BigInteger amount) => Observer.Send(null, UniEventType.OnUpdateExperience, amount);

    [Fact]
    public void A_new_player_sees_level_1_an_empty_bar_and_an_unusable_button()
    {
        var (g, xp) = TopBar();
        using var _ = g;
        g.Seconds(0.5);
        Assert.Equal("Level 1", xp.txt_level!.text);
        Assert.False(xp.btn_levelup!.interactable);
        Assert.Equal(0f, xp.progress!.Value);
        Assert.False(xp.btnAnimation!.isPlaying);
        Assert.Equal("Canvas/TopBar/Button_Levelup/BtnImg/Caption", xp.txt_levelup!.node.path);
        Assert.Equal(UIUtility.DisabledColor, xp.txt_levelup.color);
    }

    [Fact]
    public void The_button_becomes_usable_exactly_at_the_need()
    {
        var (g, xp) = TopBar();
        using var _ = g;
        while (GameController.GetCurrentLevelupNeed() < 100) GameController.Levelup();
        // By now the need is at least 100, without which one point short could not read 99
        // percent: 49 of 50 is 98, while 99 of 100 is 99.
        var need = GameController.GetCurrentLevelupNeed();

        Earn(need - 1);
        g.Seconds(0.5);
        Assert.Equal(99, xp.ProgressPercent());
        Assert.False(xp.btn_levelup!.interactable);
        // The bar follows the whole percentage, so it stands at 0.99 here even if the true share
        // is nearer to 1.
        Assert.Equal(0.99f, xp.progress!.Value, 3);

        Earn(1);
        g.Seconds(0.5);
        Assert.Equal(100, xp.ProgressPercent());
        Assert.True(xp.btn_levelup.interactable);
        Assert.True(xp.btnAnimation!.IsPlaying(Experience.JitterClip));
        Assert.Equal(UIUtility.EnabledColor, xp.txt_levelup!.color);
        Assert.Equal(1f, xp.progress.Value);
    }

    [Fact]
    public void Ten_times_the_need_stays_at_100_and_the_level_up_clears_it()
    {
        var (g, xp) = TopBar();
        using var _ = g;
        int clicks = 0;
        xp.onLevelupClick.AddListener(() => clicks++);
        Earn(GameController.GetCurrentLevelupNeed() * 10);
        g.Seconds(0.5);
        Assert.Equal(100, xp.ProgressPercent());
        // The click calls the listener; the level change is then made by hand below.
        xp.btn_levelup!.Click();
        Assert.Equal(1, clicks);

        // The data changes first and the event comes last, since the display reads the new level
        // and the emptied experience when it hears of them.
        GameController.Levelup();
        GameController.ExpReset();
        Observer.Send(null, UniEventType.OnLevelup);
        g.Seconds(0.5);
        Assert.Equal(0, xp.ProgressPercent());
        Assert.False(xp.btn_levelup.interactable);
        Assert.False(xp.btnAnimation!.isPlaying);
        Assert.Equal(Vector2.One, xp.btnAnimation.node.localScale);
        Assert.Equal("Level 2", xp.txt_level!.text);
        Assert.Equal(0f, xp.progress!.Value);
    }

    [Fact]
    public void Reaching_level_6_asks_the_rating_prompt()
    {
        var (g, xp) = TopBar();
        using var _ = g;
        var prompt = new RecordingPrompt();
        xp.evaluatePanel = prompt;
        // Seven level-ups pass level 6 and go on beyond it, so a prompt that asked again at the
        // later levels would be caught. From stored level 0 they end at 7, shown as \"Level 8\".
        for (int level = 1; level <= 7; level++)
        {
            GameController.Levelup();
            Observer.Send(null, UniEventType.OnLevelup);
        }
        Assert.Single(prompt.AskedAt);
        Assert.Equal("Level 8", xp.txt_level!.text);
    }

    [Fact]
    public void The_cheat_grants_money_and_a_hundred_levels_only_when_asked()
    {
        var (g, _) = TopBar(new GameLaunchOptions { Cheat = true });
        using (g)
        {
            Assert.Equal(new BigInteger("1000000000000000000000000"), GameController.GetMoney());
            Assert.Equal(100, GameController.GetLevel());
            Assert.Empty(g.Unhandled);
        }
        // A second game without the option must start from nothing, which also shows that the
        // cheat's money and levels do not carry over from the first.
        var (plain, _) = TopBar();
        using (plain)
        {
            Assert.Equal((BigInteger)0, GameController.GetMoney());
            Assert.Equal(0, GameController.GetLevel());
            Assert.Null(plain.Host.Find("Cheat"));
        }
    }
}
