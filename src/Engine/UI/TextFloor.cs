using System.Runtime.CompilerServices;

namespace WheelWorks.Engine;

/// <summary>
/// The smallest text a window draws, in pixels: <see cref="DesktopPixels"/> on a window at least 720 pixels
/// on its short side, less in proportion on a smaller one (9 on a 540-pixel-wide portrait window), times the
/// host's UI scale. Every <see cref="Text"/> keeps at least this size.
/// </summary>
public static class TextFloor
{
    public const float DesktopPixels = 12f;
    public const float FullSizeSide = 720f;

    private sealed class Settings { public float uiScale = 1f; }
    private static readonly ConditionalWeakTable<EngineHost, Settings> PerHost = new();

    /// <summary>The host's UI scale (1 = 100 %): text and controls are drawn this much larger.</summary>
    public static float UiScale(EngineHost host) => PerHost.TryGetValue(host, out var s) ? s.uiScale : 1f;

    public static void SetUiScale(EngineHost host, float scale) => PerHost.GetOrCreateValue(host).uiScale = scale;

    /// <summary>The least glyph height in pixels on a window of <paramref name="pixelSize"/> at UI scale <paramref name="uiScale"/>.</summary>
    public static float For(Vector2 pixelSize, float uiScale = 1f)
    {
        var shortSide = MathF.Min(pixelSize.X, pixelSize.Y);
        return DesktopPixels * MathF.Min(1f, shortSide / FullSizeSide) * uiScale;
    }

    public static float Pixels(EngineHost host) => For(host.PixelSize, UiScale(host));
}
