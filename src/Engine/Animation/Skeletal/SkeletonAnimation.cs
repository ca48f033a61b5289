namespace WheelWorks.Engine.Skeletal;

/// <summary>
/// Runs a <see cref="Skeleton"/> on a node: each <see cref="Update"/> advances the <see cref="AnimationState"/> by the
/// scaled frame time (unscaled with <see cref="useUnscaledTime"/>) times <see cref="timeScale"/>, poses the bones and
/// computes their matrices; <see cref="Draw"/> paints the slots in draw order in the node's space.
/// A <see cref="timeScale"/> of 0 freezes the pose.
/// </summary>
public sealed class SkeletonAnimation : Component, IDrawable
{
    private SkeletonData? _data;
    private Skeleton? _skeleton;
    private AnimationState? _state;

    public float timeScale = 1;
    public bool useUnscaledTime;
    /// <summary>Started on the first update (looping per <see cref="startingLoop"/>) when track 0 is still empty.</summary>
    public string? startingAnimation;
    public bool startingLoop = true;

    /// <summary>After the animations have posed the bones and before the matrices: the place for code that moves bones itself.</summary>
    public event Action<SkeletonAnimation>? UpdateLocal;
    /// <summary>After the matrices are computed.</summary>
    public event Action<SkeletonAnimation>? UpdateComplete;

    /// <summary>The skeleton description; setting it builds a fresh skeleton and animation state.</summary>
    public SkeletonData? skeletonData
    {
        get => _data;
        set
        {
            _data = value;
            _skeleton = value == null ? null : new Skeleton(value);
            _state = value == null ? null : new AnimationState(value);
            _posed = false;
        }
    }

    public Skeleton Skeleton
    {
        get
        {
            if (_skeleton == null) throw new InvalidOperationException("SkeletonAnimation has no skeletonData");
            Pose();
            return _skeleton;
        }
    }
    public AnimationState AnimationState => _state ?? throw new InvalidOperationException("SkeletonAnimation has no skeletonData");
    public bool valid => _skeleton != null;

    /// <summary>Builds the skeleton from <paramref name="data"/> and optionally starts an animation on track 0.</summary>
    public SkeletonAnimation Initialize(SkeletonData data, string? animation = null, bool loop = true)
    {
        skeletonData = data;
        if (animation != null) _state!.SetAnimation(0, animation, loop);
        Advance(0);
        return this;
    }

    protected override void Start()
    {
        if (_state != null && startingAnimation != null && _state.GetCurrent(0) == null) _state.SetAnimation(0, startingAnimation, startingLoop);
    }

    protected override void Update() => Advance(FrameDeltaTime(useUnscaledTime));

    /// <summary>
    /// Steps the animations by <paramref name="dt"/> seconds (before <see cref="timeScale"/>). The skeleton is posed
    /// from them when it is next drawn or read (at once when someone listens to the pose events), so a skeleton that
    /// is not drawn, as in a headless run, costs only its clock.
    /// </summary>
    public void Advance(float dt)
    {
        if (_state == null || _skeleton == null) return;
        _state.Update(dt * timeScale);
        _posed = false;
        if (UpdateLocal != null || UpdateComplete != null) Pose();
    }

    private bool _posed;

    private void Pose()
    {
        if (_posed || _state == null || _skeleton == null) return;
        _posed = true;
        _state.Apply(_skeleton);
        UpdateLocal?.Invoke(this);
        _skeleton.UpdateWorldTransform();
        UpdateComplete?.Invoke(this);
    }

    public void Draw(ICanvas canvas)
    {
        var sk = _skeleton;
        if (sk == null) return;
        Pose();
        sk.Draw(canvas);
    }

    /// <summary>A point in a bone's space as a world position (through the node's transform).</summary>
    public Vector2 BoneToWorld(Bone bone, Vector2 local)
    {
        Pose();
        return node.TransformPoint(bone.LocalToWorld(local));
    }
}
