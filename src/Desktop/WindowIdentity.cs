using System.Runtime.InteropServices;
using Raylib_cs;
using WheelWorks.Engine;
using WheelWorks.Game.Art;

namespace WheelWorks.Desktop;

/// <summary>
/// What the desktop knows the window by: its icon (the game's own, in several sizes) and, on X11, its class
/// (WM_CLASS), which the desktop entry's StartupWMClass names so the launcher and the window are one.
/// </summary>
public static unsafe class WindowIdentity
{
    /// <summary>The X11 class and instance of the window; the desktop entry's StartupWMClass is the class.</summary>
    public const string ClassName = "WheelWorks", InstanceName = "wheelworks";

    /// <summary>The icon sizes kept in packaging/icons (the usual hicolor sizes).</summary>
    public static readonly int[] FileSizes = [16, 22, 24, 32, 48, 64, 96, 128, 256, 512];
    /// <summary>The sizes given to the window; the window manager picks among them.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>The icon is drawn once this large and scaled down to each size, which smooths its edges.</summary>
    private const int DrawSize = 1024;

    public static string FileName(int size) => $"wheelworks-{size}.png";

    /// <summary>The Windows program's icon: the <see cref="WindowSizes"/> PNGs in one .ico file.</summary>
    public const string IcoName = "wheelworks.ico";

    /// <summary>Sets the icon and the class on the window just opened.</summary>
    public static void Apply(Logger log)
    {
        SetIcon(log);
        SetClass(log);
    }

    private static void SetIcon(Logger log)
    {
        // A macOS window has no icon of its own (the window library would only complain); the Dock shows the program's.
        if (OperatingSystem.IsMacOS()) return;
        var images = new List<Raylib_cs.Image>();
        foreach (var size in WindowSizes)
        {
            using var stream = typeof(WindowIdentity).Assembly.GetManifestResourceStream("icons/" + FileName(size));
            if (stream == null) { log.Write(LogLevel.Warning, $"The window icon {FileName(size)} is not in the program"); continue; }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            if (!Raylib.IsImageValid(image)) { log.Write(LogLevel.Warning, $"The window icon {FileName(size)} could not be read"); continue; }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0) return;
        var array = images.ToArray();
        fixed (Raylib_cs.Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        foreach (var image in array) Raylib.UnloadImage(image);
    }

    /// <summary>An .ico file holding PNG images of the given square sizes (as Windows reads them since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<byte[]> pngs, IReadOnlyList<int> sizes)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Count);
        int offset = 6 + 16 * pngs.Count;
        for (int i = 0; i < pngs.Count; i++)
        {
            // A side of 256 is written as 0.
            w.Write((byte)(sizes[i] & 0xFF));
            w.Write((byte)(sizes[i] & 0xFF));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return s.ToArray();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClassHint
    {
        public byte* resName;
        public byte* resClass;
    }

    /// <summary>
    /// The window library names the class after the window's title; it is set here explicitly so the desktop
    /// entry matches whatever the title says.
    /// </summary>
    private static void SetClass(Logger log)
    {
        if (!OperatingSystem.IsLinux()) return;
        var glfw = RaylibSymbols.Resolve(["glfwGetCurrentContext", "glfwGetX11Display", "glfwGetX11Window"], out var why);
        if (glfw == null || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            log.Write(LogLevel.Debug, $"The window's class is left to the window library ({(glfw == null ? why : "no libX11.so.6")})");
            return;
        }
        var window = ((delegate* unmanaged[Cdecl]<nint>)glfw["glfwGetCurrentContext"])();
        var display = ((delegate* unmanaged[Cdecl]<nint>)glfw["glfwGetX11Display"])();
        var xid = window == 0 ? 0 : ((delegate* unmanaged[Cdecl]<nint, nuint>)glfw["glfwGetX11Window"])(window);
        if (display == 0 || xid == 0)
        {
            log.Write(LogLevel.Debug, "The window is not an X11 window; its class is left to the window library");
            return;
        }
        var setClassHint = (delegate* unmanaged[Cdecl]<nint, nuint, XClassHint*, int>)NativeLibrary.GetExport(x11, "XSetClassHint");
        var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        fixed (byte* name = "wheelworks\0"u8)
        fixed (byte* cls = "WheelWorks\0"u8)
        {
            var hint = new XClassHint { resName = name, resClass = cls };
            setClassHint(display, xid, &hint);
            flush(display);
        }
        log.Write(LogLevel.Debug, $"Window class {InstanceName}, {ClassName}");
    }

    /// <summary>
    /// Draws the icon and writes it as <see cref="FileName"/> PNGs of every <see cref="FileSizes"/> into
    /// <paramref name="directory"/> (the files kept in packaging/icons). Needs a display for the drawing, which
    /// happens in a hidden window. Returns the process's exit code.
    /// </summary>
    public static int WriteFiles(string directory)
    {
        var log = new Logger();
        log.AddSink(new ConsoleLogSink());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "WheelWorks");
        if (!Raylib.IsWindowReady())
        {
            log.Write(LogLevel.Error, "The icons are drawn with OpenGL: no window could be opened (run under xvfb-run)");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(directory);
            using var fonts = FontSet.Load(log);
            using var canvas = new RaylibCanvas(fonts) { cacheSprites = false };
            // Local units are pixels, y up; the texture's top row is y = DrawSize.
            var full = canvas.DrawToImage(DrawSize, DrawSize, Matrix3x2.CreateTranslation(0, -DrawSize), false,
                () => IconArt.Draw(canvas, new RectF(0, 0, DrawSize, DrawSize)));
            foreach (var size in FileSizes)
            {
                var copy = Raylib.ImageCopy(full);
                Raylib.ImageResize(ref copy, size, size);
                var path = Path.Combine(directory, FileName(size));
                bool written = Raylib.ExportImage(copy, path);
                Raylib.UnloadImage(copy);
                if (!written)
                {
                    log.Write(LogLevel.Error, $"Could not write {path}");
                    return 1;
                }
                log.Write(LogLevel.Info, $"Wrote {path}");
            }
            Raylib.UnloadImage(full);
            var ico = Path.Combine(directory, IcoName);
            File.WriteAllBytes(ico, Ico(WindowSizes.Select(size => File.ReadAllBytes(Path.Combine(directory, FileName(size)))).ToList(), WindowSizes));
            log.Write(LogLevel.Info, $"Wrote {ico}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Could not write the icons into {directory}: {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
