/*
 * Covers the first scene, which passes on to login on the desktop but waits for a start string
 * from the host page when embedded. The Embedded helper loads that scene against a scripted
 * backend, and WebScript.HandOver then delivers the string. A valid string has its token and
 * choices stored first, then the module is requested, and only a readable module leads on to the
 * game scene. The tests break this chain at different points and check how much was stored before
 * it stopped.
 */
using AulaArcade.Menus;
using AulaArcade.Engine;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Menus;

/// <summary>The first scene: passing on to "login", and the embedded start string.</summary>
public class WebStartTests
{
    private const string ModuleJson = "{\"canvas_id\":\"m1\",\"name\":\"Sums\",\"state\":true,\"questions\":[{\"pk\":\"4\"}]}";

    [Fact]
    public void OnTheDesktopTheFirstScenePassesOnToLogin()
    {
        var f = new MenuFixture();
        // Scene 0 is loaded by index, as at program start, so the order in the scene list matters;
        // login has to be at index 1.
        f.Host.Scenes.LoadScene(0);
        f.Runner.Frames(3);
        Assert.Equal("login", f.Scene);
        Assert.Equal(1, f.Host.Scenes.IndexOf("login"));
    }

    /// <summary>
    /// The caller owns the returned backend and must dispose it. Two frames let the scene start and
    /// log its call to the host before a string is handed over.
    /// </summary>
    private static (MenuFixture F, LoopbackBackend Backend) Embedded(int status = 200, string body = ModuleJson)
    {
        var backend = new LoopbackBackend { Handler = _ => LoopbackBackend.Response.Text(status, body) };
        var f = new MenuFixture(backend.BaseAddress, RuntimePlatform.EmbeddedWebPage);
        f.Host.Scenes.LoadScene(0);
        f.Runner.Frames(2);
        return (f, backend);
    }

