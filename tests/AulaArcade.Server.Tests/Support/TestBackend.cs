using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using AulaArcade.Server.Data;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace AulaArcade.Server.Tests.Support;

/// <summary>
/// A real server on 127.0.0.1 with a database of its own: a temporary SQLite file, or a fresh PostgreSQL
/// database that is dropped afterwards. Time comes from a <see cref="ManualClock"/>.
/// </summary>
public sealed partial class TestBackend : IAsyncDisposable
{
    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable("AULA_TEST_POSTGRES");

    public const string DemoUser = "demo", DemoPassword = "demo", DemoName = "Demo Student";

    readonly WebApplication app;
    readonly string? folder;
    bool ownsDatabase;

    TestBackend(WebApplication app, Uri baseAddress, ManualClock clock, Dictionary<string, string?> settings, string? folder,
        SchemaReport schema)
    {
        this.app = app;
        Schema = schema;
        BaseAddress = baseAddress;
        Clock = clock;
        Settings = settings;
        this.folder = folder;
    }

    public Uri BaseAddress { get; }
    public ManualClock Clock { get; }
    /// <summary>What the start did to the schema.</summary>
    public SchemaReport Schema { get; }
    /// <summary>The settings the server runs with; the teacher commands take the same.</summary>
    public Dictionary<string, string?> Settings { get; }

