using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>
/// The warehouse band behind the delivery: the hall wall, a friendly warehouse building with a sign for the
/// stock, its open door, the frame of the delivery belt and the back of the delivery hatch. Drawn in the
/// space of a node at the canvas origin.
/// </summary>
public sealed class WarehouseBand : Component, IDrawable
{
    public static readonly Color Brick = Color.Hex("#c8643b");
    public static readonly Color Roof = Color.Hex("#8e3b2a");
    public static readonly Color Hazard = Color.Hex("#f2b33d");

    public RectF band;
    public RectF building;
    public RectF sign;
    public RectF door;
    /// <summary>The delivery belt: its top edge is the riding surface.</summary>
    public RectF belt;
    public RectF hatch;

    private Action<ICanvas>? _paint;

    /// <summary>It stands still on screen, so a canvas that keeps screen layers paints it as one picture, drawn again when the layout changes.</summary>
    public void Draw(ICanvas c)
    {
        _paint ??= Paint;
        if (c is IScreenLayerCache layers && layers.TryDrawScreenLayer(this, HashCode.Combine(band, building, sign, door, belt, hatch), _paint)) return;
        Paint(c);
    }

    private void Paint(ICanvas c)
    {
        var view = EngineHost.Current?.ViewRect ?? band;
        var wall = new RectF(view.xMin, band.yMin, view.width, band.height);
        c.FillGradientRect(wall, Palette.Backdrop.Shade(0.05f), Palette.BackdropLight);
        for (float x = -540 + 90; x < 540; x += 180)
            c.FillRect(new RectF(x, band.yMin, 6, band.height), Palette.Backdrop.WithAlpha(0.6f));
        // Ceiling lamps; their glow stays on the band and inside the design's width (a wide window shows the sides).
        c.PushClip(new RectF(-540, band.yMin, 1080, band.height));
        for (float x = -360; x <= 360; x += 360)
            c.FillEllipse(new Vector2(x + 140, band.yMax - 6), new Vector2(120, 34), Palette.Gold.WithAlpha(0.07f));
        c.PopClip();
        for (float x = -360; x <= 360; x += 360)
            c.FillRoundedRect(new RectF(x + 110, band.yMax - 14, 60, 12), 6, Palette.Cream.WithAlpha(0.8f));
        c.FillRect(new RectF(view.xMin, band.yMin, view.width, 14), Palette.Rail);
        c.FillRect(new RectF(view.xMin, band.yMin + 14, view.width, 6), Palette.Steel);

        DrawBuilding(c);
        DrawBelt(c);
        DrawHatchBack(c);
    }

    private void DrawBuilding(ICanvas c)
    {
        var b = building;
        c.FillRoundedRect(new RectF(b.x + 10, b.y - 8, b.width, b.height), 16, Palette.Outline.WithAlpha(0.35f));
        // Roof: a wide triangle over the walls, with its trim.
        var peak = new Vector2(b.center.X, b.yMax + 78);
        c.FillTriangle(new Vector2(b.xMin - 26, b.yMax - 4), new Vector2(b.xMax + 26, b.yMax - 4), peak + new Vector2(0, 8), Palette.Outline);
        c.FillTriangle(new Vector2(b.xMin - 16, b.yMax), new Vector2(b.xMax + 16, b.yMax), peak, Roof);
        c.FillCircle(peak + new Vector2(0, -38), 18, Palette.Outline);
        c.FillCircle(peak + new Vector2(0, -38), 14, Palette.Gold);
        BatteryArt.DrawBolt(c, peak + new Vector2(0, -38), 20, Palette.Outline);
        // Walls with brick rows.
        c.FillRoundedRect(b, 14, Palette.Outline);
        var inner = b.Inflate(-5);
        c.FillRoundedRect(inner, 10, Brick);
        for (float y = inner.y + 22; y < inner.yMax - 6; y += 22)
            c.FillRect(new RectF(inner.x + 6, y, inner.width - 12, 3), Brick.Shade(-0.18f));
        // The sign where the stock stands.
        c.FillRoundedRect(sign.Inflate(5), 14, Palette.Outline);
        c.FillRoundedRect(sign, 10, Palette.Panel);
        c.FillCircle(new Vector2(sign.xMin + 30, sign.center.Y), 20, BatteryArt.Yellow);
        BatteryArt.DrawBolt(c, new Vector2(sign.xMin + 30, sign.center.Y), 26, Palette.Outline);
        // The door: an open roll-up door with a lit inside and hazard posts.
        c.FillRoundedRect(door.Inflate(6), 8, Palette.Outline);
        c.FillGradientRect(door, Color.Hex("#1a2029"), Color.Hex("#3a2f26"));
        c.FillRect(new RectF(door.x, door.yMax - 24, door.width, 24), Color.Hex("#b9c3cc"));
        for (float x = door.x + 6; x < door.xMax; x += 14) c.FillRect(new RectF(x, door.yMax - 24, 4, 24), Palette.Steel);
        for (float y = door.y; y < door.yMax - 24; y += 24)
        {
            c.FillRect(new RectF(door.xMin - 6, y, 6, 12), Hazard);
            c.FillRect(new RectF(door.xMax, y + 12, 6, 12), Hazard);
        }
    }

