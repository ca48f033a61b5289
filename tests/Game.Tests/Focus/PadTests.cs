using WheelWorks.Engine;
using WheelWorks.Game.Tests.Boosts;

namespace WheelWorks.Game.Tests.Focus;

/// <summary>The game controller, driven by script steps through the real scene.</summary>
public sealed class PadTests : IDisposable
{
    private readonly GameHarness g = Started();

    private static GameHarness Started()
    {
        var g = new GameHarness().Saved(d =>
        {
            d.guideStep = 4;
            d.line_level = [3, 0];
            d.line_wheelCount = [2, 0];
            d.MONEY = new BigInteger("1000000000");
            d.level = 20;
        });
        var options = new GameLaunchOptions();
        options.Settings.Add(new("consentDialog", "false"));
        g.StartInMain(options);
        return g;
    }

    public void Dispose() => g.Dispose();

    /// <summary>Plays a script of pad steps, a quarter second apart, and lets the last one settle.</summary>
    private void Play(params string[] buttons)
    {
        var start = g.Host.Clock.unscaledTime;
        var json = "[" + string.Join(",", buttons.Select((b, i) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"at\": {start + 0.25 * (i + 1):0.###}, \"pad\": \"{b}\"}}"))) + "]";
        var script = InputScript.Load(json, "pads") ?? throw new InvalidOperationException("the script did not load");
        for (int f = 0; f < 60 * (buttons.Length + 3) / 4 + 60; f++)
        {
            script.Update(g.Host, g.Input);
            g.Host.Step(1f / 60f);
        }
        Assert.True(script.Finished);
    }

    [Fact]
    public void Pad_steps_open_a_line_panel_buy_a_level_and_close_it_and_Start_opens_the_menu()
    {
        var upgrade = LinePanels.LinePanelTests.Upgrade;
        // D-pad right along the line to its state button, A opens the panel.
        Play("Down");
        for (int i = 0; i < 4 && g.Host.Focus.focused?.name != "StateButton"; i++) Play("Right");
        Assert.Equal("StateButton", g.Host.Focus.focused!.name);
        Play("A");
        Assert.True(upgrade.node.activeSelf);

        // In the panel the first press takes up the focus; the D-pad goes down to the one-level button and A buys it.
        var level = GameController.GetProductLineLevel(0);
        var money = GameController.GetMoney();
        Play("Down");
        // The row of purchase buttons, then left along it to the one-level button.
        for (int i = 0; i < 8 && g.Host.Focus.focused?.name is not ("BtnLevelUp" or "BtnLevelUpFive" or "BtnLevelUpMax"); i++) Play("Down");
        for (int i = 0; i < 3 && g.Host.Focus.focused?.name != "BtnLevelUp"; i++) Play("Left");
        Assert.Equal("BtnLevelUp", g.Host.Focus.focused!.name);
        Play("A");
        Assert.Equal(level + 1, GameController.GetProductLineLevel(0));
        Assert.Equal(money - GameAlgorithm.ProductLineLevelupCost(level, 0), GameController.GetMoney());

        Play("B");
        Assert.False(upgrade.node.activeSelf);

        Play("Start");
        Assert.True(g.Host.Find("Canvas/Panels/" + WheelWorks.Game.Scenes.PauseBuilder.PanelName)!.activeSelf);
        Play("Start");
        Assert.False(g.Host.Find("Canvas/Panels/" + WheelWorks.Game.Scenes.PauseBuilder.PanelName)!.activeSelf);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void A_pad_step_naming_no_button_is_refused_with_the_names_it_takes()
    {
        Assert.Null(InputScript.Load("[{\"at\": 1, \"pad\": \"Z\"}]"));
        Assert.Contains(g.Logs.Messages(LogLevel.Error), m => m.Contains("A B X Y Start Back Up Down Left Right LB RB"));
    }
}
