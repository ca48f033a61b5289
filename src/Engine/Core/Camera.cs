using System.Runtime.CompilerServices;

namespace WheelWorks.Engine;

/// <summary>
/// An orthographic camera. The view is centred on the camera node's world position (<c>node.position</c>),
/// <see cref="orthographicSize"/> is its half-height in canvas units, and its width follows the screen's
/// aspect (half-width = half-height × pixel width / pixel height). With no camera the host shows its default
/// view, 1080 × 1920 around the origin.
/// </summary>
public sealed class Camera : Component
{
    private static readonly ConditionalWeakTable<EngineHost, List<Camera>> Enabled = new();

    /// <summary>Half the height of the view, in canvas units (960 on the 1080 × 1920 reference canvas).</summary>
    public float orthographicSize = 960f;

    /// <summary>
    /// The camera the current host looks through: of the enabled cameras in its active or persistent scene, the
    /// one enabled last; null when there is none.
    /// </summary>
    public static Camera? main
    {
        get
        {
            var host = EngineHost.Current;
            if (host == null || !Enabled.TryGetValue(host, out var list)) return null;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                var scene = c.node.scene;
                if (c.isActiveAndEnabled && (scene == host.ActiveScene || scene == host.PersistentScene)) return c;
            }
            return null;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public static float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1080f / 1920f;

    /// <summary>The world rectangle this camera shows on a screen of <paramref name="pixelSize"/>.</summary>
    public RectF ViewRect(Vector2 pixelSize)
    {
        var halfHeight = orthographicSize;
        var halfWidth = pixelSize.Y > 0 ? halfHeight * pixelSize.X / pixelSize.Y : halfHeight * 1080f / 1920f;
        var c = node.position;
        return new RectF(c.X - halfWidth, c.Y - halfHeight, 2 * halfWidth, 2 * halfHeight);
    }

    protected override void OnEnable()
    {
        var list = Enabled.GetOrCreateValue(host);
        list.Remove(this);
        list.Add(this);
    }

    protected override void OnDisable()
    {
        if (Enabled.TryGetValue(host, out var list)) list.Remove(this);
    }
}

/// <summary>A screen size in pixels.</summary>
public readonly record struct Resolution(int width, int height);

/// <summary>The current host's screen (its window or, headless, the reference size) in pixels.</summary>
public static class Screen
{
    private static Vector2 Pixels => EngineHost.Current?.PixelSize ?? new Vector2(1080, 1920);

    public static int width => (int)MathF.Round(Pixels.X);
    public static int height => (int)MathF.Round(Pixels.Y);
    public static Resolution currentResolution => new(width, height);
}
