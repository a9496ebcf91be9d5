namespace AulaArcade.Server.Demo;

/// <summary>The "Demo" settings: the student seeded into an empty database, and the desktop demo's automatic sign-in.</summary>
public sealed class DemoOptions
{
    public const string Section = "Demo";

    public string StudentUser { get; set; } = "demo";
    public string StudentPassword { get; set; } = "demo";
    public string StudentName { get; set; } = "Demo Student";
    /// <summary>When true the first token poll of any device id links it to the demo student (the desktop's built-in backend).</summary>
    public bool AutoSignIn { get; set; }
}
