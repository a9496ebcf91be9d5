/*
 * Checks how long CheckedTokens goes on answering from a token check it has kept. Keep stores the
 * courses under the token's hash, Courses returns them or null, and ForgetAll stands for a
 * revocation; ManualClock moves the time by hand.
 */
using AulaArcade.Server.Auth;
using AulaArcade.Server.Courses;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Tests;

public class CheckedTokensTests
{
    static readonly Stamped[] Courses = [new(1, 10), new(2, 20)];

    /// <summary>
    /// The limit is exclusive: with 1 second, a check is still good after 999 ms and gone at
    /// exactly 1000 ms. With 0 it is gone even when no time has passed.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new (string Case, int RecheckSeconds, Action<CheckedTokens, ManualClock> Between, bool Trusted)[]
    {
        ("just checked", 1, (_, _) => { }, true),
        ("within the time", 1, (_, clock) => clock.Advance(TimeSpan.FromMilliseconds(999)), true),
        ("time is up", 1, (_, clock) => clock.Advance(TimeSpan.FromSeconds(1)), false),
        ("revoked here", 1, (tokens, _) => tokens.ForgetAll(), false),
        ("never trusted", 0, (_, _) => { }, false),
    }.Select(c => new object[] { c.Case, c.RecheckSeconds, c.Between, c.Trusted });

    [Theory, MemberData(nameof(Cases))]
    public void ACheckIsTrustedForAMomentUnlessATokenIsRevokedHere(string @case, int recheckSeconds, Action<CheckedTokens, ManualClock> between, bool trusted)
    {
        var clock = new ManualClock();
        using var tokens = new CheckedTokens(clock, Options.Create(new AuthOptions { TokenRecheckSeconds = recheckSeconds }));
        tokens.Keep("hash", Courses, tokens.Generation);

        between(tokens, clock);

        Assert.True(trusted == (tokens.Courses("hash") is not null), @case);
        // A hash that was never kept has no courses, whatever happened to the other one.
        Assert.Null(tokens.Courses("other"));
    }

    [Fact]
    public void ACheckThatARevocationOvertookIsNotKept()
    {
        using var tokens = new CheckedTokens(new ManualClock(), Options.Create(new AuthOptions()));
        // Taken before the revocation, as a real check would do. Keep must see that the generation
        // has moved on and drop the result.
        var started = tokens.Generation;
        tokens.ForgetAll(); // a token revoked while the check read the database

        tokens.Keep("hash", Courses, started);

        Assert.Null(tokens.Courses("hash"));
    }
}