    private void DrawBelt(ICanvas c)
    {
        var r = belt;
        // Legs down to the floor edge.
        for (float x = r.xMin + 40; x < r.xMax - 20; x += 160)
            c.FillRect(new RectF(x, band.yMin + 14, 14, r.yMin - band.yMin - 14), Palette.SteelDark);
        c.FillRoundedRect(new RectF(r.x - 6, r.y - 6, r.width + 12, r.height + 12), r.height / 2 + 6, Palette.Outline);
        c.FillRoundedRect(r, r.height / 2, Palette.Steel);
    }

    private void DrawHatchBack(ICanvas c)
    {
        var h = hatch;
        c.FillRoundedRect(h.Inflate(8), 14, Palette.Outline);
        c.FillGradientRect(h, Color.Hex("#10151b"), Color.Hex("#27303a"));
        // A coin sign over the hatch: this is where goods turn into money.
        var coin = new Vector2(h.center.X, h.yMax + 46);
        c.FillCircle(coin, 30, Palette.Outline);
        c.FillCircle(coin, 25, Palette.Gold);
        c.StrokeCircle(coin, 18, 3, Palette.Gold.Shade(-0.25f));
        c.DrawText("$", coin, 30, Palette.Outline, TextAlign.Center);
    }
}

/// <summary>The front lip of the delivery hatch, drawn over the packs that drop into it.</summary>
public sealed class HatchFront : Component, IDrawable
{
    public RectF hatch;

    public void Draw(ICanvas c)
    {
        var lip = new RectF(hatch.x - 8, hatch.y - 8, hatch.width + 16, 40);
        c.FillRoundedRect(lip, 8, Palette.Outline);
        var inner = lip.Inflate(-4);
        c.FillRect(inner, WarehouseBand.Hazard);
        c.PushClip(inner);
        for (float x = inner.x - inner.height; x < inner.xMax; x += 24)
            c.FillPolygon([new Vector2(x, inner.y), new Vector2(x + 12, inner.y), new Vector2(x + 12 + inner.height, inner.yMax), new Vector2(x + inner.height, inner.yMax)], Palette.Outline);
        c.PopClip();
        // Posts on both sides of the opening.
        c.FillRect(new RectF(hatch.xMin - 8, hatch.y, 10, hatch.height + 8), Palette.Outline);
        c.FillRect(new RectF(hatch.xMax - 2, hatch.y, 10, hatch.height + 8), Palette.Outline);
    }
}

/// <summary>The frame of the big battery gauge on the warehouse wall; its fill is two boxes under <see cref="BatteryProgress"/>.</summary>
public sealed class GaugeFrame : Component, IDrawable
{
    public void Draw(ICanvas c)
    {
        var r = node.rect;
        c.FillRoundedRect(new RectF(r.center.X - r.width * 0.2f, r.yMax - 2, r.width * 0.4f, 14), 4, Palette.Outline);
        c.FillRoundedRect(r.Inflate(6), 12, Palette.Outline);
        c.FillRoundedRect(r, 8, Color.Hex("#1b2430"));
    }
}

/// <summary>Tick marks and a bolt over the gauge's fill.</summary>
public sealed class GaugeGlass : Component, IDrawable
{
    public void Draw(ICanvas c)
    {
        var r = node.rect;
        for (int k = 1; k < 4; k++)
            c.FillRect(new RectF(r.x, r.y + r.height * k / 4f - 1.5f, r.width, 3), Palette.Outline.WithAlpha(0.7f));
        c.FillRect(new RectF(r.x + 6, r.y + 6, 6, r.height - 12), Color.White.WithAlpha(0.25f));
        BatteryArt.DrawBolt(c, r.center, r.height * 0.45f, Palette.Outline.WithAlpha(0.55f));
    }
}
