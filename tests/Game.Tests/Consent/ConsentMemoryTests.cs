/*
 * Starts the game repeatedly on one data directory and checks when the consent dialog appears and
 * what ends up in the preferences. Asks launches the harness and reports whether the dialog came
 * up; the tests then click through it and read ConsentRecord. Restarted returns a new harness that
 * sees what the previous run stored, so the steps within a test depend on their order.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Consent;

/// <summary>The consent dialog asks once per policy version, through real starts of the game on one data directory.</summary>
public sealed class ConsentMemoryTests
{
    /// <summary>
    /// The lookup is made one frame after the main scene becomes active, so the result says whether
    /// this start asked, not whether the scene had loaded.
    /// </summary>
    private static bool Asks(GameHarness g, GameLaunchOptions? options = null)
    {
        g.Start(options);
        g.Until(() => g.Host.ActiveScene.name == GameApp.MainScene, 10, "the game scene");
        g.Frames(1);
        return g.Host.ActiveScene.Find("Consent") != null;
    }

    [Fact]
    public void Accepting_is_remembered_and_a_new_policy_version_asks_again()
    {
        // Not a using declaration, because g is reassigned on each restart and a using variable
        // cannot be; the finally block disposes whichever harness is current.
        var g = new GameHarness();
        try
        {
            Assert.True(Asks(g));
            Assert.Null(ConsentRecord.Accepted);
            g.Click("ContinueButton");
            Assert.Equal(ConsentRecord.PolicyVersion, ConsentRecord.Accepted);
            Assert.Contains($"\"{ConsentRecord.PrefKey}\"", File.ReadAllText(Path.Combine(g.DataDir, "prefs.json")));

            g = g.Restarted();
            Assert.False(Asks(g));

            // Consent given for an older version of the policy.
            g.Host.Prefs.SetString(ConsentRecord.PrefKey, "0");
            // The older value must be in the preferences before this restart, since the decision
            // is made during the start.
            g = g.Restarted();
            Assert.True(Asks(g));
            g.Click("CloseButton");                     // decline, then agree after all
            Assert.Equal("0", ConsentRecord.Accepted);
            g.Click("AgreeBut");
            Assert.Equal(ConsentRecord.PolicyVersion, ConsentRecord.Accepted);
            Assert.Null(g.Host.ActiveScene.Find("Consent/" + ConsentDialogBuilder.NodeName));
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void Quitting_from_the_dialog_stores_nothing_and_the_setting_still_turns_the_dialog_off()
    {
        var g = new GameHarness();
        try
        {
            Assert.True(Asks(g));
            g.Click("CloseButton");
            g.Click("ExitBut");
            Assert.Null(ConsentRecord.Accepted);

            g = g.Restarted();
            // No acceptance was stored, so only the override can keep the dialog away here; the
            // last assertion shows that hiding it does not count as consent.
            var off = new GameLaunchOptions();
            off.Settings.Add(new("consentDialog", "false"));
            Assert.False(Asks(g, off));
            Assert.Null(ConsentRecord.Accepted);
        }
        finally { g.Dispose(); }
    }
}
