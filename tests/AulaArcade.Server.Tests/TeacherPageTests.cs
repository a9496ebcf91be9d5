/*
 * Drives the teacher's pages over plain HTTP and reads the returned HTML with regular expressions.
 * Tests that need a server start their own backend, make accounts through the commands, let
 * students play through the result endpoint and then request pages as a signed-in teacher. A form
 * post needs two steps with the same client: fetch a page for the anti-forgery field and its
 * cookie, then send the field back with the form. Time comes from the server's test clock, which
 * PlayAsync moves on after each result, so the order of plays decides which result is the latest.
 * Some helpers are internal because the browser tests build their classroom with them.
 */
using System.Text.RegularExpressions;
using AulaArcade.Server.Auth;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Teacher;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Tests;

public partial class TeacherPageTests
{
    /// <summary>
    /// AddTeacherAsync sets this password and SignedInAsync uses it; a test that resets a password
    /// has to call SignInAsync with the new one.
    /// </summary>
    internal const string TeacherPassword = "t3acher-pass";

    /// <summary>
    /// Runs a command with the server's settings, so it changes the database the pages read. The
    /// input string is what the command reads as typed text, such as a password; the exit code is
    /// returned unchecked so that tests can expect a refusal.
    /// </summary>
    internal static async Task<(int Code, string Output, string Error)> CommandAsync(TestBackend server, string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await TeacherCommands.RunAsync(args, new StringReader(input), output, error, server.Settings);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A teacher of the given courses, made and assigned through the commands.</summary>
    internal static async Task AddTeacherAsync(TestBackend server, string user, params string[] courses)
    {
        // The password goes in as a line of input, and the display name is "Teacher " plus the
        // user exactly as given, so "Rosa" shows as "Teacher Rosa". With no courses the loop does
        // nothing and the teacher is left without one.
        Assert.Equal(0, (await CommandAsync(server, TeacherPassword + "\n", "teachers", "add", user, "--name", "Teacher " + user)).Code);
        foreach (var course in courses) Assert.Equal(0, (await CommandAsync(server, "", "teachers", "assign", user, "--course", course)).Code);
    }

    /// <summary>
    /// Returns the reply as it came, because callers expect different ones: a redirect after
    /// success, 200 with a message after a wrong password, 429 when attempts are limited.
    /// </summary>
    static async Task<HttpResponseMessage> SignInAsync(HttpClient browser, string user, string password, string? returnUrl = null)
    {
        // Fetching the page first gives the client the anti-forgery cookie; the hidden field read
        // below has to be posted by the same client to match it.
        var page = await browser.GetAsync("teacher/signin");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var field = TokenField().Match(await page.Content.ReadAsStringAsync());
        Assert.True(field.Success, "the sign-in page carries an anti-forgery field");
        // The return address is escaped because it may hold slashes and a query of its own. The
        // token is decoded first, since it was read from an HTML attribute and must be posted in
        // its plain form.
        return await browser.PostAsync("teacher/signin" + (returnUrl is null ? "" : "?ReturnUrl=" + Uri.EscapeDataString(returnUrl)),
            new FormUrlEncodedContent(new Dictionary<string, string>
            {
                [field.Groups[1].Value] = WebUtility.HtmlDecode(field.Groups[2].Value),
                ["username"] = user,
                ["password"] = password,
            }));
    }

    /// <summary>
    /// For tests where signing in is only preparation: it fails at once unless the reply leads to
    /// the course list. The caller disposes the returned client, whose cookie keeps it signed in.
    /// </summary>
    static async Task<HttpClient> SignedInAsync(TestBackend server, string user)
    {
        var browser = server.NewClient();
        var reply = await SignInAsync(browser, user, TeacherPassword);
        Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
        Assert.Equal("/teacher", reply.Headers.Location!.OriginalString);
        return browser;
    }

    /// <summary>
    /// Insists on 200, so a page that sends the client back to the sign-in form fails here and not
    /// later in a confusing text comparison.
    /// </summary>
    static async Task<string> PageAsync(HttpClient browser, string path)
    {
        var reply = await browser.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>A student who signs in through the device flow and posts results for the demo text module.</summary>
    internal static async Task<HttpClient> StudentAsync(TestBackend server, string user, string name)
    {
        // The password is "pw-" plus the user name, a rule that tests rely on when they try an old
        // password, as with "pw-ana".
        Assert.Equal(0, (await CommandAsync(server, "pw-" + user + "\n", "students", "add", user, "--name", name)).Code);
        Assert.Equal(0, (await CommandAsync(server, "", "enroll", user, DemoSeed.CourseId)).Code);
        // The sign-in is tied to a device id: the browser signs in for it, then polling with the
        // same id hands out the key. A new id per student keeps their keys apart.
        var deviceId = Guid.NewGuid().ToString();
        using var browser = server.NewClient();
        Assert.Equal(HttpStatusCode.Redirect, (await server.SignInAsync(browser, deviceId, user, "pw-" + user)).StatusCode);
        // The browser is disposed here, but the returned client carries the key instead of the
        // browser's cookies and belongs to the caller. Assert.Single fails when the poll gives no
        // key or more than one.
        return server.NewClient(Assert.Single(await TestBackend.PollAsync(browser, deviceId)).Key);
    }

    /// <summary>
    /// The note is posted by the client next to the answers, so tests can choose notes that do not
    /// follow from the answers. An answer of 0 is the right one; other numbers pick a wrong one.
    /// The default answers only question 1.
    /// </summary>
    internal static async Task PlayAsync(TestBackend server, HttpClient student, int note, bool oficial,
        string answers = """[{"question": 1,"answer": 0}]""")
    {
        var reply = await student.PostAsync("api/result/", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["note"] = note.ToString(), ["oficial"] = oficial ? "true" : "false", ["module"] = DemoSeed.TextModuleId,
            ["exam_questions"] = answers,
        }));
        // Uses the reply's body as the message, so a refused result shows the server's reason.
        Assert.True(reply.StatusCode == HttpStatusCode.Created, await reply.Content.ReadAsStringAsync());
        // Moves the clock after the post, so the first result of a test carries the start time,
        // 09:00, the second 09:05 and the third 09:10. Expected times and the order by time depend
        // on this.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
    }

    /// <summary>
    /// The teacher's addresses use the database id, while the demo data is known by its Canvas id.
    /// SingleAsync throws when there is no such module or more than one.
    /// </summary>
    internal static Task<int> ModuleIdAsync(TestBackend server, string canvasId) =>
        server.WithDbAsync(db => db.Modules.Where(m => m.CanvasId == canvasId).Select(m => m.Id).SingleAsync());

    /// <summary>
    /// Covers a whole visit: sign in, read the course list, sign out, and find the page closed
    /// again.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task ATeacherSignsInSeesOnlyTheirCoursesAndSignsOut(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // A second course that nobody assigns to Rosa; without it the check that other courses are
        // hidden would prove nothing.
        await server.AddCourseAsync("7001", "7101", enrollDemo: false);
        await AddTeacherAsync(server, "Rosa", DemoSeed.CourseId);

        // The account was made as "Rosa" and signs in as "rosa", so the letter case of a user name
        // must not matter.
        using var browser = await SignedInAsync(server, "rosa");
        var reply = await browser.GetAsync("teacher");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The page lists a teacher's data, so the test requires that no cache keeps a copy, and on
        // the next line that no other site can put it in a frame.
        Assert.True(reply.Headers.CacheControl!.NoStore);
        Assert.Contains("frame-ancestors 'none'", reply.Headers.GetValues("Content-Security-Policy").Single());
        var html = await reply.Content.ReadAsStringAsync();
        // The Canvas id in brackets marks the course Rosa teaches; the name "Course 7001" belongs
        // to the one she does not.
        Assert.Contains($"({DemoSeed.CourseId})", html);
        Assert.Contains("Teacher Rosa", html);
        Assert.DoesNotContain("Course 7001", html);

