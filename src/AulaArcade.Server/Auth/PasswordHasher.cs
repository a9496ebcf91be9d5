using System.Security.Cryptography;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Auth;

/// <summary>
/// PBKDF2-HMAC-SHA256 password hashes stored as "pbkdf2-sha256$ITERATIONS$SALT$HASH" (base64).
/// The iteration count travels with the hash, so raising the setting keeps old hashes valid.
/// </summary>
public sealed class PasswordHasher(IOptions<AuthOptions> options)
{
    const string Scheme = "pbkdf2-sha256";
    const int SaltBytes = 16, HashBytes = 32;

    readonly Lazy<string> dummy = new(() => Hash(Guid.NewGuid().ToString(), options.Value.PasswordIterations));

    public string Hash(string password) => Hash(password, options.Value.PasswordIterations);

    static string Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out var iterations) || iterations < 1)
            return false;
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>Spends the same time as a real check, so an unknown user name cannot be told from a wrong password.</summary>
    public void VerifyNothing(string password) => Verify(password, dummy.Value);

    public bool NeedsRehash(string stored) =>
        !stored.StartsWith(Scheme + "$", StringComparison.Ordinal)
        || !int.TryParse(stored.Split('$')[1], out var iterations)
        || iterations < options.Value.PasswordIterations;
}
