/*
 * Checks how PasswordHasher writes, verifies and renews stored password hashes. A stored hash
 * carries its algorithm and iteration count in front, separated by dollar signs, and the tests
 * build hashers with different counts to show which steps follow the stored count and which follow
 * the setting. The last test goes through a running server and reads the renewed hash back from
 * the database.
 */
using AulaArcade.Server.Auth;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Tests;

public class PasswordTests
{
    static PasswordHasher Hasher(int iterations) => new(Options.Create(new AuthOptions { PasswordIterations = iterations }));

    /// <summary>
    /// Hasher sets its own count, so no other test here would notice if the default were lowered.
    /// </summary>
    [Fact]
    public void TheDefaultStrengthIsAtLeast600000Iterations() =>
        Assert.True(new AuthOptions().PasswordIterations >= 600_000);

    [Fact]
    public void AHashVerifiesItsPasswordOnlyAndIsSaltedEachTime()
    {
        var hasher = Hasher(1000);
        var first = hasher.Hash("correct horse");
        // The same password is hashed twice, so only a fresh salt can make the results differ.
        var second = hasher.Hash("correct horse");

        Assert.StartsWith("pbkdf2-sha256$1000$", first);
        Assert.NotEqual(first, second);
        Assert.DoesNotContain("correct horse", first);
        Assert.True(hasher.Verify("correct horse", first));
        Assert.False(hasher.Verify("correct horsE", first));
        // Verification follows the stored count, so hashes stay valid when the setting is raised.
        Assert.True(Hasher(5000).Verify("correct horse", first));
        // NeedsRehash compares the stored count with the setting: 1000 is too low for 5000 but
        // enough for 1000.
        Assert.True(Hasher(5000).NeedsRehash(first));
        Assert.False(Hasher(1000).NeedsRehash(first));
    }

    /// <summary>
    /// Each row spoils a different part: nothing at all, no separators, a count that is no number,
    /// a zero count, bad base64, another algorithm. An exception would fail the test as well, so
    /// Verify has to answer false.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain-text-password")]
    [InlineData("pbkdf2-sha256$abc$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$1000$not base64!$AAAA")]
    [InlineData("md5$1000$AAAA$AAAA")]
    public void AMalformedStoredHashNeverVerifies(string stored) => Assert.False(Hasher(1000).Verify("anything", stored));

    [Theory, Sqlite]
    public async Task SigningInUpgradesAWeakerHash(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await server.WithDbAsync(async db =>
        {
            var demo = await db.Students.SingleAsync();
            // Ten iterations lie below the server's count, so the sign-in that follows must verify
            // this hash and then replace it with one of 1000.
            demo.PasswordHash = Hasher(10).Hash(TestBackend.DemoPassword);
            return await db.SaveChangesAsync();
        });

        await server.SignInDemoAsync();

        var stored = await server.WithDbAsync(db => db.Students.Select(s => s.PasswordHash).SingleAsync());
        Assert.StartsWith("pbkdf2-sha256$1000$", stored);
    }
}
