using System.Globalization;
using System.Text;
using WheelWorks.Engine;

/// <summary>
/// The checks a start makes on its data directory before anything is written there, and the lock that keeps
/// a second instance off it: "wheelworks.lock" held open exclusively for the whole run (the system drops the
/// lock when the process ends, however it ends), with the holder's process id in "wheelworks.lock.owner".
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string LockFileName = "wheelworks.lock";
    public const string OwnerFileName = "wheelworks.lock.owner";
    public const string PrefsFileName = "prefs.json";

    private readonly FileStream _lock;
    private readonly string _owner;

    private DataDirectoryLock(FileStream lockFile, string owner)
    {
        _lock = lockFile;
        _owner = owner;
    }

    /// <summary>Null when <paramref name="directory"/> can hold the game's files (it is created if missing), else why not.</summary>
    public static string? Check(string directory)
    {
        string full;
        try { full = Path.GetFullPath(directory); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"the data directory '{directory}' is not a usable path ({e.Message})"; }
        if (File.Exists(full)) return $"the data directory {full} is a file, not a directory";
        // A directory the game makes is its owner's alone; one that exists keeps the modes it has.
        try
        {
            if (Directory.Exists(full)) { }
            else if (OperatingSystem.IsWindows()) Directory.CreateDirectory(full);
            else Directory.CreateDirectory(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the data directory {full} cannot be created ({e.Message})";
        }
        var probe = Path.Combine(full, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data directory {full} is not writable ({e.Message})";
        }
        foreach (var name in WrittenFiles)
        {
            var path = Path.Combine(full, name);
            if (FileSafety.NotRegular(path) is not { } what) continue;
            if (name.EndsWith(".tmp", StringComparison.Ordinal) && RemoveStale(path, what)) continue;
            return $"{path} is {what}, not a regular file; move it away to start";
        }
        return null;
    }

    /// <summary>
    /// The files the game writes in its data directory under fixed names (the window's place is the desktop's
    /// "window.json"); each must be a regular file or absent, never a link, folder, pipe or device.
    /// </summary>
    public static readonly string[] WrittenFiles =
    [
        PrefsFileName, PrefsFileName + ".tmp", LockFileName, OwnerFileName, "wheelworks.log", AnalyticsSink.FileName,
        "window.json", "window.json.tmp",
    ];

    /// <summary>A temporary file left as a link or an empty folder holds nothing: it is removed. False when it cannot be.</summary>
    private static bool RemoveStale(string path, string what)
    {
        try
        {
            if (what == "a symbolic link") File.Delete(path);
            else if (what == "a folder") Directory.Delete(path);
            else return false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Takes the directory's lock; null with the reason (naming the holder when it is known) when another process holds it.</summary>
    public static DataDirectoryLock? Acquire(string directory, out string? error)
    {
        var full = Path.GetFullPath(directory);
        var path = Path.Combine(full, LockFileName);
        var ownerPath = Path.Combine(full, OwnerFileName);
        FileStream stream;
        try { stream = FileSafety.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (UnsafeFileException e)
        {
            error = $"the lock file cannot be used: {e.Message}; move it away to start";
            return null;
        }
        catch (IOException)
        {
            string holder = "another process";
            try
            {
                var text = File.ReadAllText(ownerPath, Encoding.UTF8).Trim();
                if (text.Length > 0) holder = text.Length > 200 ? text[..200] : text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            error = $"the data directory {full} is in use by {holder}; close that game first (or start with another --data-dir)";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"the lock file {path} cannot be opened ({e.Message})";
            return null;
        }
        var owner = $"process {Environment.ProcessId.ToString(CultureInfo.InvariantCulture)} (started {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC)";
        try
        {
            var bytes = Encoding.UTF8.GetBytes(owner + "\n");
            stream.SetLength(0);
            stream.Write(bytes);
            stream.Flush();
            using var ownerFile = FileSafety.Open(ownerPath, FileMode.Create, FileAccess.Write);
            ownerFile.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The owner of the data directory lock could not be noted: {e.Message}");
        }
        error = null;
        return new DataDirectoryLock(stream, ownerPath);
    }

    public void Dispose()
    {
        try { File.Delete(_owner); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { _lock.Dispose(); } catch (IOException) { }
    }
}
