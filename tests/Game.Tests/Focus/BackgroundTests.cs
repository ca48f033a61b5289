/*
 * Runs the real game scene without a screen to check two things. One test swaps in a renderer that
 * only counts its calls, then compares the count and the money before, during and after a pause.
 * The other sets the display choices by clicking through the settings, copies the preferences file
 * and starts a second game on the copy.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Boosts;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Focus;

/// <summary>Quiet in the background: nothing drawn while minimised, the frame-rate choices kept.</summary>
public sealed class BackgroundTests
{
    private sealed class CountingRenderer : IRenderer
    {
        public int Frames;
        public void Render(EngineHost host) => Frames++;
    }

    [Fact]
    public void Minimised_frames_draw_nothing_while_the_factory_keeps_earning_and_restored_frames_draw_again()
    {
        using var g = new GameHarness().Saved(d =>
        {
            d.guideStep = 4;
            d.line_level = [5, 5, 0];
            d.line_wheelCount = [3, 3, 0];
            d.level = 5;
        });
        g.StartInMain(BoostGame.Options());
        var renderer = new CountingRenderer();
        g.Host.Renderer = renderer;
        g.Seconds(1);
        // One second is about 60 frames; one either way is allowed for rounding of the step times.
        Assert.InRange(renderer.Frames, 59, 61);

        g.Host.NotifyPause(true);
        // Read after the pause notice, so the exact equality below means not one draw in thirty
        // seconds.
        var drawn = renderer.Frames;
        var money = GameController.GetMoney();
        g.Seconds(30);
        Assert.Equal(drawn, renderer.Frames);
        Assert.True(GameController.GetMoney() > money, "the factory keeps earning");

        g.Host.NotifyPause(false);
        g.Seconds(1);
        Assert.InRange(renderer.Frames - drawn, 59, 61);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void The_display_page_keeps_its_choices_in_the_preferences_and_a_new_start_takes_them_up()
    {
        var dir = Directory.CreateTempSubdirectory("ww-display").FullName;
        try
        {
            using (var g = PanelFixture.StartGame())
            {
                g.Click("SettingsButton");
                g.Seconds(0.6);
                g.Click("DisplayButton");
                g.Seconds(0.6);
                Assert.Equal(60, g.Host.Display.frameRate);
                g.Click("FrameRate/Rate3");
                g.Click("VSync/Switch");
                g.Click("Background/Rate0");
                Assert.Equal((DisplayOptions.Unlimited, false, 5), (g.Host.Display.frameRate, g.Host.Display.vsync, g.Host.Display.backgroundFrameRate));
                // Copied while the first game is still running, so the clicks alone must already
                // have put prefs.json on disk; a missing file throws here.
                File.Copy(Path.Combine(g.DataDir, "prefs.json"), Path.Combine(dir, "prefs.json"));
            }
            // Declared inside the try, so this game is disposed before the finally block deletes
            // its folder.
            using var again = new GameHarness(dataDir: dir).StartInMain(BoostGame.Options());
            Assert.Equal((DisplayOptions.Unlimited, false, 5), (again.Host.Display.frameRate, again.Host.Display.vsync, again.Host.Display.backgroundFrameRate));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
