using System.Runtime.InteropServices;
using Raylib_cs;

namespace WheelWorks.Desktop;

/// <summary>
/// Functions inside the Raylib library that it does not export (its linked-in GLFW), found on Linux through the
/// library's symbol table and the load address of an exported function.
/// </summary>
internal static class RaylibSymbols
{
    /// <summary>The addresses of <paramref name="names"/>, or null with the reason in <paramref name="why"/>.</summary>
    public static Dictionary<string, nint>? Resolve(IReadOnlyList<string> names, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not on Linux"; return null; }
        try
        {
            var path = GlfwEvents.LoadedLibraryPath("libraylib");
            if (path == null) { why = "the raylib library is not among the loaded files"; return null; }
            string[] anchors = ["GetWindowHandle", "InitWindow"];
            var syms = ElfSymbols.Read(path, [.. names, .. anchors]);
            foreach (var name in names.Concat(anchors))
                if (!syms.ContainsKey(name)) { why = $"{Path.GetFileName(path)} has no symbol {name}"; return null; }
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var baseAddr = NativeLibrary.GetExport(lib, anchors[0]) - (nint)syms[anchors[0]];
            // A second export must agree, or the file read is not the one loaded.
            if (NativeLibrary.GetExport(lib, anchors[1]) != baseAddr + (nint)syms[anchors[1]])
            {
                why = "the symbol table does not match the loaded library";
                return null;
            }
            return names.ToDictionary(n => n, n => baseAddr + (nint)syms[n]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            why = e.Message;
            return null;
        }
    }
}
