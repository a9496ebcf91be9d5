/*
 * Drives the course, module and picture routes over HTTP and checks their JSON, status codes and
 * token rules. The tests share one path: TestBackend starts a server for the given backend,
 * SignInDemoAsync yields a token key, NewClient puts that key on a client, and the replies are
 * compared with the ids in DemoSeed. Extra courses are added with AddCourseAsync before the
 * request that should or should not see them. Expiry is tested by moving server.Clock, so no test
 * waits for real time. Rows of ids and credential cases come from the TheoryData properties, which
 * the backend attributes take by name.
 */
using System.Text.Json;
using AulaArcade.Server.Demo;

namespace AulaArcade.Server.Tests;

public class CourseTests
{
    /// <summary>
    /// The members of a question in the order the JSON must carry them. They are compared as a
    /// sequence, so a renamed, added, missing or moved member fails the test.
    /// </summary>
    static readonly string[] QuestionMembers =
    [
        "pk", "question_text", "question_image", "correct_answer", "correct_answer_image",
        "wrong_answer_one", "wrong_answer_one_image", "wrong_answer_two", "wrong_answer_two_image",
        "wrong_answer_three", "wrong_answer_three_image",
    ];

    [Theory, Sqlite, Postgres]
    public async Task CoursesListTheDemoCourseWithBothModulesAndTheirQuestions(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());

        var reply = await student.GetAsync("api/courses/");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // Fails on no course as well as on two, so the seed must enroll the demo student in
        // exactly one.
        var course = Assert.Single(json.RootElement.EnumerateArray());
        Assert.Equal(DemoSeed.CourseId, course.GetProperty("canvas_id").GetString());
        var modules = course.GetProperty("modules").EnumerateArray().ToList();
        // The order counts too: the text module comes first, and modules[1] further down relies on
        // that.
        Assert.Equal([DemoSeed.TextModuleId, DemoSeed.PictureModuleId], modules.Select(m => m.GetProperty("canvas_id").GetString()));

        // Collects the distinct numbers of answer options over both modules, to show that the seed
        // covers each size of question.
        var optionCounts = new HashSet<int>();
        foreach (var module in modules)
        {
            Assert.True(module.GetProperty("state").GetBoolean());
            var questions = module.GetProperty("questions").EnumerateArray().ToList();
            Assert.True(questions.Count >= 8);
            foreach (var q in questions)
            {
                Assert.Equal(QuestionMembers, q.EnumerateObject().Select(p => p.Name));
                // A member without content must be an empty string, not null: Filled takes the
                // length of the string and would throw on null.
                Assert.All(q.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
                // The key is sent as a string of digits, not as a JSON number.
                Assert.Matches("^[0-9]+$", q.GetProperty("pk").GetString());
                // The correct answer and the first wrong one are counted as given, hence the 2. A
                // question with wrong_answer_two filled and wrong_answer_three empty gives 2 + 1 +
                // 0 = 3.
                optionCounts.Add(2 + (HasOption(q, "wrong_answer_two") ? 1 : 0) + (HasOption(q, "wrong_answer_three") ? 1 : 0));
            }
        }
        // Sorted first because a HashSet promises no order. The seed needs at least one question
        // with two options, one with three and one with four.
        Assert.Equal([2, 3, 4], optionCounts.Order());
        var pictureModule = modules[1].GetProperty("questions").EnumerateArray();
        // Two kinds of picture question must exist: one that shows a picture but has no picture
        // for its correct answer, and, in the next check, one whose correct answer is a picture.
        Assert.Contains(pictureModule, q => Filled(q, "question_image") && !Filled(q, "correct_answer_image"));
        Assert.Contains(pictureModule, q => Filled(q, "correct_answer_image"));
    }

    static bool Filled(JsonElement question, string member) => question.GetProperty(member).GetString()!.Length > 0;

    /// <summary>
    /// An option counts if it has a text or a picture. The picture's member is the answer's name
    /// with a suffix, so wrong_answer_two goes with wrong_answer_two_image.
    /// </summary>
    static bool HasOption(JsonElement question, string answer) => Filled(question, answer) || Filled(question, answer + "_image");

