using WheelWorks.Engine;

/// <summary>The carrier of a hamster: follows it until it lets go, then leaves to the left and goes back to the pool.</summary>
public sealed class Claw : Component, IPoolable
{
    public Node? hamster;
    public ProductLine? line;
    public float runawaySpeed = 500f;
    public float offset_y = 10f;
    public ClipPlayer? ani;
    public Node? left, right, piece;
    public bool runaway, runing, showing = true;

    public Claw Initalize(Node _hamster, ProductLine _line)
    {
        hamster = _hamster;
        line = _line;
        runaway = false;
        runing = false;
        _behind = false;
        if (line._inView) PlayNow(Init);
        else Keep(Init);
        showing = !line._inView;
        Show(line._inView);
        return this;
    }

    /// <summary>Shows or hides the claw with its line (its hamster passes the line's view on).</summary>
    internal void Show(bool on)
    {
        if (on == showing) return;
        showing = on;
        if (on) PlayKept();
        left?.SetActive(on);
        right?.SetActive(on);
        piece?.SetActive(on);
        // The prongs' clip only moves what is hidden here: its player rests until the claw shows again.
        if (ani != null) ani.enabled = on;
    }

    protected override void LateUpdate()
    {
        if (!runaway)
        {
            if (hamster == null) return;
            if (!showing)
            {
                // Hidden, the claw only notes where its hamster stands; it is placed there if it runs off next.
                _followed = hamster.anchoredPosition;
                _behind = true;
                return;
            }
            _behind = false;
            Follow();
            return;
        }
        if (runing) return;
        runing = true;
        var duration = (node.position.X + 1000f) / runawaySpeed * 0.5f;
        node.PooledLocalPosition(new Vector2(-526f, node.localPosition.Y), MathF.Max(0, duration))
            .SetEase(Ease.Linear)
            .OnComplete(_backToPool ??= () => Pool.Put(node));
    }

    // Made once per claw: a pooled claw runs away many times.
    private Action? _backToPool;

    private void Follow() => node.position = hamster!.position + new Vector2(0, offset_y);

    // The hamster's place as a hidden claw last noted it, and whether the claw has not followed it since.
    private Vector2 _followed;
    private bool _behind;

    /// <summary>Puts a hidden claw where following would have left it: over its hamster as it stood at the last late step.</summary>
    private void CatchUp()
    {
        if (!_behind || hamster == null) return;
        _behind = false;
        var now = hamster.anchoredPosition;
        hamster.anchoredPosition = _followed;
        Follow();
        hamster.anchoredPosition = now;
    }

    public void IDontNeedYouAnymore()
    {
        CatchUp();
        runaway = true;
        if (showing) PlayNow(Grab);
        else Keep(Grab);
    }

    private const string Init = "Claw_ani_init", Grab = "Claw_ani";

    // Clips asked for while hidden: the player rests then, so they are played when the claw shows. A play stops
    // the other clip and marks itself fresh, so what shows is fixed by the last play and whether the other one
    // was played too.
    private string? _keptLast;
    private bool _keptOther;

    private void Keep(string clip)
    {
        if (_keptLast != null && _keptLast != clip) _keptOther = true;
        _keptLast = clip;
    }

    private void PlayNow(string clip)
    {
        PlayKept();
        ani?.Play(clip);
    }

    private void PlayKept()
    {
        if (_keptLast is not { } last) return;
        if (_keptOther) ani?.Play(last == Init ? Grab : Init);
        _keptLast = null;
        _keptOther = false;
        ani?.Play(last);
    }

    public void OnTake() { }

    public void OnPut()
    {
        _behind = false;
        hamster = null;
        line = null;
    }
}
