// Bounded load test of the course backend on loopback: requests per second and latency percentiles for the
// courses reply and result uploads at 64 concurrent connections, each beside a bare endpoint that answers the
// same bytes from memory in the same run, on SQLite and (when a connection string is given) PostgreSQL.
//
//   dotnet run -c Release --project bench/server -- [--postgres "Host=...;Username=...;Password=..."]
//                                                   [--requests 20000] [--seconds 15] [--connections 64]
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using System.Text.Json;
using AulaArcade.Server;
using AulaArcade.Server.Data;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

var options = BenchOptions.Parse(args);
Console.WriteLine($"Course backend load test: {options.Connections} connections, at most {options.Requests} requests " +
                  $"or {options.Seconds} s per scenario, loopback only, {Environment.ProcessorCount} cores");

var runs = new List<(string Provider, Dictionary<string, string?> Settings, Func<Task> Cleanup)>();
var folder = Directory.CreateTempSubdirectory("aula-bench-").FullName;
runs.Add(("SQLite", new() { ["Database:Provider"] = "Sqlite", ["Database:Path"] = Path.Combine(folder, "bench.db") }, () =>
{
    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
    return Task.CompletedTask;
}));
if (!string.IsNullOrWhiteSpace(options.Postgres))
{
    var cs = new NpgsqlConnectionStringBuilder(options.Postgres) { Database = "aula_bench_" + Guid.NewGuid().ToString("N") }.ToString();
    runs.Add(("PostgreSQL", new() { ["Database:Provider"] = "Postgres", ["Database:ConnectionString"] = cs }, async () =>
    {
        NpgsqlConnection.ClearAllPools();
        await using var db = new AulaDb(new DbContextOptionsBuilder<AulaDb>().UseNpgsql(cs).Options);
        await db.Database.EnsureDeletedAsync();
    }));
}
else
{
    Console.WriteLine("(no PostgreSQL: pass --postgres CONNECTION or set AULA_TEST_POSTGRES)");
}

var rows = new List<string[]>();
foreach (var (provider, settings, cleanup) in runs)
{
    try
    {
        rows.AddRange(await RunProviderAsync(provider, settings, options));
    }
    finally
    {
        await cleanup();
    }
}

Console.WriteLine();
Console.WriteLine(Table(["database", "scenario", "requests", "errors", "req/s", "p50 ms", "p99 ms", "req/s vs bare", "p99 vs bare"], rows));
return 0;

static async Task<List<string[]>> RunProviderAsync(string provider, Dictionary<string, string?> settings, BenchOptions options)
{
    settings["Demo:AutoSignIn"] = "true";
    settings["Logging:LogLevel:Default"] = "Warning";
    settings["Logging:LogLevel:Microsoft"] = "Warning";
    settings["Logging:LogLevel:AulaArcade"] = "Warning";
    var app = ServerApp.Build([], settings);
    app.Urls.Clear();
    app.Urls.Add("http://127.0.0.1:0");

    byte[] coursesBytes = [];
    byte[] receiptBytes = """{"id":1}"""u8.ToArray();
    // The bare endpoints: same reply bytes, no database, no sign-in.
    app.MapGet("/bench/courses", () => Results.Bytes(coursesBytes, "application/json; charset=utf-8"));
    app.MapPost("/bench/result", async (HttpContext http) =>
    {
        await http.Request.ReadFormAsync();
        http.Response.StatusCode = StatusCodes.Status201Created;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.Body.WriteAsync(receiptBytes);
    });

    await ServerApp.PrepareAsync(app);
    await app.StartAsync();
    try
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseAddress = new Uri(address.TrimEnd('/') + "/");
        if (!baseAddress.Host.StartsWith("127.", StringComparison.Ordinal)) throw new InvalidOperationException("loopback only");

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections })
        {
            BaseAddress = baseAddress,
        };
        var tokens = JsonDocument.Parse(await http.GetStringAsync($"api/token/?mobile_id={Guid.NewGuid()}"));
        var key = tokens.RootElement[0].GetProperty("key").GetString()!;
        http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + key);
        coursesBytes = await http.GetByteArrayAsync("api/courses/");
        var module = JsonDocument.Parse(coursesBytes).RootElement[0].GetProperty("modules")[0];
        var questions = module.GetProperty("questions").EnumerateArray().Select(q => q.GetProperty("pk").GetString()).ToList();
        var examQuestions = "[" + string.Join(", ", questions.Select((pk, i) => $"{{\"question\": {pk},\"answer\": {i % 2}}}")) + "]";
        var form = new Dictionary<string, string>
        {
            ["note"] = "55", ["oficial"] = "true", ["module"] = module.GetProperty("canvas_id").GetString()!, ["exam_questions"] = examQuestions,
        };

        Console.WriteLine($"{provider}: courses reply {coursesBytes.Length} bytes, result form {examQuestions.Length + 40} bytes");
        var scenarios = new (string Name, Func<HttpClient, Task<HttpResponseMessage>> Send)[]
        {
            ("courses", c => c.GetAsync("api/courses/")),
            ("courses, bare", c => c.GetAsync("bench/courses")),
            ("result upload", c => c.PostAsync("api/result/", new FormUrlEncodedContent(form))),
            ("result upload, bare", c => c.PostAsync("bench/result", new FormUrlEncodedContent(form))),
        };
        var measured = new Dictionary<string, Load.Figures>();
        foreach (var (name, send) in scenarios)
        {
            await Load.RunAsync(http, send, requests: 500, TimeSpan.FromSeconds(10), options.Connections); // warm-up
            measured[name] = await Load.RunAsync(http, send, options.Requests, TimeSpan.FromSeconds(options.Seconds), options.Connections);
            Console.WriteLine($"  {name}: {measured[name].RequestsPerSecond:F0} req/s, p99 {measured[name].P99Ms:F2} ms");
        }

        return scenarios.Select(s =>
        {
            var f = measured[s.Name];
            var bare = s.Name.EndsWith(", bare") ? null : measured[s.Name + ", bare"];
            return new[]
            {
                provider, s.Name, f.Requests.ToString(), f.Errors.ToString(), f.RequestsPerSecond.ToString("F0"),
                f.P50Ms.ToString("F2"), f.P99Ms.ToString("F2"),
                bare is null ? "" : (f.RequestsPerSecond / bare.RequestsPerSecond).ToString("P0"),
                bare is null ? "" : (f.P99Ms / bare.P99Ms).ToString("F1") + "x",
            };
        }).ToList();
    }
    finally
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

