using WheelWorks.Game;
using WheelWorks.Engine;

namespace ZebFrame;

/// <summary>A listener of the event bus.</summary>
public interface IObserver
{
    void UniEventHandler(UniEventArgs arg);
}

/// <summary>One event occurrence: who sent it, its kind, and its payload (a BigInteger, a boxed line index, or null).</summary>
public sealed class UniEventArgs
{
    public object? sender;
    public UniEventType eventType;
    public object? content;

    public UniEventArgs(object? sender, UniEventType eventType)
    {
        this.sender = sender;
        this.eventType = eventType;
    }

    public UniEventArgs(object? sender, UniEventType eventType, object? content) : this(sender, eventType) => this.content = content;
}

/// <summary>
/// The synchronous event bus. Listeners run at once, in registration order, on the sender's stack. The walk is by
/// index over the live list: a listener added during a dispatch is reached in it; one removed at or before the
/// current position makes the next one be skipped.
/// </summary>
public static class Observer
{
    internal sealed class State
    {
        public readonly Dictionary<UniEventType, List<IObserver>> dic_listeners = new();
    }

    private static State S => GameContext.Current.Part<State>();

    private static Dictionary<UniEventType, List<IObserver>> dic_listeners => S.dic_listeners;

    public static void AddListener(object listener, IEnumerable<UniEventType> eventTypes)
    {
        if (listener is not IObserver observer)
        {
            Log.Error(string.Format("{0}类需要实现IObserver接口!", listener.GetType().Name));
            return;
        }
        foreach (var kind in eventTypes)
        {
            if (dic_listeners.TryGetValue(kind, out var list)) list.Add(observer);
            else dic_listeners[kind] = new List<IObserver> { observer };
        }
    }

    public static void AddListener(object listener, params UniEventType[] eventTypes) => AddListener(listener, (IEnumerable<UniEventType>)eventTypes);

    public static void RemoveListener(object listener)
    {
        if (listener is not IObserver observer) return;
        foreach (var list in dic_listeners.Values) list.Remove(observer);
    }

    public static void Send(UniEventArgs arg)
    {
        if (!dic_listeners.TryGetValue(arg.eventType, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i].UniEventHandler(arg);
    }

    // A kind nobody listens to costs no message object. (Messages are not reused: a listener may keep one.)
    public static void Send(object? sender, UniEventType eventType)
    {
        if (Heard(eventType)) Send(new UniEventArgs(sender, eventType));
    }

    public static void Send(object? sender, UniEventType eventType, object? content)
    {
        if (Heard(eventType)) Send(new UniEventArgs(sender, eventType, content));
    }

    private static bool Heard(UniEventType kind) => dic_listeners.TryGetValue(kind, out var list) && list.Count > 0;

    /// <summary>How many registrations a kind has (0 when it has no entry).</summary>
    public static int ListenerCount(UniEventType kind) => dic_listeners.TryGetValue(kind, out var l) ? l.Count : 0;

    public static bool HasEntry(UniEventType kind) => dic_listeners.ContainsKey(kind);

    /// <summary>Registrations over all kinds (a listener on three kinds counts three times); for diagnostics.</summary>
    public static int TotalListenerCount
    {
        get
        {
            int n = 0;
            foreach (var list in dic_listeners.Values) n += list.Count;
            return n;
        }
    }
}
