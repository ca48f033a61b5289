using WheelWorks.Engine;

namespace WheelWorks.Game;

/// <summary>
/// Everything one game keeps while it runs: the save record, the event bus's listeners, the singletons, the tuning
/// tables, the settings and the like. There is one per engine host (<see cref="EngineHost.Context{T}"/>), so games
/// on several hosts in one process never see each other's state; the game's static classes forward here, as
/// <see cref="Time"/> forwards to the host's clock. Each area of the game adds its own part in its own file.
/// </summary>
public sealed partial class GameContext
{
    [ThreadStatic] private static GameContext? _detached;

    /// <summary>
    /// The context of the host current on this thread. Code that runs with no host at all (a table read in a unit
    /// test) gets one of its own per thread.
    /// </summary>
    public static GameContext Current => EngineHost.Current?.Context<GameContext>() ?? (_detached ??= new GameContext());

    /// <summary>Forgets the host-less state of this thread, so the next host-less use starts afresh.</summary>
    public static void ResetDetached() => _detached = null;

    /// <summary>
    /// The message channel of the host current on this thread (<see cref="EngineHost.Channel"/>); code with no host
    /// at all gets one of its own per thread, with its context.
    /// </summary>
    public static MessageChannel Channel => EngineHost.Current?.Channel ?? Current.Part<MessageChannel>();

    private readonly TypedSlots _parts = new();

    /// <summary>This game's one <typeparamref name="T"/>: the state a static class of the game keeps, made on first use.</summary>
    public T Part<T>() where T : class, new() => _parts.Get<T>();

    /// <summary>Every part made so far, for the checks that no state of one game shows up in another.</summary>
    public IEnumerable<object> Parts => _parts.All;
}
