/*
 * Checks that a button's interactable state and its tint keep up when the CanvasGroup components
 * above it change. Each case builds a fresh scene, runs one frame so the button starts out
 * interactable, then applies the steps its name selects, with a frame after each. The final state
 * is therefore reached from one already evaluated, so a stale answer would fail the test.
 */
namespace WheelWorks.Engine.Tests.UI;

public class CanvasGroupTests
{
    // canvas > panel (a group that blocks) > holder > button, and a free node beside the panel.
    private sealed record Scene(Node canvas, CanvasGroup group, Node holder, Button button, Node free);

    private static Scene Build(TestHost t)
    {
        var canvas = UI.Canvas(t);
        var panel = UI.Box(canvas, "panel", new(0, 0), new(600, 600));
        var group = panel.AddComponent<CanvasGroup>();
        var holder = UI.Box(panel, "holder", new(0, 0), new(400, 400));
        var (_, button) = UI.Button(holder, "button", new(0, 0), new(200, 100));
        var free = UI.Box(canvas, "free", new(0, 700), new(400, 200));
        return new Scene(canvas, group, holder, button, free);
    }

    /// <summary>
    /// The names are parsed as well as displayed: the test matches their beginnings and endings to
    /// choose steps. Rewording one can silently drop a step.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "group not interactable", false },
        { "group not interactable, then disabled", true },
        { "group not interactable, then its node inactive", true },
        { "group not interactable, then destroyed", true },
        { "group not interactable, button moved out", true },
        { "group not interactable, holder moved out", true },
        { "blocking group added above the free node, button moved there", false },
        { "blocking group added on the holder", false },
        { "blocking group added disabled, then enabled", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_button_follows_every_change_of_the_groups_above_it(string change, bool interactable)
    {
        using var t = new TestHost();
        var s = Build(t);
        t.Frames(1);
        Assert.True(s.button.IsInteractable());
        // Steps are collected in the order of the checks below and run later. "group not
        // interactable, then disabled" matches two checks, so it blocks first and disables second;
        // "nothing" matches none.
        var steps = new List<Action>();
        if (change.StartsWith("group not interactable")) steps.Add(() => s.group.interactable = false);
        if (change.EndsWith("then disabled")) steps.Add(() => s.group.enabled = false);
        if (change.EndsWith("its node inactive")) steps.Add(() => s.group.node.SetActive(false));
        if (change.EndsWith("then destroyed")) steps.Add(() => Component.Destroy(s.group));
        // The free node hangs from the canvas, outside the panel, so this move takes the button
        // out of the group's reach.
        if (change.EndsWith("button moved out")) steps.Add(() => s.button.node.SetParent(s.free));
        if (change.EndsWith("holder moved out")) steps.Add(() => s.holder.SetParent(s.free));
        if (change.StartsWith("blocking group added above the free node"))
        {
            steps.Add(() => s.free.AddComponent<CanvasGroup>().interactable = false);
            steps.Add(() => s.button.node.SetParent(s.free));
        }
        if (change == "blocking group added on the holder") steps.Add(() => s.holder.AddComponent<CanvasGroup>().interactable = false);
        if (change.StartsWith("blocking group added disabled"))
        {
            // Declared outside the steps because the first one creates the group and the second, a
            // frame later, enables that same group.
            CanvasGroup? late = null;
            steps.Add(() => { late = s.holder.AddComponent<CanvasGroup>(); late.enabled = false; late.interactable = false; });
            steps.Add(() => late!.enabled = true);
        }
        // A frame after each step, so the button has looked at its groups in between.
        foreach (var step in steps) { step(); t.Frames(1); }
        t.Frames(1); // a destroyed group leaves at the end of its frame, after the tints
        Assert.Equal(interactable, s.button.IsInteractable());
        // The tint is compared too, since the button could answer correctly while still showing
        // its former colour.
        var tint = s.button.targetGraphic!.stateTint;
        Assert.Equal(interactable ? s.button.normalColor : s.button.disabledColor, tint);
    }
}
