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

using var stop = new StopSignal();
return options.Headless ? HeadlessRunner.Run(options, stop) : WindowRunner.Run(options, stop);