    [Theory, Sqlite, Postgres]
    public async Task PicturesAreServedAsPngAtTheAddressesTheRecordsCarry(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());
        using var json = JsonDocument.Parse(await student.GetStringAsync($"api/modules/{DemoSeed.PictureModuleId}/"));
        // Takes the value of each member ending in _image, drops the empty ones and keeps one of
        // each, so a picture used by several questions is fetched once.
        var addresses = json.RootElement.GetProperty("questions").EnumerateArray()
            .SelectMany(q => q.EnumerateObject().Where(p => p.Name.EndsWith("_image")).Select(p => p.Value.GetString()!))
            .Where(a => a.Length > 0).Distinct().ToList();
        Assert.NotEmpty(addresses);

        // This client carries no token: pictures must be served without signing in.
        using var anonymous = server.NewClient();
        foreach (var address in addresses)
        {
            // With no public base address set, the records carry relative addresses, which are
            // resolved against the server's own address below.
            Assert.False(Uri.IsWellFormedUriString(address, UriKind.Absolute));
            var picture = await anonymous.GetAsync(new Uri(server.BaseAddress, address));
            Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
            Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
            var bytes = await picture.Content.ReadAsByteArrayAsync();
            // The first four bytes of the PNG signature. The header check alone would pass for a
            // body of another kind.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
        Assert.Equal(HttpStatusCode.NotFound, (await anonymous.GetAsync("pictures/0000000000000000000000000000000000000000.png")).StatusCode);
        // The slash is escaped, so the client does not fold the ".." away and the name reaches the
        // server as one segment.
        Assert.Equal(HttpStatusCode.NotFound, (await anonymous.GetAsync("pictures/..%2Fappsettings.json")).StatusCode);
    }

    [Theory, Sqlite]
    public async Task PublicBaseAddressMakesPictureAddressesAbsolute(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend,
            new Dictionary<string, string?> { ["Server:PublicBaseAddress"] = "https://aula.example.edu/arcade" });
        using var student = server.NewClient(await server.SignInDemoAsync());

        var module = await student.GetStringAsync($"api/modules/{DemoSeed.PictureModuleId}/");

