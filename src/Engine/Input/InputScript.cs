/*
 * Turns a JSON script into input and window events played at set times. Load checks the script and
 * sorts its steps by time; then Update, called once a frame, moves a running drag on and plays the
 * steps that have come due. Pointer, key and pad actions are queued on ManualInput, which hands
 * out one a frame, so several due together spread over later frames, while quit, focus, minimise,
 * stall and the file steps act at once. A drag is the one step that lives on between calls, in
 * _drag and _dragStart.
 */
using System.Globalization;
using System.Text.Json;

namespace WheelWorks.Engine;

/// <summary>
/// Plays a scripted session: a JSON array of steps, each with "at" (unscaled seconds since the start) and one
/// action: "click" (a node name or "Parent/Child" path), "tap" [x, y], "drag" [[x1, y1], [x2, y2]] with an
/// optional "duration", "key" (a <see cref="Key"/> name), "screenshot" (a file), "quit": true, "focus" and
/// "minimize" (true or false: the window's own focus and minimise notifications), "stall" (seconds the wall
/// clock jumps forward with no frame in between), "layout" (a file the <see cref="LayoutReport"/> of the
/// frame is written to) or "pad" (a game controller button: A B X Y Start Back Up Down Left Right LB RB).
/// Call <see cref="Update"/> once a frame before the host steps; actions go through a <see cref="ManualInput"/>.
/// </summary>
public sealed class InputScript
{
    public const float DefaultDragDuration = 0.25f;

    private enum Kind { Click, Tap, Drag, Key, Screenshot, Quit, Focus, Minimize, Stall, Layout, Pad }

    /// <summary>
    /// One flat record serves all kinds, and a field means something only for its own kind: text is
    /// a node path or a file, a is the tap point or the drag's start, b the drag's end. An unused
    /// pad reads as A, the enum's zero value, so go by kind first.
    /// </summary>
    private sealed record Step(double at, Kind kind, string? text, Vector2 a, Vector2 b, float duration, Key key, bool flag = false, double seconds = 0, PadButton pad = default);

    /// <summary>
    /// Sorted by time; Update relies on this to stop at the first step that is not due yet.
    /// </summary>
    private readonly List<Step> _steps;
    /// <summary>
    /// Index of the next step to play. It only goes up, so an instance plays its script once.
    /// </summary>
    private int _next;
    private Step? _drag;
    /// <summary>
    /// Unscaled time of the frame that began the drag, not the step's "at", so a late frame does
    /// not shorten the movement.
    /// </summary>
    private double _dragStart;

    /// <summary>Takes a screenshot to the given file; the window host sets it. Without it screenshot steps are skipped.</summary>
    public Action<string>? screenshotHandler;

    private InputScript(List<Step> steps) => _steps = steps;

    public int Count => _steps.Count;

    /// <summary>True when every step has been played and no drag is in progress.</summary>
    public bool Finished => _next >= _steps.Count && _drag == null;

