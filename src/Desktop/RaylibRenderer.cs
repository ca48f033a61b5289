using Raylib_cs;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>Draws each frame into the window: clear to the backdrop colour, then the scenes through a <see cref="RaylibCanvas"/>.</summary>
public sealed class RaylibRenderer : IRenderer
{
    private static readonly Raylib_cs.Color Backdrop = RaylibCanvas.ToRaylib(WheelWorks.Engine.Color.Hex("#26303d"));

    private readonly FontSet _fonts;
    private readonly RaylibCanvas _canvas;
    private readonly List<string> _screenshots = new();

    public RaylibRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _canvas = new RaylibCanvas(fonts);
    }

    public RaylibCanvas Canvas => _canvas;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>; several requests in one frame each get their file.</summary>
    public void RequestScreenshot(string path) => _screenshots.Add(path);

    public void Render(EngineHost host)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(Backdrop);
            _fonts.BeginFrame();
            _canvas.BeginFrame(new ViewMapping(host.ViewRect, host.PixelSize));
            try { SceneDrawer.Draw(host, _canvas); }
            finally { _canvas.EndFrame(); }
            if (_screenshots.Count > 0)
            {
                var paths = _screenshots.ToArray();
                _screenshots.Clear();
                foreach (var path in paths) Capture(path, host.Logger);
            }
        }
        finally
        {
            // While the figure is shown, the drawing time runs until the GL has drawn the frame (with software GL the
            // rasterizer's work, which would otherwise finish inside EndDrawing), not the wait for the next frame.
            // Otherwise the CPU goes on with the next frame while the GL draws.
            Rlgl.DrawRenderBatchActive();
            if (host.DrawTimeReaders > 0) GlFinish.Wait();
            host.ReportDrawTime((float)System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Reads the finished back buffer (before it is swapped away) and writes it as a PNG.</summary>
    private static void Capture(string path, Logger log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The exporter picks the format by extension, so write a .png and move it to the exact name asked for.
            var png = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? full : full + ".tmp.png";
            if (!Raylib.ExportImage(image, png)) { log.Write(LogLevel.Error, $"Screenshot could not be written to {full}"); return; }
            if (png != full) File.Move(png, full, overwrite: true);
            log.Write(LogLevel.Info, $"Screenshot saved to {full} ({image.Width}x{image.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
