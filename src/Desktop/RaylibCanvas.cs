using Raylib_cs;
using WheelWorks.Engine;
using Color = WheelWorks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace WheelWorks.Desktop;

/// <summary>Draws the engine's world-space primitives into the Raylib window through rlgl and the font set.</summary>
public sealed class RaylibCanvas(FontSet fonts) : CanvasBase
{
    private ViewMapping _map = ViewMapping.ForWindow(540, 960);
    private bool _scissor;

    public void BeginFrame(ViewMapping map)
    {
        _map = map;
        ResetState();
    }

    public void EndFrame() => SetClipWorld(null);

    internal static RlColor ToRaylib(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    protected override void FillConvexWorld(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
    {
        int n = points.Length;
        if (n < 3 || colors.Length == 0) return;
        // Raylib culls clockwise triangles. The y flip to screen keeps the visual turning sense, so a polygon that
        // is counter-clockwise in world space (positive area, y up) is emitted as it is; otherwise reversed.
        float area2 = 0;
        for (int i = 0, j = n - 1; i < n; j = i++) area2 += points[j].X * points[i].Y - points[i].X * points[j].Y;
        if (MathF.Abs(area2) < 1e-6f) return;
        bool reverse = area2 < 0;

        Rlgl.CheckRenderBatchLimit(3 * (n - 2));
        Rlgl.Begin((int)DrawMode.Triangles);
        // The batch keeps the current colour, so a one-colour polygon sets it once rather than per vertex.
        bool flat = colors.Length == 1;
        if (flat)
        {
            var c = ToRaylib(colors[0]);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        }
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(points, colors, 0, flat);
            if (reverse) { Vertex(points, colors, i + 1, flat); Vertex(points, colors, i, flat); }
            else { Vertex(points, colors, i, flat); Vertex(points, colors, i + 1, flat); }
        }
        Rlgl.End();
    }

    private void Vertex(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors, int i, bool flat)
    {
        if (!flat)
        {
            var c = ToRaylib(colors[i]);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        }
        var p = _map.ToScreen(points[i]);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    protected override void TextWorld(string text, Vector2 leftCenter, float size, float rotationDeg, Color c)
    {
        var px = size * _map.scale;
        if (px < 1f) return;
        // Counter-clockwise in world space is clockwise-negative on the y-down screen.
        fonts.Draw(text, _map.ToScreen(leftCenter), px, -rotationDeg, ToRaylib(c));
    }

    protected override Vector2 MeasureWorld(string text, float size) => fonts.Measure(text, size);

    protected override void SetClipWorld(RectF? worldRect)
    {
        if (worldRect is not { } r)
        {
            if (_scissor) Raylib.EndScissorMode();
            _scissor = false;
            return;
        }
        var topLeft = _map.ToScreen(new Vector2(r.xMin, r.yMax));
        var bottomRight = _map.ToScreen(new Vector2(r.xMax, r.yMin));
        int x0 = (int)MathF.Floor(topLeft.X), y0 = (int)MathF.Floor(topLeft.Y);
        int x1 = (int)MathF.Ceiling(bottomRight.X), y1 = (int)MathF.Ceiling(bottomRight.Y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
    }
}
