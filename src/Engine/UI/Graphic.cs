namespace WheelWorks.Engine;

/// <summary>How a graphic is shaded. Only the grey look exists; null is the default look.</summary>
public sealed class Material
{
    public string name { get; }

    private Material(string name) => this.name = name;

    /// <summary>Draws the graphic in shades of grey (disabled buttons).</summary>
    public static Material Gray { get; } = new("Material/Mat_Gray");

    /// <summary>The material stored under a resource name, or null when there is none.</summary>
    public static Material? Load(string name) =>
        name == Gray.name || name == "Mat_Gray" ? Gray : null;

    public override string ToString() => $"Material({name})";
}

/// <summary>
/// A visible widget drawn in its node's rectangle: colour and opacity (tweens act on them), whether it catches
/// the pointer, and an optional material. A button's state tint multiplies the colour without changing it.
/// </summary>
public abstract class Graphic : Component, IDrawable, IHasColor, IFadeable, IRaycastTarget
{
    private Color _color = Color.White;

    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>The colour's alpha.</summary>
    public float alpha
    {
        get => _color.a;
        set => color = _color.WithAlpha(value);
    }

    public bool raycastTarget { get; set; } = true;
    public virtual RectF raycastRect => node.rect;

    /// <summary>Null for the normal look, or <see cref="Material.Gray"/>.</summary>
    public Material? material;

    /// <summary>A multiplier set by a button's colour transition.</summary>
    public Color stateTint { get; set; } = Color.White;

    /// <summary>The colour the graphic is drawn with: its colour times the state tint.</summary>
    public Color drawColor => _color * stateTint;

    public void Draw(ICanvas canvas)
    {
        bool gray = material == Material.Gray;
        if (gray) canvas.PushGray();
        try { OnDraw(canvas, node.rect); }
        finally { if (gray) canvas.PopGray(); }
    }

    /// <summary>Paints the widget into <paramref name="rect"/> (local space; the canvas transform is the node's).</summary>
    protected abstract void OnDraw(ICanvas canvas, RectF rect);
}

/// <summary>
/// Groups a subtree: its alpha multiplies every drawing below, <see cref="interactable"/> false disables the
/// buttons below, and <see cref="blocksRaycasts"/> false lets the pointer pass through the whole subtree.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool blocksRaycasts = true;

    private bool _interactable = true;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // A group that is not enabled counts for nothing; it tells when it comes to life.
            if (isActiveAndEnabled) node.scene?.host?.InteractionChanged();
        }
    }

    protected override void OnEnable() { if (!_interactable) node.scene?.host?.InteractionChanged(); }
    protected override void OnDisable() { if (!_interactable) node.scene?.host?.InteractionChanged(); }

    /// <summary>Whether every enabled canvas group from <paramref name="n"/> upwards is interactable.</summary>
    public static bool GroupsAllowInteraction(Node n)
    {
        for (var p = n; p != null; p = p.parent)
        {
            var comps = p.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { interactable: false } g && g.isActiveAndEnabled) return false;
        }
        return true;
    }
}

/// <summary>Clips the node's children to the node's rectangle, in drawing and in hit-testing.</summary>
public sealed class RectMask : Component, IClipper
{
    /// <summary>Grows (positive) or shrinks the clip rectangle on every side.</summary>
    public float padding;

    public RectF ClipRect => padding == 0 ? node.rect : node.rect.Inflate(padding);
}
