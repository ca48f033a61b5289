using System.Runtime.CompilerServices;

namespace WheelWorks.Engine;

/// <summary>
/// One instance of each type, made on first use: an array slot per type, since the game's state is read through
/// one of these on every access.
/// </summary>
public sealed class TypedSlots
{
    private object?[] _slots = new object?[8];

    // Small enough to be inlined where T is known, so the slot's index is a constant there. Only Make puts an
    // object in a slot, and only a T in T's, so a filled slot needs no type check.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : class, new()
    {
        var slots = _slots;
        var i = Slot<T>.Index;
        if ((uint)i < (uint)slots.Length && slots[i] is { } found) return Unsafe.As<T>(found);
        return Make<T>();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Make<T>() where T : class, new()
    {
        var i = Slot<T>.Index;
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
