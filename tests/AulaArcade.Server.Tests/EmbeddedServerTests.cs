/*
 * Runs the embedded server on real loopback ports with a database in a temporary folder, and calls
 * it with a plain HttpClient. StartAsync is awaited before the server is used, while Launch hands
 * back a server with its address at once and reports the outcome through its Started task. With
 * autoSignIn on, a token request for a new device id returns a key, which the tests then send in
 * the Authorization header. Each test disposes its servers inside the try block, then clears the
 * connection pools and deletes its folder.
 */
using System.Text.Json;

namespace AulaArcade.Server.Tests;

public class EmbeddedServerTests
{
    [Fact]
    public async Task EmbeddedServerServesTheDemoOnLoopbackAndKeepsItsDatabase()
    {
        var folder = Directory.CreateTempSubdirectory("aula-embedded-").FullName;
        // The "nested" folder does not exist yet, so the server has to create it.
        var database = Path.Combine(folder, "nested", "demo.db");
        try
        {
            // Both servers run at the same time, each on its own file, so they must get different
            // ports. They are disposed at the end of this block, before the first file is opened
            // again.
            await using (var first = await EmbeddedServer.StartAsync(database, autoSignIn: true))
            await using (var second = await EmbeddedServer.StartAsync(Path.Combine(folder, "other.db"), autoSignIn: false))
            {
                Assert.Equal("127.0.0.1", first.BaseAddress.Host);
                Assert.EndsWith("/", first.BaseAddress.AbsoluteUri);
                Assert.NotEqual(first.BaseAddress.Port, second.BaseAddress.Port);

                // The final slash matters: without it, resolving "courses/" would replace "api"
                // instead of following it.
                using var client = new HttpClient { BaseAddress = new Uri(first.BaseAddress, "api/") };
                var tokens = JsonDocument.Parse(await client.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}"));
                var key = tokens.RootElement[0].GetProperty("key").GetString();
                client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + key);
                Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("courses/")).StatusCode);

                // The teachers' pages are not served by the game's own backend; the student's sign-in page is.
                using var pages = new HttpClient { BaseAddress = first.BaseAddress };
                var teacher = await pages.GetAsync("teacher");
                Assert.Equal(HttpStatusCode.NotFound, teacher.StatusCode);
                Assert.Equal("Not found.", await teacher.Content.ReadAsStringAsync());

                using var other = new HttpClient { BaseAddress = new Uri(second.BaseAddress, "api/") };
                // Without autoSignIn a new device gets an empty list of tokens and has to go
                // through the sign-in form fetched next.
                Assert.Equal("[]", await other.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}"));
                var form = await other.GetStringAsync($"check_permision/?id={Guid.NewGuid()}");
                Assert.Contains("<form", form);
            }

            // Started again on the same file: the data is there and is not seeded twice.
            await using var again = await EmbeddedServer.StartAsync(database, autoSignIn: true);
            using var agent = new HttpClient { BaseAddress = new Uri(again.BaseAddress, "api/") };
            var token = JsonDocument.Parse(await agent.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}")).RootElement[0];
            agent.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + token.GetProperty("key").GetString());
            var courses = JsonDocument.Parse(await agent.GetStringAsync("courses/"));
            // A second seeding that added the demo course again would make two here.
            Assert.Single(courses.RootElement.EnumerateArray());
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task ItsAddressIsKnownAtLaunchAndARequestSentBeforeItIsUpIsAnswered()
    {
        var folder = Directory.CreateTempSubdirectory("aula-embedded-").FullName;
        try
        {
            await using var server = EmbeddedServer.Launch(Path.Combine(folder, "demo.db"), autoSignIn: true);
            // Must stay directly after Launch: an await in between could give the start time to
            // finish.
            Assert.False(server.Started.IsCompleted); // building, migrating and seeding take far longer than this
            Assert.Equal("127.0.0.1", server.BaseAddress.Host);
            // Port 0 only asks the system to pick a port, so the address must already hold the
            // picked one.
            Assert.NotEqual(0, server.BaseAddress.Port);

            using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/"), Timeout = TimeSpan.FromSeconds(60) };
            // Sent while the server is still starting, so it has to be held and then answered; the
            // client's timeout of 60 seconds limits the wait.
            var tokens = JsonDocument.Parse(await client.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}"));
            Assert.False(string.IsNullOrEmpty(tokens.RootElement[0].GetProperty("key").GetString()));
            // Read without awaiting: Started must already be complete by the time the first reply
            // has arrived.
            Assert.True(server.Started.IsCompletedSuccessfully);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task AStartThatFailsClosesItsPortSoWaitingRequestsFailAtOnce()
    {
        var folder = Directory.CreateTempSubdirectory("aula-embedded-").FullName;
        try
        {
            // The database's folder is a file: the schema cannot be made.
            var blocker = Path.Combine(folder, "not-a-folder");
            await File.WriteAllTextAsync(blocker, "");
            await using var server = EmbeddedServer.Launch(Path.Combine(blocker, "demo.db"), autoSignIn: true);
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/"), Timeout = TimeSpan.FromSeconds(60) };
            // Not awaited yet, so that the request is pending while the start fails.
            var waiting = client.GetAsync($"token/?mobile_id={Guid.NewGuid()}");

            await Assert.ThrowsAnyAsync<Exception>(() => server.Started);
            // Refused or cut, not left hanging until the client gives up.
            var error = await Assert.ThrowsAnyAsync<Exception>(() => waiting);
            // A client that gave up after its timeout would throw TaskCanceledException instead,
            // so this type shows that the connection itself failed.
            Assert.IsType<HttpRequestException>(error);
            // A request begun after the failure must fail in the same way, since nothing may still
            // accept connections on the port.
            Assert.IsType<HttpRequestException>(await Assert.ThrowsAnyAsync<Exception>(() => client.GetAsync("courses/")));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task TheFirstDemoModuleIsWhatTheModuleRequestAnswers()
    {
        var folder = Directory.CreateTempSubdirectory("aula-embedded-").FullName;
        try
        {
            await using var server = await EmbeddedServer.StartAsync(Path.Combine(folder, "demo.db"), autoSignIn: true);
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/") };
            var key = JsonDocument.Parse(await client.GetStringAsync($"token/?mobile_id={Guid.NewGuid()}")).RootElement[0].GetProperty("key").GetString();
            client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + key);
            var course = JsonDocument.Parse(await client.GetStringAsync("courses/")).RootElement[0];
            // Works out the expected module from the served course: the first, in reply order,
            // whose state is true and which has at least one question.
            var playable = course.GetProperty("modules").EnumerateArray()
                .First(m => m.GetProperty("state").GetBoolean() && m.GetProperty("questions").GetArrayLength() > 0);
            var id = playable.GetProperty("canvas_id").GetString()!;

            var first = await server.FirstDemoModuleAsync();
            Assert.NotNull(first);
            Assert.Equal(course.GetProperty("canvas_id").GetString(), first.Value.CourseId);
            Assert.Equal(id, first.Value.ModuleId);
            // Compared as text, so the JSON must match the module reply character for character,
            // including member order and spacing.
            Assert.Equal(await client.GetStringAsync($"modules/{id}/"), first.Value.Json);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
