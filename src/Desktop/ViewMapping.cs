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

    /// <summary>
    /// What a screen of <paramref name="width"/> x <paramref name="height"/> pixels shows: the scene camera's view when
    /// the scene has a camera, else <see cref="ForWindow"/>. The window and the headless virtual view both use it.
    /// </summary>
    public static ViewMapping ForScreen(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var pixels = new Vector2(width, height);
        return Camera.main is { } cam ? new ViewMapping(cam.ViewRect(pixels), pixels) : ForWindow(width, height);
    }

    /// <summary>Gives the host the view of a screen of this size (what it culls and what is in view); returns the mapping.</summary>
    public static ViewMapping Apply(EngineHost host, int width, int height)
    {
        var map = ForScreen(width, height);
        host.SetView(map.view, map.pixelSize);
        return map;
    }

    public Vector2 ToScreen(Vector2 canvas) => new((canvas.X - view.x) * scale, (view.yMax - canvas.Y) * scale);

    public Vector2 ToCanvas(Vector2 screen) => new(screen.X / scale + view.x, view.yMax - screen.Y / scale);
}