    /// <summary>Parses a script. A malformed one is logged as a single error line and gives null.</summary>
    public static InputScript? Load(string jsonText, string source = "script")
    {
        try
        {
            // The document is disposed on return; the steps hold only copied strings and numbers,
            // so nothing refers to it afterwards.
            using var doc = JsonDocument.Parse(jsonText, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("the top level must be an array of steps");
            var steps = new List<Step>();
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // One bad step rejects the whole script. Its error is thrown again as a
                // FormatException with the step's index, counted from 0, which the outer catch
                // turns into the single log line.
                try { steps.Add(ParseStep(e)); }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or JsonException)
                {
                    throw new FormatException($"step {i}: {ex.Message}");
                }
                i++;
            }
            // Stable: steps at the same time keep their order in the file.
            return new InputScript(steps.OrderBy(s => s.at).ToList());
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error($"Input script {source} is malformed ({e.Message}); running without it");
            return null;
        }
    }

    /// <summary>Reads and parses a script file; a missing or malformed file is logged and gives null.</summary>
    public static InputScript? LoadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Error($"Input script {path} could not be read ({e.Message}); running without it");
            return null;
        }
        return Load(text, path);
    }

    private static Step ParseStep(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a step must be an object");
        if (!e.TryGetProperty("at", out var atEl) || atEl.ValueKind != JsonValueKind.Number) throw new FormatException("\"at\" (seconds) is missing");
        var at = atEl.GetDouble();
        if (at < 0 || double.IsNaN(at)) throw new FormatException("\"at\" must not be negative");

        // Stays null until an action is found, which is how both a second action and a missing one
        // are noticed.
        Step? step = null;
        foreach (var p in e.EnumerateObject())
        {
            // "at" was read above and "duration" is read by Drag, so neither counts as an action.
            // An unknown name fails the load, so a misspelt action does not pass unnoticed.
            Step? s = p.Name switch
            {
                "at" or "duration" => null,
                "click" => new Step(at, Kind.Click, NonEmpty(p.Value, "click"), default, default, 0, default),
                "tap" => new Step(at, Kind.Tap, null, Point(p.Value, "tap"), default, 0, default),
                "drag" => Drag(at, p.Value, e),
                "key" => new Step(at, Kind.Key, null, default, default, 0, KeyOf(p.Value)),
                "screenshot" => new Step(at, Kind.Screenshot, NonEmpty(p.Value, "screenshot"), default, default, 0, default),
                "layout" => new Step(at, Kind.Layout, NonEmpty(p.Value, "layout"), default, default, 0, default),
                "quit" => p.Value.ValueKind == JsonValueKind.True ? new Step(at, Kind.Quit, null, default, default, 0, default)
                    : throw new FormatException("\"quit\" must be true"),
                "focus" => new Step(at, Kind.Focus, null, default, default, 0, default, Flag(p.Value, "focus")),
                "minimize" => new Step(at, Kind.Minimize, null, default, default, 0, default, Flag(p.Value, "minimize")),
                "stall" => new Step(at, Kind.Stall, null, default, default, 0, default, seconds: StallSeconds(p.Value)),
                "pad" => new Step(at, Kind.Pad, null, default, default, 0, default, pad: PadOf(p.Value)),
                _ => throw new FormatException($"unknown field \"{p.Name}\""),
            };
            if (s == null) continue;
            if (step != null) throw new FormatException("a step has exactly one action");
            step = s;
        }
        return step ?? throw new FormatException("the step has no action");
    }

    /// <summary>
    /// Takes the whole step as well as the "drag" value, because "duration" is a sibling field and
    /// may stand before or after it.
    /// </summary>
    private static Step Drag(double at, JsonElement value, JsonElement step)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) throw new FormatException("\"drag\" must be [[x1, y1], [x2, y2]]");
        var duration = DefaultDragDuration;
        if (step.TryGetProperty("duration", out var d))
        {
            if (d.ValueKind != JsonValueKind.Number || d.GetSingle() < 0) throw new FormatException("\"duration\" must be a number of seconds");
            duration = d.GetSingle();
        }
        return new Step(at, Kind.Drag, null, Point(value[0], "drag"), Point(value[1], "drag"), duration, default);
    }

    private static string NonEmpty(JsonElement v, string field) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw new FormatException($"\"{field}\" must be a non-empty string");

    private static bool Flag(JsonElement v, string field) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"\"{field}\" must be true or false"),
    };

    /// <summary>
    /// The comparison with 0 also turns away NaN, and infinity is refused separately, so the clock
    /// is only asked to jump forward by a finite amount.
    /// </summary>
    private static double StallSeconds(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number || !(v.GetDouble() is var s and > 0) || double.IsInfinity(s))
            throw new FormatException("\"stall\" must be a positive number of seconds");
        return s;
    }

    private static Vector2 Point(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new FormatException($"\"{field}\" needs points as [x, y]");
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }

    private static Key KeyOf(JsonElement v)
    {
        // Enum.TryParse also accepts numbers, so "1" would pass as the key with value 1 (Escape);
        // the int check refuses it. The digit key is written "D1". Case does not matter, and None
        // is refused.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<Key>(v.GetString(), ignoreCase: true, out var k) && k != Key.None
            && !int.TryParse(v.GetString(), out _))
            return k;
        throw new FormatException($"\"key\" must name a key, not {v.GetRawText()}");
    }

    private static PadButton PadOf(JsonElement v)
    {
        // Numbers are refused as for keys, but there is no None to exclude: the zero value is the
        // real button A.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<PadButton>(v.GetString(), ignoreCase: true, out var b) && !int.TryParse(v.GetString(), out _))
            return b;
        throw new FormatException($"\"pad\" must name a controller button ({string.Join(" ", Enum.GetNames<PadButton>())}), not {v.GetRawText()}");
    }

    /// <summary>Plays every step whose time has come, and moves a drag in progress. Call once a frame, before the host steps.</summary>
    public void Update(EngineHost host, ManualInput input)
    {
        var now = host.Clock.unscaledTime;
        // Runs before the due steps, so a drag that ends on this frame queues its release ahead of
        // their input, and a drag begun below gets its first movement on the next call.
        if (_drag != null) AdvanceDrag(now, input);
        // The small tolerance keeps a step from slipping a frame through rounding in the summed
        // clock time.
        while (_next < _steps.Count && _steps[_next].at <= now + 1e-6)
        {
            // The index moves on before the step plays, so a step that is skipped is not tried
            // again.
            var s = _steps[_next++];
            Play(s, now, host, input);
        }
    }

    private void Play(Step s, double now, EngineHost host, ManualInput input)
    {
        var log = host.Logger;
        switch (s.kind)
        {
            case Kind.Click:
                // Looked up when the step plays, not at load, so a script can click nodes that
                // earlier steps brought up.
                var target = FindActive(host, s.text!);
                if (target == null)
                {
                    log.Write(LogLevel.Warning, $"Script: no active node '{s.text}' to click at {Format(s.at)} s; step skipped");
                    return;
                }
                var r = target.worldRect;
                // A node whose rectangle has no size in either direction is tapped at its position
                // instead of its centre.
                var at = r.width > 0 || r.height > 0 ? r.center : target.position;
                log.Write(LogLevel.Info, $"Script: click {s.text} at ({Format(at.X)}, {Format(at.Y)})");
                input.Tap(at);
                break;
            case Kind.Tap:
                log.Write(LogLevel.Info, $"Script: tap ({Format(s.a.X)}, {Format(s.a.Y)})");
                input.Tap(s.a);
                break;
            case Kind.Drag:
                // A new drag cuts off the running one: the old is released at its end point first,
                // so the queue holds its release before the next press.
                if (_drag != null) input.Release(_drag.b);
                log.Write(LogLevel.Info, $"Script: drag ({Format(s.a.X)}, {Format(s.a.Y)}) to ({Format(s.b.X)}, {Format(s.b.Y)}) over {Format(s.duration)} s");
                input.Press(s.a);
                _drag = s;
                _dragStart = now;
                break;
            case Kind.Key:
                log.Write(LogLevel.Info, $"Script: key {s.key}");
                input.Key(s.key);
                break;
            case Kind.Pad:
                log.Write(LogLevel.Info, $"Script: pad {s.pad}");
                input.Pad(s.pad);
                break;
            case Kind.Screenshot:
                if (screenshotHandler == null)
                {
                    log.Write(LogLevel.Info, $"Script: screenshot {s.text} skipped (no window)");
                    return;
                }
                log.Write(LogLevel.Info, $"Script: screenshot {s.text}");
                screenshotHandler(s.text!);
                break;
            case Kind.Layout:
                try
                {
                    // Written during Update, before the host steps this frame. A failed write is
                    // logged and the script goes on.
                    File.WriteAllText(s.text!, LayoutReport.Take(host).ToJson());
                    log.Write(LogLevel.Info, $"Script: layout report {s.text}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    log.Write(LogLevel.Error, $"Script: the layout report {s.text} could not be written ({e.Message})");
                }
                break;
            case Kind.Quit:
                log.Write(LogLevel.Info, "Script: quit");
                host.RequestQuit();
                break;
            case Kind.Focus:
                log.Write(LogLevel.Info, s.flag ? "Script: window focused" : "Script: window lost focus");
                host.NotifyFocus(s.flag);
                break;
            case Kind.Minimize:
                log.Write(LogLevel.Info, s.flag ? "Script: window minimised" : "Script: window restored");
                host.NotifyPause(s.flag);
                break;
            case Kind.Stall:
                // Only a clock that implements IJumpableWallClock can stall; with another the step
                // is skipped with a warning.
                if (host.WallClock is not IJumpableWallClock clock)
                {
                    log.Write(LogLevel.Warning, $"Script: the wall clock of this run cannot jump; stall of {Format(s.seconds)} s skipped");
                    return;
                }
                log.Write(LogLevel.Info, $"Script: stall, the wall clock jumps {Format(s.seconds)} s");
                clock.Jump(s.seconds);
                break;
        }
    }

    private void AdvanceDrag(double now, ManualInput input)
    {
        var d = _drag!;
        // t is the share of the drag that has passed: 0.1 s into 0.25 s gives 0.4, so from (0, 0)
        // to (100, 0) the pointer goes to (40, 0). A zero duration counts as done at once, which
        // avoids dividing by zero.
        var t = d.duration <= 0 ? 1 : (now - _dragStart) / d.duration;
        if (t >= 1 - 1e-6)
        {
            // Releases at the exact end point, whatever the frame timing, with no separate move
            // before it.
            input.Release(d.b);
            _drag = null;
            return;
        }
        input.Move(Vector2.Lerp(d.a, d.b, (float)Math.Max(0, t)));
    }

    /// <summary>The first node active in the hierarchy whose name (or trailing "Parent/Child" path) matches, in the active scene, then the persistent one.</summary>
    public static Node? FindActive(EngineHost host, string path)
    {
        // Empty parts are dropped, so "Menu//Play" equals "Menu/Play", and a path of slashes alone
        // finds nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        return FindIn(host.ActiveScene, parts) ?? FindIn(host.PersistentScene, parts);
    }

    /// <summary>
    /// When several nodes match, the first in the order of AllNodes wins; a longer path narrows the
    /// choice.
    /// </summary>
    private static Node? FindIn(Scene scene, string[] parts)
    {
        foreach (var n in scene.AllNodes())
            if (!n.destroyed && n.activeInHierarchy && Matches(n, parts)) return n;
        return null;
    }

    /// <summary>
    /// Compares from the last part upwards through the parents, exactly and with case. "Menu/Play"
    /// matches Root/Menu/Play but not Menu/Row/Play, since no level may be skipped.
    /// </summary>
    private static bool Matches(Node n, string[] parts)
    {
        Node? cur = n;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (cur == null || cur.name != parts[i]) return false;
            cur = cur.parent;
        }
        return true;
    }

    /// <summary>
    /// At most two decimals and a point in any culture, so logs read the same on every machine: 2
    /// stays "2", 0.256 becomes "0.26".
    /// </summary>
    private static string Format(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
