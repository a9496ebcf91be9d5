namespace AulaArcade.Server.Auth;

/// <summary>The "Auth" settings.</summary>
public sealed class AuthOptions
{
    public const string Section = "Auth";

    /// <summary>PBKDF2-HMAC-SHA256 iterations for new password hashes; tests lower it, production keeps the default.</summary>
    public int PasswordIterations { get; set; } = 600_000;
    public int TokenLifetimeDays { get; set; } = 180;
    public int DeviceLinkMinutes { get; set; } = 10;
    /// <summary>Token polls allowed per device id in one second; the game polls about once a second.</summary>
    public int TokenPollsPerSecond { get; set; } = 4;
    /// <summary>Failed sign-ins allowed per account and per address within <see cref="SignInWindowMinutes"/>.</summary>
    public int SignInFailuresPerAccount { get; set; } = 5;
    /// <summary>Larger than the per-account limit: a classroom often shares one address.</summary>
    public int SignInFailuresPerAddress { get; set; } = 50;
    public int SignInWindowMinutes { get; set; } = 15;
}
