namespace WheelWorks.Engine;

/// <summary>
/// A sprite in the world, centred on the node's pivot at the sprite's natural size (or <see cref="size"/>),
/// tinted by its colour and optionally mirrored. It catches the pointer only when <see cref="raycastTarget"/> is set.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawable, IHasColor, IFadeable, IRaycastTarget
{
    public Sprite? sprite;
    public Color color { get; set; } = Color.White;
    public bool flipX, flipY;
    /// <summary>The drawn size; zero uses the sprite's own size.</summary>
    public Vector2 size;
    public Material? material;
    public bool raycastTarget { get; set; }

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    public Vector2 drawSize => size != Vector2.Zero ? size : sprite?.size ?? Vector2.Zero;

    public RectF raycastRect => RectF.FromCenter(Vector2.Zero, drawSize);

    public void Draw(ICanvas canvas)
    {
        if (sprite == null || color.a <= 0) return;
        if (flipX || flipY) canvas.Transform = Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * canvas.Transform;
        bool gray = material == Material.Gray;
        if (gray) canvas.PushGray();
        canvas.PushTint(color);
        try { sprite.Draw(canvas, RectF.FromCenter(Vector2.Zero, drawSize)); }
        finally
        {
            canvas.PopTint();
            if (gray) canvas.PopGray();
        }
    }
}
