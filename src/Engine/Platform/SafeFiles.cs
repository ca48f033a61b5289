using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace WheelWorks.Engine;

/// <summary>A file the game would write is a link, a folder, a pipe or a device, or changed into one while it was opened.</summary>
public sealed class UnsafeFileException(string message) : IOException(message);

/// <summary>
/// Opening the game's own files without following links: the path is examined first (a link, folder, pipe, device or
/// socket is refused before it is opened, so a pipe cannot block the start), and what was opened is checked to be
/// that same regular file before a byte is written or truncated.
/// </summary>
public static partial class FileSafety
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const int FolderType = 0x4000, LinkType = 0xA000, PipeType = 0x1000, SocketType = 0xC000, CharDeviceType = 0x2000, BlockDeviceType = 0x6000;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int LStat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static unsafe partial int FStat(nint fd, byte* status);

    /// <summary>What a stat call saw: the file-type bits, the device and the inode.</summary>
    private readonly record struct Identity(int type, long device, long inode);

    // The runtime's stat record: flags, the mode word at 4, ..., the device at 88 and the inode at 104.
    private static unsafe Identity Read(byte* status) => new((*(int*)(status + 4)) & TypeMask, *(long*)(status + 88), *(long*)(status + 104));

    private static unsafe Identity? LinkIdentity(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        var buffer = stackalloc byte[512];
        try { return LStat(path, buffer) == 0 ? Read(buffer) : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static unsafe Identity? HandleIdentity(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows()) return null;
        var buffer = stackalloc byte[512];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return FStat(handle.DangerousGetHandle(), buffer) == 0 ? Read(buffer) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        finally { if (added) handle.DangerousRelease(); }
    }

    /// <summary>
    /// What <paramref name="path"/> itself is when it is not a regular file ("a symbolic link", "a folder", "a pipe",
    /// "a device", "a socket"); null when it is a regular file or there is nothing there.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (LinkIdentity(path) is not { } id) return null;
        return id.type switch
        {
            RegularType => null,
            LinkType => "a symbolic link",
            FolderType => "a folder",
            PipeType => "a pipe",
            SocketType => "a socket",
            CharDeviceType or BlockDeviceType => "a device",
            _ => "not a regular file",
        };
    }

    /// <summary>
    /// Opens one of the game's files like <see cref="FileStream"/> does, but never through a link and never anything
    /// but a regular file (<see cref="UnsafeFileException"/> otherwise). A file it creates, and one it opens, is
    /// owner-only; <see cref="FileMode.Create"/> and <see cref="FileMode.Truncate"/> empty the file only once it is
    /// known to be the right one.
    /// </summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share = FileShare.Read)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, mode, access, share);
        if (NotRegular(path) is { } what) throw new UnsafeFileException($"{path} is {what}, not a regular file");
        bool truncate = mode is FileMode.Create or FileMode.Truncate;
        var open = mode switch { FileMode.Create => FileMode.OpenOrCreate, FileMode.Truncate => FileMode.Open, _ => mode };
        var options = new FileStreamOptions { Mode = open, Access = access, Share = share };
        if (open != FileMode.Open) options.UnixCreateMode = OwnerOnly;
        var stream = new FileStream(path, options);
        try
        {
            var opened = HandleIdentity(stream.SafeFileHandle);
            var there = LinkIdentity(path);
            if (opened is { } o && (o.type != RegularType || there is not { } t || t != o))
                throw new UnsafeFileException($"{path} changed while it was opened (a link or another file took its place)");
            if (truncate) stream.SetLength(0);
            try { File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly); }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException) { }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static FileStream? _reserve;
    private static readonly object ReserveGate = new();

    /// <summary>
    /// Holds one descriptor open (on /dev/null) so that a save can still open its file when something else has taken
    /// every descriptor the process may have; see <see cref="ReleaseReserve"/>.
    /// </summary>
    public static void HoldReserve()
    {
        if (OperatingSystem.IsWindows()) return;
        lock (ReserveGate)
        {
            if (_reserve != null) return;
            try { _reserve = new FileStream("/dev/null", FileMode.Open, FileAccess.Read); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Gives the reserved descriptor back for a save to use; false when none was held.</summary>
    public static bool ReleaseReserve()
    {
        lock (ReserveGate)
        {
            if (_reserve == null) return false;
            _reserve.Dispose();
            _reserve = null;
            return true;
        }
    }

    /// <summary>True when <paramref name="e"/> says the process or the system has no file descriptor left.</summary>
    public static bool IsOutOfDescriptors(IOException e) =>
        e.Message.Contains("Too many open files", StringComparison.OrdinalIgnoreCase) || (e.HResult & 0xFFFF) is 23 or 24;
}
