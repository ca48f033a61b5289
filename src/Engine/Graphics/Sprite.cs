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
    private readonly Action<ICanvas, RectF> _draw;

    public Sprite(string name, Vector2 size, Action<ICanvas, RectF> draw)
    {
        this.name = name; this.size = size; _draw = draw;
    }

    public void Draw(ICanvas canvas, RectF rect) => _draw(canvas, rect);

    public override string ToString() => $"Sprite({name})";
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
