namespace WheelWorks.Engine;

/// <summary>Fluent setters; each returns the tween so calls chain. Loops, delay and relative must be set before the tween starts.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    /// <summary>Plays <paramref name="count"/> passes (-1: endless; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.parent != null) throw new InvalidOperationException("SetLoops: the tween is inside a sequence");
        t.loops = count < 0 ? -1 : Math.Max(1, count);
        t.loopType = type;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.parent != null) throw new InvalidOperationException("SetDelay: the tween is inside a sequence");
        t.delay = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0;
        return t;
    }

    /// <summary>With <paramref name="unscaled"/> the tween follows real time and ignores the global time scale.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.unscaled = unscaled; return t; }

    /// <summary>Sets the playback rate (<see cref="Tween.timeScale"/>).</summary>
    public static T SetTimeScale<T>(this T t, float scale) where T : Tween { t.timeScale = MathF.Max(0, scale); return t; }

    /// <summary>With auto-kill off a finished tween stays alive (not playing) so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.autoKill = autoKill; return t; }

    /// <summary>The end value is an offset from the start value. No effect on sequences.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t.ThrowIfStarted("SetRelative");
        t.relative = relative;
        return t;
    }

    public static T OnStart<T>(this T t, Action action) where T : Tween { t.onStart = action; return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.onUpdate = action; return t; }
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.onStepComplete = action; return t; }
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.onComplete = action; return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.onKill = action; return t; }
}
