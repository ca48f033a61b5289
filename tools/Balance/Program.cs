/*
 * Parses the command line, plays one balance run and writes its report. All arguments are read and
 * range-checked before the output folder is created, so a bad one leaves the disk untouched.
 * BalanceRun.Play then gives the result that Report.Write turns into files. The exit code is 0 for
 * success or --help, and 2 for a bad argument or a null result.
 */
using System.Globalization;
using WheelWorks.Balance;

var inv = CultureInfo.InvariantCulture;
double hours = 0;
string? outDir = null;
int configIndex = 0, seed = 1, frameRate = 60;
bool fast = false, lateGame = false;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then reaches the next option. When no value
    // follows, i has not moved and the message names the option itself.
    string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--hours": hours = double.Parse(Next(), NumberStyles.Float, inv); break;
            case "--out": outDir = Next(); break;
            case "--config-index": configIndex = int.Parse(Next(), NumberStyles.Integer, inv); break;
            case "--seed": seed = int.Parse(Next(), NumberStyles.Integer, inv); break;
            case "--frame-rate": frameRate = int.Parse(Next(), NumberStyles.Integer, inv); break;
            // The run then uses 20 frames a second whatever --frame-rate gave, though that value
            // must still pass its range check.
            case "--fast": fast = true; break;
            case "--late-game": lateGame = true; break;
            case "--help": Usage(null); return 0;
            default: throw new UsageException($"unknown argument {args[i]}");
        }
    }
    catch (Exception e) when (e is FormatException or OverflowException or UsageException)
    {
        return Usage(e.Message);
    }
}
// Written as !(hours > 0) so that NaN, which double.Parse accepts, is refused too. Leaving out
// --hours keeps the 0 and also ends here.
if (!(hours > 0) || hours > 24 * 30) return Usage("--hours must be above 0 and at most 720");
if (string.IsNullOrWhiteSpace(outDir)) return Usage("--out DIR is required");
if (configIndex < 0) return Usage("--config-index must be 0 or more");
if (frameRate is < 10 or > 240) return Usage("--frame-rate must be 10 to 240");

Directory.CreateDirectory(outDir);
// --fast: 20 frames a second and a 0.1 s physics step, about 2.5 times quicker for long runs.
var run = fast ? new BalanceRun(hours, configIndex, seed, 20, 0.1f, lateGame) : new BalanceRun(hours, configIndex, seed, frameRate, lateGame: lateGame);
var result = run.Play(Console.Out);
if (result == null) return 2;
Report.Write(result, outDir);
Console.WriteLine($"Wrote {Path.Combine(outDir, Report.CsvName)}, {Path.Combine(outDir, Report.PngName)} and {Path.Combine(outDir, Report.SummaryName)}");
return 0;

static int Usage(string? error)
{
    if (error != null) Console.Error.WriteLine("error: " + error);
    Console.Error.WriteLine("usage: Balance --hours N --out DIR [--config-index K] [--seed S] [--frame-rate F] [--fast] [--late-game]");
    return error == null ? 0 : 2;
}

sealed class UsageException(string message) : Exception(message);
