/// <summary>Branch and loop shortcuts for the diagnostics.</summary>
public static class Extensions
{
    /// <summary>Runs <paramref name="TRUE"/> when <paramref name="b"/> holds, else <paramref name="FALSE"/>; a missing action does nothing.</summary>
    public static void IsTrueTodo(bool b, Action? TRUE, Action? FALSE)
    {
        if (b) TRUE?.Invoke();
        else FALSE?.Invoke();
    }

    /// <summary>Runs <paramref name="NOTNULL"/> when <paramref name="obj"/> exists, else <paramref name="NULL"/>; a missing action does nothing.</summary>
    public static void IsNullTodo(object? obj, Action? NULL, Action? NOTNULL)
    {
        if (obj != null) NOTNULL?.Invoke();
        else NULL?.Invoke();
    }

    /// <summary>Runs <paramref name="action"/> with each index in order.</summary>
    public static void ForEach<T>(T[]? array, Action<int> action)
    {
        if (array == null) return;
        for (int i = 0; i < array.Length; i++) action(i);
    }

    /// <summary>Runs <paramref name="action"/> with each index in order; the count is read again before each step, so items added on the way are reached.</summary>
    public static void ForEach<T>(List<T>? list, Action<int> action)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) action(i);
    }

    /// <summary>Whether the array is empty (or missing).</summary>
    public static bool IsZeroLength<T>(this T[]? array) => array == null || array.Length == 0;

    /// <summary>Whether the list is empty (or missing).</summary>
    public static bool IsZeroCount<T>(this List<T>? list) => list == null || list.Count == 0;
}
