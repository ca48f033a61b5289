using WheelWorks.Desktop;

var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"WheelWorks: {error}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.WriteIcons != null) return WindowIdentity.WriteFiles(options.WriteIcons);

// A restart of the game starts once the run it follows has ended and let go of the data directory.
var restarted = Relaunch.WaitForPrevious();

// Nothing is written to the data directory before it has passed its checks and this process holds its lock.
var dataError = DataDirectoryLock.Check(options.DataDirectory);
if (dataError != null)
{
    Console.Error.WriteLine($"WheelWorks: {dataError}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
var dataLock = DataDirectoryLock.Acquire(options.DataDirectory, out var lockError);
// The run a restart follows may still be letting go of the lock for a moment.
for (int tries = 0; dataLock == null && restarted && tries < 50; tries++)
{
    Thread.Sleep(100);
    dataLock = DataDirectoryLock.Acquire(options.DataDirectory, out lockError);
}
using var heldLock = dataLock;
if (dataLock == null)
{
    Console.Error.WriteLine($"WheelWorks: {lockError}");
    return 2;
}

if (options.ExportSave != null || options.ImportSave != null)
{
    // An import is checked against the tuning tables, as a load checks a save.
    using var transferHost = new WheelWorks.Engine.EngineHost(new WheelWorks.Engine.EngineOptions());
    var fault = options.ExportSave != null
        ? SaveTransfer.ExportFromDirectory(options.DataDirectory, options.ExportSave)
        : SaveTransfer.LoadTuning(transferHost, options.DataDirectory, options.ConfigIndex, options.Settings) is { } tuning
            ? "the tuning tables cannot be loaded: " + tuning
            : SaveTransfer.ImportIntoDirectory(options.DataDirectory, options.ImportSave!);
    if (fault != null)
    {
        Console.Error.WriteLine($"WheelWorks: {fault}");
        return 2;
    }
    Console.WriteLine(options.ExportSave != null
        ? $"WheelWorks: save exported to {Path.GetFullPath(options.ExportSave)}"
        : $"WheelWorks: save imported from {Path.GetFullPath(options.ImportSave!)}; the previous one is in {SaveBackups.Folder(options.DataDirectory)}");
    return 0;
}

using var stop = new StopSignal();
var code = options.Headless ? HeadlessRunner.Run(options, stop) : WindowRunner.Run(options, stop);
if (code == Session.SaveFailedExitCode) Console.Error.WriteLine($"WheelWorks: the last save failed; see {Path.Combine(options.DataDirectory, "wheelworks.log")}");
return code;
