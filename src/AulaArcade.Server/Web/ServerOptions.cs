namespace AulaArcade.Server.Web;

/// <summary>The "Server" settings.</summary>
public sealed class ServerOptions
{
    public const string Section = "Server";

    /// <summary>Absolute address the game uses for this server (ends with "/"); when set, picture addresses are absolute.</summary>
    public string PublicBaseAddress { get; set; } = "";
    /// <summary>Largest request body accepted; every form and upload is far smaller.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;
    /// <summary>Memory for the kept JSON of courses and modules, and again for the kept (compressed) replies.</summary>
    public int ReplyCacheMegabytes { get; set; } = 256;
    /// <summary>
    /// Whether the teachers' web pages are served. The game's own built-in backend turns them off: nobody but the
    /// student's game reaches it, and the pages' framework is a good part of its memory.
    /// </summary>
    public bool TeacherPages { get; set; } = true;
}
