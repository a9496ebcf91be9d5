/*
 * Runs the login scene against loopback HTTP servers and follows a device from its stored token,
 * or the lack of one, to the courses scene. A stored token is tried first; if it fails it is
 * deleted, and the scene polls the token address with the id in CanvasSession.ID. OpenLogin shows
 * a browser page for that same id, so page, poll and on-screen code must agree. Requests take real
 * time, so tests wait with WaitFor on a condition instead of counting frames. The last test
 * replaces the scripted handler with the embedded server and its database.
 */
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Server;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Menus;

/// <summary>The sign-in poll of "login" against real HTTP servers on loopback.</summary>
public class SignInTests
{
    private const string CoursesJson = "[{\"canvas_id\":\"c1\",\"name\":\"Maths\",\"modules\":[{\"canvas_id\":\"m1\",\"name\":\"Sums\",\"state\":true,\"questions\":[{\"pk\":\"1\"}]}]}]";

    [Fact]
    public void AStoredTokenTheBackendAcceptsGoesToCoursesAfterOneRequest()
    {
        using var backend = new LoopbackBackend();
        // Only the exact path with the exact header gets the courses, so reaching the next scene
        // also proves the form of the request.
        backend.Handler = r => r.PathAndQuery == "/api/courses/" && r.Header("Authorization") == "Token good"
            ? LoopbackBackend.Response.Text(200, CoursesJson)
            : LoopbackBackend.Response.Text(401, "{}");
        var f = new MenuFixture(backend.BaseAddress);
        f.Services.Credentials.Set("token", "good");

        f.Open("login");
        Assert.True(f.WaitFor(() => f.Scene == "courses"));

        Assert.Single(backend.Requests);
        // The reply is stored as received, character for character, not parsed and written out
        // again.
        Assert.Equal(CoursesJson, f.Prefs.GetString("courses"));
        Assert.Empty(f.Browser.Opened);
    }

    /// <summary>
    /// A server error counts the same as a refusal: 500 deletes the token just as 401 does.
    /// </summary>
    [Theory]
    [InlineData(401)]
    [InlineData(500)]
    public void ARefusedTokenIsDeletedAndThePollsAskForTheCurrentId(int status)
    {
        using var backend = new LoopbackBackend();
        backend.Handler = r => r.PathAndQuery.StartsWith("/api/token/")
            ? LoopbackBackend.Response.Text(200, "[]")
            : LoopbackBackend.Response.Text(status, "{}");
        var f = new MenuFixture(backend.BaseAddress);
        f.Services.Credentials.Set("token", "stale");

        f.Open("login");
        // Three requests are the check of the stored token followed by at least two polls, enough
        // to see that polling repeats.
        Assert.True(f.WaitFor(() => backend.Requests.Count >= 3));

        Assert.Null(f.Services.Credentials.Get("token"));
        Assert.Equal("login", f.Scene);
        // The first request carried the stale token and is skipped. The polls after it must name
        // the device id and send no Authorization header.
        var polls = backend.Requests.Skip(1).ToList();
        Assert.All(polls, r => Assert.Equal("/api/token/?mobile_id=" + CanvasSession.ID, r.PathAndQuery));
        Assert.All(polls, r => Assert.Null(r.Header("Authorization")));
    }

    [Fact]
    public void NoNetworkDeletesTheStoredTokenToo()
    {
        // A port nobody listens on: every request is a network error.
        using (var gone = new LoopbackBackend()) Backend.BaseAddress = gone.BaseAddress;
        // The address has to be passed in again, because the fixture's constructor would otherwise
        // put the default one back.
        var f = new MenuFixture(Backend.BaseAddress);
        f.Services.Credentials.Set("token", "kept?");

        f.Open("login");
        Assert.True(f.WaitFor(() => f.Services.Credentials.Get("token") == null));
        Assert.Equal("login", f.Scene);
    }

    [Fact]
    public void TheIdIsAGuidKeptUntilLogoutAndTheCodeIsItsFirstSixDigits()
    {
        CanvasSession.GenerateNewID();
        var id = CanvasSession.ID;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(id, CanvasSession.ID);
        // The first dash of a GUID is at index 8, so the two slices of three take digits only.
        Assert.Equal((id[..3] + "-" + id[3..6]).ToUpperInvariant(), CanvasSession.ConfirmationCode(id));
        Assert.Equal("ABC-DEF", CanvasSession.ConfirmationCode("abcdef12-0000-0000-0000-000000000000"));
    }

