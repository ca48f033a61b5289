namespace WheelWorks.Engine;

/// <summary>
/// A named picture drawn by code. <see cref="Draw"/> paints it into a local rectangle; the caller has
/// already set the canvas transform and tint.
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    /// <summary>The natural size in canvas units (used by "set native size").</summary>
    public Vector2 size { get; }
    /// <summary>True when the picture changes by itself over time (so a backend must not keep a drawn copy of it).</summary>
    public bool animated { get; }
    private readonly Action<ICanvas, RectF> _draw;

    public Sprite(string name, Vector2 size, Action<ICanvas, RectF> draw, bool animated = false)
    {
        this.name = name; this.size = size; _draw = draw; this.animated = animated;
    }

    /// <summary>Paints the sprite; a canvas that keeps drawn copies (<see cref="ISpriteCache"/>) may paint one of those instead.</summary>
    public void Draw(ICanvas canvas, RectF rect)
    {
        if (!animated && canvas is ISpriteCache cache && cache.TryDrawCached(this, rect)) return;
        _draw(canvas, rect);
    }

    /// <summary>Paints the sprite from its drawing code, whatever the canvas keeps.</summary>
    public void DrawUncached(ICanvas canvas, RectF rect) => _draw(canvas, rect);

    public override string ToString() => $"Sprite({name})";
}

/// <summary>A canvas that can paint a still sprite from a copy it drew earlier at the same pixel size.</summary>
public interface ISpriteCache
{
    /// <summary>Paints <paramref name="sprite"/> into <paramref name="rect"/> from a kept copy; false to have it drawn as usual.</summary>
    bool TryDrawCached(Sprite sprite, RectF rect);
}

/// <summary>Sprites by name; the game registers its procedural art here at start-up.</summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public void Add(Sprite s) => _sprites[s.name] = s;
    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);
    public IEnumerable<Sprite> All => _sprites.Values;
}

/// <summary>A component that paints its node. Drawn depth-first in sibling order with the node's world transform.</summary>
public interface IDrawable
{
    void Draw(ICanvas canvas);
}

/// <summary>A component that clips its node's children to a rectangle while they are drawn and hit-tested.</summary>
public interface IClipper
{
    /// <summary>The clip rectangle in the node's local space.</summary>
    RectF ClipRect { get; }
}

/// <summary>Receives the drawing of the whole frame; the desktop host implements it with a real window.</summary>
public interface IRenderer
{
    /// <summary>Called once a frame after the late update; draws the scenes through a canvas.</summary>
    void Render(EngineHost host);
}
