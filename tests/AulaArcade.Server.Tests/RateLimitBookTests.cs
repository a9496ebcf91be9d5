/*
 * Checks that RateLimitBook counts events per key within a time window, refuses beyond a limit,
 * and drops old windows from memory. Time moves only when a test advances the manual clock, so
 * waits can be compared exactly. The second test runs the same steps against the in-memory and the
 * database store.
 */
using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Tests;

public class RateLimitBookTests
{
    static RateLimitBook Book(TimeProvider clock, string store = AuthOptions.RateLimitsInMemory) =>
        new(clock, Options.Create(new AuthOptions { RateLimits = store }));

    [Fact]
    public async Task ExpiredWindowsAreDroppedOnceTheBookGrowsPastItsBound()
    {
        var clock = new ManualClock();
        var book = Book(clock);
        // Adds one key more than PruneAbove. The database argument is null because this book
        // counts in memory.
        for (var i = 0; i <= RateLimitBook.PruneAbove; i++) await book.CountAsync(null!, "poll:" + i, TimeSpan.FromSeconds(1), default);
        Assert.True(book.Size > RateLimitBook.PruneAbove);

        clock.Advance(TimeSpan.FromSeconds(2));
        // As many counts as LookAtSizeEvery make sure that one of them looks at the size. The old
        // windows of one second ended during the two-second step, so at most these new keys
        // remain.
        for (var i = 0; i < RateLimitBook.LookAtSizeEvery; i++) await book.CountAsync(null!, "later:" + i, TimeSpan.FromSeconds(1), default);

        Assert.True(book.Size <= RateLimitBook.LookAtSizeEvery, $"{book.Size} keys kept");
    }

    /// <summary>
    /// The PostgreSQL row is present only when a connection string is configured; the other two run
    /// regardless.
    /// </summary>
    public static IEnumerable<object?[]> Stores() =>
    [
        [null],
        [Backend.Sqlite],
        .. string.IsNullOrWhiteSpace(TestBackend.PostgresConnectionString) ? Array.Empty<object?[]>() : [[Backend.Postgres]],
    ];

    /// <summary>The same windows whether counted in memory or in the database (null: in memory).</summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task AWindowCountsUpToItsLimitAndOpensAgainWhenItEnds(Backend? database)
    {
        await using var server = database is { } backend
            ? await TestBackend.StartAsync(backend, new Dictionary<string, string?> { ["Auth:RateLimits"] = "Database" })
            : null;
        // Clock and book must belong together: the server's book runs on the server's clock, so
        // advancing another one would not end its windows.
        var clock = server?.Clock ?? new ManualClock();
        var book = server?.Service<RateLimitBook>() ?? Book(clock);
        Task<T> With<T>(Func<AulaDb, Task<T>> use) => server is null ? use(null!) : server.WithDbAsync(use);
        Task<(bool Allowed, TimeSpan Wait)> Take(string key) => With(async db => await book.TakeAsync(db, key, 4, TimeSpan.FromSeconds(1), default));
        Task<TimeSpan?> Blocked(string key) => With(async db => await book.BlockedAsync(db, key, 4, default));

        var taken = new List<bool>();
        for (var i = 0; i < 5; i++) taken.Add((await Take("poll:a")).Allowed);
        Assert.Equal([true, true, true, true, false], taken);
        Assert.True((await Take("poll:b")).Allowed);
        Assert.Null(await Blocked("poll:b"));

        clock.Advance(TimeSpan.FromMilliseconds(400));
        var (allowed, wait) = await Take("poll:a");
        Assert.False(allowed);
        // The window began with the first take, so 1000 - 400 = 600 ms remain. Refused takes do
        // not extend it, as the key opens again after exactly that time.
        Assert.Equal(TimeSpan.FromMilliseconds(600), wait);
        Assert.Equal(TimeSpan.FromMilliseconds(600), await Blocked("poll:a"));
        clock.Advance(TimeSpan.FromMilliseconds(600));
        Assert.Null(await Blocked("poll:a"));
        Assert.True((await Take("poll:a")).Allowed);

        // Four takes are all allowed, yet they fill the window, so Blocked already reports a wait
        // before a fifth is tried.
        for (var i = 0; i < 4; i++) await Take("signin:x");
        Assert.NotNull(await Blocked("signin:x"));
        // ClearAsync gives no result while With needs one, hence the 0.
        await With(async db => { await book.ClearAsync(db, "signin:x", default); return 0; });
        Assert.Null(await Blocked("signin:x"));
        Assert.True((await Take("signin:x")).Allowed);
    }
}
