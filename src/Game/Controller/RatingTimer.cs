using System.Collections;
using WheelWorks.Engine;

namespace WheelWorks.Game;

/// <summary>
/// Times the rating prompt: after a wait of real time it asks the prompt to open, waiting a little longer when a
/// save has only just happened and trying again later when the prompt declines. The waits are routines of
/// <paramref name="owner"/>, so they end with it and start only while it is active.
/// </summary>
internal sealed class RatingTimer(Component owner, Func<IRatingPrompt?> prompt)
{
    public const float DelaySeconds = 600f;
    public const float RetrySeconds = 300f;
    public const float RecentSaveRetrySeconds = 10f;

    /// <summary>Asks the rating prompt to open after <paramref name="seconds"/> of real time.</summary>
    public void Start(float seconds)
    {
        if (owner.isActiveAndEnabled) owner.StartRoutine(Run(seconds));
    }

    private IEnumerator Run(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (GameController.GetSaveDataInterval() < 2)
        {
            Log.Info("延迟10秒调用评价引导");
            Start(RecentSaveRetrySeconds);
        }
        else if (prompt() is not { } eva || !eva.Initialize())
        {
            Start(RetrySeconds);
        }
    }
}
