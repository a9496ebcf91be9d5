using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;
using AulaArcade.Games;

namespace AulaArcade.Desktop;

/// <summary>Builds the host with the machine's services, the scene list and the backend, then runs the loop.</summary>
public static class Startup
{
    public static int Run(DesktopOptions options)
    {
        // Writing the sound effects out is a task of its own: no window, no backend.
        if (options.ExportSounds != null)
            return AulaArcade.Content.SoundBank.ExportAll(options.ExportSounds, new Log { EchoToConsole = true }) > 0 ? 0 : 1;

        // Files on disk: preferences and the sign-in credential in the data folder.
        var data = AppFolders.Data();
        AppFolders.EnsurePrivate(data);
        var preferences = new FilePreferenceStore(data);
        var credentials = new FileCredentialStore(data);
        var browser = new SystemBrowser();
        var vibration = new LogVibration();
        using var http = new NetHttpService();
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
        // A bot's run in CI must be replayable: without a seed it draws one and logs it.
        var seed = options.Seed ?? (options.Autoplay ? Random.Shared.Next() : null);
        var host = new GameHost(services, seed);
        host.Log.EchoToConsole = true;
        host.Log.MaxKept = 500;
        if (options.Autoplay) host.Log.Info($"Autoplay seed: {seed}");
        preferences.Log = credentials.Log = browser.Log = vibration.Log = host.Log;

        // Scenes: the one list, then the first scene (or the one asked for).
        DesktopScenes.RegisterAll(host);
        if (options.Autoplay) AttachAutoplay(host, options.Answers);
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

        // Backend: --backend, AULA_BACKEND, settings.json, else the built-in demo backend. The demo backend's port is
        // bound at once and the server starts in the background: the first screen draws meanwhile and its requests
        // wait for the server. Only a game scene opened by name with no module stored waits, for the demo's module.
        var backend = BackendAddress.Resolve(options, AppFolders.Config(), Environment.GetEnvironmentVariable, host.Log);
        var demo = backend == null ? DemoBackend.Start(data, host.Log) : null;
        var needsDemoModule = demo != null && options.Scene != null && GameCatalog.ForScene(options.Scene) != null
                              && string.IsNullOrEmpty(preferences.GetString(Session.CanvasSession.KeyModuleList, ""));
        void UseBackend()
        {
            var address = backend ?? demo?.BaseAddress;
            if (address == null) return;
            Session.Backend.BaseAddress = address;
            host.Log.Info($"Backend: {address}");
            // A game scene opened by name on a fresh machine: the demo course's first module gives it questions.
            if (needsDemoModule) demo!.StoreFirstModuleIfNone(preferences, host.Log);
            // Results wait on disk until the backend took them; what an earlier run left goes out now.
            Session.ResultOutbox.Start(host, Path.Combine(data, "results"));
        }

        // A host page's start string, when launched as the embedded player.
        if (options.Embedded)
        {
            var start = options.Start ?? Console.In.ReadLine() ?? "";
            // The first scene's WebScript picks it up; it is never logged (it carries the token).
            Session.WebScript.HandOver(start);
        }

        var app = new DesktopApp(host, options, preferences, host.Audio.Render) { Starting = UseBackend };
        // The demo backend's start (its model, schema and seed) leaves tens of megabytes free; a game that waits for it
        // has that given back before its scene is built.
        var backendUp = demo?.Started.ContinueWith(_ => app.Trim.Request(), TaskScheduler.Default);
        app.ReadyToStart = () => !needsDemoModule || backendUp!.IsCompleted;
        try
        {
            return app.Run();
        }
        finally
        {
            // Closed before the backend was up: it finishes starting, then stops.
            demo?.Dispose();
        }
    }

    /// <summary>
    /// --autoplay: whenever the scene of a game with a bot opens (game 1 today), the bot plays it through the same
    /// input as a person and quits the program once the level-complete panel has shown and the result is delivered
    /// or kept for later.
    /// </summary>
    public static void AttachAutoplay(GameHost host, AutoAnswers answers)
    {
        var mode = answers switch
        {
            AutoAnswers.Wrong => BotAnswers.Wrong,
            AutoAnswers.Random => BotAnswers.Random,
            _ => BotAnswers.Right,
        };
        host.Scenes.SceneLoaded += scene => GameCatalog.ForScene(scene)?.Bot?.Invoke(host, mode);
    }
}