        // Sign-out is a form with its own anti-forgery token; afterwards the pages ask for a sign-in again.
        var token = TokenField().Match(html);
        // The token comes from the page already fetched, so no extra request is needed before the
        // sign-out.
        Assert.True(token.Success, "the sign-out form carries an anti-forgery field");
        var signOut = await browser.PostAsync("teacher/signout", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            [token.Groups[1].Value] = WebUtility.HtmlDecode(token.Groups[2].Value),
        }));
        Assert.Equal(HttpStatusCode.Redirect, signOut.StatusCode);
        // Uses the same client again, so this shows that signing out ended its session and not
        // merely that a new visitor is turned away.
        var after = await browser.GetAsync("teacher");
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
        Assert.StartsWith("/teacher/signin", after.Headers.Location!.PathAndQuery);
    }

    [Theory, Sqlite]
    public async Task PagesAskForASignInAndGoBackToThePageAskedFor(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        using var browser = server.NewClient();

        // Includes the CSV address, so a download asks for a sign-in in the same way as a page
        // does.
        foreach (var path in new[] { "teacher", $"teacher/modules/{module}", $"teacher/modules/{module}/csv" })
        {
            var reply = await browser.GetAsync(path);
            Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
            Assert.StartsWith("/teacher/signin?ReturnUrl=", reply.Headers.Location!.PathAndQuery);
        }

        // Signs in with a return address naming a module page; the redirect must lead there and
        // not to the course list.
        var back = await SignInAsync(browser, "rosa", TeacherPassword, $"/teacher/modules/{module}");
        Assert.Equal($"/teacher/modules/{module}", back.Headers.Location!.OriginalString);
        // Somewhere else (another site, or outside the teacher's pages) falls back to the course list.
        foreach (var elsewhere in new[] { "https://evil.example/", "//evil.example/", "/api/courses/" })
        {
            // A fresh client for each address, so no cookie from an earlier sign-in plays a part
            // in the result.
            using var other = server.NewClient();
            Assert.Equal("/teacher", (await SignInAsync(other, "rosa", TeacherPassword, elsewhere)).Headers.Location!.OriginalString);
        }
    }

    /// <summary>
    /// User and password pairs that must fail: a wrong password, an unknown user with a password
    /// that is right for someone else, a student's correct pair, and an empty form.
    /// </summary>
    public static IEnumerable<object?[]> WrongSignIns =>
    [
        ["rosa", "not-the-password"],
        ["nobody", TeacherPassword],
        // A student's account is not a teacher's.
        [TestBackend.DemoUser, TestBackend.DemoPassword],
        ["", ""],
    ];

    /// <summary>
    /// The four cases must give one and the same reply, so the page does not tell a visitor which
    /// user names exist.
    /// </summary>
    [Theory, Sqlite(nameof(WrongSignIns)), Postgres(nameof(WrongSignIns))]
    public async Task WrongSignInsShowTheSameMessageAndGiveNoCookie(Backend backend, string user, string password)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        using var browser = server.NewClient();

        var reply = await SignInAsync(browser, user, password);

        // A failed sign-in is the form shown again with status 200; only a success redirects.
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Contains("The username or password is not correct.", await reply.Content.ReadAsStringAsync());
        // Other cookies may be set, such as one for the anti-forgery check; only the teacher's own
        // cookie must be absent. When there is no Set-Cookie header the first half is false and
        // the list is not looked at.
        Assert.False(reply.Headers.TryGetValues("Set-Cookie", out var cookies) && cookies.Any(c => c.StartsWith("aula-teacher=")));
        // Asks for a page with the same client, which proves the outcome apart from the cookie's
        // name.
        Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("teacher")).StatusCode);
    }

    [Theory, Sqlite]
    public async Task RepeatedFailuresAreLimitedEvenForTheRightPassword(Backend backend)
    {
        // Lowers the limit to three failures, so the test reaches it with few attempts.
        await using var server = await TestBackend.StartAsync(backend, new Dictionary<string, string?> { ["Auth:SignInFailuresPerAccountAndAddress"] = "3" });
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        using var browser = server.NewClient();
        // The three failures still get the normal reply; the limit only shows on the attempt after
        // them.
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await SignInAsync(browser, "rosa", "wrong")).StatusCode);

        // The fourth attempt has the right password and must still be held back, otherwise
        // guessing could go on until one succeeds.
        var blocked = await SignInAsync(browser, "rosa", TeacherPassword);
        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.StatusCode);
        Assert.True(blocked.Headers.Contains("Retry-After"));

        // After 16 minutes on the test clock the block has run out, and the same password is
        // accepted.
        server.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.Redirect, (await SignInAsync(browser, "rosa", TeacherPassword)).StatusCode);
    }

    /// <summary>
    /// Posts both forms without their hidden field, from a client that does hold the matching
    /// cookie.
    /// </summary>
    [Theory, Sqlite]
    public async Task FormsWithoutTheirAntiForgeryTokenAreRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        using var browser = await SignedInAsync(server, "rosa");
        await browser.GetAsync("teacher/signin"); // the anti-forgery cookie is there; only the form field is missing

        // Even the right user name and password are refused here, with a page that explains the
        // matter and status 400.
        var signIn = await browser.PostAsync("teacher/signin", new FormUrlEncodedContent(new Dictionary<string, string>
            { ["username"] = "rosa", ["password"] = TeacherPassword }));
        Assert.Equal(HttpStatusCode.BadRequest, signIn.StatusCode);
        Assert.Contains("The page expired", await signIn.Content.ReadAsStringAsync());

        var signOut = await browser.PostAsync("teacher/signout", new FormUrlEncodedContent(new Dictionary<string, string>()));
        Assert.Equal(HttpStatusCode.BadRequest, signOut.StatusCode);
        // The refused sign-out must have had no effect, so the teacher is still signed in.
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("teacher")).StatusCode);
    }

    [Theory, Sqlite, Postgres]
    public async Task CourseAndModuleResultsCountWhatStudentsPlayed(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        using var ana = await StudentAsync(server, "ana", "Ana Pérez");
        using var beto = await StudentAsync(server, "beto", "Beto Díaz");
        // Ana's results are stored at 09:00, 09:05 and 09:10 and Beto's at 09:15. Her best note,
        // 90, is neither her latest nor an exam, which keeps the columns apart.
        await PlayAsync(server, ana, 40, oficial: true);
        await PlayAsync(server, ana, 90, oficial: false);
        await PlayAsync(server, ana, 60, oficial: true);
        await PlayAsync(server, beto, 70, oficial: true);
        using var browser = await SignedInAsync(server, "rosa");

        // Demo student, ana and beto are enrolled; two of them played 4 results averaging 65.
        var courses = await PageAsync(browser, "teacher");
        // Enrolled students are counted whether or not they played, so the demo student makes it
        // three.
        Assert.Contains("<strong class=\"students\">3</strong>", courses);
        var row = Regex.Match(courses, $"<tr data-module=\"{DemoSeed.TextModuleId}\">(.*?)</tr>", RegexOptions.Singleline).Groups[1].Value;
        // The first cell holds the module's name and is skipped. The rest are students who played,
        // results and average: 40, 90, 60 and 70 add up to 260, and 260 / 4 is 65.0.
        Assert.Equal(["2", "4", "65.0"], Cells(row).Skip(1));

        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        // In a student's row cell 0 is the student, so the range 1..5 takes the four cells after
        // it; cell 5 is the time of the latest result.
        var page = await PageAsync(browser, $"teacher/modules/{module}");
        // Best, latest, latest mode, attempts; the demo student never played.
        Assert.Equal(["90", "60", "exam", "3"], StudentCells(page, "ana")[1..5]);
        // With one result, best and latest are the same note. A student without results shows
        // dashes and a count of 0, not a note of 0.
        Assert.Equal(["70", "70", "exam", "1"], StudentCells(page, "beto")[1..5]);
        Assert.Equal(["–", "–", "–", "0"], StudentCells(page, TestBackend.DemoUser)[1..5]);
        // Ana's third result was posted after two steps of five minutes, which makes it 09:10.
        Assert.Equal("2026-03-02 09:10", StudentCells(page, "ana")[5]);

        // Practice keeps only results posted with oficial false. Ana has one, so her best and
        // latest both become 90; Beto has none but still has a row, with 0 attempts.
        var practice = await PageAsync(browser, $"teacher/modules/{module}?mode=practice");
        Assert.Equal(["90", "90", "practice", "1"], StudentCells(practice, "ana")[1..5]);
        Assert.Equal("0", StudentCells(practice, "beto")[4]);
    }

    /// <summary>
    /// Expected orders for Beto 80, then Ana 90, then Ana 75. Ana leads by best note (90 to 80) and
    /// by attempts (2 to 1), Beto by latest note (80 to 75), and Ana played last. Cleo never played
    /// and stays last in both directions, except when sorting by student, where she is placed by
    /// name.
    /// </summary>
    public static IEnumerable<object?[]> Orders =>
    [
        ["student", "asc", new[] { "ana", "beto", "cleo" }],
        ["student", "desc", new[] { "cleo", "beto", "ana" }],
        ["best", "desc", new[] { "ana", "beto", "cleo" }],
        ["best", "asc", new[] { "beto", "ana", "cleo" }],
        ["latest", "desc", new[] { "beto", "ana", "cleo" }],
        ["latest", "asc", new[] { "ana", "beto", "cleo" }],
        ["attempts", "desc", new[] { "ana", "beto", "cleo" }],
        ["time", "asc", new[] { "beto", "ana", "cleo" }],
        ["time", "desc", new[] { "ana", "beto", "cleo" }],
    ];

    /// <summary>
    /// One row of the table per column and direction; the page is asked for once and only the order
    /// of its rows is compared.
    /// </summary>
    [Theory, Sqlite(nameof(Orders))]
    public async Task ResultsSortByEachColumnWithStudentsWhoNeverPlayedLast(Backend backend, string sort, string dir, string[] expected)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        // Takes the demo student out of the course so that the three students made below are the
        // only rows. The lambda returns 0 because WithDbAsync hands back a value.
        await server.WithDbAsync(async db =>
        {
            await db.Enrollments.Where(e => e.CourseId == db.Courses.Single(c => c.CanvasId == DemoSeed.CourseId).Id).ExecuteDeleteAsync();
            return 0;
        });
        // Beto is added before Ana, so the order of the rows in the database differs from the
        // order by name and cannot pass for it.
        using var beto = await StudentAsync(server, "beto", "Beto");
        using var ana = await StudentAsync(server, "ana", "Ana");
        using var cleo = await StudentAsync(server, "cleo", "Cleo");
        await PlayAsync(server, beto, 80, oficial: true);
        await PlayAsync(server, ana, 90, oficial: true);
        await PlayAsync(server, ana, 75, oficial: true);
        using var browser = await SignedInAsync(server, "rosa");
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);

        var page = await PageAsync(browser, $"teacher/modules/{module}?sort={sort}&dir={dir}");

        // Reads the user names from the row tags in page order, so the comparison covers both who
        // is listed and in which order.
        Assert.Equal(expected, Regex.Matches(page, "<tr data-student=\"([^\"]+)\">").Select(m => m.Groups[1].Value));
    }

    [Theory, Sqlite, Postgres]
    public async Task CsvHoldsTheRowsInTheOrderShownAndDefusesFormulas(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        // A name that a spreadsheet would run as a formula, next to one with a comma in it, so
        // both rules of the CSV writer are met through the page.
        using var ana = await StudentAsync(server, "ana", "=HYPERLINK(\"x\")");
        using var beto = await StudentAsync(server, "beto", "Beto, Jr.");
        await PlayAsync(server, ana, 40, oficial: false);
        await PlayAsync(server, beto, 70, oficial: true);
        using var browser = await SignedInAsync(server, "rosa");
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);

        // Sorting by best note, highest first, puts Beto's 70 before Ana's 40, the reverse of the
        // order by name.
        var reply = await browser.GetAsync($"teacher/modules/{module}/csv?sort=best&dir=desc");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("text/csv", reply.Content.Headers.ContentType!.MediaType);
        // The file holds students' results, so like the pages it must not be kept by a cache.
        Assert.True(reply.Headers.CacheControl!.NoStore);
        Assert.Equal($"module-{DemoSeed.TextModuleId}-results.csv", reply.Content.Headers.ContentDisposition!.FileName);
        // The byte order mark at the start is removed so the first header compares equal, and
        // lines are split on the carriage return and line feed that the file uses.
        var lines = (await reply.Content.ReadAsStringAsync()).TrimStart('\uFEFF').Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // Beto's name is quoted for its comma. Ana's gets an apostrophe, then doubled quotes
        // inside a quoted cell. The demo student has 0 attempts and four empty cells after it, not
        // zeros.
        Assert.Equal(
        [
            "student,name,module,attempts,best_note,latest_note,latest_oficial,latest_time",
            $"beto,\"Beto, Jr.\",{DemoSeed.TextModuleId},1,70,70,true,2026-03-02T09:05:00Z",
            $"ana,\"'=HYPERLINK(\"\"x\"\")\",{DemoSeed.TextModuleId},1,40,40,false,2026-03-02T09:00:00Z",
            $"{TestBackend.DemoUser},{TestBackend.DemoName},{DemoSeed.TextModuleId},0,,,,",
        ], lines);
    }

    [Theory, Sqlite]
    public async Task SpreadsheetHoldsTheSameRowsWithNumbersAsNumbers(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        // The name looks like a formula; the workbook has to hold it as plain text.
        using var ana = await StudentAsync(server, "ana", "=1+1");
        // Two results, so attempts, best and latest all have something to show: 2 attempts, 70 as
        // best note and 70 as latest, stored at 09:05.
        await PlayAsync(server, ana, 40, oficial: false);
        await PlayAsync(server, ana, 70, oficial: true);
        using var browser = await SignedInAsync(server, "rosa");
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);

        // Sorting by attempts, most first, puts Ana's 2 before the demo student's 0.
        var reply = await browser.GetAsync($"teacher/modules/{module}/xlsx?sort=attempts&dir=desc");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal($"module-{DemoSeed.TextModuleId}-results.xlsx", reply.Content.Headers.ContentDisposition!.FileName);
        // The workbook is read from memory, opened for reading only, so the test needs no
        // temporary file.
        using var stream = new MemoryStream(await reply.Content.ReadAsByteArrayAsync());
        using var document = DocumentFormat.OpenXml.Packaging.SpreadsheetDocument.Open(stream, false);
        // Turns each row into strings with a # in front of cells typed as numbers, so the
        // comparison below covers type and content at once. Text cells may hold their text in a
        // child element and not in a cell value, hence the fallback to InnerText.
        var rows = document.WorkbookPart!.WorksheetParts.Single().Worksheet
            .Descendants<DocumentFormat.OpenXml.Spreadsheet.Row>()
            .Select(r => r.Elements<DocumentFormat.OpenXml.Spreadsheet.Cell>()
                .Select(c => (c.DataType?.Value == DocumentFormat.OpenXml.Spreadsheet.CellValues.Number ? "#" : "") + (c.CellValue?.Text ?? c.InnerText))
                .ToArray())
            .ToList();
        // Counts and notes are numbers, while the module id stays text. The name is "=1+1" without
        // an apostrophe, which the CSV needs but a cell typed as text does not.
        Assert.Equal(
        [
            ["student", "name", "module", "attempts", "best_note", "latest_note", "latest_oficial", "latest_time"],
            ["ana", "=1+1", DemoSeed.TextModuleId, "#2", "#70", "#70", "true", "2026-03-02T09:05:00Z"],
            [TestBackend.DemoUser, TestBackend.DemoName, DemoSeed.TextModuleId, "#0", "", "", "", ""],
        ], rows);
        // The predicate accepts anything, so a single formula cell anywhere on the sheet makes the
        // assertion fail.
        Assert.DoesNotContain(document.WorkbookPart.WorksheetParts.Single().Worksheet.Descendants<DocumentFormat.OpenXml.Spreadsheet.CellFormula>(), _ => true);
    }

    /// <summary>
    /// Two teachers with one course each, so that a module which exists can still be out of reach
    /// for one of them.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task AnotherCoursesModuleIsNotFoundAndBadOptionsAreRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await server.AddCourseAsync("7001", "7101", enrollDemo: false);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        await AddTeacherAsync(server, "teo", "7001");
        using var teo = await SignedInAsync(server, "teo");
        // Rosa's module id is real, so a 404 for Teo comes from who teaches it; 999999 stands for
        // an id that does not exist, and both must get the same answer.
        var rosasModule = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        var teosModule = await ModuleIdAsync(server, "7101");

        Assert.DoesNotContain($"({DemoSeed.CourseId})", await PageAsync(teo, "teacher"));
        foreach (var path in new[] { $"teacher/modules/{rosasModule}", $"teacher/modules/{rosasModule}/csv", $"teacher/modules/{rosasModule}/xlsx", "teacher/modules/999999" })
            Assert.Equal(HttpStatusCode.NotFound, (await teo.GetAsync(path)).StatusCode);
        // His own module opens, which shows that the 404 replies above are not a fault in the
        // address or the sign-in.
        Assert.Equal(HttpStatusCode.OK, (await teo.GetAsync($"teacher/modules/{teosModule}")).StatusCode);

        // Uses Teo's own module so that the request gets as far as the options. "exam" is the word
        // the page shows for an official result, but the option itself is called official, so
        // mode=exam is refused.
        foreach (var (query, message) in new[] { ("sort=name", "sort must be"), ("dir=up", "dir must be"), ("mode=exam", "mode must be") })
        {
            var reply = await teo.GetAsync($"teacher/modules/{teosModule}?{query}");
            Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
            Assert.Contains(message, await reply.Content.ReadAsStringAsync());
        }
    }

    [Theory, Sqlite, Postgres]
    public async Task QuestionChartBarsMatchTheAnswersGiven(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        // Teo is a teacher without a course, which is enough to test that the chart is closed to
        // him.
        await AddTeacherAsync(server, "teo");
        using var ana = await StudentAsync(server, "ana", "Ana");
        using var beto = await StudentAsync(server, "beto", "Beto");
        // Over the three results question 1 gets the answers 2, 2 and 1, so it is right 0 times
        // out of 3; question 2 gets 0, 1 and 0, so it is right 2 times out of 3. The notes play no
        // part in the chart.
        await PlayAsync(server, ana, 50, oficial: true, """[{"question": 2,"answer": 0}, {"question": 1,"answer": 2}]""");
        await PlayAsync(server, beto, 0, oficial: true, """[{"question": 2,"answer": 1}, {"question": 1,"answer": 2}]""");
        await PlayAsync(server, beto, 50, oficial: false, """[{"question": 2,"answer": 0}, {"question": 1,"answer": 1}]""");
        using var browser = await SignedInAsync(server, "rosa");
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        // Answer 2 stands for the second wrong answer. Its text is read from the database so that
        // the table can be checked without copying the demo question here.
        var wrongTwo = await server.WithDbAsync(db => db.Questions.Where(q => q.Id == 1).Select(q => q.WrongAnswerTwo).SingleAsync());

        var page = await PageAsync(browser, $"teacher/modules/{module}/questions");

        // 2 / 3 is rounded to 0.6667 in the attribute. Comparing the whole dictionary also proves
        // that unanswered questions have no bar.
        Assert.Equal(new Dictionary<string, string> { ["1"] = "0", ["2"] = "0.6667" }, Bars(page));
        // Two thirds of a full bar of 400 units is 266.67, so the drawn width agrees with the
        // share in the attribute.
        Assert.Contains("width=\"266.67\"", page);
        var q1 = Regex.Match(page, "<tr data-question=\"1\">(.*?)</tr>", RegexOptions.Singleline).Groups[1].Value;
        // Cell 1 is left out of the comparison, so the cells checked are the label, the number of
        // answers and the right ones with their percentage.
        Assert.Equal(["Q1", "3", "0 (0 %)"], Cells(q1)[0..1].Concat(Cells(q1)[2..4]));
        // The most common wrong answer comes with its count: answer 2 was given twice and answer 1
        // once.
        Assert.Equal($"{wrongTwo} ×2", Cells(q1)[4]);
        // A question nobody answered has no bar and no count.
        Assert.Equal(["0", "–", "–"], Cells(Regex.Match(page, "<tr data-question=\"3\">(.*?)</tr>", RegexOptions.Singleline).Groups[1].Value)[2..5]);

        // Official results leave out Beto's practice game, so question 2 is right in 1 of 2
        // answers and question 1 is still at 0.
        Assert.Equal(new Dictionary<string, string> { ["1"] = "0", ["2"] = "0.5" }, Bars(await PageAsync(browser, $"teacher/modules/{module}/questions?mode=official")));

        // Pictures come from this server, which the page's policy allows.
        var pictures = await PageAsync(browser, $"teacher/modules/{await ModuleIdAsync(server, DemoSeed.PictureModuleId)}/questions");
        // The address starts with a slash, so the picture is loaded from this server whatever the
        // depth of the page's own address.
        Assert.Contains("<img src=\"/pictures/", pictures);

        using var teo = await SignedInAsync(server, "teo");
        // Closed to Teo with 404, as a module page is; the wrong mode is tried as Rosa, who would
        // otherwise be let in.
        Assert.Equal(HttpStatusCode.NotFound, (await teo.GetAsync($"teacher/modules/{module}/questions")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.GetAsync($"teacher/modules/{module}/questions?mode=exam")).StatusCode);
    }

    [Theory, Sqlite, Postgres]
    public async Task AStudentsHistoryShowsOnlyTheTeachersCourses(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // AddCourseAsync returns the id of the course's question, which the result posted for
        // module 7101 further down has to name.
        var otherQuestion = await server.AddCourseAsync("7001", "7101", enrollDemo: false);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        await AddTeacherAsync(server, "teo", "7001");
        using var ana = await StudentAsync(server, "ana", "Ana");
        // Ana is enrolled in both teachers' courses, so each of them may open her page but must
        // see a different half of it.
        Assert.Equal(0, (await CommandAsync(server, "", "enroll", "ana", "7001")).Code);
        Assert.Equal(0, (await CommandAsync(server, "pw\n", "students", "add", "cleo")).Code);
        // Cleo is enrolled only in Teo's course, which makes her a real student whom Rosa must not
        // reach.
        Assert.Equal(0, (await CommandAsync(server, "", "enroll", "cleo", "7001")).Code);
        await PlayAsync(server, ana, 40, oficial: false);
        await PlayAsync(server, ana, 80, oficial: true);
        // Posted by hand because PlayAsync sends its results to the demo text module. The note 11
        // appears nowhere else, so it can be searched for in the page.
        var reply = await ana.PostAsync("api/result/", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["note"] = "11", ["oficial"] = "true", ["module"] = "7101",
            ["exam_questions"] = $$"""[{"question": {{otherQuestion}},"answer": 1}]""",
        }));
        Assert.Equal(HttpStatusCode.Created, reply.StatusCode);
        var ids = await server.WithDbAsync(db => db.Students.ToDictionaryAsync(s => s.UserName, s => s.Id));
        using var rosa = await SignedInAsync(server, "rosa");

        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        // The module page links a student's name to the history page, with the database id in the
        // address.
        Assert.Contains($"<a href=\"/teacher/students/{ids["ana"]}\">Ana</a>", await PageAsync(rosa, $"teacher/modules/{module}"));
        var page = await PageAsync(rosa, $"teacher/students/{ids["ana"]}");
        var row = Regex.Match(page, $"<tr data-module=\"{DemoSeed.TextModuleId}\">(.*?)</tr>", RegexOptions.Singleline).Groups[1].Value;
        // Skips the first two cells; the rest are 2 attempts, best note 80 and latest note 80.
        // Ana's 11 in the other course is not counted.
        Assert.Equal(["2", "80", "80"], Cells(row)[2..5]);
        var history = Regex.Match(page, "<table id=\"history\">.*?<tbody>(.*?)</tbody>", RegexOptions.Singleline).Groups[1].Value;
        // The list has the newest result first: the 80 was posted after the 40. Cell 2 of each row
        // is the note.
        Assert.Equal(["80", "40"], Regex.Matches(history, "<tr>(.*?)</tr>", RegexOptions.Singleline).Select(m => Cells(m.Groups[1].Value)[2]));
        // Neither the other course's module nor the note earned there may appear on Rosa's view of
        // Ana.
        Assert.DoesNotContain("7101", page);
        Assert.DoesNotContain(">11<", page);

        using var teo = await SignedInAsync(server, "teo");
        // The same address opened by Teo shows the other half: module 7101 and nothing of the demo
        // text module.
        var teos = await PageAsync(teo, $"teacher/students/{ids["ana"]}");
        Assert.Contains("data-module=\"7101\"", teos);
        Assert.DoesNotContain($"data-module=\"{DemoSeed.TextModuleId}\"", teos);

        // A student outside her courses and an id that does not exist get the same 404, so the
        // reply does not tell which ids are in use.
        foreach (var other in new[] { ids["cleo"], 999999 })
            Assert.Equal(HttpStatusCode.NotFound, (await rosa.GetAsync($"teacher/students/{other}")).StatusCode);
    }

    /// <summary>
    /// Fetches the page that holds the form, takes the token from it and posts to the handler below
    /// that page. The token is added to the dictionary passed in, so a caller that needs its fields
    /// again without a token must hand over a copy.
    /// </summary>
    static async Task<HttpResponseMessage> PostFormAsync(HttpClient browser, string page, string handler, Dictionary<string, string> fields)
    {
        var html = await PageAsync(browser, page);
        var token = TokenField().Match(html);
        Assert.True(token.Success, "the page's forms carry an anti-forgery field");
        fields[token.Groups[1].Value] = WebUtility.HtmlDecode(token.Groups[2].Value);
        return await browser.PostAsync($"{page}/{handler}", new FormUrlEncodedContent(fields));
    }

    /// <summary>
    /// Tries a password through the students' sign-in, with a new client and device id so earlier
    /// sign-ins do not matter. Only a redirect counts as success; a wrong password shows a page.
    /// </summary>
    static async Task<bool> DeviceSignInWorksAsync(TestBackend server, string user, string password)
    {
        using var browser = server.NewClient();
        return (await server.SignInAsync(browser, Guid.NewGuid().ToString(), user, password)).StatusCode == HttpStatusCode.Redirect;
    }

    /// <summary>
    /// Goes through the forms of the course page in turn, and checks each by its effect: a row in
    /// the database, a sign-in that works or fails, or a key that stops working.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task ATeacherManagesTheStudentsOfTheirCourse(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        using var ana = await StudentAsync(server, "ana", "Ana");
        // Luis has an account but no course, which is what the enroll form needs; the add form
        // further down makes an account of its own.
        Assert.Equal(0, (await CommandAsync(server, "pw-luis\n", "students", "add", "luis")).Code);
        using var browser = await SignedInAsync(server, "rosa");
        var course = await server.WithDbAsync(db => db.Courses.Where(c => c.CanvasId == DemoSeed.CourseId).Select(c => c.Id).SingleAsync());
        // The ids are turned into strings because they are sent as form fields.
        var ids = await server.WithDbAsync(db => db.Students.ToDictionaryAsync(s => s.UserName, s => s.Id.ToString()));
        var page = $"teacher/courses/{course}";
        // Counts the student's rows in this course, so 1 also proves that a form did not enroll
        // someone twice.
        Task<int> Enrolled(string user) => server.WithDbAsync(db => db.Enrollments.CountAsync(e => e.CourseId == course && db.Students.Any(s => s.Id == e.StudentId && s.UserName == user)));

        // Sent as "Luis" although the account is "luis", so the form has to accept a name in
        // another letter case.
        Assert.Equal(HttpStatusCode.OK, (await PostFormAsync(browser, page, "enroll", new() { ["user"] = "Luis" })).StatusCode);
        Assert.Equal(1, await Enrolled("luis"));
        Assert.Contains("data-student=\"luis\"", await PageAsync(browser, page));

        // One form both creates the account and enrolls it; the first password has to work for the
        // game at once.
        Assert.Equal(HttpStatusCode.OK, (await PostFormAsync(browser, page, "add", new() { ["user"] = "Nora", ["name"] = "Nora N", ["password"] = "first-pw" })).StatusCode);
        Assert.Equal(1, await Enrolled("nora"));
        Assert.True(await DeviceSignInWorksAsync(server, "nora", "first-pw"));

        Assert.Equal(HttpStatusCode.OK, (await PostFormAsync(browser, page, "password", new() { ["student"] = ids["ana"], ["password"] = "new-pw" })).StatusCode);
        // Both halves matter: the new password is accepted and the one set when Ana was added no
        // longer is.
        Assert.True(await DeviceSignInWorksAsync(server, "ana", "new-pw"));
        Assert.False(await DeviceSignInWorksAsync(server, "ana", "pw-ana"));

        // Her existing key still works after the password change, so it is the revoke form, and
        // not the new password, that ends it in the next step.
        Assert.Equal(HttpStatusCode.OK, (await ana.GetAsync("api/courses/")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await PostFormAsync(browser, page, "revoke", new() { ["student"] = ids["ana"] })).StatusCode);
        // No wait is needed here: revoking through the page takes effect on the very next request
        // with the key.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ana.GetAsync("api/courses/")).StatusCode);

        Assert.Equal(HttpStatusCode.OK, (await PostFormAsync(browser, page, "remove", new() { ["student"] = ids["ana"] })).StatusCode);
        // Removing takes away the enrollment, and the page must then no longer list her.
        Assert.Equal(0, await Enrolled("ana"));
        Assert.DoesNotContain("data-student=\"ana\"", await PageAsync(browser, page));
    }

    /// <summary>
    /// Sends the file in the field "bank" together with the token read from the page. When no name
    /// is given the field is left out of the form, which differs from sending it empty.
    /// </summary>
    static async Task<HttpResponseMessage> UploadAsync(HttpClient browser, string page, string fileName, byte[] content, string? name = null)
    {
        var token = TokenField().Match(await PageAsync(browser, page));
        using var form = new MultipartFormDataContent
        {
            { new StringContent(WebUtility.HtmlDecode(token.Groups[2].Value)), token.Groups[1].Value },
            { new ByteArrayContent(content), "bank", fileName },
        };
        if (name is not null) form.Add(new StringContent(name), "name");
        return await browser.PostAsync($"{page}/import", form);
    }

    [Theory, Sqlite, Postgres]
    public async Task AnUploadedQuestionBankBecomesAModuleOfTheCourse(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await server.AddCourseAsync("7001", "7101", enrollDemo: false);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        await AddTeacherAsync(server, "teo", "7001");
        var courses = await server.WithDbAsync(db => db.Courses.ToDictionaryAsync(c => c.CanvasId, c => c.Id));
        // A question bank in GIFT format from the test fixtures; besides playable questions it has
        // some that the games cannot use, such as a numeric one.
        var gift = await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "Fixtures", "banks", "shapes.gift"));
        using var rosa = await SignedInAsync(server, "rosa");
        var page = $"teacher/courses/{courses[DemoSeed.CourseId]}";

        // The file name tries to climb out of its folder. The upload must still work, and the
        // module takes its name from the form field.
        var reply = await UploadAsync(rosa, page, "../../shapes.gift", gift, "Uploaded shapes");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Found by the name given in the form, with its questions loaded, because the module's id
        // is made by the server and not known in advance.
        var module = await server.WithDbAsync(db => db.Modules.Include(m => m.Questions).SingleAsync(m => m.Name == "Uploaded shapes"));
        var report = WebUtility.HtmlDecode(await reply.Content.ReadAsStringAsync());
        Assert.Contains($"Imported module {module.CanvasId} (Uploaded shapes): {module.Questions.Count} question(s).", report);
        // At least one question must be reported as skipped, with the line it stands on and its
        // kind, so a teacher can find it in the file.
        Assert.Matches("Questions skipped because the games cannot play them: [1-9][0-9]*\\.<br>.*line \\d+ \"Numeric\"", report);
        Assert.Equal(courses[DemoSeed.CourseId], module.CourseId);
        Assert.NotEmpty(module.Questions);
        Assert.Contains("Uploaded shapes", await PageAsync(rosa, "teacher"));

        // The first file has good content under an unwanted extension and the second a good
        // extension without any question, so the name and the content are tested apart.
        foreach (var (file, content, message) in new[]
        {
            ("notes.pdf", gift, "The file must be"),
            ("empty.gift", "just prose, no question"u8.ToArray(), "empty.gift"),
        })
        {
            var refused = await UploadAsync(rosa, page, file, content);
            // The reply is the page again with status 400, and the reason stands in its error
            // paragraph.
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            var html = WebUtility.HtmlDecode(await refused.Content.ReadAsStringAsync());
            Assert.Contains(message, Regex.Match(html, "<p class=\"error\" role=\"alert\">(.*?)</p>", RegexOptions.Singleline).Groups[1].Value);
            Assert.DoesNotContain("aula-upload-", html); // the server's temporary folder stays its own
        }
        // Still one module of that name after the two refusals.
        Assert.Equal(1, await server.WithDbAsync(db => db.Modules.CountAsync(m => m.Name == "Uploaded shapes")));

        using var teo = await SignedInAsync(server, "teo");
        // The token comes from Teo's own page, so the form is valid and the refusal below is about
        // the course, not about the token.
        var token = TokenField().Match(await PageAsync(teo, $"teacher/courses/{courses["7001"]}"));
        using var stolen = new MultipartFormDataContent
        {
            { new StringContent(WebUtility.HtmlDecode(token.Groups[2].Value)), token.Groups[1].Value },
            { new ByteArrayContent(gift), "bank", "shapes.gift" },
        };
        // He posts to Rosa's course and gets 404, the same as if it did not exist.
        Assert.Equal(HttpStatusCode.NotFound, (await teo.PostAsync($"{page}/import", stolen)).StatusCode);
    }

    /// <summary>
    /// Form name, fields and expected message. OUTSIDER marks where the test puts the id of a
    /// student from another course, which is not known until the database has been filled.
    /// </summary>
    public static IEnumerable<object?[]> BadStudentForms =>
    [
        ["enroll", new Dictionary<string, string> { ["user"] = "nobody" }, "No student 'nobody'."],
        ["add", new Dictionary<string, string> { ["user"] = "ana", ["name"] = "Ana 2", ["password"] = "x" }, "already exists"],
        ["add", new Dictionary<string, string> { ["user"] = "bad name", ["name"] = "X", ["password"] = "x" }, "The username must be"],
        ["add", new Dictionary<string, string> { ["user"] = "zoe", ["name"] = "Zoe", ["password"] = "" }, "The first password must be"],
        ["password", new Dictionary<string, string> { ["student"] = "OUTSIDER", ["password"] = "x" }, "not enrolled in this course"],
        ["revoke", new Dictionary<string, string> { ["student"] = "OUTSIDER" }, "not enrolled in this course"],
        ["remove", new Dictionary<string, string> { ["student"] = "OUTSIDER" }, "not enrolled in this course"],
    ];

    /// <summary>
    /// Each case is sent three ways: as Rosa with bad input, as Teo to a course that is not his,
    /// and as Teo without a token.
    /// </summary>
    [Theory, Sqlite(nameof(BadStudentForms))]
    public async Task StudentFormsRefuseBadInputAndOtherCourses(Backend backend, string handler, Dictionary<string, string> fields, string message)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await server.AddCourseAsync("7001", "7101", enrollDemo: false);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        await AddTeacherAsync(server, "teo", "7001");
        using var ana = await StudentAsync(server, "ana", "Ana");
        // The outsider is a real student of Teo's course, so the refusals show that a form reaches
        // only students of the course it is posted to.
        Assert.Equal(0, (await CommandAsync(server, "pw-out\n", "students", "add", "outsider")).Code);
        Assert.Equal(0, (await CommandAsync(server, "", "enroll", "outsider", "7001")).Code);
        var outsider = await server.WithDbAsync(db => db.Students.Where(s => s.UserName == "outsider").Select(s => s.Id).SingleAsync());
        var courses = await server.WithDbAsync(db => db.Courses.ToDictionaryAsync(c => c.CanvasId, c => c.Id));
        // Puts the real id in place of the marker. The keys are copied to a list first because the
        // dictionary is written to inside the loop.
        foreach (var key in fields.Keys.ToList()) fields[key] = fields[key].Replace("OUTSIDER", outsider.ToString());
        using var rosa = await SignedInAsync(server, "rosa");
        var before = await server.WithDbAsync(db => db.Enrollments.CountAsync());

        // Passes a copy, since PostFormAsync adds a token to what it gets and the last request of
        // this test needs the fields without one.
        var reply = await PostFormAsync(rosa, $"teacher/courses/{courses[DemoSeed.CourseId]}", handler, new(fields));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(message, WebUtility.HtmlDecode(await reply.Content.ReadAsStringAsync()));
        // Together with the next line this shows nothing changed: the same number of enrollments,
        // and the outsider's old password still works.
        Assert.Equal(before, await server.WithDbAsync(db => db.Enrollments.CountAsync()));
        Assert.True(await DeviceSignInWorksAsync(server, "outsider", "pw-out"));

        // Another teacher's course is not found, for the page and for every form.
        Assert.Equal(HttpStatusCode.NotFound, (await rosa.GetAsync($"teacher/courses/{courses["7001"]}")).StatusCode);
        using var teo = await SignedInAsync(server, "teo");
        var token = TokenField().Match(await PageAsync(teo, $"teacher/courses/{courses["7001"]}"));
        // Teo's own token is added to the fields, so only the address of Rosa's course can be the
        // reason for the 404.
        var stolen = new Dictionary<string, string>(fields) { [token.Groups[1].Value] = WebUtility.HtmlDecode(token.Groups[2].Value) };
        Assert.Equal(HttpStatusCode.NotFound, (await teo.PostAsync($"teacher/courses/{courses[DemoSeed.CourseId]}/{handler}", new FormUrlEncodedContent(stolen))).StatusCode);
        // And a form without its token is refused before anything changes.
        Assert.Equal(HttpStatusCode.BadRequest, (await teo.PostAsync($"teacher/courses/{courses["7001"]}/{handler}", new FormUrlEncodedContent(fields))).StatusCode);
    }

    [Theory, Sqlite]
    public async Task PagesNameAnIconThatTheServerServes(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = server.NewClient();

        // One page for teachers and one for students, both open without a sign-in, must name the
        // same icon.
        foreach (var page in new[] { "teacher/signin", $"api/check_permision/?id={Guid.NewGuid()}" })
            Assert.Contains("<link rel=\"icon\" href=\"/favicon.svg\"", await PageAsync(browser, page));
        // The .ico address is served as a PNG picture, so its content type differs from what the
        // extension suggests.
        foreach (var (path, type) in new[] { ("favicon.svg", "image/svg+xml"), ("favicon.ico", "image/png") })
        {
            var icon = await browser.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, icon.StatusCode);
            Assert.Equal(type, icon.Content.Headers.ContentType!.MediaType);
            Assert.NotEmpty(await icon.Content.ReadAsByteArrayAsync());
        }
    }

    /// <summary>
    /// Maps the question number to the share written on its bar. The pattern depends on the order
    /// of the attributes in the page, and a question without a bar is missing from the result.
    /// </summary>
    static Dictionary<string, string> Bars(string page) =>
        Regex.Matches(page, "<rect class=\"bar\" data-question=\"(\\d+)\" data-share=\"([^\"]+)\"")
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);

    /// <summary>
    /// Arguments, typed input and the expected part of the error. The empty input in the second row
    /// is what makes the password missing.
    /// </summary>
    public static IEnumerable<object?[]> BadCommands =>
    [
        [new[] { "teachers", "add", "rosa", "--name", "Again" }, "pw\n", "already exists"],
        [new[] { "teachers", "add", "luis", "--name", "Luis" }, "", "No password"],
        [new[] { "teachers", "add", "bad name", "--name", "X" }, "pw\n", "USER must be"],
        [new[] { "teachers", "assign", "nobody", "--course", DemoSeed.CourseId }, "", "No teacher 'nobody'"],
        [new[] { "teachers", "assign", "rosa", "--course", "404404" }, "", "No course '404404'"],
    ];

    /// <summary>
    /// Rosa is made first without a course, so "already exists" can be tested and the count of
    /// assignments starts at zero.
    /// </summary>
    [Theory, Sqlite(nameof(BadCommands))]
    public async Task TeacherCommandsRefuseBadInput(Backend backend, string[] args, string input, string message)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa");

        var (code, _, error) = await CommandAsync(server, input, args);

        // Code 1 means the command was understood and refused; the incomplete command below gives
        // 2.
        Assert.Equal(1, code);
        Assert.Contains(message, error);
        // None of the refused commands may leave an assignment behind.
        Assert.Equal(0, await server.WithDbAsync(db => db.TeacherCourses.CountAsync()));
        Assert.Equal(2, (await CommandAsync(server, "", "teachers", "assign", "rosa")).Code);
        // Assigning twice keeps one row.
        Assert.Equal(0, (await CommandAsync(server, "", "teachers", "assign", "rosa", "--course", DemoSeed.CourseId)).Code);
        // Repeating an assignment is a success and not an error, so a script can run it again.
        Assert.Equal(0, (await CommandAsync(server, "", "teachers", "assign", "rosa", "--course", DemoSeed.CourseId)).Code);
        Assert.Equal(1, await server.WithDbAsync(db => db.TeacherCourses.CountAsync()));
    }

    /// <summary>
    /// Reads the language from the html tag, the one place that tells it apart from the texts. It
    /// expects a plain code in small letters, so "en-GB" would not match.
    /// </summary>
    static string LangOf(string html) => Regex.Match(html, "<html lang=\"([a-z]+)\"").Groups[1].Value;

    static HttpClient BrowserSpeaking(TestBackend server, string? acceptLanguage)
    {
        var browser = server.NewClient();
        // Removes whatever language the test client asks for by default, so that null really means
        // a request without the header. Adding without validation sends the text exactly as
        // written.
        browser.DefaultRequestHeaders.AcceptLanguage.Clear();
        if (acceptLanguage is not null) browser.DefaultRequestHeaders.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        return browser;
    }

    /// <summary>
    /// Header, expected language and title. The region is ignored (es-MX gives es), the weight
    /// counts and not the order (en at 0.8 beats fr at 0.2), and unknown languages are passed over,
    /// so de, it and nl lead to fr. With nothing usable, or no header, the page is in Spanish.
    /// </summary>
    public static IEnumerable<object?[]> AcceptLanguages =>
    [
        ["es-MX,es;q=0.9", "es", "Acceso para docentes"],
        ["en-GB", "en", "Teacher sign-in"],
        ["pt-BR,pt;q=0.9,en;q=0.5", "pt", "Acesso de professores"],
        ["de-CH, de;q=0.9, it;q=0.8, nl;q=0.7, fr;q=0.5", "fr", "Connexion enseignant"],
        ["fr;q=0.2, en;q=0.8", "en", "Teacher sign-in"],
        ["de, it", "es", "Acceso para docentes"],
        [null, "es", "Acceso para docentes"],
    ];

    /// <summary>
    /// Opens three pages with the same client and expects them to agree, so a student or teacher
    /// does not change language between them.
    /// </summary>
    [Theory, Sqlite(nameof(AcceptLanguages))]
    public async Task SignInPagesFollowTheBrowsersLanguageAndSpanishOtherwise(Backend backend, string? acceptLanguage, string lang, string title)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = BrowserSpeaking(server, acceptLanguage);

        var teacher = await PageAsync(browser, "teacher/signin");
        Assert.Equal(lang, LangOf(teacher));
        // The title is encoded before the search because the page writes accented letters in
        // encoded form.
        Assert.Contains($"<h1>{WebUtility.HtmlEncode(title)}</h1>", teacher);

        // The students' page and its "signed in" page speak the same language, switch included.
        var student = await PageAsync(browser, $"api/check_permision/?id={Guid.NewGuid()}");
        Assert.Equal(lang, LangOf(student));
        // The link of the language in use must be the one marked as current in the switch.
        Assert.Matches($"<a href=\"[^\"]*lang={lang}\" lang=\"{lang}\" hreflang=\"{lang}\" aria-current=\"true\">", student);
        Assert.Equal(lang, LangOf(await PageAsync(browser, "api/response_oauth2/?authorized=True")));
    }

    /// <summary>
    /// The browser asks for English and the student picks French, so a page in French can only come
    /// from the pick.
    /// </summary>
    [Theory, Sqlite]
    public async Task ALanguagePickedOnTheStudentsPageStaysForTheWholeSignIn(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var browser = BrowserSpeaking(server, "en");
        var deviceId = Guid.NewGuid().ToString();

        var picked = await PageAsync(browser, $"api/check_permision/?id={deviceId}&lang=fr");
        // The query takes effect on the page that carries it; the requests further down no longer
        // have it.
        Assert.Equal("fr", LangOf(picked));
        // Decoded first, because accents and the curly apostrophe are encoded in the HTML.
        Assert.Contains("Le jeu sur ton écran affiche ce code", WebUtility.HtmlDecode(picked));
        Assert.Contains("quelqu’un essaie peut-être de se connecter à ta place", WebUtility.HtmlDecode(picked));
        // Every link of the switch keeps the device id, so picking a language never breaks the sign-in.
        foreach (var code in (string[])["es", "en", "pt", "fr"])
            Assert.True(picked.Contains($"href=\"/api/check_permision/?id={deviceId}&amp;lang={code}\""), picked);

        // The form posts without ?lang=, and the game's redirect target cannot carry one: the pick is remembered.
        var wrong = await server.SignInAsync(browser, deviceId, "demo", "wrong");
        // A failed sign-in shows the form again, and it must still be French.
        Assert.Equal("fr", LangOf(await wrong.Content.ReadAsStringAsync()));
        var signedIn = await server.SignInAsync(browser, deviceId, "demo", "demo");
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        // The redirect's address starts with a slash, which is removed so that it is resolved
        // against the client's base address like the other paths.
        var done = await PageAsync(browser, signedIn.Headers.Location!.OriginalString.TrimStart('/'));
        Assert.Equal("fr", LangOf(done));
        Assert.Contains("Tu es connecté", WebUtility.HtmlDecode(done));

        // An unknown pick is no pick.
        Assert.Equal("fr", LangOf(await PageAsync(browser, $"api/check_permision/?id={deviceId}&lang=xx")));
        // A new client has no remembered pick, so with "xx" ignored the header decides and the
        // page is English.
        using var fresh = BrowserSpeaking(server, "en");
        Assert.Equal("en", LangOf(await PageAsync(fresh, $"api/check_permision/?id={deviceId}&lang=xx")));
    }

    /// <summary>
    /// Needs a signed-in client, since the token is taken from the course list. The reply is not
    /// checked, so tests can look at the redirect or at a refusal.
    /// </summary>
    static async Task<HttpResponseMessage> PickLanguageAsync(HttpClient browser, string lang, string returnUrl)
    {
        var token = TokenField().Match(await PageAsync(browser, "teacher"));
        return await browser.PostAsync("teacher/language", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            [token.Groups[1].Value] = WebUtility.HtmlDecode(token.Groups[2].Value), ["lang"] = lang, ["returnUrl"] = returnUrl,
        }));
    }

    /// <summary>
    /// The pick is stored with the teacher and not in the browser, which is why the test also looks
    /// at the database and at a second client.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task ATeachersLanguageIsKeptOnTheirRowAndWinsOverTheBrowser(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        using var browser = await SignedInAsync(server, "rosa");
        // English before any pick, so Portuguese later on can only come from the pick.
        Assert.Equal("en", LangOf(await PageAsync(browser, "teacher")));

        var picked = await PickLanguageAsync(browser, "pt", $"/teacher/modules/{module}?sort=best");
        Assert.Equal(HttpStatusCode.Redirect, picked.StatusCode);
        // The return address keeps its query, so switching the language does not lose the chosen
        // sort order.
        Assert.Equal($"/teacher/modules/{module}?sort=best", picked.Headers.Location!.OriginalString);
        var page = await PageAsync(browser, $"teacher/modules/{module}?sort=best");
        Assert.Equal("pt", LangOf(page));
        Assert.Contains("Melhor nota", page);
        // The code itself is stored in the teacher's row, where other browsers find it.
        Assert.Equal("pt", await server.WithDbAsync(db => db.Teachers.Where(t => t.UserName == "rosa").Select(t => t.Language).SingleAsync()));

        // Another browser asking for English still gets the teacher's choice once signed in.
        using var other = await SignedInAsync(server, "rosa");
        // The second client never picked a language, yet it gets Portuguese after signing in.
        Assert.Equal("pt", LangOf(await PageAsync(other, "teacher")));

        // A return address off the pages goes to the course list; an unknown language changes nothing.
        Assert.Equal("/teacher", (await PickLanguageAsync(browser, "fr", "https://elsewhere.example/")).Headers.Location!.OriginalString);
        // German is not offered. The row still holds "fr" from the pick just before, which was
        // stored even though its return address was replaced.
        var bad = await PickLanguageAsync(browser, "de", "/teacher");
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Equal("fr", await server.WithDbAsync(db => db.Teachers.Where(t => t.UserName == "rosa").Select(t => t.Language).SingleAsync()));
    }

    /// <summary>
    /// Taken from the list the pages use, so a language added there is tested without a change to
    /// this member.
    /// </summary>
    public static IEnumerable<object?[]> Languages => PageLanguages.All.Select(l => new object?[] { l.Code });

    /// <summary>
    /// Opens each kind of teacher page in one language and looks for texts from that language's
    /// table.
    /// </summary>
    [Theory, Sqlite(nameof(Languages))]
    public async Task EveryPageSpeaksTheTeachersLanguage(Backend backend, string lang)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        using var ana = await StudentAsync(server, "ana", "Ana");
        // One official result is needed, or the exam label, the answers and the history would have
        // nothing to show.
        await PlayAsync(server, ana, 80, oficial: true);
        var module = await ModuleIdAsync(server, DemoSeed.TextModuleId);
        var course = await server.WithDbAsync(db => db.Courses.Where(c => c.CanvasId == DemoSeed.CourseId).Select(c => c.Id).SingleAsync());
        var student = await server.WithDbAsync(db => db.Students.Where(s => s.UserName == "ana").Select(s => s.Id).SingleAsync());
        // Writes the language straight to the teachers' rows. Rosa is the only teacher here, so no
        // filter is needed.
        await server.WithDbAsync(db => db.Teachers.ExecuteUpdateAsync(s => s.SetProperty(t => t.Language, lang)));
        using var browser = await SignedInAsync(server, "rosa");
        // Spanish is the default arm. A language added to PageLanguages.All needs an arm of its
        // own here, or its pages would be compared with the Spanish texts.
        var texts = lang switch { "en" => PageTexts.English, "pt" => PageTexts.Portuguese, "fr" => PageTexts.French, _ => PageTexts.Spanish };

        // For each address some texts that belong to that page. The question label is the prefix
        // plus a number, as in "P1" for Spanish and "Q1" for English.
        var pages = new Dictionary<string, string[]>
        {
            ["teacher"] = [texts.YourCourses, texts.ManageStudents, texts.ImportCourse],
            [$"teacher/modules/{module}"] = [texts.BestNote, texts.DownloadSpreadsheet, texts.Exam],
            [$"teacher/modules/{module}/questions"] = [texts.RightPerQuestion, texts.CommonWrong, texts.QuestionPrefix + "1"],
            [$"teacher/students/{student}"] = [texts.ByModule, texts.EveryResult],
            [$"teacher/courses/{course}"] = [texts.EnrollStudent, texts.SignOutEverywhere, texts.ImportBank],
        };
        foreach (var (path, expected) in pages)
        {
            var html = WebUtility.HtmlDecode(await PageAsync(browser, path));
            Assert.Equal(lang, LangOf(html));
            // The sign-out text is added to each list because it stands on each of these pages.
            foreach (var text in expected.Append(texts.SignOut)) Assert.Contains(text, html);
            // Looks for a leftover of English, which the search for the translated texts alone
            // would not notice.
            if (lang != "en") Assert.DoesNotContain(PageTexts.English.SignOut, html);
        }
        // Messages from a refused form must be translated too, with the user name filled in at the
        // placeholder.
        var refused = await PostFormAsync(browser, $"teacher/courses/{course}", "enroll", new() { ["user"] = "nobody" });
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains(texts.Format(texts.NoStudent, "nobody"), WebUtility.HtmlDecode(await refused.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// Needs no server: it compares the text tables in memory, once per language.
    /// </summary>
    [Theory, MemberData(nameof(Languages))]
    public void EveryTextHasTheEnglishPlaceholders(string lang)
    {
        var texts = lang switch { "en" => PageTexts.English, "pt" => PageTexts.Portuguese, "fr" => PageTexts.French, _ => PageTexts.Spanish };
        // Goes through the string properties by reflection, so a text added to PageTexts is
        // checked without a change here.
        foreach (var property in typeof(PageTexts).GetProperties().Where(p => p.PropertyType == typeof(string)))
        {
            var text = (string)property.GetValue(texts)!;
            var english = (string)property.GetValue(PageTexts.English)!;
            // A forgotten translation would otherwise show as a gap on the page; the message names
            // the language and the property.
            Assert.False(string.IsNullOrWhiteSpace(text), $"{lang} {property.Name} is empty");
            // A translation that drops or renumbers a {0} would show the wrong value or fail at run time.
            Assert.Equal(Regex.Matches(english, @"\{\d\}").Select(m => m.Value).Order(), Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order());
            // Fills in the text with six values and drops the result; the point is that it must
            // not throw, as a malformed placeholder or one beyond the sixth value would make it
            // do.
            _ = texts.Format(text, 1, 2, 3, 4, 5, 6);
        }
    }

    /// <summary>
    /// Two commands that must end a teacher's open sessions, each with the input it reads: a reset
    /// needs the new password, a removal needs nothing.
    /// </summary>
    public static IEnumerable<object?[]> CookieEnders =>
    [
        [new[] { "teachers", "password", "rosa" }, "another-pass\n"],
        [new[] { "teachers", "remove", "rosa" }, ""],
    ];

    [Theory, Sqlite(nameof(CookieEnders)), Postgres(nameof(CookieEnders))]
    public async Task APasswordResetOrRemovalEndsTheTeachersCookies(Backend backend, string[] command, string input)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        using var browser = await SignedInAsync(server, "rosa");
        // Shows the cookie works before the command runs, so the redirect afterwards is the
        // command's effect.
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("teacher")).StatusCode);

        Assert.Equal(0, (await CommandAsync(server, input, command)).Code);

        // The cookie is refused on the next request; no time has to pass first.
        var after = await browser.GetAsync("teacher");
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
        Assert.StartsWith("/teacher/signin", after.Headers.Location!.PathAndQuery);
        // Even a new teacher of the same name is not signed in by the old cookie.
        if (command[1] == "remove") await AddTeacherAsync(server, "rosa", DemoSeed.CourseId);
        // After a reset this repeats the check. After a removal there is again a teacher called
        // rosa, so a cookie tied only to the user name would be accepted here.
        Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("teacher")).StatusCode);
        // The password depends on the command: a reset leaves "another-pass", while the teacher
        // made again after a removal has the shared one. A fresh sign-in must work in both cases.
        Assert.Equal(HttpStatusCode.Redirect, (await SignInAsync(browser, "rosa", command[1] == "remove" ? TeacherPassword : "another-pass")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("teacher")).StatusCode);
    }

    /// <summary>
    /// Sends a course file in the field "course" to the import form of the course list. The bytes
    /// are the JSON text in UTF-8, and the file name is free, so tests can try a wrong extension.
    /// </summary>
    static async Task<HttpResponseMessage> UploadCourseAsync(HttpClient browser, string fileName, string json, bool expectContinue = false)
    {
        var token = TokenField().Match(await PageAsync(browser, "teacher"));
        using var form = new MultipartFormDataContent
        {
            { new StringContent(WebUtility.HtmlDecode(token.Groups[2].Value)), token.Groups[1].Value },
            { new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(json)), "course", fileName },
        };
        // Built as a request and not sent with PostAsync, because the Expect header has to be set
        // on this one request.
        using var request = new HttpRequestMessage(HttpMethod.Post, "teacher?handler=import") { Content = form };
        // A refusal answered before the body is read closes the connection; without waiting for the go-ahead the
        // client may still be sending and see a broken pipe instead of the reply.
        request.Headers.ExpectContinue = expectContinue;
        return await browser.SendAsync(request);
    }

    /// <summary>
    /// A small valid course with one module and one question. The values are put in as they are,
    /// without JSON escaping, so they must not hold quotes or backslashes. An empty picture means
    /// the question has none.
    /// </summary>
    static string CourseJson(string canvasId, string name, string moduleId, string picture = "") => $$"""
        {"canvas_id": "{{canvasId}}", "name": "{{name}}", "modules": [{"canvas_id": "{{moduleId}}", "name": "Sums", "questions": [
          {"question_text": "2 + 2 = ?", "question_image": "{{picture}}", "correct_answer": "4", "wrong_answer_one": "5"}]}]}
        """;

    [Theory, Sqlite, Postgres]
    public async Task AnUploadedCourseFileBecomesACourseTheTeacherTeaches(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // Rosa teaches nothing at first, so the course in her list and the single assignment below
        // come from the upload.
        await AddTeacherAsync(server, "rosa");
        using var rosa = await SignedInAsync(server, "rosa");

        var reply = await UploadCourseAsync(rosa, "maths.json", CourseJson("8001", "Maths", "8101"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var html = await reply.Content.ReadAsStringAsync();
        // The reply to the upload is the course list itself, with the report and already with the
        // new module's row.
        Assert.Contains("Imported course 8001 (Maths): 1 module(s), 1 question(s).", html);
        Assert.Contains("<tr data-module=\"8101\">", html);
        // The upload assigns the course to the teacher who sent it; without that row she could not
        // open what she had just imported.
        Assert.Equal(1, await server.WithDbAsync(db => db.TeacherCourses.CountAsync(x => db.Courses.Any(c => c.Id == x.CourseId && c.CanvasId == "8001"))));

        // Uploading it again updates the course and keeps one assignment.
        reply = await UploadCourseAsync(rosa, "maths.json", CourseJson("8001", "Maths II", "8101"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Contains("Updated course 8001 (Maths II): 1 module(s), 1 question(s).", await reply.Content.ReadAsStringAsync());
        Assert.Equal(1, await server.WithDbAsync(db => db.TeacherCourses.CountAsync()));
    }

    /// <summary>
    /// File name, content and expected reason. Each row breaks one rule and is otherwise in order:
    /// the first has valid content under a wrong extension, and in the last two only the course id
    /// or only the module id is taken. Names of missing pictures are given back to the teacher as
    /// she wrote them.
    /// </summary>
    public static IEnumerable<object?[]> BadCourseFiles =>
    [
        ["course.txt", CourseJson("8001", "Maths", "8101"), "must be a course in JSON"],
        ["course.json", "{\"canvas_id\": ", "is not a course in JSON"],
        ["course.json", CourseJson("8001", "", "8101"), "name of course 8001 is missing"],
        ["course.json", CourseJson("8001", "Maths", "8101", "../../etc/passwd"), "outside the course file's folder"],
        ["course.json", CourseJson("8001", "Maths", "8101", "cube.png"), "picture 'cube.png' was not found"],
        // Another teacher's course, and a module of it, cannot be taken over by an upload.
        ["course.json", CourseJson("7001", "Taken", "7901"), "Course 7001 already exists and you do not teach it"],
        ["course.json", CourseJson("8001", "Maths", "7101"), "Module 7101 already exists in another course"],
    ];

    [Theory, Sqlite(nameof(BadCourseFiles))]
    public async Task RefusedCourseFilesShowTheirReasonAndStoreNothing(Backend backend, string fileName, string json, string reason)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // Gives course 7001 and its module 7101 to Teo, the targets of the two takeover rows.
        await server.AddCourseAsync("7001", "7101", enrollDemo: false);
        await AddTeacherAsync(server, "teo", "7001");
        await AddTeacherAsync(server, "rosa");
        using var rosa = await SignedInAsync(server, "rosa");
        // Counted after the setup, so the comparison below covers only what the upload did.
        var before = await server.WithDbAsync(db => db.Courses.CountAsync());

        var reply = await UploadCourseAsync(rosa, fileName, json);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(reason, WebUtility.HtmlDecode(await reply.Content.ReadAsStringAsync()));
        Assert.Equal(before, await server.WithDbAsync(db => db.Courses.CountAsync()));
        // The name was not changed to "Taken", so the refused upload did not update the existing
        // course either.
        Assert.Equal("Course 7001", await server.WithDbAsync(db => db.Courses.Where(c => c.CanvasId == "7001").Select(c => c.Name).SingleAsync()));
        // Only Teo's assignment exists; Rosa was not added to his course.
        Assert.Equal(1, await server.WithDbAsync(db => db.TeacherCourses.CountAsync()));
        // The message must not show where the server keeps uploaded files while it reads them.
        Assert.DoesNotContain(Path.GetTempPath(), await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Packs the entries into a zip in memory under exactly the names given, even with ".." in
    /// them, and posts it like a course file. The mode is zero for an ordinary entry.
    /// </summary>
    static async Task<HttpResponseMessage> UploadPackageAsync(HttpClient browser, params (string Name, byte[] Data, int UnixMode)[] entries)
    {
        var zip = new MemoryStream();
        // The archive writes its directory when it is disposed, so the bytes may be taken only
        // after this block. leaveOpen keeps the memory stream usable until then.
        using (var archive = new System.IO.Compression.ZipArchive(zip, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data, mode) in entries)
            {
                var entry = archive.CreateEntry(name);
                // The upper 16 bits of the attributes hold the Unix mode, hence the shift. For
                // example 0xA1FF is 0xA000, a symbolic link, with the permissions 0x1FF.
                if (mode != 0) entry.ExternalAttributes = mode << 16;
                // Declared inside the loop so it is closed before the next entry is made; an
                // archive being created allows only one open entry at a time.
                await using var stream = entry.Open();
                await stream.WriteAsync(data);
            }
        var token = TokenField().Match(await PageAsync(browser, "teacher"));
        using var form = new MultipartFormDataContent
        {
            { new StringContent(WebUtility.HtmlDecode(token.Groups[2].Value)), token.Groups[1].Value },
            { new ByteArrayContent(zip.ToArray()), "course", "course.zip" },
        };
        return await browser.PostAsync("teacher?handler=import", form);
    }

    /// <summary>
    /// Read once from the fixtures and shared by the package tests, so its bytes must not be
    /// changed.
    /// </summary>
    static readonly byte[] RedPng = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "banks", "red.png"));

    [Theory, Sqlite, Postgres]
    public async Task ACourseUploadedAsAPackageBringsItsPictures(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa");
        using var rosa = await SignedInAsync(server, "rosa");

        // The course file lies in the folder "maths" and names its picture as img/red.png, so the
        // path has to be resolved from the course file and not from the top of the package.
        var reply = await UploadPackageAsync(rosa, ("maths/course.json", System.Text.Encoding.UTF8.GetBytes(CourseJson("8001", "Maths", "8101", "img/red.png")), 0),
            ("maths/img/red.png", RedPng, 0));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Found through the module's Canvas id; the module has one question, so a single picture
        // address comes back.
        var picture = await server.WithDbAsync(db => db.Questions.Where(q => db.Modules.Any(m => m.Id == q.ModuleId && m.CanvasId == "8101"))
            .Select(q => q.QuestionImage).SingleAsync());
        Assert.StartsWith("pictures/", picture);
        // Asked for by a client without a key or a sign-in, so a stored picture can be fetched by
        // its address alone.
        Assert.Equal(HttpStatusCode.OK, (await server.NewClient().GetAsync(picture)).StatusCode);
    }

    /// <summary>
    /// Entry names, the mode of the last entry and the expected reason. The cases are an entry
    /// above the package, one that climbs out through a folder, a link, two course files, none at
    /// all, and a course whose picture is not packed.
    /// </summary>
    public static IEnumerable<object?[]> BadPackages =>
    [
        [new[] { "../course.json" }, 0, "points outside the package"],
        [new[] { "course.json", "img/../../x.png" }, 0, "points outside the package"],
        [new[] { "course.json", "img/red.png" }, 0xA1FF, "is a link"],
        [new[] { "a.json", "b.json" }, 0, "exactly one course .json file; it holds 2"],
        [new[] { "img/red.png" }, 0, "exactly one course .json file; it holds 0"],
        [new[] { "course.json" }, 0, "picture 'img/red.png' was not found"],
    ];

    [Theory, Sqlite(nameof(BadPackages))]
    public async Task RefusedPackagesShowTheirReasonAndStoreNothing(Backend backend, string[] names, int lastMode, string reason)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await AddTeacherAsync(server, "rosa");
        using var rosa = await SignedInAsync(server, "rosa");
        var json = System.Text.Encoding.UTF8.GetBytes(CourseJson("8001", "Maths", "8101", "img/red.png"));

        // Names ending in .json get the same valid course and the others the red picture, so only
        // the names and the mode can cause the refusal. The mode goes to the last entry alone.
        var reply = await UploadPackageAsync(rosa, names.Select((n, i) =>
            (n, n.EndsWith(".json") ? json : RedPng, i == names.Length - 1 ? lastMode : 0)).ToArray());

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(reason, WebUtility.HtmlDecode(await reply.Content.ReadAsStringAsync()));
        // No course may be stored, even where the package holds a valid course file next to the
        // bad entry.
        Assert.Equal(0, await server.WithDbAsync(db => db.Courses.CountAsync(c => c.CanvasId == "8001")));
        // Looks for the file that the entry "img/../../x.png" tries to put above the package's own
        // folder; it must not appear in the temporary folder.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "x.png")));

        // Not a zip at all.
        var token = TokenField().Match(await PageAsync(rosa, "teacher"));
        // Plain text under the name course.zip: the extension is accepted and the content is not.
        // It is built by hand because UploadPackageAsync can only make real archives.
        using var form = new MultipartFormDataContent
        {
            { new StringContent(WebUtility.HtmlDecode(token.Groups[2].Value)), token.Groups[1].Value },
            { new ByteArrayContent("not a zip"u8.ToArray()), "course", "course.zip" },
        };
        var garbage = await rosa.PostAsync("teacher?handler=import", form);
        Assert.Equal(HttpStatusCode.BadRequest, garbage.StatusCode);
        Assert.Contains("The .zip file cannot be read.", await garbage.Content.ReadAsStringAsync());
    }

    [Theory, Sqlite]
    public async Task UploadsAreBoundedBySize(Backend backend)
    {
        // Sets the upload limit to 100,000 bytes, small enough to pass with a short text.
        await using var server = await TestBackend.StartAsync(backend, new Dictionary<string, string?> { [TeacherAuth.UploadSetting] = "100000" });
        await AddTeacherAsync(server, "rosa");
        using var rosa = await SignedInAsync(server, "rosa");

        // Over the server's own 64 KB cap but within the upload cap: accepted.
        var padded = CourseJson("8001", "Maths", "8101").Replace("\"Sums\"", "\"Sums\"" + new string(' ', 70_000));
        Assert.Equal(HttpStatusCode.OK, (await UploadCourseAsync(rosa, "maths.json", padded)).StatusCode);
        // Another 40,000 spaces bring the body above 110,000 bytes. The new course id makes it
        // possible to tell afterwards whether this file was stored.
        var tooLarge = await UploadCourseAsync(rosa, "maths.json", padded.Replace("8001", "8002") + new string(' ', 40_000), expectContinue: true);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.StatusCode);
        // The limit is shown in megabytes, so 100,000 bytes read as 0.1 MB.
        Assert.Equal("The file is too large: at most 0.1 MB.", await tooLarge.Content.ReadAsStringAsync());
        Assert.Equal(0, await server.WithDbAsync(db => db.Courses.CountAsync(c => c.Name == "Maths" && c.CanvasId == "8002")));
    }

    /// <summary>
    /// Gives the plain text of a row's cells: tags inside a cell are removed, then entities
    /// decoded, then spaces trimmed. Tests pick cells by index, so a column added to a table shifts
    /// the numbers they use.
    /// </summary>
    static List<string> Cells(string row) =>
        Regex.Matches(row, "<td[^>]*>(.*?)</td>", RegexOptions.Singleline).Select(m => WebUtility.HtmlDecode(Regex.Replace(m.Groups[1].Value, "<[^>]+>", "")).Trim()).ToList();

    static List<string> StudentCells(string page, string user)
    {
        // The user name is escaped before it goes into the pattern. The check below makes a
        // missing row fail with the student's name and not with an index out of range further on.
        var row = Regex.Match(page, $"<tr data-student=\"{Regex.Escape(user)}\">(.*?)</tr>", RegexOptions.Singleline);
        Assert.True(row.Success, $"a row for {user}");
        return Cells(row.Groups[1].Value);
    }

    /// <summary>
    /// Matches a hidden field by the exact order of its attributes, and callers use the first match
    /// on the page. Group 1 is the field's name and group 2 its value, still encoded as HTML, which
    /// callers decode before posting.
    /// </summary>
    [GeneratedRegex("""<input name="([^"]+)" type="hidden" value="([^"]*)" />""")]
    private static partial Regex TokenField();
}
