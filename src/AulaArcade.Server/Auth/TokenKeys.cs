using System.Security.Cryptography;
using System.Text;

namespace AulaArcade.Server.Auth;

/// <summary>Sign-in token keys: 256 random bits as 64 hexadecimal digits; the database keeps only their SHA-256.</summary>
public static class TokenKeys
{
    public static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string HashOf(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(key)));

    public static bool LooksLikeKey(string key) => key.Length == 64 && key.All(char.IsAsciiHexDigit);
}
