using AulaArcade.Server.Courses;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Auth;

/// <summary>
/// What the last check of a token found (its courses and their stamps), trusted for
/// <see cref="AuthOptions.TokenRecheckSeconds"/>, so a device that asks again at once is answered from memory
/// without the database. A token revoked in this instance is refused at once (<see cref="ForgetAll"/>); one revoked
/// elsewhere (another instance, a teacher command) and a changed course are seen within that time.
/// Only tokens that were found are kept, so made-up tokens cannot fill it.
/// </summary>
public sealed class CheckedTokens(TimeProvider clock, IOptions<AuthOptions> options) : IDisposable
{
    public const int MaxTokens = 100_000;

    sealed record Checked(IReadOnlyList<Stamped> Courses, DateTimeOffset Until, long Generation);

    readonly MemoryCache cache = new(new MemoryCacheOptions { SizeLimit = MaxTokens });
    readonly TimeSpan trusted = TimeSpan.FromSeconds(options.Value.TokenRecheckSeconds);
    long generation;

    /// <summary>The courses a recent check of the token found; null when it must be checked again.</summary>
    public IReadOnlyList<Stamped>? Courses(string tokenHash)
    {
        if (trusted <= TimeSpan.Zero || !cache.TryGetValue(tokenHash, out Checked? found) || found is null) return null;
        return found.Generation == Interlocked.Read(ref generation) && clock.GetUtcNow() < found.Until ? found.Courses : null;
    }

    /// <summary>Taken before a check reads the database, and given to <see cref="Keep"/> with what it found.</summary>
    public long Generation => Interlocked.Read(ref generation);

    /// <summary>
    /// Keeps what a check of a valid token found. A revocation here while the check ran (a newer generation than
    /// <paramref name="checkedAt"/>) leaves the entry stale at once.
    /// </summary>
    public void Keep(string tokenHash, IReadOnlyList<Stamped> courses, long checkedAt)
    {
        if (trusted <= TimeSpan.Zero) return;
        cache.Set(tokenHash, new Checked(courses, clock.GetUtcNow() + trusted, checkedAt),
            new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = trusted + TimeSpan.FromSeconds(1) });
    }

    /// <summary>Forgets every check: called when tokens are revoked here, so the next request of each is checked.</summary>
    public void ForgetAll() => Interlocked.Increment(ref generation);

    public void Dispose() => cache.Dispose();
}
