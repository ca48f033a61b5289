using System.Collections;
using WheelWorks.Engine;
using WheelWorks.Engine.Skeletal;

/// <summary>
/// The worker of one work spot: carried in by a claw, drops into the wheel and runs there (the wheel turns),
/// leaves once its endurance is spent, and walks off to the right back into the pool.
/// </summary>
public sealed class HamsterGenerator : Component, IPoolable
{
    public const float CarrySpeed = 152f;
    public const float DropSpeed = 500f;
    public const float FallSpeed = 700f;
    public const float WalkSpeed = 225f;
    public const float EntryX = 574.6f;
    public const float ExitX = 600f;

    public ProductItem? product;
    public int enduranceMax = 25;
    // The endurance timer's state lives in the timer, which wakes once a second: it then touches only itself.
    public int currentEndurance { get => _endurance.endurance; set => _endurance.endurance = value; }
    public bool onPosition { get => _endurance.onPosition; set => _endurance.onPosition = value; }
    public bool runAway;
    public float selfScale = 0.8f;
    public float ground = -170f;
    /// <summary>Height of the carry path in line coordinates.</summary>
    public float carryY = 5f;
    /// <summary>Distance between two lines in the hamster layer.</summary>
    public float lineOffset = 530f;
    public Vector2 offset_y;
    public bool isSpriteHamster;
    public HamsterEmoji? emoji;
    public Claw? mine;
    public SkeletonAnimation? sp;
    public CanvasGroup? group;
    public TweenHandle tw_move_horizontal, tw_move_vertical;
    public float wait { get => _endurance.wait; set => _endurance.wait = value; }
    private RoutineHandle cor_endurance;
    public float lastScale;
    private bool _shown = true;
    private bool _frozenForGuide;
    // Made once per hamster, not once per trip.
    private Action? _onCarried, _onDropped, _onFallen, _onWalkedOff;
    private ProductLine? _line;

    private ProductLine? Line => product?.line;

    public float GetOffsetY() => (Line?.index ?? 0) * lineOffset;

    public void Initialize(ProductItem _product, Claw? _mine)
    {
        mine = _mine;
        PlayAnimation("Hang", true);
        emoji?.Hide();
        product = _product;
        product.staff = this;
        onPosition = false;
        runAway = false;
        currentEndurance = enduranceMax;
        node.localScale = new Vector2(selfScale, selfScale);
        var start = new Vector2(EntryX, carryY - GetOffsetY());
        node.localPosition = start;
        _line = product.line;
        _line.hamsters.Add(this);
        ApplyVisibility(_line._inView);

        var slot = SlotLocal();
        var scale = MathF.Max(0.01f, product.line.EntryScale);
        tw_move_horizontal = node.PooledLocalPosition(new Vector2(slot.X, start.Y), MathF.Max(0, start.X - slot.X) / CarrySpeed)
            .SetEase(Ease.Linear).SetTimeScale(scale)
            .OnComplete(_onCarried ??= OnCarried);
        StopEndurance(); // the timer object is reused: it must not be stepped by two routines
        cor_endurance = StartRoutine(_endurance.Restart());
        SetAnimationScale(1);
    }

    /// <summary>The slot's origin in this hamster's layer.</summary>
    private Vector2 SlotLocal()
    {
        var p = product!.node.position;
        return node.parent?.InverseTransformPoint(p) ?? p;
    }

    private void MoveToWheel()
    {
        var target = SlotLocal() + offset_y;
        target.X = node.localPosition.X + offset_y.X;
        var from = node.localPosition;
        PlayAnimation("Drop", false);
        tw_move_vertical = node.PooledLocalPosition(target, MathF.Abs(from.Y - target.Y) / DropSpeed)
            .SetEase(Ease.Linear)
            .OnComplete(_onDropped ??= OnDropped);
    }

    private void OnCarried()
    {
        tw_move_horizontal = default;
        PlayAnimation("Fall", false);
        MoveToWheel();
        mine?.IDontNeedYouAnymore();
    }

    private void OnDropped()
    {
        tw_move_vertical = default;
        if (product == null) return;
        product.workable = true;
        PlayAnimation("Run", true);
        if (GameController.GetGuideStep() <= 0)
        {
            if (sp != null) sp.timeScale = 0;
            if (!_frozenForGuide)
            {
                _frozenForGuide = true;
                _guideHidden = host.Channel.Subscribe<GuideHidden>(this, OnGuideHidden);
            }
        }
        onPosition = true;
        if (GameController.GetGuideStep() == 0) host.Channel.Publish(new GuideStartAsked());
    }

    private Subscription _guideHidden;

    private void OnGuideHidden(GuideHidden hidden)
    {
        if (hidden.step > 0) return;
        if (sp != null) sp.timeScale = 1;
        Unfreeze();
    }

    private void Unfreeze()
    {
        if (!_frozenForGuide) return;
        _frozenForGuide = false;
        _guideHidden.Dispose();
    }

    private readonly EnduranceLoop _endurance;

    public HamsterGenerator() => _endurance = new EnduranceLoop(this);

    /// <summary>
    /// The endurance timer: once every <see cref="wait"/> seconds of game time a hamster in its wheel spends one point,
    /// and one with none left gets out. One object per hamster, restarted with each hire, as hamsters come and go all
    /// the time.
    /// </summary>
    private sealed class EnduranceLoop(HamsterGenerator hamster) : IEnumerator
    {
        public int endurance;
        public bool onPosition;
        public float wait = 1f;
        private float _pauseFor = float.NaN;
        private object? _pause;
        private bool _waited;

        public IEnumerator Restart()
        {
            _waited = false;
            return this;
        }

