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
        ani?.Play("Claw_ani_init");
        showing = !line._inView;
        Show(line._inView);
        return this;
    }

    /// <summary>Shows or hides the claw with its line (its hamster passes the line's view on).</summary>
    internal void Show(bool on)
    {
        if (on == showing) return;
        showing = on;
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
        ani?.Play("Claw_ani");
    }

    public void OnTake() { }

    public void OnPut()
    {
        _behind = false;
        hamster = null;
        line = null;
    }
}
