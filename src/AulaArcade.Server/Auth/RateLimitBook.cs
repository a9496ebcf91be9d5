using System.Collections.Concurrent;

namespace AulaArcade.Server.Auth;

/// <summary>
/// Fixed-window counters by key (a device id, an account, an address), read through the injected clock
/// so tests can step time. Kept in memory: each server instance limits on its own.
/// </summary>
public sealed class RateLimitBook(TimeProvider clock)
{
    public const int PruneAbove = 100_000;
    /// <summary>Uses between two looks at the size: Count takes every lock of the dictionary, which at
    /// thousands of polls a second made every poll wait for the others.</summary>
    public const int LookAtSizeEvery = 1024;

    int uses;

    readonly record struct Window(DateTimeOffset Ends, int Count);

    readonly ConcurrentDictionary<string, Window> windows = new();

    /// <summary>Counts one use of the key; false (with the wait) when that use is over the limit.</summary>
    public bool TryTake(string key, int limit, TimeSpan period, out TimeSpan retryAfter)
    {
        var now = clock.GetUtcNow();
        var window = windows.AddOrUpdate(key,
            _ => new Window(now + period, 1),
            (_, w) => now >= w.Ends ? new Window(now + period, 1) : w with { Count = w.Count + 1 });
        Prune(now);
        retryAfter = window.Ends - now;
        return window.Count <= limit;
    }

    /// <summary>The wait when the key has already used up its limit, without counting this look.</summary>
    public TimeSpan? Blocked(string key, int limit)
    {
        var now = clock.GetUtcNow();
        if (!windows.TryGetValue(key, out var w) || now >= w.Ends || w.Count < limit) return null;
        return w.Ends - now;
    }

    public void Count(string key, TimeSpan period) => TryTake(key, int.MaxValue, period, out _);

    public void Clear(string key) => windows.TryRemove(key, out _);

    /// <summary>How many keys are kept (for tests).</summary>
    internal int Size => windows.Count;

    void Prune(DateTimeOffset now)
    {
        if ((Interlocked.Increment(ref uses) & (LookAtSizeEvery - 1)) != 0 || windows.Count <= PruneAbove) return;
        foreach (var (key, w) in windows)
            if (now >= w.Ends) windows.TryRemove(key, out _);
    }

    /// <summary>Retry-After in whole seconds, at least one.</summary>
    public static string Seconds(TimeSpan wait) => Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString();
}
