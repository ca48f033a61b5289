using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// The window library's mouse-button callback, so that every press and release is seen as it happens rather
/// than as a once-a-frame state (a quick tap presses and releases between two frames). Raylib links its GLFW
/// in and exports none of it; on Linux the functions are found through the library's symbol table and the
/// load address of an exported function. Raylib's own callback keeps running: ours calls it first.
/// Where this is not possible (another system, a stripped library) <see cref="TryInstall"/> says why and the
/// caller falls back to the per-frame state.
/// </summary>
internal static unsafe class GlfwEvents
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _previousKey;
    private static int _altEnter;
    private static delegate* unmanaged[Cdecl]<IntPtr, double*, double*, void> _getCursorPos;
    private static Action<bool, Vector2>? _sink;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the current window's mouse buttons; <paramref name="sink"/> gets (pressed, window pixel position).</summary>
    public static bool TryInstall(Action<bool, Vector2> sink, out string why)
    {
        why = "";
        if (Installed) { _sink = sink; return true; }
        var syms = RaylibSymbols.Resolve(["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCursorPos"], out why);
        if (syms == null) return false;
        var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)syms["glfwGetCurrentContext"];
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)
            syms["glfwSetMouseButtonCallback"];
        _getCursorPos = (delegate* unmanaged[Cdecl]<IntPtr, double*, double*, void>)syms["glfwGetCursorPos"];
        var window = getContext();
        if (window == IntPtr.Zero) { why = "no current window"; return false; }
        _sink = sink;
        _previous = setButton(window, &OnMouseButton);
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)
            syms["glfwSetKeyCallback"];
        _previousKey = setKey(window, &OnKey);
        Installed = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (_previous != null) _previous(window, button, action, mods);
        // 0 is the left button; action 1 a press, 0 a release (2, a repeat, is not sent for buttons).
        if (button != 0 || action > 1) return;
        try
        {
            double x = 0, y = 0;
            _getCursorPos(window, &x, &y);
            _sink?.Invoke(action == 1, new Vector2((float)x, (float)y));
        }
        catch (Exception)
        {
            // Nothing may unwind into the native caller; the state poll still sees the button.
        }
    }

    /// <summary>Whether Enter was pressed with Alt held since the last call (the chord, however quickly it was typed).</summary>
    public static bool TakeAltEnter() => Interlocked.Exchange(ref _altEnter, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_previousKey != null) _previousKey(window, key, scancode, action, mods);
        // 257 is Enter and 335 the keypad's Enter; action 1 a press; 0x4 the Alt modifier, as the press saw it.
        if (action == 1 && (key == 257 || key == 335) && (mods & 0x4) != 0) Interlocked.Exchange(ref _altEnter, 1);
    }

    /// <summary>The file of a loaded shared library whose name starts with <paramref name="stem"/>, from the process's memory map.</summary>
    internal static string? LoadedLibraryPath(string stem)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var file = line[slash..];
            if (Path.GetFileName(file).StartsWith(stem + ".so", StringComparison.Ordinal)) return file;
        }
        return null;
    }
}

/// <summary>Reads function addresses (relative to the load base) from an ELF64 file's full symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{path} is not a little-endian 64-bit ELF file");
        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var result = new Dictionary<string, ulong>();
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Slice(span, shoff + (long)i * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            var off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            var str = Slice(span, shoff + (long)link * shentsize, 64);
            var strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[24..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[32..]);
            var strings = Slice(span, strOff, strSize);
            for (long s = 0; s + 24 <= size; s += 24)
            {
                var sym = Slice(span, off + s, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                var nameOff = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameOff <= 0 || nameOff >= strings.Length) continue;
                var rest = strings[nameOff..];
                var end = rest.IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name)) result[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return result;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long offset, long length)
    {
        if (offset < 0 || length < 0 || offset + length > data.Length) throw new InvalidDataException("ELF section outside the file");
        return data.Slice((int)offset, (int)length);
    }
}
