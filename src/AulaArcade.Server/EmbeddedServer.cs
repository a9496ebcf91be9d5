using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using AulaArcade.Server.Courses;
using AulaArcade.Server.Data;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Pictures;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server;

/// <summary>
/// The backend running inside the desktop program as its demo backend, on 127.0.0.1 and a free port.
/// <see cref="Launch"/> binds the port at once and starts the server in the background, so the game can draw its
/// first screen meanwhile: the socket already listens, and requests made before the server is up wait in its queue.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    readonly Socket listener;
    readonly Task<WebApplication> started;

    EmbeddedServer(Socket listener, string databasePath, bool autoSignIn, CancellationToken ct)
    {
        this.listener = listener;
        BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}/");
        started = Task.Run(() => RunAsync(databasePath, autoSignIn, ct));
    }

    /// <summary>The server's base address, ending with "/"; the API root is BaseAddress + "api/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Completes when the server answers; faults (and the port refuses connections) when it could not start.</summary>
    public Task Started => started;

    /// <summary>
    /// Binds a free loopback port and starts the backend on it in the background, with a SQLite file at
    /// <paramref name="databasePath"/> seeded when empty. Throws only when no port can be bound.
    /// </summary>
    public static EmbeddedServer Launch(string databasePath, bool autoSignIn, CancellationToken ct = default)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new EmbeddedServer(socket, databasePath, autoSignIn, ct);
    }

    /// <summary>Starts the backend (see <see cref="Launch"/>) and waits until it answers.</summary>
    public static async Task<EmbeddedServer> StartAsync(string databasePath, bool autoSignIn, CancellationToken ct = default)
    {
        var server = Launch(databasePath, autoSignIn, ct);
        await server.Started;
        return server;
    }

    async Task<WebApplication> RunAsync(string databasePath, bool autoSignIn, CancellationToken ct)
    {
        WebApplication? app = null;
        // Set once the listener is Kestrel's: from then on Kestrel closes it, never this object.
        var handedOver = false;
        try
        {
            var settings = new Dictionary<string, string?>
            {
                ["Database:Provider"] = "Sqlite",
                ["Database:Path"] = Path.GetFullPath(databasePath),
                ["Demo:AutoSignIn"] = autoSignIn ? "true" : "false",
                // Only the game on this machine talks to it; the pages would cost memory and serve no one.
                ["Server:TeacherPages"] = "false",
            };
            app = ServerApp.Build([], settings, builder =>
            {
                // Only warnings and errors reach the game's console.
                builder.Services.Configure<LoggerFilterOptions>(o =>
                {
                    o.Rules.Clear();
                    o.MinLevel = LogLevel.Warning;
                });
                // The game owns the process: Ctrl+C and shutdown signals are not the server's to take.
                builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
                // Kestrel serves the socket bound above, so the address never changes between launch and start.
                builder.WebHost.ConfigureKestrel(k => k.ListenHandle((ulong)listener.Handle));
            }, slim: true);
            app.Urls.Clear();
            await ServerApp.PrepareAsync(app, ct);
            handedOver = true;
            await app.StartAsync(ct);
            return app;
        }
        catch
        {
            if (app != null) await app.DisposeAsync();
            // Not yet Kestrel's: closing it makes waiting and later requests fail at once instead of timing out.
            // Once handed over, Kestrel may hold it, and a second close could hit a reused descriptor number.
            if (handedOver) listener.SafeHandle.SetHandleAsInvalid();
            else listener.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The demo course's first playable module as the module request answers it (its JSON), for a game scene opened
    /// straight from the command line; null when the demo course has none.
    /// </summary>
    public async Task<(string CourseId, string ModuleId, string Json)?> FirstDemoModuleAsync(CancellationToken ct = default)
    {
        var app = await started;
        using var scope = app.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<AulaDb>();
        var module = await db.Modules.AsNoTracking()
            .Where(m => m.Course!.CanvasId == DemoSeed.CourseId && m.State && m.Questions.Any())
            .OrderBy(m => m.Position).ThenBy(m => m.Id)
            .Include(m => m.Questions.OrderBy(q => q.Position).ThenBy(q => q.Id))
            .FirstOrDefaultAsync(ct);
        if (module is null) return null;
        var record = CourseEndpoints.ToRecord(module, scope.ServiceProvider.GetRequiredService<PictureAddresses>());
        var json = app.Services.GetRequiredService<IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions>>().Value.SerializerOptions;
        return (DemoSeed.CourseId, module.CanvasId, JsonSerializer.Serialize(record, json));
    }

    public async ValueTask DisposeAsync()
    {
        WebApplication app;
        try { app = await started; }
        catch { return; } // it never started; its start cleaned up
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await app.StopAsync(timeout.Token);
        await app.DisposeAsync();
        // Kestrel closed the socket; this object's copy of the handle must not close the number again.
        listener.SafeHandle.SetHandleAsInvalid();
    }

    sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
