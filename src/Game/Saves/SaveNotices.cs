using System.Runtime.CompilerServices;
using WheelWorks.Engine;

/// <summary>One message about the save for the player: an English text key and the values of its placeholders.</summary>
public sealed record SaveNotice(string key, params string[] args);

/// <summary>
/// What the player must be told about the save (it could not be read, it could not be written), queued per
/// host until the notice card in the game scene shows it. A failing save is announced once until a save
/// succeeds again.
/// </summary>
public static class SaveNotices
{
    public const string UnreadableKept = "The save could not be read. Its text is kept in {0}. A new game has begun.";
    public const string UnreadableLost = "The save could not be read and no copy of it could be made. A new game has begun; the old save file is left as it is and this game will not be saved.";
    public const string SaveFailed = "The game could not be saved: {0}";

    private sealed class State
    {
        public readonly Queue<SaveNotice> pending = new();
        public bool failing;
    }

    private static readonly ConditionalWeakTable<EngineHost, State> States = new();

    private static State? Current => EngineHost.Current is { } host ? States.GetValue(host, _ => new State()) : null;

    /// <summary>The stored record could not be read; <paramref name="copy"/> is where its text is kept, or null when it could not be kept.</summary>
    public static void Unreadable(string? copy, string? blockedReason)
    {
        var notice = copy != null ? new SaveNotice(UnreadableKept, copy) : new SaveNotice(UnreadableLost);
        Current?.pending.Enqueue(notice);
        if (copy == null && blockedReason != null) Log.Error("Saving is off for this run: " + blockedReason);
    }

    /// <summary>The outcome of a save: a failure queues a notice (once per run of failures), a success ends the run.</summary>
    public static void SaveOutcome(bool ok, string? reason)
    {
        var state = Current;
        if (state == null) return;
        if (ok) { state.failing = false; return; }
        if (state.failing) return;
        state.failing = true;
        state.pending.Enqueue(new SaveNotice(SaveFailed, reason ?? "unknown error"));
    }

    /// <summary>Queues a notice of its own (a crash report found at start, say).</summary>
    public static void Show(SaveNotice notice) => Current?.pending.Enqueue(notice);

    /// <summary>The next notice to show, or null.</summary>
    public static SaveNotice? Next() => Current is { pending.Count: > 0 } s ? s.pending.Dequeue() : null;

    public static IReadOnlyCollection<SaveNotice> Pending => Current?.pending.ToArray() ?? [];
}