    [Fact]
    public void TheEmbeddedStartWaitsForTheHostAndOpensTheGameAfterTheModule()
    {
        var (f, backend) = Embedded();
        using var _ = backend;
        Assert.True(f.Logged("Called CallSetInitData"));
        Assert.Equal("start", f.Scene);

        // The eight fields are token, module id, character or ball, game, practice flag, course
        // id, course name and module name.
        WebScript.HandOver("secret-token;m1;1;1;2;c9;Maths;Sums");
        Assert.True(f.WaitFor(() => f.Scene == "game-1"));

        Assert.Equal("secret-token", f.Services.Credentials.Get("token"));
        Assert.Equal("c9", f.Prefs.GetString("courseSelected"));
        Assert.Equal("m1", f.Prefs.GetString("moduleSelected"));
        Assert.Equal(ModuleJson, f.Prefs.GetString("moduleList"));
        // The third field 1 gives isBoy 0, and the fifth field 2 gives isPractice 0, since only 1
        // means practice. The default of -1 rules out keys that were never written.
        Assert.Equal(0, f.Prefs.GetInt("isBoy", -1));
        Assert.Equal(0, f.Prefs.GetInt("isPractice", -1));
        var course = Assert.Single(JsonHelper.getJsonArray<Course>(f.Prefs.GetString("courses")));
        Assert.Equal(("c9", "Maths"), (course.canvas_id, course.name));
        var module = Assert.Single(course.modules);
        // This course is built from the start string, not from the reply: its single question has
        // pk 0, while the module stored in moduleList has pk 4.
        Assert.Equal(("m1", "Sums", true, "0"), (module.canvas_id, module.name, module.state, Assert.Single(module.questions).pk));
        var request = Assert.Single(backend.Requests);
        Assert.Equal("/api/modules/m1/", request.PathAndQuery);
        Assert.Equal("Token secret-token", request.Header("Authorization"));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Text.Contains("secret-token"));
    }

    /// <summary>
    /// One field serves two preferences. Only 1 gives isBoy 0, while the ball is the same number
    /// limited to 5, so 7 stores isBoy 1 and ball 5.
    /// </summary>
    [Theory]
    [InlineData("t;m1;0;3;1;c;C;M", 1, 1, 0)]
    [InlineData("t;m1;7;3;0;c;C;M", 1, 0, 5)]
    [InlineData("t;m1;1;3;1;c;C;M", 0, 1, 1)]
    public void Game3StoresTheBallClampedAndOpensOneOfItsScenes(string start, int isBoy, int isPractice, int ball)
    {
        var (f, backend) = Embedded();
        using var _ = backend;
        WebScript.HandOver(start);
        // The scene is drawn at random from three, so the wait is for leaving start, not for a
        // particular name.
        Assert.True(f.WaitFor(() => f.Scene != "start"));
        Assert.Contains(f.Scene, new[] { "game-3", "game-4", "game-5" });
        Assert.Equal(isBoy, f.Prefs.GetInt("isBoy", -1));
        Assert.Equal(isPractice, f.Prefs.GetInt("isPractice", -1));
        Assert.Equal(ball, f.Prefs.GetInt("game-3:player-ball", -1));
    }

    /// <summary>
    /// The rows are seven fields, a third field that is no number, a fourth that is no number, and
    /// an empty string. Validation comes before storing, so not even the token is kept.
    /// </summary>
    [Theory]
    [InlineData("secret;m1;1;1;1;c;C")]
    [InlineData("secret;m1;x;1;1;c;C;M")]
    [InlineData("secret;m1;1;one;1;c;C;M")]
    [InlineData("")]
    public void AStartStringThatIsNotEightFieldsWithNumbersChangesNothing(string start)
    {
        var (f, backend) = Embedded();
        using var _ = backend;
        WebScript.HandOver(start);
        f.Runner.Frames(5);
        Assert.Equal("start", f.Scene);
        Assert.Null(f.Services.Credentials.Get("token"));
        Assert.False(f.Prefs.HasKey("courses"));
        Assert.Empty(backend.Requests);
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Text.Contains("secret"));
    }

    [Fact]
    public void AFailedModuleRequestStaysWithTheValuesStored()
    {
        var (f, backend) = Embedded(status: 401);
        using var _ = backend;
        WebScript.HandOver("t;m1;1;2;1;c;C;M");
        Assert.True(f.WaitFor(() => !backend.Requests.IsEmpty));
        f.Runner.Frames(30);
        // An empty routine list means the request's handling has ended, so the scene and
        // moduleList are not checked too early.
        Assert.True(f.WaitFor(() => f.Host.Routines.Count == 0, 5));
        Assert.Equal("start", f.Scene);
        // The token and choices were stored before the request went out, and a refusal does not
        // undo them.
        Assert.Equal("t", f.Services.Credentials.Get("token"));
        Assert.Equal(1, f.Prefs.GetInt("isPractice"));
        Assert.False(f.Prefs.HasKey("moduleList"));
    }

    [Fact]
    public void TheEmbeddedTokenBelongsToNoStudentAWaitingResultKnows()
    {
        var (f, backend) = Embedded();
        using var _ = backend;
        // Ana signed in on this computer earlier; the host page now hands over a token of its own.
        f.Services.Credentials.Set("token", "tok-ana");
        // The token is tied to Ana first, and the next line confirms it, so the later null can
        // only come from the handover.
        ResultOutbox.SignedIn(f.Host, "Ana");
        Assert.Equal("Ana", ResultOutbox.SignedInStudent(f.Host, Backend.ResultAddress));
        WebScript.HandOver("t-embedded;m1;1;1;0;c;C;M");
        Assert.True(f.WaitFor(() => f.Scene == "game-1"));
        Assert.Null(ResultOutbox.SignedInStudent(f.Host, Backend.ResultAddress));
        var waiting = new PendingResult(Guid.NewGuid().ToString("D"), "80", "true", "m1", "[]", DateTimeOffset.UtcNow, 1,
            DateTimeOffset.UtcNow, false, Backend.ResultAddress, "Ana");
        // Ana's waiting result must find no token, or it would be sent under whoever the embedded
        // token belongs to.
        Assert.Null(ResultOutbox.TokenFor(f.Host, waiting));
    }

    /// <summary>
    /// Both replies arrive with status 200, so only parsing can reject them: one is HTML, the other
    /// is JSON cut off midway.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Access denied</body></html>")]
    [InlineData("{\"canvas_id\":\"m1\",\"questions\":[{\"pk\":")]
    public void AModuleReplyThatIsNoModuleOpensNoGameAndTellsTheStudent(string body)
    {
        var (f, backend) = Embedded(body: body);
        using var _ = backend;
        WebScript.HandOver("t;m1;1;1;0;c;C;M");
        Assert.True(f.WaitFor(() => !backend.Requests.IsEmpty));
        Assert.True(f.WaitFor(() => StudentNotices.Pending.Count > 0, 5));
        // The banner gets two frames to show the pending notice.
        f.Runner.Frames(2);
        Assert.Equal("start", f.Scene);
        Assert.False(f.Prefs.HasKey("moduleList"));
        Assert.Equal([StudentNotices.Kind.ModuleUnreadable], StudentNotices.Pending);
        Assert.True(f.Find<NoticeBanner>().Panel!.ActiveSelf);
    }

    /// <summary>
    /// 0 and 5 lie just outside the valid range. The module is stored before the game number is
    /// looked at, so moduleList is the signal that the check is near.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void AGameNumberOutsideOneToFourIsLoggedAndTheScreenStays(int game)
    {
        var (f, backend) = Embedded();
        using var _ = backend;
        WebScript.HandOver($"t;m1;1;{game};1;c;C;M");
        Assert.True(f.WaitFor(() => f.Prefs.HasKey("moduleList")));
        f.Runner.Frames(3);
        Assert.Equal("start", f.Scene);
        Assert.Contains(f.Host.Log.Lines, l => l.Text.Contains($"Game number {game}"));
    }
}
