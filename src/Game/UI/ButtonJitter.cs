using WheelWorks.Engine;

namespace WheelWorks.Game.UI;

/// <summary>The "this is ready" wiggle of a purchase button's image, driven by a looping clip.</summary>
public static class ButtonJitter
{
    /// <summary>Starts the clip when <paramref name="play"/> and it is not playing; stops it and puts the image straight otherwise.</summary>
    public static void Set(ClipPlayer? player, string clip, bool play)
    {
        if (player == null) return;
        bool playing = player.IsPlaying(clip);
        if (play && !playing) player.Play(clip);
        else if (!play && playing)
        {
            player.Stop(clip);
            player.node.localScale = Vector2.One;
            player.node.localRotation = 0;
        }
    }
}