    public static async Task<TestBackend> StartAsync(Backend backend, IDictionary<string, string?>? extra = null)
    {
        string? folder = null;
        var settings = new Dictionary<string, string?>
        {
            ["Auth:PasswordIterations"] = "1000",
            ["Demo:StudentUser"] = DemoUser,
            ["Demo:StudentPassword"] = DemoPassword,
            ["Demo:StudentName"] = DemoName,
        };
        if (backend == Backend.Sqlite)
        {
            folder = Directory.CreateTempSubdirectory("aula-server-test-").FullName;
            settings["Database:Provider"] = "Sqlite";
            settings["Database:Path"] = Path.Combine(folder, "test.db");
        }
        else
        {
            var connection = new NpgsqlConnectionStringBuilder(PostgresConnectionString)
            {
                Database = "aula_test_" + Guid.NewGuid().ToString("N"),
            };
            settings["Database:Provider"] = "Postgres";
            settings["Database:ConnectionString"] = connection.ToString();
        }
        foreach (var (key, value) in extra ?? new Dictionary<string, string?>()) settings[key] = value;
        // A database handed in by the test stays; it is the test's to remove.
        var ownsDatabase = extra is null || !extra.Keys.Any(k => k.StartsWith("Database:", StringComparison.Ordinal));

        var clock = new ManualClock();
        var app = ServerApp.Build([], settings, builder =>
        {
            builder.Services.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock));
            builder.Logging.ClearProviders();
        });
        app.Urls.Clear();
        app.Urls.Add("http://127.0.0.1:0");
        SchemaReport schema;
        try
        {
            schema = await ServerApp.PrepareAsync(app);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestBackend(app, new Uri(address.TrimEnd('/') + "/"), clock, settings, folder, schema) { ownsDatabase = ownsDatabase };
    }

    /// <summary>A client like the in-app browser: keeps cookies, does not follow redirects (so tests can see them).</summary>
    /// <param name="from">The loopback address the client connects from (any of 127.0.0.0/8), as another computer would.</param>
    public HttpClient NewClient(string? token = null, string? from = null)
    {
        var handler = new SocketsHttpHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false };
        if (from is not null)
            handler.ConnectCallback = async (context, ct) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            };
        var client = new HttpClient(handler) { BaseAddress = BaseAddress };
        client.DefaultRequestHeaders.AcceptLanguage.ParseAdd("en");
        if (token is not null) client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + token);
        return client;
    }

    public T Service<T>() where T : notnull => app.Services.GetRequiredService<T>();

    /// <summary>Moves the clock past the time a token's last check is trusted, so the next request checks it again.</summary>
    public void PassTokenRecheck() =>
        Clock.Advance(TimeSpan.FromSeconds(Service<Microsoft.Extensions.Options.IOptions<AulaArcade.Server.Auth.AuthOptions>>().Value.TokenRecheckSeconds)
                      + TimeSpan.FromMilliseconds(1));

    /// <summary>The routes the server maps, with their metadata.</summary>
    public IEnumerable<RouteEndpoint> Endpoints =>
        ((Microsoft.AspNetCore.Routing.IEndpointRouteBuilder)app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>();

    public async Task<T> WithDbAsync<T>(Func<AulaDb, Task<T>> use)
    {
        await using var scope = app.Services.CreateAsyncScope();
        return await use(scope.ServiceProvider.GetRequiredService<AulaDb>());
    }

    public Task<int> CountResultsAsync() => WithDbAsync(db => db.Results.CountAsync());

    /// <summary>Opens the sign-in page for the device id and sends the form; returns the form's reply.</summary>
    public async Task<HttpResponseMessage> SignInAsync(HttpClient browser, string deviceId, string user, string password)
    {
        var page = await browser.GetAsync($"api/check_permision/?id={deviceId}");
        page.EnsureSuccessStatusCode();
        var html = await page.Content.ReadAsStringAsync();
        var field = AntiforgeryField().Match(html);
        Assert.True(field.Success, "the sign-in page carries an anti-forgery field");
        return await browser.PostAsync($"api/check_permision/?id={deviceId}", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            [field.Groups[1].Value] = WebUtility.HtmlDecode(field.Groups[2].Value),
            ["username"] = user,
            ["password"] = password,
        }));
    }

    /// <summary>The whole device flow for the demo student; returns the token key.</summary>
    public async Task<string> SignInDemoAsync()
    {
        var deviceId = Guid.NewGuid().ToString();
        using var browser = NewClient();
        var reply = await SignInAsync(browser, deviceId, DemoUser, DemoPassword);
        Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
        var tokens = await PollAsync(browser, deviceId);
        return Assert.Single(tokens).Key;
    }

    public static async Task<List<(string Key, string Name)>> PollAsync(HttpClient client, string deviceId)
    {
        var reply = await client.GetAsync($"api/token/?mobile_id={deviceId}");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return json.RootElement.EnumerateArray()
            .Select(t => (t.GetProperty("key").GetString()!, t.GetProperty("name").GetString()!))
            .ToList();
    }

    /// <summary>A course the demo student may or may not be enrolled in, with one two-option question.</summary>
    public Task<int> AddCourseAsync(string courseId, string moduleId, bool enrollDemo) => WithDbAsync(async db =>
    {
        var course = new Course
        {
            CanvasId = courseId, Name = "Course " + courseId,
            Modules = [new Module { CanvasId = moduleId, Name = "Module " + moduleId, State = true,
                Questions = [new Question { QuestionText = "1 + 1 = ?", CorrectAnswer = "2", WrongAnswerOne = "3" }] }],
        };
        db.Courses.Add(course);
        await db.SaveChangesAsync();
        if (enrollDemo)
        {
            var demo = await db.Students.SingleAsync(s => s.UserName == DemoUser);
            db.Enrollments.Add(new Enrollment { StudentId = demo.Id, CourseId = course.Id });
            await db.SaveChangesAsync();
        }
        return course.Modules[0].Questions[0].Id;
    });

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownsDatabase && Settings["Database:Provider"] == "Postgres")
            await DropPostgresDatabaseAsync(Settings["Database:ConnectionString"]!);
        if (folder is not null)
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } // best effort on a temp folder
        }
    }

    /// <summary>
    /// Drops a test database. An autovacuum worker that happens to be in it cannot be ended by a role without
    /// superuser rights, so the drop is tried again for a moment.
    /// </summary>
    public static async Task DropPostgresDatabaseAsync(string connectionString)
    {
        NpgsqlConnection.ClearAllPools();
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        await using var admin = new NpgsqlConnection(PostgresConnectionString);
        await admin.OpenAsync();
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", admin);
                await drop.ExecuteNonQueryAsync();
                return;
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege && attempt < 50)
            {
                await Task.Delay(100);
            }
        }
    }

    [GeneratedRegex("""<input type="hidden" name="([^"]+)" value="([^"]*)">""")]
    private static partial Regex AntiforgeryField();
}
