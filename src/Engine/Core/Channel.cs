namespace WheelWorks.Engine;

/// <summary>
/// A host's typed message channel: code publishes a struct, and every listener subscribed to that struct's type
/// hears it at once, in the order the listeners subscribed. A subscription made for a component ends when that
/// component is destroyed (being disabled keeps it, so a pooled or hidden object still hears); disposing its
/// <see cref="Subscription"/> ends it earlier, and is the only end of one made without an owner. Publishing
/// allocates nothing. Like the rest of a host, a channel is used from the host's thread only.
/// <para>
/// A listener may publish, subscribe and unsubscribe while a message is being delivered: a nested publish is
/// delivered in full before the outer one goes on, a listener added during a delivery hears the next message and
/// not this one, and a listener removed during a delivery is not called again, not even later in the same one.
/// </para>
/// </summary>
public sealed class MessageChannel
{
    private object?[] _lists = new object?[8];

    /// <summary>Delivers <paramref name="message"/> to the listeners of <typeparamref name="T"/>; none is no error.</summary>
    public void Publish<T>(T message) where T : struct
    {
        var i = TypedSlots.Slot<T>.Index;
        if (i < _lists.Length && _lists[i] is Listeners<T> list) list.Deliver(message);
    }

    /// <summary>Subscribes <paramref name="listener"/> for as long as <paramref name="owner"/> lives (or until disposed).</summary>
    public Subscription Subscribe<T>(Component owner, Action<T> listener) where T : struct
    {
        ArgumentNullException.ThrowIfNull(owner);
        var entry = ListOf<T>().Add(listener);
        if (owner.destroyed) { entry.End(); return new Subscription(entry); }
        var subs = owner.subscriptions ??= new List<ChannelEntry>();
        subs.RemoveAll(static s => !s.Active);
        subs.Add(entry);
        return new Subscription(entry);
    }

    /// <summary>Subscribes <paramref name="listener"/> until the returned subscription is disposed.</summary>
    public Subscription Subscribe<T>(Action<T> listener) where T : struct => new(ListOf<T>().Add(listener));

    /// <summary>How many listeners <typeparamref name="T"/> has.</summary>
    public int ListenerCount<T>() where T : struct
    {
        var i = TypedSlots.Slot<T>.Index;
        return i < _lists.Length && _lists[i] is Listeners<T> list ? list.Live : 0;
    }

    /// <summary>Every listener of every type, for the checks that nothing of one game is heard in another.</summary>
    public int TotalListeners
    {
        get
        {
            int n = 0;
            foreach (var l in _lists) if (l is ListenersBase b) n += b.Live;
            return n;
        }
    }

    /// <summary>Ends every subscription a destroyed component made.</summary>
    internal static void EndOwned(Component owner)
    {
        var subs = owner.subscriptions;
        if (subs == null) return;
        owner.subscriptions = null;
        foreach (var s in subs) s.End();
    }

    /// <summary>Ends every subscription (the host is going away).</summary>
    internal void Clear()
    {
        foreach (var l in _lists) (l as ListenersBase)?.EndAll();
        Array.Clear(_lists);
    }

    private Listeners<T> ListOf<T>() where T : struct
    {
        var i = TypedSlots.Slot<T>.Index;
        if (i >= _lists.Length) Array.Resize(ref _lists, Math.Max(i + 1, _lists.Length * 2));
        if (_lists[i] is Listeners<T> found) return found;
        var made = new Listeners<T>();
        _lists[i] = made;
        return made;
    }

    private abstract class ListenersBase
    {
        public int Live;
        public abstract void EndAll();
    }

    private sealed class Listeners<T> : ListenersBase where T : struct
    {
        private Entry[] _entries = new Entry[4];
        private int _count, _depth;
        private bool _holes;

        public Entry Add(Action<T> listener)
        {
            ArgumentNullException.ThrowIfNull(listener);
            var e = new Entry(this, listener);
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            _entries[_count++] = e;
            Live++;
            return e;
        }

        public void Deliver(T message)
        {
            int count = _count;
            _depth++;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var e = _entries[i];
                    if (e.listener is { } call) call(message);
                }
            }
            finally
            {
                if (--_depth == 0 && _holes) Compact();
            }
        }

        public void Ended()
        {
            Live--;
            _holes = true;
            if (_depth == 0) Compact();
        }

        public override void EndAll()
        {
            for (int i = 0; i < _count; i++) _entries[i].listener = null;
            Array.Clear(_entries, 0, _count);
            _count = 0;
            Live = 0;
        }

        // Drops ended entries, keeping the order of the others.
        private void Compact()
        {
            int kept = 0;
            for (int i = 0; i < _count; i++)
                if (_entries[i].listener != null) _entries[kept++] = _entries[i];
            Array.Clear(_entries, kept, _count - kept);
            _count = kept;
            _holes = false;
        }

        public sealed class Entry(Listeners<T> list, Action<T> listener) : ChannelEntry
        {
            public Action<T>? listener = listener;

            public override bool Active => listener != null;

            public override void End()
            {
                if (listener == null) return;
                listener = null;
                list.Ended();
            }
        }
    }

}

/// <summary>One listener's place in a channel.</summary>
public abstract class ChannelEntry
{
    public abstract bool Active { get; }
    public abstract void End();
}

/// <summary>A subscription to a <see cref="MessageChannel"/>; disposing it ends it (again is no error).</summary>
public readonly struct Subscription(ChannelEntry? entry) : IDisposable
{
    public bool Active => entry?.Active ?? false;
    public void Dispose() => entry?.End();
}

/// <summary>The channel of the host current on this thread.</summary>
public static class Channel
{
    private static MessageChannel Current => (EngineHost.Current ?? throw new InvalidOperationException("no engine host")).Channel;

    public static void Publish<T>(T message) where T : struct => Current.Publish(message);
    public static Subscription Subscribe<T>(Component owner, Action<T> listener) where T : struct => Current.Subscribe(owner, listener);
    public static Subscription Subscribe<T>(Action<T> listener) where T : struct => Current.Subscribe(listener);
}
