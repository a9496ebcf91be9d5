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
