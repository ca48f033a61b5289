using System.Collections;
using WheelWorks.Engine;

namespace WheelWorks.Game;

/// <summary>Saves the game every <see cref="Seconds"/> of play, quietly skipping the saves until the tutorial flow ends.</summary>
internal sealed class Autosave(ControllerState state, Action save)
{
    /// <summary>Seconds of play between two automatic saves.</summary>
    public const float Seconds = 30f;

    /// <summary>The routine that runs for as long as the game does.</summary>
    public IEnumerator Run()
    {
        while (true)
        {
            yield return Wait.RealSeconds(Seconds);
            // The tutorial flow refuses every save until it ends.
            if (state.userData.guide != GuideType.NotGuide) save();
        }
    }
}
