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
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the data directory {full} cannot be created ({e.Message})";
        }
        var probe = Path.Combine(full, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data directory {full} is not writable ({e.Message})";
        }
        var prefs = Path.Combine(full, PrefsFileName);
        if ((File.Exists(prefs) || Directory.Exists(prefs)) && !FileSafety.IsRegularFile(prefs))
            return $"{prefs} is not a regular file (a folder, pipe or device); move it away to start";
        return null;
    }

    /// <summary>Takes the directory's lock; null with the reason (naming the holder when it is known) when another process holds it.</summary>
    public static DataDirectoryLock? Acquire(string directory, out string? error)
    {
        var full = Path.GetFullPath(directory);
        var path = Path.Combine(full, LockFileName);
        var ownerPath = Path.Combine(full, OwnerFileName);
        FileStream stream;
        try { stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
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
            File.WriteAllText(ownerPath, owner + "\n", new UTF8Encoding(false));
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
