/*
 * Plays the rating prompt through the running game: opening it, picking stars, sending a
 * suggestion, and the hooks that open it on a level-up or a new hamster. Tests take the harness
 * and panel from Prompt and normally call Open, which waits until the panel can be clicked. The
 * panel's own lastShowingTime and the showing count in GameController.userData decide whether
 * Initialize succeeds, so tests write both directly instead of waiting minutes. Each test disposes
 * its harness when it ends.
 */
using System.Text.RegularExpressions;
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Panels;

public class EvaluatePanelTests
{
    /// <summary>
    /// Reads the panel from its static Instance, then checks that it is the same object as the one
    /// in the scene, so later clicks by path and field reads concern one panel.
    /// </summary>
    private static (GameHarness g, EvaluatePanel panel) Prompt()
    {
        var g = PanelFixture.StartGame();
        var panel = EvaluatePanel.Instance!;
        Assert.Same(g.Panel<EvaluatePanel>("EvaluatePanel"), panel);
        return (g, panel);
    }

    /// <summary>
    /// Requires that the prompt may open now; Initialize returns false otherwise. The 0.6 seconds
    /// let the opening movement finish before a test clicks by position.
    /// </summary>
    private static void Open(GameHarness g, EvaluatePanel panel)
    {
        Assert.True(panel.Initialize());
        g.Seconds(0.6);
    }

    [Fact]
    public void The_prompt_opens_at_most_once_in_five_minutes_and_six_times_in_all()
    {
        var (g, panel) = Prompt();
        using var _ = g;
        Open(g, panel);
        Assert.Equal(1, GameController.GetEvaluateShowCount());
        Assert.Equal("What do you  think of our game.", panel.context!.text);
        Assert.False(panel.btn_eva!.activeSelf);
        Assert.True(panel.finger!.activeSelf);

        // Moving lastShowingTime back fakes elapsed time. At 299 seconds the call is refused and
        // logged, with the elapsed seconds in the warning; at 301 it passes, so the limit lies
        // around 300.
        panel.lastShowingTime = Time.time - 299;
        Assert.False(panel.Initialize());
        Assert.Contains("五分钟内激活过", g.Logs.Messages(LogLevel.Error));
        Assert.Contains("299", g.Logs.Messages(LogLevel.Warning));
        panel.lastShowingTime = Time.time - 301;
        Assert.True(panel.Initialize());

        // With lastShowingTime at 0 the spacing does not block, which leaves the count to decide:
        // 6 showings refuse, 5 still allow one more.
        GameController.userData.evaluateShowCount = 6;
        panel.lastShowingTime = 0;
        Assert.False(panel.Initialize());
        GameController.userData.evaluateShowCount = 5;
        Assert.True(panel.Initialize());
    }

    [Fact]
    public void Three_stars_then_five_stop_the_prompt_and_then_lead_to_the_store_which_ends_the_prompt_for_good()
    {
        var (g, panel) = Prompt();
        using var _ = g;
        Open(g, panel);
        g.Click("EvaluatePanel/Content/Stars/Star3");
        // Fewer than five stars raises the count to 100, far past the limit of six, so the count
        // check itself shuts out later showings.
        Assert.Equal(100, GameController.GetEvaluateShowCount());
        Assert.Equal("SUGGESTION", panel.txt_Eva!.text);
        Assert.False(panel.finger!.activeSelf);
        Assert.Equal([true, true, true, false, false], panel.stars.Select(s => s.sprite == panel.starOn));

        g.Click("EvaluatePanel/Content/Stars/Star5");
        Assert.Equal("GOOGLE PLAY", panel.txt_Eva.text);
        Assert.Equal("Thank you for your support.", panel.context!.text);
        // Five stars is final: a later tap on Star1 leaves all five lit, and the count keeps the
        // 100 set by the earlier three stars.
        g.Click("EvaluatePanel/Content/Stars/Star1");
        Assert.All(panel.stars, s => Assert.Same(panel.starOn, s.sprite));
        Assert.Equal(100, GameController.GetEvaluateShowCount());

        g.Click("EvaluatePanel/Content/EvaButton");
        Assert.Equal(GameSettings.Current.StoreUrl, g.Opened().Last());
        Assert.True(GameController.GetUserEvalute());
        g.Seconds(0.3);
        Assert.False(panel.node.activeSelf);
        GameController.userData.evaluateShowCount = 0;
        Assert.False(panel.Initialize());
        Assert.False(RatingHooks.AskFromNewHamster(3));
    }

