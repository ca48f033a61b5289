namespace WheelWorks.Engine;

/// <summary>
/// A list of listeners a widget calls (a button's click list). Invoking walks a snapshot, so a listener may
/// add or remove listeners, itself included, while it runs; an exception in one listener is logged and the
/// others still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { UIEventReport.Unhandled(e); }
        }
    }
}

/// <summary>A listener list whose listeners take one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(arg); }
            catch (Exception e) { UIEventReport.Unhandled(e); }
        }
    }
}

internal static class UIEventReport
{
    public static void Unhandled(Exception e)
    {
        if (EngineHost.Current is { } h) h.ReportUnhandled(e);
        else throw new InvalidOperationException("listener failed with no engine host to report to", e);
    }
}
