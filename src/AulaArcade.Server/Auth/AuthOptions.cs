namespace AulaArcade.Server.Auth;

/// <summary>The "Auth" settings.</summary>
public sealed class AuthOptions
{
    public const string Section = "Auth";
    public const string RateLimitsInMemory = "Memory", RateLimitsInDatabase = "Database";

    /// <summary>
    /// Where poll and sign-in failure limits are counted: "Memory" (each instance on its own) or "Database" (every
    /// instance on the database together).
    /// </summary>
    public string RateLimits { get; set; } = RateLimitsInMemory;

    /// <summary>PBKDF2-HMAC-SHA256 iterations for new password hashes; tests lower it, production keeps the default.</summary>
    public int PasswordIterations { get; set; } = 600_000;
    public int TokenLifetimeDays { get; set; } = 180;
    public int DeviceLinkMinutes { get; set; } = 10;
    /// <summary>
    /// How long what a token's check found (its courses) is trusted before the database is asked again; 0 asks on
    /// every request. A revocation in another instance or by a teacher command, and a changed course, show within it.
    /// </summary>
    public int TokenRecheckSeconds { get; set; } = 1;
    /// <summary>Token polls allowed per device id in one second; the game polls about once a second.</summary>
    public int TokenPollsPerSecond { get; set; } = 4;
    /// <summary>
    /// Failed sign-ins allowed for one account from one address within <see cref="SignInWindowMinutes"/>. Counted
    /// per address, so that a classmate guessing at another computer does not lock the student out of theirs.
    /// </summary>
    public int SignInFailuresPerAccountAndAddress { get; set; } = 5;
    /// <summary>Larger than the per-account limit: a classroom often shares one address.</summary>
    public int SignInFailuresPerAddress { get; set; } = 50;
    public int SignInWindowMinutes { get; set; } = 15;
    /// <summary>
    /// Failed sign-ins allowed for one account from all addresses together within
    /// <see cref="SignInAccountWindowMinutes"/>: the slow limit on guessing from many addresses.
    /// </summary>
    public int SignInFailuresPerAccount { get; set; } = 100;
    public int SignInAccountWindowMinutes { get; set; } = 60;
}
