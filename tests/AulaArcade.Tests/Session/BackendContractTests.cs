/*
 * Runs the client code against the real backend from AulaArcade.Server, so a change on one side
 * that the other cannot read shows up here. InitializeAsync starts the server on a database file
 * of its own, and DisposeAsync stops it and deletes the file. The long test follows a student's
 * path: token, courses, module, pictures, answers, upload. Each step uses what the one before
 * returned.
 */
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Server;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;

namespace AulaArcade.Tests.Session;

/// <summary>The app's side of the wire against our own backend, started on loopback with a fresh database.</summary>
public class BackendContractTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each test its own
    /// database.
    /// </summary>
    private readonly string _db = Path.Combine(Path.GetTempPath(), "aula-contract-" + Guid.NewGuid().ToString("N") + ".db");
    private EmbeddedServer _server = null!;

    public async Task InitializeAsync() => _server = await EmbeddedServer.StartAsync(_db, autoSignIn: true);

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // The pattern also catches side files that share the database's name as a prefix. The
        // server is stopped first so that it no longer holds them open.
        foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(_db) + "*")) File.Delete(f);
    }

    [Fact]
    public async Task SignInCoursesModulePicturesAndResultFitTheBackend()
    {
        var host = TestHosts.Make(_server.BaseAddress);
        // With autoSignIn on, polling with a newly made device id already yields a token, so no
        // sign-in page is needed.
        var tokens = JsonHelper.getJsonArray<Token>((await Backend.TokenPoll(host, Guid.NewGuid().ToString("D"))).Text);
        var token = Assert.Single(tokens);
        Assert.NotEmpty(token.key);
        host.Services.Credentials.Set(CanvasSession.KeyToken, token.key);

        var courses = await Backend.Courses(host);
        Assert.Equal(200, courses.StatusCode);
        var course = JsonHelper.getJsonArray<Course>(courses.Text).First(c => c.HasActiveModule());
        // The module whose questions carry pictures, so the downloads are checked too.
        var module = course.modules.Where(m => m.state && m.questions.Length > 0)
            .OrderByDescending(m => m.questions.Count(q => q.question_image.Length + q.correct_answer_image.Length > 0)).First();
        var moduleReply = await Backend.Module(host, module.canvas_id);
        Assert.True(moduleReply.Succeeded, moduleReply.Error);

        // The fixture builds a second host. Passing the credentials along carries the token over,
        // which the upload needs.
        var f = new RoundFixture(moduleReply.Text, 5, _server.BaseAddress, credentials: host.Services.Credentials);
        // Stored after the round is loaded but before SendResult, because the result has to name a
        // module the backend knows.
        f.Host.Services.Preferences.SetString(CanvasSession.KeyModuleSelected, module.canvas_id);
        Assert.Equal(5, f.Controller.QuestionsInGame.Count);
        // Downloads finish on real network time while routines advance with frames, so the runner
        // keeps stepping until no routine is left or 20 seconds have passed.
        Assert.True(f.Runner.UntilRealTime(() => f.Host.Routines.Count == 0, TimeSpan.FromSeconds(20)));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Text == "Error");
        var pictured = f.Controller.QuestionsInGame.Where(q => q.QuestionType != QuestionType.Text_Text).ToList();
        Assert.NotEmpty(pictured);
        Assert.All(pictured, q => Assert.True(q.QuestionImage != null || q.Options.Any(o => o.OptionImage != null)));

        for (var i = 0; i < 5; i++) f.Answer(i % 2 == 0);
        f.Controller.SendResult();
        // The SendResults object goes away when the attempt ends, whether or not it worked. The
        // log and the empty outbox then show that the backend took the result.
        Assert.True(f.Runner.UntilRealTime(() => f.Host.Find("SendResults") == null, TimeSpan.FromSeconds(10)));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Text.StartsWith("HTTP/"));
        Assert.Empty(ResultOutbox.Store.Load());
    }

    [Fact]
    public async Task ARefusedTokenIsAnHttpErrorAndAnUnknownModuleIsNotFound()
    {
        var host = TestHosts.Make(_server.BaseAddress);
        host.Services.Credentials.Set(CanvasSession.KeyToken, "not-a-token");
        var courses = await Backend.Courses(host);
        Assert.True(courses.IsHttpError);
        Assert.Equal(401, courses.StatusCode);

        var token = JsonHelper.getJsonArray<Token>((await Backend.TokenPoll(host, Guid.NewGuid().ToString("D"))).Text).Single();
        host.Services.Credentials.Set(CanvasSession.KeyToken, token.key);
        // The slash is escaped, so this is an unknown module id and gives 404. Were it read as a
        // path, it would reach the courses list.
        var module = await Backend.Module(host, "../courses");
        Assert.True(module.IsHttpError);
        Assert.Equal(404, module.StatusCode);
    }
}