        public object? Current => _pause;

        public bool MoveNext()
        {
            if (_waited && onPosition)
            {
                if (endurance <= 0)
                {
                    var h = hamster;
                    h.cor_endurance = default;
                    h.EnduranceOut(false);
                    return false;
                }
                if (GameController.GetGuideStep() > 0) endurance--;
            }
            _waited = true;
            // One wait object for as long as the interval stays the same.
            if (wait != _pauseFor) _pause = Wait.Seconds(_pauseFor = wait);
            return true;
        }

        public void Reset() => _waited = false;
    }

    /// <summary>Stops the endurance timer (a reset takes the hamster away).</summary>
    public void StopEndurance()
    {
        if (cor_endurance.isValid) StopRoutine(cor_endurance);
        cor_endurance = default;
    }

    public void EnduranceOut(bool isReset)
    {
        if (isReset && tw_move_horizontal.IsActive)
        {
            mine?.IDontNeedYouAnymore();
            tw_move_horizontal.Kill();
        }
        if (isReset && tw_move_vertical.IsActive) tw_move_vertical.Kill();
        tw_move_horizontal = tw_move_vertical = default;
        if (product != null)
        {
            product.workable = false;
            if (product.staff == this) product.staff = null;
            if (!isReset) product.SetWorkSpotEmpty();
        }
        onPosition = false;
        var target = new Vector2(node.localPosition.X, ground - GetOffsetY());
        node.localScale = new Vector2(selfScale, selfScale);
        PlayAnimation("Fall2", false);
        node.PooledLocalPosition(target, MathF.Abs(ground) / FallSpeed)
            .SetEase(Ease.Linear)
            .OnComplete(_onFallen ??= OnFallen);
    }

    private void OnFallen()
    {
        PlayAnimation("Whereabouts", false);
        runAway = true;
        if (Line is { _inView: true }) emoji?.Show();
        // Walks off to the right at its own pace, then goes back to the pool.
        var p = node.localPosition;
        var to = new Vector2(MathF.Max(p.X, ExitX) + 1f, p.Y);
        node.PooledLocalPosition(to, (to.X - p.X) / WalkSpeed)
            .SetEase(Ease.Linear)
            .OnComplete(_onWalkedOff ??= OnWalkedOff);
    }

    private void OnWalkedOff()
    {
        if (!runAway) return;
        runAway = false;
        Pool.Put(node);
    }

    /// <summary>Shows or hides the hamster with its line (the line calls it as it enters and leaves the view).</summary>
    internal void ApplyVisibility(bool show)
    {
        if (mine != null && mine.hamster == node) mine.Show(show);
        if (show == _shown) return;
        _shown = show;
        if (show) PlayDeferred();
        if (sp != null) sp.enabled = show;
        if (group != null) group.alpha = show ? 1 : 0;
    }

    public void SetAnimationScale(float scale)
    {
        if (scale == lastScale) return;
        if (sp != null) sp.timeScale = scale;
        lastScale = scale;
    }

    public void PlayAnimation(string aniName, bool loop)
    {
        if (!_shown && Defer(aniName, loop)) return;
        PlayDeferred();
        if (sp is { valid: true }) sp.AnimationState.Play(0, aniName, loop);
    }

    // Plays asked for while hidden. A hidden skeleton is neither advanced nor drawn, so nothing reads its state
    // until it shows; then the plays are made in order. Only the last two shape the track (the last one, mixing
    // from the one before at its start); each earlier one only retires an animation, so of those each animation
    // is kept once: at most one entry per animation plus two, however long the hamster stays hidden. An entry is
    // four bits, 1 + 2 × the animation's place in PlayNames + 1 if it loops, the first play in the lowest bits.
    private static readonly string[] PlayNames = ["Hang", "Drop", "Fall", "Run", "Fall2", "Whereabouts"];
    private ulong _deferred;
    private int _deferredCount;

    private static int Anim(ulong plays, int i) => (int)(((plays >> (4 * i)) & 15) - 1) >> 1;

    /// <summary>Keeps a play for later; false for an animation this hamster does not play itself (it is played now).</summary>
    private bool Defer(string name, bool loop)
    {
        int id = Array.IndexOf(PlayNames, name);
        if (id < 0) return false;
        var d = _deferred | ((ulong)(1 + 2 * id + (loop ? 1 : 0)) << (4 * _deferredCount));
        int n = ++_deferredCount;
        // The play before the new one now only retires its animation: an earlier play that does the same goes.
        int retired = n - 2;
        if (retired > 0)
        {
            int again = Anim(d, retired);
            for (int i = retired - 1; i >= 0; i--)
            {
                if (Anim(d, i) != again) continue;
                ulong below = d & ((1UL << (4 * i)) - 1);
                d = below | ((d >> (4 * (i + 1))) << (4 * i));
                _deferredCount--;
                break;
            }
        }
        _deferred = d;
        return true;
    }

    private void PlayDeferred()
    {
        if (_deferredCount == 0) return;
        var d = _deferred;
        int n = _deferredCount;
        _deferred = 0;
        _deferredCount = 0;
        if (sp is not { valid: true }) return;
        for (int i = 0; i < n; i++)
        {
            int code = (int)((d >> (4 * i)) & 15) - 1;
            sp.AnimationState.Play(0, PlayNames[code >> 1], (code & 1) != 0);
        }
    }

    public void OnTake() { }

    public void OnPut()
    {
        _line?.hamsters.Remove(this);
        _line = null;
        Unfreeze();
        StopEndurance();
        tw_move_horizontal = tw_move_vertical = default;
        product = null;
        mine = null;
        onPosition = false;
        runAway = false;
    }
}