static string Table(string[] header, List<string[]> rows)
{
    var all = rows.Prepend(header).ToList();
    var widths = header.Select((_, i) => all.Max(r => r[i].Length)).ToArray();
    return string.Join('\n', all.Select((r, n) => string.Join(" | ", r.Select((c, i) => c.PadRight(widths[i])))
        + (n == 0 ? "\n" + string.Join("-|-", widths.Select(w => new string('-', w))) : "")));
}

sealed record BenchOptions(string? Postgres, int Requests, int Seconds, int Connections)
{
    public static BenchOptions Parse(string[] args)
    {
        string? Value(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        return new BenchOptions(
            Value("--postgres") ?? Environment.GetEnvironmentVariable("AULA_TEST_POSTGRES"),
            Math.Clamp(int.TryParse(Value("--requests"), out var n) ? n : 20_000, 100, 1_000_000),
            Math.Clamp(int.TryParse(Value("--seconds"), out var s) ? s : 15, 1, 120),
            Math.Clamp(int.TryParse(Value("--connections"), out var c) ? c : 64, 1, 512));
    }
}

static class Load
{
    public sealed record Figures(int Requests, int Errors, double RequestsPerSecond, double P50Ms, double P99Ms);

    /// <summary>Sends until the count is reached or the time is up, from as many workers as connections.</summary>
    public static async Task<Figures> RunAsync(HttpClient http, Func<HttpClient, Task<HttpResponseMessage>> send, int requests,
        TimeSpan limit, int connections)
    {
        var latencies = new long[requests];
        var next = -1;
        var errors = 0;
        var clock = Stopwatch.StartNew();
        var deadline = limit.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;

        async Task Worker()
        {
            while (clock.ElapsedTicks < deadline)
            {
                var i = Interlocked.Increment(ref next);
                if (i >= requests) return;
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var reply = await send(http);
                    await reply.Content.LoadIntoBufferAsync();
                    if (!reply.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                latencies[i] = Stopwatch.GetTimestamp() - started;
            }
        }

        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(Worker)));
        var elapsed = clock.Elapsed.TotalSeconds;
        var done = Math.Min(requests, next + 1);
        var sorted = latencies.Take(done).Where(l => l > 0).Order().ToArray();
        double Percentile(double p) => sorted.Length == 0 ? 0
            : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)] * 1000.0 / Stopwatch.Frequency;
        return new Figures(sorted.Length, errors, sorted.Length / elapsed, Percentile(0.50), Percentile(0.99));
    }
}