        // The configured address has a path and no final slash, so the server must keep "/arcade"
        // and add the separator. The leading quote pins the address to the start of a JSON string.
        Assert.Contains("\"https://aula.example.edu/arcade/pictures/", module);
    }

    [Theory, Sqlite, Postgres]
    public async Task ModuleReplyIsOneModuleOfTheStudentsCourse(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());

        var reply = await student.GetAsync($"api/modules/{DemoSeed.TextModuleId}/");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        Assert.Equal(["canvas_id", "name", "state", "questions"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(DemoSeed.TextModuleId, json.RootElement.GetProperty("canvas_id").GetString());
    }

    /// <summary>
    /// Ids that must all end in 404. The test escapes each one again before sending, so "2001%25"
    /// travels as "2001%2525".
    /// </summary>
    public static TheoryData<string> MissingModules => new()
    {
        "3101",            // exists, but in a course the student is not enrolled in
        "9999",            // does not exist
        "2001' OR '1'='1", // SQL metacharacters
        "2001%25",
    };

    [Theory, Sqlite(nameof(MissingModules)), Postgres(nameof(MissingModules))]
    public async Task ModuleOutsideTheStudentsCoursesIs404(Backend backend, string canvasId)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // Gives the "3101" row a module that does exist. Without this course the row would only
        // repeat the "9999" case and say nothing about enrollment.
        await server.AddCourseAsync("3001", "3101", enrollDemo: false);
        using var student = server.NewClient(await server.SignInDemoAsync());

        var reply = await student.GetAsync($"api/modules/{Uri.EscapeDataString(canvasId)}/");

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    public static TheoryData<string> OddModuleIds => new()
    {
        "unit/3",   // the game escapes "/" as %2F, which the decoded path keeps as it is
        "50%2F50",  // and a literal "%2F" arrives as %252F: the two must not be confused
        "a b%",
        "ü?#",
    };

    [Theory, Sqlite(nameof(OddModuleIds)), Postgres(nameof(OddModuleIds))]
    public async Task ModuleIsFoundByItsIdEscapedAsOneSegment(Backend backend, string canvasId)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await server.AddCourseAsync("3001", canvasId, enrollDemo: true);
        // A second module with a lookalike id, also open to the student. For "unit/3" it is
        // "unit%2F3" and for the other rows "unit/3", so it never equals the id asked for.
        await server.AddCourseAsync("3002", canvasId == "unit/3" ? "unit%2F3" : "unit/3", enrollDemo: true);
        using var student = server.NewClient(await server.SignInDemoAsync());

        var reply = await student.GetAsync($"api/modules/{Uri.EscapeDataString(canvasId)}/");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The status alone would not tell the wanted module from the lookalike, so the id in the
        // reply is checked as well.
        Assert.Equal(canvasId, json.RootElement.GetProperty("canvas_id").GetString());
    }

    /// <summary>
    /// Names of cases, not header values: the switch in the test turns each into a header or a
    /// change on the server. "none" has no branch there, so its requests go out without the header.
    /// </summary>
    public static TheoryData<string> BadCredentials => new()
    {
        "none", "garbage", "unknown", "bearer", "expired", "revoked",
    };

    [Theory, Sqlite(nameof(BadCredentials)), Postgres(nameof(BadCredentials))]
    public async Task RequestsWithoutAValidTokenAre401(Backend backend, string credential)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var key = await server.SignInDemoAsync();
        using var client = server.NewClient();
        switch (credential)
        {
            case "garbage": client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token ' OR 1=1 --"); break;
            case "unknown": client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + new string('a', 64)); break;
            // The key itself is valid here and only the scheme differs, so the 401 shows that the
            // scheme is checked.
            case "bearer": client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Bearer " + key); break;
            case "expired":
                client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + key);
                // The clock moves after sign-in, so the token has aged by this span. No lifetime
                // is configured for this server, so the default must be over by then.
                server.Clock.Advance(TimeSpan.FromDays(180) + TimeSpan.FromMinutes(1));
                break;
            case "revoked":
                client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Token " + key);
                // Marks the stored tokens as revoked directly in the database, while the client
                // goes on sending its key.
                await server.WithDbAsync(async db =>
                {
                    foreach (var t in db.AccessTokens) t.RevokedAt = server.Clock.GetUtcNow().UtcDateTime;
                    return await db.SaveChangesAsync();
                });
                break;
        }

        foreach (var path in new[] { "api/courses/", $"api/modules/{DemoSeed.TextModuleId}/" })
        {
            var reply = await client.GetAsync(path);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
            // A 401 must come with exactly one challenge: Single throws if there is none or more
            // than one.
            Assert.Equal("Token", reply.Headers.WwwAuthenticate.Single().Scheme);
        }
    }

    [Theory, Sqlite]
    public async Task TheSameTokenStillWorksJustBeforeItExpires(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, new Dictionary<string, string?> { ["Auth:TokenLifetimeDays"] = "2" });
        using var student = server.NewClient(await server.SignInDemoAsync());

        // The lifetime is 2 days. This step brings the token's age to 1 day 23:59, still valid;
        // the next brings it to 2 days 0:01, expired. The request in between must not extend the
        // lifetime, or the last check would fail.
        server.Clock.Advance(TimeSpan.FromDays(2) - TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await student.GetAsync("api/courses/")).StatusCode);
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(HttpStatusCode.Unauthorized, (await student.GetAsync("api/courses/")).StatusCode);
    }

    [Theory, Sqlite]
    public async Task AnythingElseIs404WithoutATrace(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var client = server.NewClient();

        // The client has no token, yet unknown paths must give 404 and not 401. The empty path
        // asks for the base address itself.
        foreach (var path in new[] { "", "api/", "api/nothing/", "admin", "api/courses/extra/" })
        {
            var reply = await client.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
            Assert.DoesNotContain("Exception", await reply.Content.ReadAsStringAsync());
        }
    }

    [Theory, Sqlite]
    public async Task ANewlyEnrolledCourseShowsUpInTheCourses(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await server.AddCourseAsync("3001", "3101", enrollDemo: true);
        using var student = server.NewClient(await server.SignInDemoAsync());

        using var json = JsonDocument.Parse(await student.GetStringAsync("api/courses/"));

        // Both courses must come back, the demo course before the added one.
        Assert.Equal([DemoSeed.CourseId, "3001"], json.RootElement.EnumerateArray().Select(c => c.GetProperty("canvas_id").GetString()));
    }
}
