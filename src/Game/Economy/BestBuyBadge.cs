using WheelWorks.Engine;
using WheelWorks.Game.Art;

/// <summary>
/// Marks on the floor the purchase with the shortest payback among those the money covers: a line's next level or
/// its opening (on its state button), a line's next wheel (on its price) or the next warehouse level (on its
/// button). Judged once a second from the economy formulas; the preference <see cref="PrefKey"/> (1 by default)
/// turns it off. It only reads the game.
/// </summary>
public sealed class BestBuyBadge : Component
{
    public const string PrefKey = PrefsKeys.PaybackBadge;

    public Node? badge;
    public Node? floorContent;
    public Node? storageButton;

    private readonly List<ProductLine> _lines = new();
    private readonly List<(PaybackTime payback, long seconds, Node target)> _options = new();
    private long _signature = long.MinValue;
    private double _next;

    /// <summary>The node the badge sits on, or null when it is hidden.</summary>
    public Node? Target { get; private set; }

    /// <summary>The best purchase's payback, when the badge is up.</summary>
    public PaybackTime? Best { get; private set; }

    public static bool Enabled
    {
        get => Prefs.GetInt(PrefKey, 1) != 0;
        set => Prefs.SetInt(PrefKey, value ? 1 : 0);
    }

    protected override void Start()
    {
        if (floorContent != null) _lines.AddRange(floorContent.GetComponentsInChildren<ProductLine>(true));
        _lines.Sort((a, b) => a.index.CompareTo(b.index));
        badge?.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 1f;
        Judge();
    }

    /// <summary>Finds the best affordable purchase and puts the badge on it (or hides it).</summary>
    public void Judge()
    {
        Node? target = null;
        PaybackTime? best = null;
        long bestSeconds = long.MaxValue;
        if (Enabled && GameController.IsReady && GameController.GetGuideStep() > 3)
        {
            var signature = Signature();
            if (signature != _signature)
            {
                _signature = signature;
                Gather();
            }
            var money = GameController.GetMoney();
            foreach (var (p, seconds, at) in _options)
            {
                if (seconds >= bestSeconds || p.Cost > money) continue;
                best = p;
                bestSeconds = seconds;
                target = at;
            }
        }
        Place(target);
        Best = best;
    }

    /// <summary>What the purchases and their paybacks depend on: levels, wheels, resets, the warehouse and the player's level.</summary>
    private static long Signature()
    {
        var r = GameController.userData;
        long h = r.storageLevel * 1_000_003L + r.level;
        for (int i = 0; i < r.line_level.Count; i++) h = h * 31 + r.line_level[i] * 16 + r.line_wheelCount[i];
        for (int i = 0; i < r.resetLevel.Count; i++) h = h * 7 + r.resetLevel[i];
        return h;
    }

    /// <summary>Every purchase on sale now with its payback, the money aside (recomputed only when <see cref="Signature"/> changes).</summary>
    private void Gather()
    {
        _options.Clear();
        var model = ShipModel.Current(LineInsight.ResetAddition());
        void Consider(PaybackTime p, Node? at)
        {
            if (at != null && p.Pays) _options.Add((p, p.Seconds, at));
        }
        int max = GameAlgorithm.GetProductLineLevelMax();
        bool wheelsForSale = !GameController.IsOpenUnlockWleelByProductlineLvUp();
        foreach (var line in _lines)
        {
            int i = line.index;
            if (i < 0 || i >= model.levels.Length) continue;
            var button = line.node.FindChild("StateButton");
            int level = model.levels[i];
            if (level <= 0)
            {
                // The next line to open, once the player's level allows it (read from the table: the look-up reports to analytics).
                if (i > 0 && model.levels[i - 1] > 0 && i < GameAlgorithm.productLineUnlockLevel.Count
                    && GameController.GetLevel() >= GameAlgorithm.productLineUnlockLevel[i])
                    Consider(Payback.OpenLine(model, i, GameAlgorithm.ProductLineUnlockCost(i)), button);
                continue;
            }
            if (level < max) Consider(Payback.LineLevels(model, i, 1, GameAlgorithm.ProductLineLevelupCost(level, i)), button);
            int wheels = model.wheels[i];
            if (wheelsForSale && wheels is > 0 and < 10 && line.dic_products.TryGetValue(wheels, out var slot))
                Consider(Payback.Wheels(model, i, 1, GameAlgorithm.WheelUnlockCost(wheels, i)), slot.costHolder ?? slot.node);
        }
        Consider(Payback.StorageLevels(model, 1, GameAlgorithm.GetStorageLevelCost(model.storageLevel)), storageButton);
    }

    private void Place(Node? target)
    {
        Target = target;
        if (badge == null) return;
        if (target == null)
        {
            badge.SetActive(false);
            return;
        }
        if (badge.parent != target) badge.SetParent(target, false);
        badge.anchoredPosition = new Vector2(target.sizeDelta.X / 2 - 8, target.sizeDelta.Y / 2 - 6);
        badge.SetAsLastSibling();
        badge.SetActive(true);
    }
}

/// <summary>The badge's picture: a small gold star in a dark ring.</summary>
public sealed class BestBuyStar : Component, IDrawable
{
    public void Draw(ICanvas canvas)
    {
        var r = node.rect;
        var c = r.center;
        float R = MathF.Min(r.width, r.height) / 2;
        canvas.FillCircle(c, R, Palette.Outline);
        canvas.FillCircle(c, R - 4, Color.Hex("#2f9e48"));
        // Drawn as its convex inner pentagon and five point triangles.
        Span<Vector2> inner = stackalloc Vector2[5];
        for (int k = 0; k < 5; k++) inner[k] = c + Polar(MathF.PI / 2 + (2 * k + 1) * MathF.PI / 5, R * 0.3f);
        canvas.FillPolygon(inner, Palette.Gold);
        Span<Vector2> tip = stackalloc Vector2[3];
        for (int k = 0; k < 5; k++)
        {
            tip[0] = c + Polar(MathF.PI / 2 + 2 * k * MathF.PI / 5, R * 0.74f);
            tip[1] = inner[k];
            tip[2] = inner[(k + 4) % 5];
            canvas.FillPolygon(tip, Palette.Gold);
        }
    }

    private static Vector2 Polar(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
}
