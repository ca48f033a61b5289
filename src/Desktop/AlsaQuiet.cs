using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// Keeps the ALSA library's own error chatter off the console. Without a sound card, opening the audio device
/// makes libasound print some thirty "ALSA lib ..." lines to stderr while it looks for one; the game says
/// "No sound device; running silent" itself. The handler is process-wide in libasound, so setting it on the
/// loaded library also covers the audio library's own load of it.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private const string Library = "libasound.so.2";
    private static bool _done;

    /// <summary>Installs the dropping handler once, on Linux where libasound is present; elsewhere does nothing.</summary>
    public static void Install(Logger log)
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad(Library, out var handle))
        {
            log.Write(LogLevel.Debug, $"{Library} is not present; nothing to silence");
            return;
        }
        if (!NativeLibrary.TryGetExport(handle, "snd_lib_error_set_handler", out var setter))
        {
            log.Write(LogLevel.Debug, $"{Library} has no snd_lib_error_set_handler; its messages stay on");
            return;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setter;
        int result = set(&Drop);
        // The library stays loaded for the life of the process: the handler has to outlive every call into it.
        log.Write(LogLevel.Debug, result == 0 ? "The sound library's own error messages are silenced" : $"libasound refused the error handler ({result})");
    }

    // The C handler is variadic (file, line, function, err, fmt, ...); the trailing arguments are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int err, nint fmt) { }
}
