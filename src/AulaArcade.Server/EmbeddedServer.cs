using System.Text.Json;
using AulaArcade.Server.Courses;
using AulaArcade.Server.Data;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Pictures;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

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

    /// <summary>
    /// The demo course's first playable module as the module request answers it (its JSON), for a game scene opened
    /// straight from the command line; null when the demo course has none.
    /// </summary>
    public async Task<(string CourseId, string ModuleId, string Json)?> FirstDemoModuleAsync(CancellationToken ct = default)
    {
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
