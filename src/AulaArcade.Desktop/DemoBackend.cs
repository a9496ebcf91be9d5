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

    /// <summary>Known from the start; requests sent before the server is up wait for it.</summary>
    public Uri BaseAddress => _server.BaseAddress;

    /// <summary>Completes when the server answers or could not start (then logged once).</summary>
    public Task Started { get; private init; } = Task.CompletedTask;

    /// <summary>
    /// Stores the demo course's first module as the chosen one when none is stored, so a game scene opened by name
    /// plays with questions. False (logged) when it could not.
    /// </summary>
    public bool StoreFirstModuleIfNone(IPreferenceStore preferences, Log log)
    {
        if (!string.IsNullOrEmpty(preferences.GetString(Session.CanvasSession.KeyModuleList, ""))) return true;
        try
        {
            if (_server.FirstDemoModuleAsync().GetAwaiter().GetResult() is not { } first)
            {
                log.Warning("The demo course has no module with questions; the game plays without them");
                return false;
            }
            preferences.SetString(Session.CanvasSession.KeyCourseSelected, first.CourseId);
            preferences.SetString(Session.CanvasSession.KeyModuleSelected, first.ModuleId);
            preferences.SetString(Session.CanvasSession.KeyModuleList, first.Json);
            log.Info($"No module stored: playing the demo course's first module ({first.ModuleId})");
            return true;
        }
        catch (Exception e)
        {
            log.Error($"The demo course's first module could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The backend on its port, starting in the background, or null (logged) when no port could be bound; a start
    /// that fails later is logged and the game shows its network errors.
    /// </summary>
    public static DemoBackend? Start(string dataFolder, Log log)
    {
        try
        {
            var server = EmbeddedServer.Launch(Path.Combine(dataFolder, DatabaseFile), autoSignIn: true);
            var started = server.Started.ContinueWith(t =>
            {
                if (t.Exception != null)
                    log.Error($"The built-in demo backend could not start: {t.Exception.GetBaseException().Message}");
            }, TaskScheduler.Default);
            return new DemoBackend(server) { Started = started };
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
