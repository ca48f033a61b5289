namespace WheelWorks.Engine;

/// <summary>
/// Refers to a pooled tween (see the <c>Pooled...</c> methods of <see cref="TweenExtensions"/>): the tween object
/// goes back to its pool when it dies and lives again as another tween, and the handle reaches it only during the
/// life it was made for. Afterwards every call does nothing and <see cref="IsActive"/> is false. The default
/// handle refers to nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.generation;
    }

    /// <summary>The tween object, whatever life it is in now.</summary>
    internal Tween? tween => _tween;

    private Tween? Live => _tween != null && _tween.generation == _generation && !_tween.killed ? _tween : null;

    /// <summary>False once the tween has died (or for the default handle).</summary>
    public bool IsActive => Live != null;
    public bool IsComplete => Live?.IsComplete ?? false;

    public void Kill(bool complete = false) => Live?.Kill(complete);
    public void Complete() => Live?.Complete();
    public void Pause() => Live?.Pause();
    public void Play() => Live?.Play();

    public TweenHandle SetEase(Ease ease) { Live?.SetEase(ease); return this; }
    public TweenHandle SetDelay(float seconds) { Live?.SetDelay(seconds); return this; }
    public TweenHandle SetUpdate(bool unscaled) { Live?.SetUpdate(unscaled); return this; }
    public TweenHandle SetTimeScale(float scale) { Live?.SetTimeScale(scale); return this; }
    public TweenHandle OnComplete(Action action) { Live?.OnComplete(action); return this; }
    public TweenHandle OnKill(Action action) { Live?.OnKill(action); return this; }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_tween, _generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
