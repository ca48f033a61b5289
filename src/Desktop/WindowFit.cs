namespace WheelWorks.Desktop;

/// <summary>A monitor's work area (the desktop less its panels and docks), in desktop pixels.</summary>
public readonly record struct WorkArea(int x, int y, int width, int height)
{
    public int right => x + width;
    public int bottom => y + height;

    /// <summary>The area the rectangle has in common with this one, in square pixels (0 when apart).</summary>
    public long Overlap(int rx, int ry, int rw, int rh)
    {
        long w = Math.Min(right, rx + rw) - Math.Max(x, rx);
        long h = Math.Min(bottom, ry + rh) - Math.Max(y, ry);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: a first window sized from the monitor, and a kept or asked-for place brought wholly
/// onto a monitor's work area.
/// </summary>
public static class WindowFit
{
    /// <summary>Share of the work area's height a first window takes.</summary>
    public const float FirstHeightShare = 0.85f;
    /// <summary>Room left above a window for its title bar, which the window's size does not include, where the area has it.</summary>
    public const int FrameAllowance = 40;

    /// <summary>A portrait (9:16) window about 85 % of the work area's height, centred on it.</summary>
    public static WindowState First(WorkArea area)
    {
        int h = Math.Max(WindowState.MinHeight, (int)MathF.Round(area.height * FirstHeightShare));
        int w = Math.Max(WindowState.MinWidth, (int)MathF.Round(h * 9f / 16f));
        if (w > area.width)
        {
            w = Math.Max(WindowState.MinWidth, area.width);
            h = Math.Max(WindowState.MinHeight, (int)MathF.Round(w * 16f / 9f));
        }
        return new WindowState(w, h, area.x + (area.width - w) / 2, area.y + (area.height - h) / 2, false);
    }

    /// <summary>
    /// <paramref name="s"/> with its size shrunk to the work area of the monitor it lies most on (the first when
    /// it lies on none) and its position moved so that the whole window, frame included, lies on that area. A
    /// state without a position is centred. Where there is room, the title bar above the window stays on the
    /// area too. Never smaller than the window's minimum size.
    /// </summary>
    public static WindowState Clamp(WindowState s, IReadOnlyList<WorkArea> areas)
    {
        if (areas.Count == 0) return s;
        var area = areas[0];
        if (s is { x: { } px, y: { } py })
        {
            long best = 0;
            foreach (var a in areas)
            {
                var o = a.Overlap(px, py, s.width, s.height);
                if (o > best) { best = o; area = a; }
            }
        }
        int maxW = Math.Max(WindowState.MinWidth, area.width), maxH = Math.Max(WindowState.MinHeight, area.height);
        int w = Math.Clamp(s.width, WindowState.MinWidth, maxW), h = Math.Clamp(s.height, WindowState.MinHeight, maxH);
        int x = s.x ?? area.x + (area.width - w) / 2;
        // The title bar sits above the window's top-left corner.
        int titleBar = Math.Clamp(area.height - h, 0, FrameAllowance);
        int y = s.y ?? area.y + (area.height - h + titleBar) / 2;
        x = Math.Clamp(x, area.x, Math.Max(area.x, area.right - w));
        y = Math.Clamp(y, area.y + titleBar, Math.Max(area.y + titleBar, area.bottom - h));
        return s with { width = w, height = h, x = x, y = y };
    }
}
