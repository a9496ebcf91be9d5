using AulaArcade.Engine;
using AulaArcade.Server;

namespace AulaArcade.Desktop;

/// <summary>
/// The built-in backend for a machine with no school backend configured: the real server on 127.0.0.1 with a
/// SQLite file in the data folder and a demo course, signing the student in without a password page.
/// </summary>
internal sealed class DemoBackend : IDisposable
{
    public const string DatabaseFile = "demo-backend.db";
    private readonly EmbeddedServer _server;

    private DemoBackend(EmbeddedServer server) => _server = server;

    public Uri BaseAddress => _server.BaseAddress;

    /// <summary>The started backend, or null (logged) when it cannot start; the game then shows its network errors.</summary>
    public static DemoBackend? Start(string dataFolder, Log log)
    {
        try
        {
            var server = EmbeddedServer.StartAsync(Path.Combine(dataFolder, DatabaseFile), autoSignIn: true)
                .GetAwaiter().GetResult();
            return new DemoBackend(server);
        }
        catch (Exception e)
        {
            log.Error($"The built-in demo backend could not start: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        try { _server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception) { /* the process is ending; nothing is left to save */ }
    }
}
