namespace WheelWorks.Engine;

/// <summary>
/// A canvas that can keep a drawing that stands still on screen (it depends only on the view, not on anything
/// that moves) and paint it again as one picture of the whole window.
/// </summary>
public interface IScreenLayerCache
{
    /// <summary>
    /// Paints <paramref name="owner"/>'s layer from a kept copy, drawing it with <paramref name="draw"/> first when the
    /// view, the window's pixel size, the transform, the tint or <paramref name="version"/> changed since the copy was
    /// made; false to have it drawn as usual. <paramref name="covered"/> lists world rectangles that something drawn
    /// later this frame covers with fully opaque pixels: the copy is not painted where they lie (less to fill), so
    /// they must be covered, pixel for pixel, or the clear colour shows there.
    /// </summary>
    bool TryDrawScreenLayer(object owner, int version, Action<ICanvas> draw, ReadOnlySpan<RectF> covered = default);
}
