/*
 * Checks how the loading screen's counter decides when the Main scene is loaded, how the progress
 * bar sizes its fill, and how the full game gets from launch to the consent dialog. The loading
 * tests build a tiny Loading scene by hand and step single frames, because creating a template and
 * starting the load fall in different frames. The full-game tests go through h.Start and wait with
 * h.Until for Main to become the active scene. Each test owns its harness and disposes it at the
 * end.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Screens;

public class LoadingScreenTests
{
    /// <summary>A loading scene with <paramref name="templates"/> empty templates and a marker "Main" scene.</summary>
    private static LoadingScreen BuildLoading(GameHarness h, int templates)
    {
        // Main has to be registered under this name before the loading screen asks for it; the
        // marker root gives it some content.
        h.Host.RegisterScene("Main", s => s.CreateRoot("MainMarker"));
        // Filled in by the scene callback below, which has run by the time LoadSceneNow returns;
        // that is why the result can be returned as non-null.
        LoadingScreen? screen = null;
        h.Host.RegisterScene("Loading", s =>
        {
            screen = s.CreateRoot("Canvas").AddComponent<LoadingScreen>();
            for (int i = 0; i < templates; i++) screen.pool.Add(new Prefab($"T{i}", _ => { }));
        });
        h.Host.LoadSceneNow("Loading");
        return screen!;
    }

    [Fact]
    public void OneTemplateReaches71AndTheLoadStartsOnTheNextFrame()
    {
        using var h = new GameHarness();
        var screen = BuildLoading(h, 1);
        h.Until(() => screen.Value > 0, 1, "template created");
        // The 71 points are shared between the templates by integer division, so a single template
        // brings all of them at once: 71 / 1 = 71.
        Assert.Equal(71, screen.Value);
        Assert.Null(screen.operation);
        Assert.NotNull(h.Host.ActiveScene.Find("T0"));
        // Passing 60 does not start the load in the same frame. One more frame creates the
        // operation and adds 29, giving 71 + 29 = 100.
        h.Frames(1);
        Assert.NotNull(screen.operation);
        Assert.Equal(100, screen.Value);
        h.Until(() => h.Host.ActiveScene.name == "Main", 1, "Main loaded");
    }

    [Fact]
    public void TenTemplatesStartTheLoadAfterTheNinth()
    {
        using var h = new GameHarness();
        var screen = BuildLoading(h, 10);
        // 71 / 10 is 7 in integers. Eight templates give 56, still short of the threshold of 60,
        // and the ninth gives 63, the first value past it.
        h.Until(() => screen.Value == 63, 2, "ninth template");
        Assert.Null(screen.operation);
        Assert.Null(h.Host.ActiveScene.Find("T9"));
        h.Frames(1);
        // The load starts in the frame after the ninth (+29); the tenth still follows in that frame (+7).
        Assert.NotNull(screen.operation);
        Assert.Equal(63 + 29 + 7, screen.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void CountsThatNeverPass60StillLoadTheGame(int templates)
    {
        using var h = new GameHarness();
        var screen = BuildLoading(h, templates);
        h.Until(() => h.Host.ActiveScene.name == "Main", 2, "Main loaded");
        // Twelve templates add 71 / 12 = 5 each and stop at exactly 60, which is not past the
        // threshold; zero templates stay at 0. The load still adds 29 and 30, so the totals are
        // 119 and 59. The inner condition keeps the expected value from dividing by zero.
        Assert.Equal(templates * (templates == 0 ? 0 : 71 / templates) + 29 + 30, screen.Value);
    }

    [Fact]
    public void ProgressClampsAndGrowsFromTheLeftEdge()
    {
        using var h = new GameHarness();
        Progress? bar = null;
        Node? fill = null;
        h.Host.RegisterScene("P", s =>
        {
            var n = s.CreateRoot("Bar");
            n.sizeDelta = new Vector2(400, 40);
            fill = n.AddChild("Fill");
            // Anchored to the middle of the bar's left edge, so a wider fill extends to the right
            // only.
            fill.SetAnchor(new Vector2(0, 0.5f));
            bar = n.AddComponent<Progress>();
            bar.rect_fill = fill;
        });
        h.Host.LoadSceneNow("P");
        bar!.Value = 1.5f;
        Assert.Equal(1f, bar.Value);
        bar.Value = -0.2f;
        Assert.Equal(0f, bar.Value);
        // The value clamps as soon as it is set, but the fill's size is read after a frame has
        // run.
        h.Frames(1);
        // Only the width matters at zero, so the height is blanked out before comparing.
        Assert.Equal(Vector2.Zero, fill!.sizeDelta with { Y = 0 });
        Assert.Equal(-200f, fill.worldRect.xMin, 3);
        bar.Value = 0.25f;
        h.Frames(1);
        // A quarter of the 400-unit bar is 100. The bar spans -200 to 200, so the fill must run
        // from -200 to -100.
        Assert.Equal(new Vector2(100, 40), fill.sizeDelta);
        Assert.Equal(-200f, fill.worldRect.xMin, 3);
        Assert.Equal(-100f, fill.worldRect.xMax, 3);
    }

    [Fact]
    public void TheGameOpensOnTheLoadingScreenAndMovesOnToMain()
    {
        using var h = new GameHarness();
        h.Start();
        Assert.Equal("Loading", h.Host.ActiveScene.name);
        h.Frames(1);
        var wheel = h.Host.ActiveScene.Find("Canvas/Wheel")!.GetComponent<Image>()!;
        Assert.StartsWith("wheel_", wheel.sprite!.name);
        h.Until(() => h.Host.ActiveScene.name == "Main", 3, "Main loaded");
        Assert.NotNull(SDKSupervisorDemo._ins);
        // The supervisor has to outlive the change of scene, so it is checked after Main has
        // replaced Loading.
        Assert.False(SDKSupervisorDemo._ins!.node.destroyed);
        Assert.Empty(h.Unhandled);
    }
}

public class GameStartTests
{
    [Fact]
    public void MainAsksForConsentAtEveryStartAndContinueLetsThePlayerIn()
    {
        using var h = new GameHarness();
        h.Start();
        h.Until(() => h.Host.ActiveScene.name == "Main", 5, "Main");
        h.Frames(1);
        Assert.NotNull(h.Host.ActiveScene.Find("Consent/EUAgreement"));
        h.Click("ContinueButton");
        Assert.Null(h.Host.ActiveScene.Find("Consent/EUAgreement"));
        Assert.Empty(h.Unhandled);
    }

    [Fact]
    public void TheConsentSettingTurnsTheDialogOff()
    {
        using var h = new GameHarness();
        var options = new GameLaunchOptions();
        // Settings are passed as text and must be in the options before Start reads them.
        options.Settings.Add(new("consentDialog", "false"));
        h.Start(options);
        h.Until(() => h.Host.ActiveScene.name == "Main", 5, "Main");
        Assert.Null(h.Host.ActiveScene.Find("Consent"));
    }

    [Fact]
    public void ALanguageAskedForAtLaunchRelabelsTheGame()
    {
        using var h = new GameHarness();
        h.Start(new GameLaunchOptions { Language = "zh" });
        h.Until(() => h.Host.ActiveScene.name == "Main", 5, "Main");
        h.Frames(1);
        Assert.Equal("zh", ZebFrame.LocalizedText.CurrentLanguage);
        // Looked up by the original text, because the displayed text has already been translated
        // and can't identify the label.
        var caption = h.Host.ActiveScene.Find("Consent/EUAgreement")!.GetComponentsInChildren<ZebFrame.LocalizedText>()
            .First(t => t.originalText == ConsentDialogBuilder.ContinueCaption);
        Assert.NotEqual(ConsentDialogBuilder.ContinueCaption, caption.text);
    }
}
