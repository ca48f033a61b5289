using WheelWorks.Engine;
using WheelWorks.Game.Art;

/// <summary>
/// A floating money popup: rises from where it was placed for 0.5 s, then fades for 0.5 s and goes back to its
/// pool. The caller takes it from the pool (<see cref="MoneyTexts.Template"/>), parents and positions it, then
/// calls <see cref="StartAnimation"/> at once.
/// </summary>
public sealed class MoneyTextAnimation : Component
{
    public Color normalColor = Palette.Gold;
    public float height = 180f;
    public Text? text;
    /// <summary>Writes the amount as "+$ {0}".</summary>
    public bool doll;

    private TweenHandle tw_move;
    private TweenHandle tw_alpha;
    private float x, y;
    private float random_height;
    private readonly Vector2 initScale = Vector2.One;
    private bool _up;
    private Action? _returnToPool;

    /// <summary>The rise of the current showing.</summary>
    public float RiseHeight => random_height;

    /// <summary>Counts the showings of this popup, so a holder can tell its showing from a later reuse.</summary>
    public int Showing { get; private set; }

    /// <summary>Whether showing <paramref name="showing"/> is still up (rising or fading).</summary>
    public bool IsUp(int showing) => _up && showing == Showing && !node.destroyed && node.activeInHierarchy;

    /// <summary>Writes a new amount into the showing in progress, without restarting its rise.</summary>
    public void SetAmount(string money)
    {
        if (text != null) text.text = Shown(money);
    }

    /// <summary>Shows <paramref name="money"/> (already formatted by the caller) and starts the rise and fade.</summary>
    public void StartAnimation(string money)
    {
        text ??= node.GetComponentInChildren<Text>(true);
        if (text == null)
        {
            Log.Warning($"MoneyTextAnimation on {node.path}: no text widget");
            return;
        }
        tw_move.Kill();
        tw_alpha.Kill();
        Showing++;
        _up = true;
        var target = text.node;
        text.color = normalColor;
        target.localScale = initScale;
        text.text = Shown(money);

        x = target.anchoredPosition.X;
        y = target.anchoredPosition.Y;
        random_height = PresentationRandom.Range(height - 100f, height - 40f);

        // The fade waits out the rise: two tweens, no sequence object, since a busy floor starts several a second.
        tw_move = target.PooledAnchorPos(new Vector2(x, y + random_height), 0.5f).SetEase(Ease.Linear);
        tw_alpha = text.PooledFade(0f, 0.5f).SetDelay(0.5f).SetEase(Ease.InCubic).OnComplete(_returnToPool ??= ReturnToPool);
    }

    private string Shown(string money) => doll ? WheelWorks.Game.GameContext.Current.Part<AmountTexts>().Gain(money) : money;

    private void ReturnToPool()
    {
        tw_move = default;
        tw_alpha = default;
        _up = false;
        if (node.destroyed) return;
        if (host.Pools.IsInUse(node)) Pool.Put(node);
        else node.SetActive(false);
    }
}

/// <summary>The pooled template of the floating money texts.</summary>
public static class MoneyTexts
{
    /// <summary>A gold "+$ amount" with a dark outline, 400 × 80 units; its root carries the <see cref="MoneyTextAnimation"/>.</summary>
    public static readonly Prefab Template = new("MoneyText", Build);
    public const int FontSize = 52;

    public const float Width = 400f, Height = 80f;

    /// <summary>Floats <paramref name="money"/> up from the world point <paramref name="at"/> in the layer <paramref name="parent"/>;
    /// <paramref name="height"/> sets the rise (between it − 100 and it − 40 units). A <paramref name="width"/> above 0 keeps
    /// the text within that width, shrinking it down to half its size, so neighbouring sources' amounts do not run together.</summary>
    public static MoneyTextAnimation? Show(string money, Vector2 at, Node parent, float height = 180f, int fontSize = FontSize, float width = 0f)
    {
        var node = Pool.Take(Template, parent);
        node.position = at;
        // Pooled texts serve every source: each showing sets its own box.
        node.sizeDelta = new Vector2(width > 0 ? width : Width, Height);
        var anim = node.GetComponent<MoneyTextAnimation>();
        if (anim != null) anim.height = height;
        if (node.GetComponent<Text>() is { } label)
        {
            label.fontSize = fontSize;
            label.bestFit = width > 0;
            label.bestFitMinSize = Math.Max(1, fontSize / 2);
        }
        anim?.StartAnimation(money);
        return anim;
    }

    private static void Build(Node root)
    {
        root.sizeDelta = new Vector2(Width, Height);
        var label = root.AddComponent<Text>();
        label.fontSize = FontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.color = Palette.Gold;
        label.outlineColor = Palette.Outline;
        label.outlineWidth = 4;
        var anim = root.AddComponent<MoneyTextAnimation>();
        anim.text = label;
        anim.doll = true;
    }
}
