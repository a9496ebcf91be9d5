namespace AulaArcade.Engine;

/// <summary>
/// Scratch lists for walks that must not allocate (hierarchies, component lists) and may nest: a removal's
/// callbacks can remove more. Main thread only; a list is returned empty.
/// </summary>
internal static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? _free;

    public static List<T> Rent()
    {
        var free = _free ??= new Stack<List<T>>();
        return free.Count > 0 ? free.Pop() : new List<T>(32);
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (_free ??= new Stack<List<T>>()).Push(list);
    }
}
