/*
 * Extension methods that let the tutorial tests find the guide's finger and act on it with
 * scripted input. The lookups use fixed paths under the canvas, so the harness must already be in
 * the game scene. Tap and Swipe step frames themselves, and their effects can be checked on
 * return.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Art;

namespace WheelWorks.Game.Tests.Tutorial;

/// <summary>Reads and follows the tutorial's finger in a running game scene.</summary>
public static class GuideFixture
{
    public static Node Finger(this GameHarness h) => h.Host.Find("Canvas/Guide/Finger")!;
    public static FingerAnimation Hand(this GameHarness h) => h.Host.Find("Canvas/Guide/Finger/Hand")!.GetComponent<FingerAnimation>()!;
    public static Text Tip(this GameHarness h) => h.Host.Find("Canvas/Guide/Finger/Tip")!.GetComponent<Text>()!;
    public static bool FingerShown(this GameHarness h) => h.Finger().activeInHierarchy;

    /// <summary>Where the hand's fingertip is now, in canvas units.</summary>
    public static Vector2 Fingertip(this GameHarness h)
    {
        // The fingertip is given in the artwork's own units, so it is scaled by the hand's current
        // size over the art size before the node's transform is applied. It moves with the
        // animation; read it anew for each use.
        var hand = h.Hand().node;
        return hand.TransformPoint(GuideArt.Fingertip * hand.size / GuideArt.HandSize);
    }

    /// <summary>
    /// Takes a point rather than a node, so a test can aim beside the hand.
    /// </summary>
    public static void Tap(this GameHarness h, Vector2 at)
    {
        h.Input.Press(at);
        h.Input.Release(at);
        h.Frames(3);
    }

    /// <summary>Drags from <paramref name="from"/> to <paramref name="to"/> over several frames, as a finger does.</summary>
    public static void Swipe(this GameHarness h, Vector2 from, Vector2 to, int steps = 6)
    {
        h.Input.Press(from);
        h.Frames(1);
        // With 6 steps the moves land at 1/6, 2/6 and so on up to 6/6, so the pointer is already
        // at the target when it is released.
        for (int i = 1; i <= steps; i++)
        {
            h.Input.Move(Vector2.Lerp(from, to, i / (float)steps));
            h.Frames(1);
        }
        h.Input.Release(to);
        h.Frames(3);
    }

    /// <summary>
    /// Filters on the raw JSON text first, so only design events are parsed for their names.
    /// </summary>
    public static List<string> Designs(this AnalyticsSink sink) =>
        sink.Recent.Where(l => l.Contains("\"kind\":\"design\"")).Select(l => CommonWorkFlow.JsonObject.Parse(l)!.GetString("name")).ToList();

    public static int TutorialRecords(this AnalyticsSink sink) =>
        sink.Recent.Count(l => l.Contains("\"kind\":\"record\"") && l.Contains("trutorial"));
}