    [Fact]
    public void OpenLoginShowsThePageOfTheIdThePollUsesAndOnlyTheAuthorizedPageClosesIt()
    {
        using var backend = new LoopbackBackend();
        // An empty list means nobody has signed in yet, which keeps the scene on login and the
        // poll running for the whole test.
        backend.Handler = _ => LoopbackBackend.Response.Text(200, "[]");
        var f = new MenuFixture(backend.BaseAddress);
        f.Open("login");
        var session = f.Find<CanvasSession>();

        session.OpenLogin();
        f.Runner.Frames(2);

        var opened = Assert.Single(f.Browser.Opened);
        // The base address already ends in a slash, so the path is appended without one.
        Assert.Equal(backend.BaseAddress + "api/check_permision/?id=" + CanvasSession.ID, opened);
        Assert.Equal(new BrowserOptions("Login", HideTopBar: true, CustomBackButton: true), f.Browser.LastOptions);
        Assert.Equal(1, f.Browser.CacheClears);
        Assert.True(session.CheckingToken!.ActiveSelf);
        // Waiting for a second request shows that polling goes on while the page is open.
        Assert.True(f.WaitFor(() => backend.Requests.Count >= 2));
        Assert.All(backend.Requests, r => Assert.EndsWith("mobile_id=" + CanvasSession.ID, r.PathAndQuery));

        // The code on screen is the id's.
        var code = f.Host.Find("Code")!.GetComponent<Label>()!;
        Assert.True(code.GameObject.ActiveInHierarchy);
        Assert.Contains(CanvasSession.ConfirmationCode(CanvasSession.ID), code.Text);

        // Landing on the response page is not enough: authorized=False leaves the browser open,
        // and only authorized=True closes it.
        f.Browser.FinishPage(backend.BaseAddress + "api/response_oauth2/?authorized=False");
        Assert.True(f.Browser.IsOpen);
        f.Browser.FinishPage(backend.BaseAddress + "api/response_oauth2/?authorized=True");
        Assert.False(f.Browser.IsOpen);
    }

    [Fact]
    public void WhenNoBrowserOpensTheAddressIsShown()
    {
        var f = new MenuFixture();
        f.Open("login");
        var session = f.Find<CanvasSession>();
        session.OpenLogin();
        // Failing the page by hand takes the path where the student has to type the address into
        // another browser.
        f.Browser.FailPage(CanvasSession.LoginAddress, "no browser");
        f.Runner.Frames(1);

        var address = f.Host.Find("Address")!.GetComponent<Label>()!;
        Assert.True(address.GameObject.ActiveInHierarchy);
        Assert.Contains(CanvasSession.LoginAddress, address.Text);

        // Both lines follow a change of language, and the code a new device id.
        var code = f.Host.Find("Code")!.GetComponent<Label>()!;
        // OpenLogin is not called again, so the labels must pick up the new language, and later
        // the new id, on a following frame.
        LanguageManager.SetCurrentLanguage(LanguageManager.LanguageEnum.French);
        f.Runner.Frames(1);
        Assert.StartsWith("Impossible d'ouvrir le navigateur.", address.Text);
        Assert.Equal("Code de confirmation : " + CanvasSession.ConfirmationCode(CanvasSession.ID), code.Text);
        CanvasSession.GenerateNewID();
        f.Runner.Frames(1);
        Assert.Equal("Code de confirmation : " + CanvasSession.ConfirmationCode(CanvasSession.ID), code.Text);
    }

    [Fact]
    public async Task AFreshDeviceSignsInAgainstTheBackendAndStoresTheCourses()
    {
        // The GUID in the name keeps runs from sharing a database, so the device and its data
        // start fresh.
        var db = Path.Combine(Path.GetTempPath(), "aula-signin-" + Guid.NewGuid().ToString("N") + ".db");
        var server = await EmbeddedServer.StartAsync(db, autoSignIn: true);
        try
        {
            var f = new MenuFixture(server.BaseAddress);
            f.Open("login");
            // This run goes through a real server and a full sign-in, so it gets 30 seconds
            // instead of the usual 15.
            Assert.True(f.WaitFor(() => f.Scene == "courses", 30));

            // A missing token becomes an empty string here, so it fails the assertion as an empty
            // one would.
            Assert.NotEmpty(f.Services.Credentials.Get("token") ?? "");
            Assert.NotEmpty(f.Prefs.GetString("name"));
            Assert.Contains(JsonHelper.getJsonArray<Course>(f.Prefs.GetString("courses")), c => c.HasActiveModule());
            // The token is never written to the log.
            Assert.DoesNotContain(f.Host.Log.Lines, l => l.Text.Contains(f.Services.Credentials.Get("token")!));
        }
        finally
        {
            // The server is stopped first because an open database file may refuse deletion. The
            // wildcard also removes files that extend the database name.
            await server.DisposeAsync();
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(db) + "*")) File.Delete(file);
        }
    }
}
