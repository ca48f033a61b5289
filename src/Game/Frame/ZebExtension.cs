using System.Collections;
using System.Globalization;
using WheelWorks.Engine;

namespace ZebFrame;

/// <summary>Animation stepping on the real-time clock, time texts and node shortcuts.</summary>
public static class ZebExtension
{
    /// <summary>
    /// A routine that plays the clip <paramref name="clipName"/>. With <paramref name="useTimeScale"/> the player
    /// runs it on the scaled clock and the routine ends at once (no completion). Otherwise the routine drives the
    /// clip on the real-time clock, so it moves while the game is paused or slowed: at each end of frame it samples
    /// the elapsed time; a looping clip starts over at its end and never finishes, another one ends on its last
    /// pose, and <paramref name="onComplete"/> runs one end of frame and one frame later.
    /// </summary>
    public static IEnumerator Play(ClipPlayer animation, string clipName, bool useTimeScale, Action? onComplete)
    {
        if (useTimeScale)
        {
            animation.Play(clipName);
            yield break;
        }
        var state = animation[clipName];
        if (state == null || !animation.Play(clipName))
        {
            Log.Warning($"ZebExtension.Play: no clip '{clipName}' on {animation}");
            yield break;
        }
        double last = Time.realtimeSinceStartup;
        float progress = 0f;
        bool playing = true;
        while (playing)
        {
            double now = Time.realtimeSinceStartup;
            progress += (float)(now - last);
            last = now;
            state.normalizedTime = state.length > 0 ? progress / state.length : 1f;
            animation.Sample();
            if (progress >= state.length)
            {
                if (state.wrapMode is WrapMode.Loop or WrapMode.PingPong) progress = 0f;
                else playing = false;
            }
            yield return Wait.EndOfFrame;
        }
        yield return null;
        onComplete?.Invoke();
    }

    /// <summary>
    /// A routine that plays the clip backwards on the real-time clock: each end of frame the pose at
    /// 1 − elapsed / length is set without the player advancing it; at the start pose it ends, and
    /// <paramref name="onComplete"/> runs one frame later.
    /// </summary>
    public static IEnumerator ReverseNonTimeScale(ClipPlayer animation, string clip, Action? onComplete)
    {
        var state = animation[clip];
        if (state == null)
        {
            Log.Warning($"ZebExtension.ReverseNonTimeScale: no clip '{clip}' on {animation}");
            yield break;
        }
        animation.clip = state.clip;
        Log.Debug(state.clip.name);
        float progress = 0f;
        double last = Time.realtimeSinceStartup;
        bool playing = true;
        while (playing)
        {
            double now = Time.realtimeSinceStartup;
            progress += (float)(now - last);
            last = now;
            animation.Play(clip);
            if (state.length <= 0 || progress >= state.length)
            {
                state.normalizedTime = 0f;
                playing = false;
            }
            else state.normalizedTime = 1f - progress / state.length;
            animation.Sample();
            animation.Stop(clip);
            yield return Wait.EndOfFrame;
        }
        yield return null;
        onComplete?.Invoke();
    }

    public static Vector2 GetPosition(this Node obj) => obj.position;

    public static Vector2 GetPosition(this Component obj) => obj.node.position;

    /// <summary>Sets the world position of the node and returns it.</summary>
    public static Vector2 SetPosition(this Node obj, Vector2 position)
    {
        obj.position = position;
        return position;
    }

    public static void SetParent(Node obj, Node? parent) => obj.SetParent(parent);

    /// <summary>Re-parents <paramref name="obj"/> under the node of <paramref name="parent"/>.</summary>
    public static void SetParent(Node obj, Component parent) => obj.SetParent(parent.node);

    public static int GetLayer(this Node obj) => obj.layer;

    public static void SetActive(Node obj, bool active) => obj.SetActive(active);

    public static bool AcitiveSelf(this Node obj) => obj.activeSelf;

    /// <summary>The local date and time in the platform's default format; the argument is not used.</summary>
    public static string GetCurrentTime(string? ignored = null) => WallClock.LocalNow.ToString(CultureInfo.CurrentCulture);

    /// <summary>"m:ss" of the minutes within the hour and the seconds: 125 → "2:05"; whole hours are dropped (3725 → "2:05"). Negative counts read as 0.</summary>
    public static string SecondToMinute(int second)
    {
        if (second < 0) second = 0;
        int minutes = second % 3600 / 60;
        int seconds = second % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds <= 9 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An endless routine: every <paramref name="time"/> seconds the mark is appended to the text, then taken off again.</summary>
    public static IEnumerator TextInputMark(Text text, string blinkMark, float time)
    {
        while (true)
        {
            yield return Wait.Seconds(time);
            text.text += blinkMark;
            yield return Wait.Seconds(time);
            var cut = Math.Min(blinkMark.Length, text.text.Length);
            text.text = text.text[..^cut];
        }
    }
}
