namespace WheelWorks.Engine;

/// <summary>
/// Tweens of node and component properties. Each starts from the property's value when the tween starts and
/// replaces a running tween that writes the same property of the same target (X and Y of the anchored position
/// count separately, so an arc can run one tween per axis; colour and alpha are separate too).
/// </summary>
public static class TweenExtensions
{
    internal static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpVector = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => Color.Lerp(a, b, t);
    private static readonly Func<float, float, float, float> LerpAlpha = static (a, b, t) => Math.Clamp(a + (b - a) * t, 0f, 1f);
    internal static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    internal static readonly Func<Vector2, Vector2, Vector2> AddVector = static (a, b) => a + b;

    // Shared accessors: a tween keeps its object beside them instead of capturing it in new delegates.
    private static readonly TweenAccess<Vector2> Position = new(static o => ((Node)o).position, static (o, v) => ((Node)o).position = v, LerpVector, AddVector);
    private static readonly TweenAccess<Vector2> LocalPosition = new LocalPositionAccess();
    private static readonly TweenAccess<Vector2> AnchoredPosition = new AnchoredPositionAccess();
    private static readonly TweenAccess<float> AnchoredX = new(static o => ((Node)o).anchoredPosition.X, static (o, v) => ((Node)o).anchoredPosition = ((Node)o).anchoredPosition with { X = v }, LerpFloat, AddFloat);
    private static readonly TweenAccess<float> AnchoredY = new(static o => ((Node)o).anchoredPosition.Y, static (o, v) => ((Node)o).anchoredPosition = ((Node)o).anchoredPosition with { Y = v }, LerpFloat, AddFloat);
    private static readonly TweenAccess<Vector2> LocalScale = new(static o => ((Node)o).localScale, static (o, v) => ((Node)o).localScale = v, LerpVector, AddVector);
    private static readonly TweenAccess<float> LocalRotation = new(static o => ((Node)o).localRotation, static (o, v) => ((Node)o).localRotation = v, LerpFloat, AddFloat);
    private static readonly TweenAccess<Vector2> SizeDelta = new(static o => ((Node)o).sizeDelta, static (o, v) => ((Node)o).sizeDelta = v, LerpVector, AddVector);
    private static readonly TweenAccess<Color> ColorOf = new(static o => ((IHasColor)o).color, static (o, v) => ((IHasColor)o).color = v, LerpColor, null);
    private static readonly TweenAccess<float> Alpha = new AlphaAccess();

    // The properties pooled tweens move most, blended and written in one call (the blends are LerpVector's and
    // LerpAlpha's, to the bit).
    private sealed class LocalPositionAccess() : TweenAccess<Vector2>(static o => ((Node)o).localPosition, static (o, v) => ((Node)o).localPosition = v, LerpVector, AddVector)
    {
        public override void Blend(object? on, Vector2 a, Vector2 b, float t) => ((Node)on!).localPosition = a + (b - a) * t;
    }

    private sealed class AnchoredPositionAccess() : TweenAccess<Vector2>(static o => ((Node)o).anchoredPosition, static (o, v) => ((Node)o).anchoredPosition = v, LerpVector, AddVector)
    {
        public override void Blend(object? on, Vector2 a, Vector2 b, float t) => ((Node)on!).anchoredPosition = a + (b - a) * t;
    }

    private sealed class AlphaAccess() : TweenAccess<float>(static o => ((IFadeable)o).alpha, static (o, v) => ((IFadeable)o).alpha = v, LerpAlpha, AddFloat)
    {
        public override void Blend(object? on, float a, float b, float t) => ((IFadeable)on!).alpha = Math.Clamp(a + (b - a) * t, 0f, 1f);
    }

    private static TweenManager Manager(Node n) =>
        (n.scene?.host ?? EngineHost.Current ?? throw new InvalidOperationException("no engine host")).Tweens;

    private static TweenManager Manager(object target) =>
        target is Component { node: { } n } ? Manager(n) : Tweens.Manager;

    /// <summary>World position.</summary>
    public static Tweener<Vector2> TweenPosition(this Node n, Vector2 to, float duration) =>
        Manager(n).To(n, Position, to, duration, TweenProperty.Position);

    public static Tweener<Vector2> TweenLocalPosition(this Node n, Vector2 to, float duration) =>
        Manager(n).To(n, LocalPosition, to, duration, TweenProperty.Position);

    public static Tweener<Vector2> TweenAnchorPos(this Node n, Vector2 to, float duration) =>
        Manager(n).To(n, AnchoredPosition, to, duration, TweenProperty.Position);

