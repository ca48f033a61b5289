namespace WheelWorks.Engine;

/// <summary>
/// One instance of each type, made on first use: an array slot per type, since the game's state is read through
/// one of these on every access.
/// </summary>
public sealed class TypedSlots
{
    private object?[] _slots = new object?[8];

    public T Get<T>() where T : class, new()
    {
        var i = Slot<T>.Index;
        if (i < _slots.Length && _slots[i] is T found) return found;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        var made = new T();
        _slots[i] = made;
        return made;
    }

    /// <summary>Every instance made so far.</summary>
    public IEnumerable<object> All => _slots.Where(s => s != null)!;

    public void Clear() => Array.Clear(_slots);

    private static int _types;

    /// <summary>A small dense index per type, shared by the engine's tables kept per type.</summary>
    internal static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref _types) - 1;
    }
}
