using System.Runtime.InteropServices;

namespace WheelWorks.Desktop;

/// <summary>
/// glFinish on the window's GL context: waits until the GL (in software GL, the rasterizer) has drawn everything
/// handed to it, so a frame's draw time is what drawing really costs. Where the GL library cannot be reached it
/// does nothing from then on.
/// </summary>
internal static partial class GlFinish
{
    private static bool _unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFinish")]
    private static partial void FinishWindows();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")]
    private static partial void FinishMac();

    public static void Wait()
    {
        if (_unavailable) return;
        try
        {
            if (OperatingSystem.IsWindows()) FinishWindows();
            else if (OperatingSystem.IsMacOS()) FinishMac();
            else FinishLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }
}
