using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using AulaArcade.Server.Data;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Auth;

/// <summary>
/// Fixed-window counters by key (a device id, an account, an address), read through the injected clock so tests
/// can step time. Kept in memory, so each instance limits on its own, unless <see cref="AuthOptions.RateLimits"/> is
/// "Database": then every instance on the database counts in one table (<see cref="RateLimitWindow"/>).
/// </summary>
public sealed class RateLimitBook(TimeProvider clock, IOptions<AuthOptions> options)
{
    public const int PruneAbove = 100_000;
    /// <summary>Uses between two looks at the size: Count takes every lock of the dictionary, which at
    /// thousands of polls a second made every poll wait for the others.</summary>
    public const int LookAtSizeEvery = 1024;

    readonly bool inDatabase = string.Equals(options.Value.RateLimits, AuthOptions.RateLimitsInDatabase, StringComparison.OrdinalIgnoreCase);
    int uses;

    readonly record struct Window(DateTimeOffset Ends, int Count);

    readonly ConcurrentDictionary<string, Window> windows = new();

    /// <summary>Counts one use of the key; false (with the wait) when that use is over the limit.</summary>
    public async ValueTask<(bool Allowed, TimeSpan RetryAfter)> TakeAsync(AulaDb db, string key, int limit, TimeSpan period, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var window = inDatabase ? await SharedTakeAsync(db, key, now, period, ct) : TakeHere(key, now, period);
        return (window.Count <= limit, window.Ends - now);
    }

    /// <summary>The wait when the key has already used up its limit, without counting this look.</summary>
    public async ValueTask<TimeSpan?> BlockedAsync(AulaDb db, string key, int limit, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        Window? found = windows.TryGetValue(key, out var here) ? here : null;
        if (inDatabase)
            found = await db.RateLimitWindows.AsNoTracking().Where(w => w.Key == Stored(key))
                .Select(w => (Window?)new Window(new DateTimeOffset(w.Ends, TimeSpan.Zero), w.Count)).FirstOrDefaultAsync(ct);
        if (found is not { } w || now >= w.Ends || w.Count < limit) return null;
        return w.Ends - now;
    }

    public async ValueTask CountAsync(AulaDb db, string key, TimeSpan period, CancellationToken ct) =>
        await TakeAsync(db, key, int.MaxValue, period, ct);

    public async ValueTask ClearAsync(AulaDb db, string key, CancellationToken ct)
    {
        if (inDatabase) await db.RateLimitWindows.Where(w => w.Key == Stored(key)).ExecuteDeleteAsync(ct);
        else windows.TryRemove(key, out _);
    }

    /// <summary>How many keys are kept in memory (for tests).</summary>
    internal int Size => windows.Count;

    Window TakeHere(string key, DateTimeOffset now, TimeSpan period)
    {
        var window = windows.AddOrUpdate(key,
            _ => new Window(now + period, 1),
            (_, w) => now >= w.Ends ? new Window(now + period, 1) : w with { Count = w.Count + 1 });
        if ((Interlocked.Increment(ref uses) & (LookAtSizeEvery - 1)) == 0 && windows.Count > PruneAbove)
            foreach (var (k, w) in windows)
                if (now >= w.Ends) windows.TryRemove(k, out _);
        return window;
    }

    /// <summary>
    /// One statement counts the use, opening a new window when the last one ended, so instances counting the same
    /// key at once never lose a use. Ended windows are deleted now and then; an ended window counts as none.
    /// </summary>
    async Task<Window> SharedTakeAsync(AulaDb db, string key, DateTimeOffset now, TimeSpan period, CancellationToken ct)
    {
        var at = now.UtcDateTime;
        var ends = (now + period).UtcDateTime;
        var stored = Stored(key);
        var row = (await db.Database.SqlQuery<Counted>($"""
            INSERT INTO "RateLimitWindows" ("Key", "Ends", "Count") VALUES ({stored}, {ends}, 1)
            ON CONFLICT ("Key") DO UPDATE SET
                "Count" = CASE WHEN "RateLimitWindows"."Ends" <= {at} THEN 1 ELSE "RateLimitWindows"."Count" + 1 END,
                "Ends" = CASE WHEN "RateLimitWindows"."Ends" <= {at} THEN {ends} ELSE "RateLimitWindows"."Ends" END
            RETURNING "Ends", "Count"
            """).ToListAsync(ct)).Single();
        if ((Interlocked.Increment(ref uses) & (LookAtSizeEvery - 1)) == 0)
            await db.RateLimitWindows.Where(w => w.Ends <= at).ExecuteDeleteAsync(ct);
        return new Window(new DateTimeOffset(DateTime.SpecifyKind(row.Ends, DateTimeKind.Utc)), row.Count);
    }

    sealed record Counted(DateTime Ends, int Count);

    /// <summary>Keys name accounts and addresses: the table holds their SHA-256 only, at a fixed length.</summary>
    static string Stored(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>Retry-After in whole seconds, at least one.</summary>
    public static string Seconds(TimeSpan wait) => Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString();
}
