using System.Runtime.InteropServices;
using Raylib_cs;

namespace WheelWorks.Desktop;

/// <summary>
/// The monitors' work areas after the window is opened. The window library's own work-area call is found the
/// way <see cref="GlfwEvents"/> finds its functions; where that is not possible each monitor's whole area is used.
/// </summary>
internal static unsafe class MonitorAreas
{
    public static List<WorkArea> Read()
    {
        var areas = new List<WorkArea>();
        int count = Raylib.GetMonitorCount();
        var (listAddr, getAddr) = WorkAreaCall();
        var getWorkArea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)getAddr;
        nint* monitors = null;
        int glfwCount = 0;
        if (listAddr != 0) monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)listAddr)(&glfwCount);
        for (int m = 0; m < count; m++)
        {
            if (monitors != null && m < glfwCount)
            {
                int x, y, w, h;
                getWorkArea(monitors[m], &x, &y, &w, &h);
                if (w > 0 && h > 0) { areas.Add(new WorkArea(x, y, w, h)); continue; }
            }
            var p = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (mw > 0 && mh > 0) areas.Add(new WorkArea((int)p.X, (int)p.Y, mw, mh));
        }
        // The monitor the window is on first: a window with no place yet opens there.
        int current = Raylib.GetCurrentMonitor();
        if (current > 0 && current < areas.Count) (areas[0], areas[current]) = (areas[current], areas[0]);
        return areas;
    }

    /// <summary>The addresses of glfwGetMonitors and glfwGetMonitorWorkarea, or zeros.</summary>
    private static (nint list, nint get) WorkAreaCall()
    {
        var syms = RaylibSymbols.Resolve(["glfwGetMonitors", "glfwGetMonitorWorkarea"], out _);
        return syms == null ? (0, 0) : (syms["glfwGetMonitors"], syms["glfwGetMonitorWorkarea"]);
    }
}