    public static Tweener<float> TweenAnchorPosX(this Node n, float to, float duration) =>
        Manager(n).To(n, AnchoredX, to, duration, TweenProperty.PositionX);

    public static Tweener<float> TweenAnchorPosY(this Node n, float to, float duration) =>
        Manager(n).To(n, AnchoredY, to, duration, TweenProperty.PositionY);

    public static Tweener<Vector2> TweenScale(this Node n, Vector2 to, float duration) =>
        Manager(n).To(n, LocalScale, to, duration, TweenProperty.Scale);

    public static Tweener<Vector2> TweenScale(this Node n, float to, float duration) => n.TweenScale(new Vector2(to, to), duration);

    /// <summary>Local rotation in degrees, counter-clockwise; no wrapping, so 0 to 720 turns twice.</summary>
    public static Tweener<float> TweenRotation(this Node n, float toDegrees, float duration) =>
        Manager(n).To(n, LocalRotation, toDegrees, duration, TweenProperty.Rotation);

    public static Tweener<Vector2> TweenSizeDelta(this Node n, Vector2 to, float duration) =>
        Manager(n).To(n, SizeDelta, to, duration, TweenProperty.SizeDelta);

    public static Tweener<Color> TweenColor(this IHasColor target, Color to, float duration) =>
        Manager(target).To(target, ColorOf, to, duration, TweenProperty.Color);

    /// <summary>Opacity, kept within 0..1 whatever the ease.</summary>
    public static Tweener<float> TweenFade(this IFadeable target, float to, float duration) =>
        Manager(target).To(target, Alpha, to, duration, TweenProperty.Alpha);

    // Pooled variants: the same tweens, taken from the host's pool and held through a handle (no allocation once
    // the pool has warmed up).

    public static TweenHandle PooledLocalPosition(this Node n, Vector2 to, float duration) =>
        Manager(n).Pooled(n, LocalPosition, to, duration, TweenProperty.Position);

    public static TweenHandle PooledAnchorPos(this Node n, Vector2 to, float duration) =>
        Manager(n).Pooled(n, AnchoredPosition, to, duration, TweenProperty.Position);

    public static TweenHandle PooledFade(this IFadeable target, float to, float duration) =>
        Manager(target).Pooled(target, Alpha, to, duration, TweenProperty.Alpha);

    /// <summary>Kills the tweens of this node and its components (see <see cref="TweenManager.KillAll(object, bool)"/>).</summary>
    public static int KillTweens(this Node n, bool complete = false) => Manager(n).KillAll(n, complete);

    public static int KillTweens(this Component c, bool complete = false) => Manager(c).KillAll(c, complete);
}

/// <summary>Tweens of the current host (<see cref="EngineHost.Current"/>).</summary>
public static class Tweens
{
    public static TweenManager Manager =>
        EngineHost.Current?.Tweens ?? throw new InvalidOperationException("no engine host");

    /// <summary>Tweens a float through a getter and setter; a node or component <paramref name="target"/> links its life to it.</summary>
    public static Tweener<float> To(Func<float> get, Action<float> set, float to, float duration, object? target = null) =>
        Manager.To(get, set, to, duration, TweenExtensions.LerpFloat, TweenExtensions.AddFloat, target);

    public static Tweener<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, object? target = null) =>
        Manager.To(get, set, to, duration, TweenExtensions.LerpVector, TweenExtensions.AddVector, target);

    public static Tweener<Color> To(Func<Color> get, Action<Color> set, Color to, float duration, object? target = null) =>
        Manager.To(get, set, to, duration, TweenExtensions.LerpColor, null, target);

    /// <summary>A pooled float tween through static accessors (see <see cref="TweenManager.PooledTo{TTarget}"/>).</summary>
    public static TweenHandle PooledTo<TTarget>(TTarget target, Func<TTarget, float> get, Action<TTarget, float> set, float to, float duration)
        where TTarget : class => Manager.PooledTo(target, get, set, to, duration);

    public static Sequence Sequence(object? target = null) => Manager.Sequence(target);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/>; the returned tween can be killed to cancel it.</summary>
    public static Sequence Delay(float seconds, Action action, bool unscaled = false) => Manager.Delay(seconds, action, unscaled);

    public static int KillAll(object target, bool complete = false) => Manager.KillAll(target, complete);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
    public static bool IsTweening(object target) => Manager.IsTweening(target);
}
