namespace AulaArcade.Engine;

/// <summary>
/// Scratch lists for walks that must not allocate (hierarchies, component lists) and may nest: a removal's
/// callbacks can remove more. Main thread only; a list is returned empty.
/// </summary>
internal static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? _free;

    // Made with the first rent: walks nest a few deep (a removed object's callback switching off or removing
    // another), and the first time one nests deeper comes during play.
    internal const int MadeAhead = 4;

    public static List<T> Rent()
    {
        var free = _free ??= MakeAhead();
        return free.Count > 0 ? free.Pop() : new List<T>(32);
    }

    private static Stack<List<T>> MakeAhead()
    {
        var free = new Stack<List<T>>(MadeAhead * 2);
        for (var i = 0; i < MadeAhead; i++) free.Push(new List<T>(32));
        return free;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (_free ??= MakeAhead()).Push(list);
    }
}
