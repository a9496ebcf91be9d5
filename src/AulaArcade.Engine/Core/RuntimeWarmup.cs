namespace AulaArcade.Engine;

/// <summary>
/// Brings the runtime's cast cache to its full size before play, so that play never pays for its growth.
/// </summary>
/// <remarks>
/// The runtime keeps one cache per process of which type casts to which; casts whose target is known only at run
/// time use it (<c>is T</c> in shared generic code such as <see cref="GameObject.GetComponent{T}"/>,
/// <see cref="Type.IsAssignableFrom"/>). It starts at 128 entries, and when a new entry finds its bucket full it
/// doubles, up to 4,096, into a new empty table allocated on the thread of that cast (24,624 B at 1,024 entries,
/// 49,200 B at 2,048). Buckets fill by where the types lie in memory, which differs from run to run, so the growth
/// fell on a different early frame of each run. At full size the cache replaces entries instead.
/// </remarks>
internal static class RuntimeWarmup
{
    // Distinct casts asked. The cache was full after 1,750-2,470 of them, over runs with the types placed
    // differently; three times that to spare. About 20 ms, once per process.
    internal const int CastsAsked = 8_000;

    private static int _castCacheFilled;

    /// <summary>Asks <see cref="CastsAsked"/> distinct casts, once per process.</summary>
    internal static void FillCastCache(Log log)
    {
        if (Interlocked.Exchange(ref _castCacheFilled, 1) == 1) return;
        try
        {
            AskCasts(CastsAsked);
        }
        catch (Exception e)
        {
            log.Warning($"Cast cache not filled before play: {e.Message}");
        }
    }

    // The engine's types to its interfaces and a few of the runtime's: pairs enough, all distinct.
    private static void AskCasts(int count)
    {
        var types = typeof(RuntimeWarmup).Assembly.GetTypes();
        Type[] common =
        [
            typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(IComparable), typeof(IFormattable),
            typeof(ICloneable), typeof(IEnumerable<object>), typeof(IReadOnlyList<object>), typeof(IList<object>),
            typeof(ICollection<object>), typeof(IEquatable<int>), typeof(IComparable<int>),
        ];
        var asked = 0;
        foreach (var target in types.Where(t => t.IsInterface).Concat(common))
            foreach (var source in types)
            {
                if (asked == count) return;
                if (source == target) continue;
                target.IsAssignableFrom(source);
                asked++;
            }
    }
}
