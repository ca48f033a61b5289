using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests;

/// <summary>
/// Takes the scene's tutorial out (it hears nothing more) and records what the game asks of it instead: the steps
/// it is asked to hide at and how often it is asked to start.
/// </summary>
internal sealed class GuideRequests
{
    public readonly List<int> Hidden = new();
    public int Started;

    public GuideRequests(GameHarness g)
    {
        if (Singleton.GetInstance<global::Guide>() is { } guide)
        {
            Component.Destroy(guide);
            g.Frames(1);
        }
        GameContext.Channel.Subscribe<GuideHideAsked>(asked => Hidden.Add(asked.step));
        GameContext.Channel.Subscribe<GuideStartAsked>(_ => Started++);
    }
}
