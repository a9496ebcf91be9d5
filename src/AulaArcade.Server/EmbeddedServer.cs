using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace AulaArcade.Server;

/// <summary>The backend running inside the desktop program as its demo backend, on 127.0.0.1 and a free port.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    readonly WebApplication app;

    EmbeddedServer(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The server's base address, ending with "/"; the API root is BaseAddress + "api/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Starts the backend with a SQLite file at <paramref name="databasePath"/>, seeded when empty.</summary>
    public static async Task<EmbeddedServer> StartAsync(string databasePath, bool autoSignIn, CancellationToken ct = default)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Database:Provider"] = "Sqlite",
            ["Database:Path"] = Path.GetFullPath(databasePath),
            ["Demo:AutoSignIn"] = autoSignIn ? "true" : "false",
        };
        var app = ServerApp.Build([], settings, builder =>
        {
            // Only warnings and errors reach the game's console.
            builder.Services.Configure<LoggerFilterOptions>(o =>
            {
                o.Rules.Clear();
                o.MinLevel = LogLevel.Warning;
            });
            // The game owns the process: Ctrl+C and shutdown signals are not the server's to take.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        });
        app.Urls.Clear();
        app.Urls.Add("http://127.0.0.1:0");
        try
        {
            await ServerApp.PrepareAsync(app, ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await app.StopAsync(timeout.Token);
        await app.DisposeAsync();
    }

    sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
