// Bounded load test of the course backend on loopback: requests per second and latency percentiles for the
// courses reply (the demo course, and a generated course of 50 modules x 40 questions), token polls and result uploads at
// 64 concurrent connections, each beside a bare endpoint that answers the same bytes from memory in the same
// run, on SQLite and (when a connection string is given) PostgreSQL. Courses are asked for as the app asks
// (Accept-Encoding: br, gzip) and the bytes on the wire are counted as sent.
//
//   dotnet run -c Release --project bench/server -- [--postgres "Host=...;Username=...;Password=..."]
//                                                   [--requests 20000] [--seconds 15] [--connections 64]
//                                                   [--only "courses;result upload"] [--sqlite-only]
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using System.Text.Json;
using AulaArcade.Server;
using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

var options = BenchOptions.Parse(args);
Console.WriteLine($"Course backend load test: {options.Connections} connections, at most {options.Requests} requests " +
                  $"or {options.Seconds} s per scenario, loopback only, {Environment.ProcessorCount} cores");

// Each entry pairs the settings that select a database with the step that removes it. The loop
// below calls that step in a finally block, so a failed run also removes its folder or database.
var runs = new List<(string Provider, Dictionary<string, string?> Settings, Func<Task> Cleanup)>();
var folder = Directory.CreateTempSubdirectory("aula-bench-").FullName;
runs.Add(("SQLite", new() { ["Database:Provider"] = "Sqlite", ["Database:Path"] = Path.Combine(folder, "bench.db") }, () =>
{
    // Pooled connections keep the database file open after use, and some systems refuse to delete
    // an open file, so the pools are emptied before the folder goes.
    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
    return Task.CompletedTask;
}));
if (!string.IsNullOrWhiteSpace(options.Postgres) && !options.SqliteOnly)
{
    // The name in the given connection string is replaced by a new one, 11 characters plus 32 hex
    // digits, well within PostgreSQL's 63-byte limit. The cleanup drops this name, so a database
    // named by the caller is left alone.
    var cs = new NpgsqlConnectionStringBuilder(options.Postgres) { Database = "aula_bench_" + Guid.NewGuid().ToString("N") }.ToString();
    runs.Add(("PostgreSQL", new() { ["Database:Provider"] = "Postgres", ["Database:ConnectionString"] = cs }, async () =>
    {
        // PostgreSQL refuses a plain drop while sessions are connected, and idle pooled
        // connections are sessions too.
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
// The databases are measured one after the other, so they do not compete for the same cores.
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
Console.WriteLine(Table(["database", "scenario", "requests", "errors", "req/s", "p50 ms", "p99 ms", "bytes/reply", "req/s vs bare",
    "p99 vs bare", "load before/after"], rows));
// Failed requests show up in the errors column and do not change the exit code; an exception from
// a run ends the program before this point.
return 0;

static async Task<List<string[]>> RunProviderAsync(string provider, Dictionary<string, string?> settings, BenchOptions options)
{
    // As deployed: a device that polls before its student signed in gets [] (no demo sign-in).
    settings["Demo:AutoSignIn"] = "false";
    // Log lines for each request would add their own cost to the measured time. The two-instance
    // run copies this dictionary later, so it keeps the same levels.
    settings["Logging:LogLevel:Default"] = "Warning";
    settings["Logging:LogLevel:Microsoft"] = "Warning";
    settings["Logging:LogLevel:AulaArcade"] = "Warning";
    var app = ServerApp.Build([], settings);
    app.Urls.Clear();
    // Port 0 lets the system pick a free port. The real one is known only after StartAsync, which
    // is why the address is read from the server's features further down.
    app.Urls.Add("http://127.0.0.1:0");

    // The handlers below capture these variables, not the arrays in them. Routes are mapped before
    // the server starts, while the real replies can be fetched only afterwards; until they are
    // assigned, the bare endpoints answer with an empty body.
    byte[] coursesBytes = [], largeBytes = [];
    byte[] receiptBytes = """{"id":1}"""u8.ToArray();
    // The bare endpoints: same reply bytes (compressed as the real reply went out), no database, no sign-in.
    app.MapGet("/bench/courses", (HttpContext h) => Compressed(h, coursesBytes));
    app.MapGet("/bench/courses-large", (HttpContext h) => Compressed(h, largeBytes));
    app.MapGet("/bench/token", () => Results.Bytes("[]"u8.ToArray(), "application/json; charset=utf-8"));
    app.MapPost("/bench/result", async (HttpContext http) =>
    {
        // The form is read although nothing uses it, so that the bare upload also pays for
        // receiving and parsing the request, and the comparison leaves only the work behind it.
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
        // Stops before any load is sent if the server came up on an address outside 127.x.
        if (!baseAddress.Host.StartsWith("127.", StringComparison.Ordinal)) throw new InvalidOperationException("loopback only");

        // The connection limit equals the number of workers, so no worker queues for a connection
        // inside the client. The handler does not decompress by default, so the body lengths
        // counted later are those sent on the wire.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections })
        {
            BaseAddress = baseAddress,
        };
        var key = await TokenForAsync(app, "demo");
        http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + key);
        http.DefaultRequestHeaders.TryAddWithoutValidation("Accept-Encoding", "br, gzip");
        // The same address is read twice: uncompressed here for parsing, then through the client
        // that asks for compression, whose raw bytes become the bare endpoint's reply.
        var plainCourses = await Plain(http, "api/courses/", key);
        coursesBytes = await http.GetByteArrayAsync("api/courses/");
        // The upload scenarios answer the first module of the demo student's first course, so
        // there must be at least one of each; otherwise the indexer throws.
        var module = JsonDocument.Parse(plainCourses).RootElement[0].GetProperty("modules")[0];

        // A second student with the large course alone.
        var largeKey = await AddLargeCourseAsync(app, modules: 50, questions: 40);
        // The token is a default header of the client, so the second student needs a client of its
        // own.
        using var largeHttp = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections }) { BaseAddress = baseAddress };
        largeHttp.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + largeKey);
        largeHttp.DefaultRequestHeaders.TryAddWithoutValidation("Accept-Encoding", "br, gzip");
        var plainLarge = await Plain(largeHttp, "api/courses/", largeKey);
        largeBytes = await largeHttp.GetByteArrayAsync("api/courses/");
        Console.WriteLine($"{provider}: large course reply {plainLarge.Length} bytes, {largeBytes.Length} bytes on the wire");
        var questions = module.GetProperty("questions").EnumerateArray().Select(q => q.GetProperty("pk").GetString()).ToList();
        // Answers alternate between 0 and 1 by position. Question keys 7 and 8 give [{"question":
        // 7,"answer": 0}, {"question": 8,"answer": 1}]; the keys are strings in the reply but go
        // in here without quotes.
        var examQuestions = "[" + string.Join(", ", questions.Select((pk, i) => $"{{\"question\": {pk},\"answer\": {i % 2}}}")) + "]";
        var form = new Dictionary<string, string>
        {
            ["note"] = "55", ["oficial"] = "true", ["module"] = module.GetProperty("canvas_id").GetString()!, ["exam_questions"] = examQuestions,
        };

        Console.WriteLine($"{provider}: courses reply {plainCourses.Length} bytes ({coursesBytes.Length} on the wire), " +
                          $"result form {examQuestions.Length + 40} bytes");
        // The names are also keys: the result rows find a scenario's counterpart by adding ",
        // bare" to its name, so a renamed pair must keep that ending. Form content and mobile ids
        // are created per request, so concurrent sends share neither.
        var scenarios = new (string Name, HttpClient Client, Func<HttpClient, Task<HttpResponseMessage>> Send)[]
        {
            ("courses", http, c => c.GetAsync("api/courses/")),
            ("courses, bare", http, c => c.GetAsync("bench/courses")),
            ("courses 50x40", largeHttp, c => c.GetAsync("api/courses/")),
            ("courses 50x40, bare", largeHttp, c => c.GetAsync("bench/courses-large")),
            ("token poll", http, c => c.GetAsync($"api/token/?mobile_id={Guid.NewGuid()}")),
            ("token poll, bare", http, c => c.GetAsync("bench/token")),
            ("result upload", http, c => c.PostAsync("api/result/", new FormUrlEncodedContent(form))),
            ("result upload, bare", http, c => c.PostAsync("bench/result", new FormUrlEncodedContent(form))),
        };
        var measured = new Dictionary<string, (Load.Figures Figures, string Load)>();
        foreach (var (name, client, send) in scenarios.Where(s => options.Runs(s.Name)))
        {
            // The figures of this run are dropped. It lets code get compiled and connections open
            // before anything is timed, and ends after 500 requests or 10 seconds, whichever comes
            // first.
            await Load.RunAsync(client, send, requests: 500, TimeSpan.FromSeconds(10), options.Connections); // warm-up
            var before = LoadAverage();
            var writer = app.Services.GetRequiredService<ResultWriter>();
            // Read after the warm-up, so that the subtraction below leaves only what the measured
            // run committed.
            var committed = writer.Committed;
            var figures = await Load.RunAsync(client, send, options.Requests, TimeSpan.FromSeconds(options.Seconds), options.Connections);
            measured[name] = (figures, $"{before} / {LoadAverage()}");
            var (commits, stored, writing) = (writer.Committed.Commits - committed.Commits, writer.Committed.Results - committed.Results,
                writer.Committed.Writing - committed.Writing);
            // The commit part appears only when something was committed, which also keeps the
            // division away from zero. For example, 60 commits taking 300 ms in total print as 5.0
            // ms a commit.
            Console.WriteLine($"  {name}: {figures.RequestsPerSecond:F0} req/s, p99 {figures.P99Ms:F2} ms, {figures.BytesPerReply:F0} bytes/reply" +
                              (commits > 0 ? $", {stored} results in {commits} commits, {writing.TotalMilliseconds / commits:F1} ms a commit" : ""));
        }

        // PostgreSQL: two instances on the same database as several are deployed (rate limits and keys shared in the
        // database), every other request to each (same process, same cores).
        var names = scenarios.Select(s => s.Name).Where(options.Runs).ToList();
        if (provider == "PostgreSQL")
        {
            NpgsqlConnection.ClearAllPools(); // the first instance's idle connections, within the server's max_connections
            // A copy, so the added keys do not reach the caller's settings, while both instances
            // get the same connection string.
            var shared = new Dictionary<string, string?>(settings) { ["Auth:RateLimits"] = "Database", ["DataProtection:Keys"] = "Database" };
            var first = ServerApp.Build([], shared);
            var second = ServerApp.Build([], shared);
            foreach (var instance in new[] { first, second })
            {
                instance.Urls.Clear();
                instance.Urls.Add("http://127.0.0.1:0");
                await ServerApp.PrepareAsync(instance);
                await instance.StartAsync();
            }
            try
            {
                HttpClient ClientOf(WebApplication instance)
                {
                    var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections })
                    {
                        BaseAddress = new Uri(instance.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/"),
                    };
                    // The token travels with the copied headers. It is stored in the shared
                    // database, so one token serves both instances.
                    foreach (var (name, value) in http.DefaultRequestHeaders) client.DefaultRequestHeaders.TryAddWithoutValidation(name, value);
                    return client;
                }
                using var http1 = ClientOf(first);
                using var http2 = ClientOf(second);
                var turn = 0;
                // The counter is shared by all workers and raised atomically: 1 goes to http2, 2
                // to http1, 3 to http2 and so on, whichever worker asks.
                HttpClient Either() => Interlocked.Increment(ref turn) % 2 == 0 ? http1 : http2;
                // These lambdas ignore the client they are handed and choose one per request; the
                // one passed to Load.RunAsync below only fills the parameter. The worker count
                // stays the same, so total concurrency matches the single-instance scenarios.
                var pairs = new (string Name, Func<HttpClient, Task<HttpResponseMessage>> Send)[]
                {
                    ("courses, 2 instances", _ => Either().GetAsync("api/courses/")),
                    ("token poll, 2 instances", _ => Either().GetAsync($"api/token/?mobile_id={Guid.NewGuid()}")),
                    ("result upload, 2 instances", _ => Either().PostAsync("api/result/", new FormUrlEncodedContent(form))),
                };
                foreach (var (name, send) in pairs.Where(p => options.Runs(p.Name)))
                {
                    await Load.RunAsync(http, send, requests: 500, TimeSpan.FromSeconds(10), options.Connections); // warm-up
                    var before = LoadAverage();
                    var figures = await Load.RunAsync(http, send, options.Requests, TimeSpan.FromSeconds(options.Seconds), options.Connections);
                    measured[name] = (figures, $"{before} / {LoadAverage()}");
                    names.Add(name);
                    Console.WriteLine($"  {name}: {figures.RequestsPerSecond:F0} req/s, p99 {figures.P99Ms:F2} ms");
                }
            }
            finally
            {
                foreach (var instance in new[] { first, second })
                {
                    await instance.StopAsync();
                    await instance.DisposeAsync();
                }
            }
        }

        // The cells must stay in the order of the header passed to Table, and as many, since Table
        // pairs them by position.
        return names.Select(name =>
        {
            var (f, load) = measured[name];
            // Null when no bare run was measured: for the bare scenarios themselves, the
            // two-instance ones, or when --only left it out; both ratio cells then stay empty.
            // Otherwise 4,000 req/s beside a bare 16,000 shows as 25 percent, and a p99 of 6 ms
            // beside 2 ms as 3.0x.
            var bare = measured.TryGetValue(name + ", bare", out var b) ? b.Figures : null;
            return new[]
            {
                provider, name, f.Requests.ToString(), f.Errors.ToString(), f.RequestsPerSecond.ToString("F0"),
                f.P50Ms.ToString("F2"), f.P99Ms.ToString("F2"), f.BytesPerReply.ToString("F0"),
                bare is null ? "" : (f.RequestsPerSecond / bare.RequestsPerSecond).ToString("P0"),
                bare is null ? "" : (f.P99Ms / bare.P99Ms).ToString("F1") + "x",
                load,
            };
        }).ToList();
    }
    finally
    {
        // The server is stopped before the caller's cleanup deletes the database it uses.
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

// The bare endpoint sends what the real one sent, with its encoding, so the two differ only in the work behind.
static IResult Compressed(HttpContext http, byte[] body)
{
    // This only labels the reply; nothing is compressed here, so the body must already hold the
    // encoded bytes.
    http.Response.Headers.ContentEncoding = "br";
    return Results.Bytes(body, "application/json; charset=utf-8");
}

// The uncompressed reply, read once to find the module and questions the other scenarios use.
static async Task<byte[]> Plain(HttpClient http, string path, string key)
{
    // A separate client without an Accept-Encoding header, because the measuring clients ask for
    // compression in their default headers.
    using var plain = new HttpClient { BaseAddress = http.BaseAddress };
    plain.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + key);
    return await plain.GetByteArrayAsync(path);
}

// The first field of the Linux file is the one-minute load average: "0.42 0.30 0.25 1/300 1234"
// gives 0.42. Systems without the file show a question mark.
static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

// A course of text questions whose texts vary as a real course's do, for a student of its own; returns the token.
static async Task<string> AddLargeCourseAsync(WebApplication app, int modules, int questions)
{
    await using var scope = app.Services.CreateAsyncScope();
    var db = scope.ServiceProvider.GetRequiredService<AulaDb>();
    string[] subjects = ["river", "mountain", "capital", "planet", "element", "poet", "painter", "battle", "ocean", "language"];
    // The fixed seed gives each database the same texts, so reply sizes and figures can be
    // compared between them.
    var random = new Random(20);
    var course = new Course { CanvasId = "9001", Name = "District course" };
    for (var m = 0; m < modules; m++)
    {
        // With 50 modules the ids run from 9100 to 9149 and the names start at "Unit 1: rivers";
        // the ten subjects repeat from the eleventh unit.
        var module = new Module { CanvasId = $"9{m + 100}", Name = $"Unit {m + 1}: {subjects[m % subjects.Length]}s", State = true, Position = m };
        for (var q = 0; q < questions; q++)
        {
            int a = random.Next(2, 99), b = random.Next(2, 99);
            // With a = 12 and b = 7 the clue is 84 and the correct answer ends in 19. The first
            // wrong answer adds 1 to 8, so its number always differs. The second is empty on every
            // third question and the third on every fourth, so question 0 has just one wrong
            // answer.
            module.Questions.Add(new Question
            {
                Position = q,
                QuestionText = $"Which {subjects[(m + q) % subjects.Length]} matches clue {a * b} of unit {m + 1}, part {q + 1}?",
                CorrectAnswer = $"The {subjects[q % subjects.Length]} number {a + b}",
                WrongAnswerOne = $"The {subjects[(q + 3) % subjects.Length]} number {a + b + random.Next(1, 9)}",
                WrongAnswerTwo = q % 3 == 0 ? "" : $"The {subjects[(q + 5) % subjects.Length]} number {Math.Abs(a - b)}",
                WrongAnswerThree = q % 4 == 0 ? "" : $"None of these ({random.Next(1000, 9999)})",
            });
        }
        course.Modules.Add(module);
    }
    db.Courses.Add(course);
    var student = new Student { UserName = "district", DisplayName = "District Student", PasswordHash = "-" };
    db.Students.Add(student);
    await db.SaveChangesAsync();
    // The enrollment links the two rows by id only, so both must be saved first. The token comes
    // last because TokenForAsync looks the student up in a scope of its own.
    db.Enrollments.Add(new Enrollment { StudentId = student.Id, CourseId = course.Id });
    await db.SaveChangesAsync();
    return await TokenForAsync(app, "district");
}

// A token as a sign-in hands it out, written straight into the database.
static async Task<string> TokenForAsync(WebApplication app, string userName)
{
    await using var scope = app.Services.CreateAsyncScope();
    var db = scope.ServiceProvider.GetRequiredService<AulaDb>();
    // Throws unless exactly one student has this name, so the student must be stored before the
    // call.
    var student = await db.Students.SingleAsync(s => s.UserName == userName);
    var key = TokenKeys.NewKey();
    // The row holds only the key's hash, so the returned string is the one chance to get the key
    // itself. Each call adds another token, and a day's validity outlasts the time limits of a
    // whole run.
    db.AccessTokens.Add(new AccessToken
    {
        KeyHash = TokenKeys.HashOf(key), StudentId = student.Id, CreatedAt = DateTime.UtcNow, ExpiresAt = DateTime.UtcNow.AddDays(1),
    });
    await db.SaveChangesAsync();
    return key;
}

static string Table(string[] header, List<string[]> rows)
{
    var all = rows.Prepend(header).ToList();
    // Each column is as wide as its longest cell, header included, so a row with fewer cells than
    // the header would throw here.
    var widths = header.Select((_, i) => all.Max(r => r[i].Length)).ToArray();
    // The rule goes under row 0, the header. Its "-|-" is as long as the " | " between cells,
    // which keeps the columns aligned.
    return string.Join('\n', all.Select((r, n) => string.Join(" | ", r.Select((c, i) => c.PadRight(widths[i])))
        + (n == 0 ? "\n" + string.Join("-|-", widths.Select(w => new string('-', w))) : "")));
}

sealed record BenchOptions(string? Postgres, int Requests, int Seconds, int Connections, string[] Only, bool SqliteOnly)
{
    /// <summary>Whether a scenario is measured: all of them, or those --only names.</summary>
    public bool Runs(string scenario) => Only.Length == 0 || Only.Contains(scenario, StringComparer.OrdinalIgnoreCase);

    public static BenchOptions Parse(string[] args)
    {
        // Takes the argument after the first occurrence of the name, or null when the name is
        // missing or comes last.
        string? Value(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        // Text that is no number, or too large for an int, gives the default, and the result is
        // then clamped: "--requests abc" means 20,000 and "--requests 50" means 100. The lower
        // bounds guarantee at least one worker and one latency slot. Names in --only are split at
        // semicolons because scenario names contain commas.
        return new BenchOptions(
            Value("--postgres") ?? Environment.GetEnvironmentVariable("AULA_TEST_POSTGRES"),
            Math.Clamp(int.TryParse(Value("--requests"), out var n) ? n : 20_000, 100, 1_000_000),
            Math.Clamp(int.TryParse(Value("--seconds"), out var s) ? s : 15, 1, 120),
            Math.Clamp(int.TryParse(Value("--connections"), out var c) ? c : 64, 1, 512),
            Value("--only")?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [],
            args.Contains("--sqlite-only"));
    }
}

/// <summary>
/// Measures one scenario with a fixed set of workers. Each sends its next request only after the
/// last reply is fully read, so the number in flight never exceeds the worker count, and a slow
/// server lowers the request rate instead of building a queue.
/// </summary>
static class Load
{
    /// <summary>
    /// Requests counts the timed ones, failed ones included, and Errors is the part of them that
    /// failed or got a non-success status.
    /// </summary>
    public sealed record Figures(int Requests, int Errors, double RequestsPerSecond, double P50Ms, double P99Ms, double BytesPerReply);

    /// <summary>Sends until the count is reached or the time is up, from as many workers as connections.</summary>
    public static async Task<Figures> RunAsync(HttpClient http, Func<HttpClient, Task<HttpResponseMessage>> send, int requests,
        TimeSpan limit, int connections)
    {
        // One slot per request. Each index is handed to a single worker, so the slots are written
        // without a lock.
        var latencies = new long[requests];
        // Starts at -1 so that the first increment yields index 0.
        var next = -1;
        var errors = 0;
        long bytes = 0;
        var clock = Stopwatch.StartNew();
        // Converts the limit from 100 ns ticks to stopwatch ticks: at a frequency of
        // 1,000,000,000, 15 s is 150,000,000 × 1,000,000,000 / 10,000,000 = 15,000,000,000. Even
        // 120 s stays within a long before the division.
        var deadline = limit.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;

        async Task Worker()
        {
            // The time is checked only before a request starts. Those under way are finished, so a
            // run can last longer than its limit; the rate is computed from the real elapsed time.
            while (clock.ElapsedTicks < deadline)
            {
                var i = Interlocked.Increment(ref next);
                if (i >= requests) return;
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var reply = await send(http);
                    // Reading the body is part of the measured time, and the bodies of error
                    // replies count towards the bytes too.
                    Interlocked.Add(ref bytes, (await reply.Content.ReadAsByteArrayAsync()).Length);
                    if (!reply.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException)
                {
                    // A failed connection counts as an error and the worker goes on. Other
                    // exceptions, such as a client timeout, end the worker and surface from
                    // WhenAll.
                    Interlocked.Increment(ref errors);
                }
                latencies[i] = Stopwatch.GetTimestamp() - started;
            }
        }

        // Task.Run puts each worker on the thread pool, so the first sends need not wait for one
        // another.
        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(Worker)));
        var elapsed = clock.Elapsed.TotalSeconds;
        // Each worker that finds no index left has still raised the counter, so it can end above
        // the limit: 64 workers can take it 64 past the last index.
        var done = Math.Min(requests, next + 1);
        // A slot still at 0 has no recorded time and is left out.
        var sorted = latencies.Take(done).Where(l => l > 0).Order().ToArray();
        // Takes the value at the rounded-up rank. With 5 latencies, 0.50 gives rank 3, index 2,
        // the middle one, and 0.99 gives rank 5, index 4, the slowest. Stopwatch ticks become
        // milliseconds, and an empty run gives 0.
        double Percentile(double p) => sorted.Length == 0 ? 0
            : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)] * 1000.0 / Stopwatch.Frequency;
        return new Figures(sorted.Length, errors, sorted.Length / elapsed, Percentile(0.50), Percentile(0.99),
            sorted.Length == 0 ? 0 : (double)bytes / sorted.Length);
    }
}
