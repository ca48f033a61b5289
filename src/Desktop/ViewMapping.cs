using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// Canvas units to window pixels. The 1080-unit canvas width fills the window width and the top edge of the
/// view stays at canvas y = 960, so a taller window shows more at the bottom; a window wider than 9:16 fits
/// the 1920-unit height instead, centred, and shows more at the sides. Screen y grows downward.
/// </summary>
public readonly record struct ViewMapping(RectF view, Vector2 pixelSize)
{
    public const float CanvasWidth = 1080f;
    public const float TopEdge = 960f;
    public const float CanvasHeight = 1920f;

    /// <summary>Pixels per canvas unit.</summary>
    public float scale => pixelSize.X / view.width;

    public static ViewMapping ForWindow(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var s = MathF.Min(width / CanvasWidth, height / CanvasHeight);
        var viewWidth = width / s;
        var viewHeight = height / s;
        return new ViewMapping(new RectF(-viewWidth / 2, TopEdge - viewHeight, viewWidth, viewHeight), new Vector2(width, height));
    }

    public Vector2 ToScreen(Vector2 canvas) => new((canvas.X - view.x) * scale, (view.yMax - canvas.Y) * scale);

    public Vector2 ToCanvas(Vector2 screen) => new(screen.X / scale + view.x, view.yMax - screen.Y / scale);
}
