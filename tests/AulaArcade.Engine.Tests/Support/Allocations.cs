namespace AulaArcade.Engine.Tests;

/// <summary>Counts bytes a loop allocates on this thread once it has settled.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes one of several rounds of <paramref name="body"/> allocated. The runtime may allocate on the
    /// calling thread while it recompiles hot methods, so one round alone can show bytes that are not the code's.
    /// </summary>
    public static long AtSteadyState(Action body, int rounds = 5)
    {
        body();
        var fewest = long.MaxValue;
        for (var r = 0; r < rounds && fewest > 0; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            body();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
