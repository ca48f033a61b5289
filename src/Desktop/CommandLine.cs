/*
 * Turns the desktop host's argument list into one object of run options, and holds the help text
 * and the default data folder. Parse walks the list once; a flag's value is the text after '=' or
 * else the next argument, and small helpers check it. They signal a bad value by throwing
 * FormatException, which Parse catches and turns into a null result plus a message, so a caller
 * gets either a complete object or a reason. A repeated flag overwrites its earlier value, except
 * --set, which adds to a list.
 */
using System.Globalization;

namespace WheelWorks.Desktop;

/// <summary>The desktop host's command-line flags.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Evaluated for each new instance before any flag is read, so a folder is set even without
    /// --data-dir. The nullable fields below work the other way: null there tells that the flag was
    /// not given.
    /// </summary>
    public string DataDirectory = DefaultDataDirectory();
    public int? Frames;
    public double? Seconds;
    public string? Screenshot;
    /// <summary>Write the window's frame times after loading to this file at the end of the run.</summary>
    public string? FrameReport;
    public int? ConfigIndex;
    public string? Language;
    public bool Headless;
    /// <summary>Headless frames keep pace with the real clock, and the wall clock is the system's.</summary>
    public bool RealTime;
    public double? StartTime;
    /// <summary>Seeds every random generator of the run; null: a fresh seed.</summary>
    public int? Seed;
    public string? Script;
    public bool Help;
    public bool NoAds;
    public bool Cheat;
    /// <summary>The window's size at start, in pixels.</summary>
    public int WindowWidth = 540, WindowHeight = 960;
    /// <summary>Whether --window-size was given (it then wins over the size kept in window.json).</summary>
    public bool WindowSizeGiven;
    public bool Fps;
    /// <summary>The log also records debug lines.</summary>
    public bool Verbose;
    public int? HttpListenPort;
    /// <summary>The UI scale in percent for this run (75 … 200).</summary>
    public int? UiScale;
    public string? ExportSave;
    public string? ImportSave;
    /// <summary>Draw the game's icon into PNGs in this folder and exit.</summary>
    public string? WriteIcons;
    /// <summary>Setting overrides given as --set KEY=VALUE (keys as in settings.json).</summary>
    public readonly List<KeyValuePair<string, string>> Settings = new();
    /// <summary>The flags as given, for a restart of the game.</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    /// <summary>
    /// The limits in this text are typed by hand, while Parse takes some of them from
    /// Config.SetCount and WindowState. When one of those changes, or a flag is added to the
    /// switch, this text has to be changed with it.
    /// </summary>
    public const string Usage = """
        Usage: WheelWorks [flags]

          --data-dir DIR        where prefs.json and wheelworks.log live
                                (default $XDG_DATA_HOME/wheelworks, else ~/.local/share/wheelworks)
          --frames N            quit after N frames
          --seconds S           quit after S seconds of unscaled run time
          --screenshot FILE     save the last frame as a PNG before quitting (window only)
          --frame-report FILE   at the end of a window run write the frame times after loading
                                (fps, frames over 16.7 ms and why, CPU a frame) to FILE
          --config-index N      which tuning set the game uses (0 or 1)
          --lang CODE           language of the texts, e.g. en or zh
          --headless            no window: fixed 1/60 s frames as fast as possible on a virtual clock
          --real-time           with --headless: frames keep pace with the real clock (60 a second)
          --start-time SECONDS  Unix time the wall clock starts at (virtual when headless),
                                within the years 2000 … 9999
          --seed N              seed every random generator of the run (default: a fresh seed),
                                so a headless run from one save and start time repeats to the digit
          --script FILE         play a JSON input script
          --window-size WxH     the window's size at start, e.g. 540x1170, at least 270x320
                                (default: as last time, from window.json, else 540x960);
                                headless, the size of the virtual view (default 540x960)
          --ui-scale PERCENT    the UI scale for this run, 75 … 200 (else as kept in prefs)
          --no-ads              no rewarded video is ever available
          --cheat               start with 10^24 money and 100 more player levels (development aid)
          --set KEY=VALUE       override one setting of settings.json (e.g. --set adVideoSeconds=2)
          --fps                 show the frame-rate label (F3 toggles it too)
          --verbose             the log also records DEBUG lines (gesture names and such detail)
          --http-listen PORT    start the development query listener on 127.0.0.1:PORT
          --export-save FILE    write the data directory's save to FILE and exit
          --import-save FILE    check the save in FILE, back up the current one, put it in
                                its place and exit
          --write-icons DIR     draw the game's icon as PNGs of each size into DIR and exit
                                (needs a display; under xvfb-run without one)
          --help                show this text

        Exit codes: 0 done; 1 the window could not open; 2 a bad flag, an unusable data
        directory, a data directory in use by another instance, or a failed export/import;
        3 the last save before the exit failed; 4 the game stopped on an error (a crash
        report is in the data directory).
        """;

    /// <summary>The earliest and latest --start-time: 2000-01-01 and the last second of 9999.</summary>
    public const double EarliestStart = 946_684_800, LatestStart = 253_402_300_799;

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, since it would make the save folder depend on the
        // directory the game was started from. With /home/a/data the result is
        // /home/a/data/wheelworks.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "wheelworks");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // GetFolderPath answers with an empty string, not an exception, when it finds no profile
        // folder, hence the test for empty and the second source.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(home, ".local", "share", "wheelworks");
    }

    /// <summary>Parses the flags; on a bad one returns null with the reason in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The arguments are copied, so the list kept for a restart stays as given even if the
        // caller changes its own afterwards.
        var c = new CommandLine { Arguments = args.ToArray() };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Splits at the first '=' only, so --set=adVideoSeconds=2 becomes the flag --set with
            // the inline value adVideoSeconds=2. An index above 2 demands at least one character
            // of name after the dashes; "--=5" stays whole and ends as an unknown flag.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Fetches the value of the current flag. Without an inline value it moves the loop's
            // own index forward, so the loop does not read the value as a flag. That makes a
            // second call for the same flag take yet another argument; cases that need the value
            // twice keep it in a local.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value");
                // The next argument is taken as it stands, even when it starts with a dash:
                // "--frames -5" reaches the range check and is refused there as a number below 1.
                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    // Help does not end the parsing, so a bad flag later in the list still makes
                    // the whole result null.
                    case "--help": case "-h": c.Help = true; break;
                    case "--headless": c.Headless = true; break;
                    case "--real-time": c.RealTime = true; break;
                    case "--data-dir": c.DataDirectory = NonEmpty(arg, Value()); break;
                    case "--frames": c.Frames = Int(arg, Value(), 1); break;
                    case "--seconds": c.Seconds = Number(arg, Value(), positive: true); break;
                    case "--screenshot": c.Screenshot = NonEmpty(arg, Value()); break;
                    case "--frame-report": c.FrameReport = NonEmpty(arg, Value()); break;
                    // The upper bound follows the number of tuning sets: with two sets the
                    // accepted values are 0 and 1.
                    case "--config-index": c.ConfigIndex = Int(arg, Value(), 0, Config.SetCount - 1); break;
                    case "--lang": c.Language = NonEmpty(arg, Value()); break;
                    case "--start-time":
                        var start = Value();
                        // The range test is written as a negated "inside", because NaN parses as a
                        // double and fails every comparison. A plain "below or above" test would
                        // let it through.
                        if (!double.TryParse(start, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !(t >= EarliestStart && t <= LatestStart))
                            throw new FormatException($"--start-time needs a Unix time within the years 2000 … 9999 ({EarliestStart:0} … {LatestStart:0}), not '{start}'");
                        c.StartTime = t;
                        break;
                    case "--seed": c.Seed = Int(arg, Value(), 0); break;
                    case "--export-save": c.ExportSave = NonEmpty(arg, Value()); break;
                    case "--import-save": c.ImportSave = NonEmpty(arg, Value()); break;
                    case "--write-icons": c.WriteIcons = NonEmpty(arg, Value()); break;
                    case "--script": c.Script = NonEmpty(arg, Value()); break;
                    case "--no-ads": c.NoAds = true; break;
                    case "--window-size":
                        // Exactly two parts must come out: "540x1170" gives 540 and 1170, while
                        // "540" gives one part and "1x2x3" three, and both are refused. Each part
                        // then goes through the same range check as other whole numbers.
                        var wh = Value().Split('x', 'X');
                        if (wh.Length != 2) throw new FormatException($"--window-size needs WIDTHxHEIGHT, e.g. 540x1170, not '{string.Join("x", wh)}'");
                        // The window's own limits, so the size asked for is the size shown and kept in window.json.
                        c.WindowWidth = Int(arg, wh[0], WindowState.MinWidth, WindowState.MaxSide);
                        c.WindowHeight = Int(arg, wh[1], WindowState.MinHeight, WindowState.MaxSide);
                        c.WindowSizeGiven = true;
                        break;
                    case "--cheat": c.Cheat = true; break;
                    case "--fps": c.Fps = true; break;
                    case "--verbose": c.Verbose = true; break;
                    case "--http-listen": c.HttpListenPort = Int(arg, Value(), 1); break;
                    // A trailing percent sign is accepted, so "125%" and "125" both give 125.
                    case "--ui-scale": c.UiScale = Int(arg, Value().TrimEnd('%'), 75, 200); break;
                    case "--set":
                        var pair = Value();
                        var cut = pair.IndexOf('=');
                        // The key must have at least one character, but the value may be empty:
                        // "a=" is kept with an empty value, "=2" is refused. Keys are not checked
                        // here, and repeated ones stay in the list in the order given.
                        if (cut <= 0) throw new FormatException($"--set needs KEY=VALUE, got '{pair}'");
                        c.Settings.Add(new(pair[..cut], pair[(cut + 1)..]));
                        break;
                    // Reports the argument as typed, since arg may have lost its "=value" part by
                    // now. The index still points at it because no value was fetched.
                    default: throw new FormatException($"unknown flag '{args[i]}'");
                }
                // These flags never call Value, so an inline text would otherwise be dropped
                // silently. The "or" patterns bind tighter than &&, so the inline test applies to
                // all four names.
                if (inline != null && arg is "--help" or "-h" or "--headless" or "--real-time") throw new FormatException($"{arg} takes no value");
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        // Checked after the loop so that the order of the two flags does not matter.
        if (c.ExportSave != null && c.ImportSave != null)
        {
            error = "--export-save and --import-save cannot be used together";
            return null;
        }
        return c;
    }

    /// <summary>
    /// Catches "--lang=" as well as an empty argument after the flag; both reach this point as a
    /// string of length zero.
    /// </summary>
    private static string NonEmpty(string flag, string v) => v.Length > 0 ? v : throw new FormatException($"{flag} needs a value");

    private static int Int(string flag, string v, int min, int max = int.MaxValue)
    {
        // A number too large for int fails TryParse and gets the same message as text that is no
        // number. The invariant culture keeps the reading independent of the system's language.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new FormatException(max == int.MaxValue
                ? $"{flag} needs a whole number of at least {min}, not '{v}'"
                : $"{flag} needs a whole number from {min} to {max}, not '{v}'");
        return n;
    }

    private static double Number(string flag, string v, bool positive)
    {
        // IsFinite refuses "NaN", "Infinity" and overflowing input such as 1e999, which parses to
        // infinity. The style allows a decimal point and an exponent but no thousands separators,
        // so "1,5" is an error rather than 15.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || (positive ? d <= 0 : d < 0))
            throw new FormatException($"{flag} needs a {(positive ? "positive" : "non-negative")} number, not '{v}'");
        return d;
    }
}