    [Fact]
    public void A_suggestion_typed_in_the_form_is_appended_to_the_feedback_file_with_the_time_and_later_just_closes()
    {
        var (g, panel) = Prompt();
        using var _ = g;
        Open(g, panel);
        g.Click("EvaluatePanel/Content/Stars/Star2");
        g.Click("EvaluatePanel/Content/EvaButton");
        Assert.True(panel.input!.activeSelf);
        Assert.False(panel.grid!.activeSelf);
        Assert.True(panel.btn_send!.activeSelf);

        g.Type("More hamsters!!");
        g.Key(Key.Backspace);
        Assert.Equal("More hamsters!", panel.field!.value);
        g.Click("EvaluatePanel/Content/SendButton");
        var text = File.ReadAllText(Path.Combine(g.DataDir, EvaluatePanel.FeedbackFile));
        // The pattern is anchored at both ends, so the file holds one entry: a UTC time in
        // brackets, the text after the backspace, and a blank line.
        Assert.Matches(new Regex(@"^\[\d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC\]\nMore hamsters!\n\n$"), text);
        g.Seconds(0.3);
        Assert.False(panel.node.activeSelf);

        // Fewer than five stars stopped the prompt for good; past that, the next showing starts with an empty form.
        Assert.False(panel.Initialize());
        // Both limits must be reset, since the low rating set the count to 100 and the last
        // showing was seconds ago.
        GameController.userData.evaluateShowCount = 0;
        panel.lastShowingTime = 0;
        Open(g, panel);
        Assert.Equal("", panel.field.value);
        // NextButton closes without writing, which the unchanged file text confirms below.
        g.Click("EvaluatePanel/Content/Stars/Star4");
        g.Click("EvaluatePanel/Content/NextButton");
        g.Seconds(0.3);
        Assert.False(panel.node.activeSelf);
        Assert.Equal(text, File.ReadAllText(Path.Combine(g.DataDir, EvaluatePanel.FeedbackFile)));
    }

    [Fact]
    public void Having_rated_still_lets_the_level_six_prompt_open_when_count_and_spacing_allow()
    {
        var (g, panel) = Prompt();
        using var _ = g;
        Open(g, panel);
        g.Click("EvaluatePanel/Content/Stars/Star5");
        g.Click("EvaluatePanel/Content/EvaButton");
        g.Seconds(0.3);
        Assert.True(GameController.GetUserEvalute());
        Assert.False(panel.node.activeSelf);

        // Five stars picked first leaves the count at 1, unlike a lower rating, so this showing
        // makes it 2. The level is raised before OnLevelup is sent, so listeners already read the
        // rating level.
        panel.lastShowingTime = Time.time - 301;
        while (GameController.GetLevel() < Experience.RatingLevel) GameController.Levelup();
        ZebFrame.Observer.Send(null, UniEventType.OnLevelup);
        g.Frames(2);
        Assert.True(panel.node.activeSelf);
        Assert.Equal(2, GameController.GetEvaluateShowCount());
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(20, true)]
    public void A_new_hamster_asks_for_the_prompt_only_on_its_lines(int line, bool opens)
    {
        var (g, panel) = Prompt();
        using var _ = g;
        Assert.Equal(opens, RatingHooks.AskFromNewHamster(line));
        Assert.Equal(opens, panel.node.activeSelf);
    }
}
