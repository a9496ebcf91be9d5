using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;

namespace AulaArcade.Desktop;

/// <summary>Builds the host with the machine's services, the scene list and the backend, then runs the loop.</summary>
public static class Startup
{
    public static int Run(DesktopOptions options)
    {
        // Files on disk: preferences and the sign-in credential in the data folder.
        var data = AppFolders.Data();
        var preferences = new FilePreferenceStore(data);
        var credentials = new FileCredentialStore(data);
        var browser = new SystemBrowser();
        var vibration = new LogVibration();
        using var http = new NetHttpService();
        GameHost? hostRef = null;
        var services = new PlatformServices
        {
            Preferences = preferences,
            Credentials = credentials,
            Http = http,
            Browser = browser,
            Vibration = vibration,
            Platform = options.Embedded ? RuntimePlatform.EmbeddedWebPage : RuntimePlatform.Desktop,
            Quit = () => { },
        };
        var host = new GameHost(services);
        hostRef = host;
        host.Log.EchoToConsole = true;
        host.Log.MaxKept = 500;
        preferences.Log = credentials.Log = browser.Log = vibration.Log = host.Log;

        // Scenes: the one list, then the first scene (or the one asked for).
        DesktopScenes.RegisterAll(host);
        if (options.Scene != null)
        {
            if (!host.Scenes.IsRegistered(options.Scene))
            {
                Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", host.Scenes.Registered.Select(s => s.Name))}");
                return 2;
            }
            host.Scenes.LoadScene(options.Scene);
        }
        else host.Scenes.LoadScene(0);

        // Backend: --backend, AULA_BACKEND, settings.json, else the built-in demo backend.
        var backend = BackendAddress.Resolve(options, AppFolders.Config(), Environment.GetEnvironmentVariable, host.Log);
        Backend = backend;
        host.Log.Info(backend != null ? $"Backend: {backend}" : "Backend: built-in demo");

        // A host page's start string, when launched as the embedded player.
        if (options.Embedded)
        {
            var start = options.Start ?? Console.In.ReadLine() ?? "";
            StartString = start;
        }

        var app = new DesktopApp(host, options, preferences);
        return app.Run();
    }

    /// <summary>The backend this run talks to; null means the built-in demo backend.</summary>
    public static Uri? Backend { get; private set; }
    /// <summary>The host page's start string of an embedded launch.</summary>
    public static string? StartString { get; private set; }
}
