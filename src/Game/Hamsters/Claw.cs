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
            if (hamster != null) node.position = hamster.position + new Vector2(0, offset_y);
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

    public void IDontNeedYouAnymore()
    {
        runaway = true;
        ani?.Play("Claw_ani");
    }

    public void OnTake() { }

    public void OnPut()
    {
        hamster = null;
        line = null;
    }
}
