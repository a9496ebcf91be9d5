/*
 * Tests the course and module replies of running test servers: their exact bytes, their
 * compression, and how soon a change shows up in replies that are kept. GetAsync leaves the body
 * as it was sent, so that tests can look at Content-Encoding before Decode unpacks it. Freshness
 * rests on a stamp for each course: a save through the model changes it, and an instance notices
 * once its last check of the token has lapsed, which the tests bring about with PassTokenRecheck.
 */
using System.IO.Compression;
using System.Text.Json;
using AulaArcade.Server.Data;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Teacher;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Tests;

public class CourseReplyTests
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "FirstRelease", name);

    /// <summary>
    /// Returns the body still compressed, next to its headers. With a null acceptEncoding no such
    /// header is sent, which asks for a plain reply.
    /// </summary>
    static async Task<(HttpResponseMessage Reply, byte[] Body)> GetAsync(HttpClient client, string path, string? acceptEncoding = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (acceptEncoding is not null) request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        var reply = await client.SendAsync(request);
        return (reply, await reply.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Null means the body was sent plain and is returned as it is. "br" selects Brotli and any
    /// other value is read as gzip, so callers should pass only these three.
    /// </summary>
    static byte[] Decode(string? encoding, byte[] body)
    {
        if (encoding is null) return body;
        using var input = new MemoryStream(body);
        using Stream decoder = encoding == "br" ? new BrotliStream(input, CompressionMode.Decompress) : new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        decoder.CopyTo(output);
        return output.ToArray();
    }

    [Theory, Sqlite, Postgres]
    public async Task RepliesAreByteForByteThoseOfTheFirstReleaseKeptOrNotCompressedOrNot(Backend backend)
    {
        await using var old = await TestDatabase.FirstReleaseAsync(backend);
        // The server runs on the settings of the old database. Being declared later it is disposed
        // first, so the database is still there while the server shuts down.
        await using var server = await TestBackend.StartAsync(backend, old.Settings);
        using var ana = server.NewClient(old.Tokens["ana"]);
        // Each backend has its own recorded replies, so a file must be compared only with the
        // backend it is named after.
        var prefix = backend == Backend.Sqlite ? "sqlite" : "postgres";

        foreach (var (path, file) in new[] { ("api/courses/", "courses-ana.json"), ("api/modules/5101/", "module-5101.json") })
        {
            var expected = await File.ReadAllBytesAsync(Fixture($"{prefix}-{file}"));
            // Built, then kept; asked plain, as Brotli and as gzip, each twice.
            foreach (var encoding in new string?[] { null, null, "br", "br", "gzip", "gzip" })
            {
                // Deflate is offered as well, so the assertion below also shows that the server
                // prefers Brotli or gzip to it.
                var (reply, body) = await GetAsync(ana, path, encoding is null ? null : $"{encoding}, deflate");
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
                Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType?.ToString());
                // For a plain request this expects no Content-Encoding at all, and SingleOrDefault
                // throws if more than one were listed.
                Assert.Equal(encoding, reply.Content.Headers.ContentEncoding.SingleOrDefault());
                // The comparison is made after decoding, since compressed bytes depend on the
                // compressor while the JSON itself must match the recording exactly.
                Assert.Equal(expected, Decode(encoding, body));
            }
        }
    }

    /// <summary>
    /// Without a token the courses address gives a refusal, which must stay uncompressed even
    /// though the same address is compressed when signed in. The new Guids are identifiers that the
    /// server has not seen before.
    /// </summary>
    public static IEnumerable<object?[]> Encodings() => new (string Case, string Path, bool Token, string? Expected)[]
    {
        ("courses", "api/courses/", true, "br"),
        ("module", "api/modules/" + DemoSeed.PictureModuleId + "/", true, "br"),
        ("refused courses", "api/courses/", false, null),
        ("token poll", "api/token/?mobile_id=" + Guid.NewGuid(), false, null),
        ("sign-in page", "api/check_permision/?id=" + Guid.NewGuid(), false, null),
    }.Select(c => new object?[] { c.Case, c.Path, c.Token, c.Expected });

    /// <summary>Only the course and module replies are compressed; pictures and small replies go as they are.</summary>
    [Theory, Sqlite(nameof(Encodings))]
    public async Task TheCourseRepliesAreCompressedAndNothingElse(Backend backend, string @case, string path, bool token, string? expected)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var client = server.NewClient(token ? await server.SignInDemoAsync() : null);
        var (reply, _) = await GetAsync(client, path, "br, gzip");
        // Some cases have no token and may be refused, so 401 is accepted. Any other status, such
        // as 404, would mean that the case did not reach the reply it is about.
        Assert.True(reply.StatusCode is HttpStatusCode.OK or HttpStatusCode.Unauthorized, @case);
        Assert.Equal(expected, reply.Content.Headers.ContentEncoding.SingleOrDefault());

        // Only the module case goes on. It takes a picture address from the first question and
        // fetches it, to show that a PNG is sent without an encoding even when the client offers
        // two.
        if (@case != "module") return;
        using var module = JsonDocument.Parse(Decode("br", (await GetAsync(client, path, "br")).Body));
        var picture = module.RootElement.GetProperty("questions")[0].GetProperty("correct_answer_image").GetString()!;
        var (pictureReply, _) = await GetAsync(client, picture, "br, gzip");
        Assert.Equal("image/png", pictureReply.Content.Headers.ContentType?.MediaType);
        Assert.Empty(pictureReply.Content.Headers.ContentEncoding);
    }

    /// <summary>
    /// The document is not disposed here because the returned element reads from its memory and
    /// would stop working.
    /// </summary>
    static async Task<JsonElement> CoursesAsync(HttpClient client)
    {
        var (reply, body) = await GetAsync(client, "api/courses/", "br");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return JsonDocument.Parse(Decode("br", body)).RootElement;
    }

    /// <summary>
    /// Takes the first question of the first module, so it depends on the order within the reply.
    /// Single throws when the course is absent or listed twice.
    /// </summary>
    static string FirstQuestionText(JsonElement courses, string courseId) =>
        courses.EnumerateArray().Single(c => c.GetProperty("canvas_id").GetString() == courseId)
            .GetProperty("modules")[0].GetProperty("questions")[0].GetProperty("question_text").GetString()!;

    /// <summary>
    /// Two instances on one database: a reply is kept (a write that bypasses the model is not seen), and every change
    /// through the model or the teacher commands is in the replies of both once a token's last check is no longer
    /// trusted (a moment).
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task EveryInstanceShowsACourseChangeOnceTheTokenIsCheckedAgain(Backend backend)
    {
        await using var database = TestDatabase.Empty(backend);
        await using var one = await TestBackend.StartAsync(backend, database.Settings);
        await using var two = await TestBackend.StartAsync(backend, database.Settings);
        var token = await one.SignInDemoAsync();
        using var a = one.NewClient(token);
        using var b = two.NewClient(token);
        // Both instances have to pass the time. One left out could go on using the course stamps
        // of its last token check and would answer with its old reply.
        void Recheck()
        {
            one.PassTokenRecheck();
            two.PassTokenRecheck();
        }
        // This first round also makes both instances build and keep their replies, which the next
        // step depends on.
        foreach (var client in new[] { a, b }) Assert.Equal("2 + 3 = ?", FirstQuestionText(await CoursesAsync(client), DemoSeed.CourseId));

        // Raw SQL does not pass through SaveChanges, so no stamp moves. It changes the first
        // question of each module. The quotes are needed because PostgreSQL folds unquoted names
        // to lower case.
        await one.WithDbAsync(db => db.Database.ExecuteSqlRawAsync("""UPDATE "Questions" SET "QuestionText" = 'unseen' WHERE "Position" = 0"""));
        Recheck();
        // The old text is still served although the row has changed and the token was checked
        // again, which proves that the reply was kept and not rebuilt.
        foreach (var client in new[] { a, b }) Assert.Equal("2 + 3 = ?", FirstQuestionText(await CoursesAsync(client), DemoSeed.CourseId));

        // A question edited through the model: the course's stamp moves, the rebuilt reply holds both edits.
        await one.WithDbAsync(async db =>
        {
            // The question with the lowest Id is expected to be the first one of the text module,
            // where the new answer is looked for below.
            var question = await db.Questions.OrderBy(q => q.Id).FirstAsync();
            question.CorrectAnswer = "five";
            return await db.SaveChangesAsync();
        });
        Recheck();
        foreach (var client in new[] { a, b }) Assert.Equal("unseen", FirstQuestionText(await CoursesAsync(client), DemoSeed.CourseId));
        // Asked through the second instance, although the edit was made through the first. No
        // encoding is requested, so the body can be parsed without Decode.
        var (module, moduleBody) = await GetAsync(b, $"api/modules/{DemoSeed.TextModuleId}/");
        Assert.Equal("five", JsonDocument.Parse(moduleBody).RootElement.GetProperty("questions")[0].GetProperty("correct_answer").GetString());

        // A module closed.
        await two.WithDbAsync(async db =>
        {
            (await db.Modules.SingleAsync(m => m.CanvasId == DemoSeed.PictureModuleId)).State = false;
            return await db.SaveChangesAsync();
        });
        // This change went in through the second instance, so now the first has to learn of it
        // from the shared database.
        Recheck();
        foreach (var client in new[] { a, b })
            Assert.False((await CoursesAsync(client))[0].GetProperty("modules")[1].GetProperty("state").GetBoolean());

        // A course imported and the student enrolled, by the teacher commands.
        var folder = Directory.CreateTempSubdirectory("aula-course-").FullName;
        try
        {
            var file = Path.Combine(folder, "course.json");
            await File.WriteAllTextAsync(file, """
                {"canvas_id": "7001", "name": "History", "modules": [{"canvas_id": "7101", "name": "Rome",
                 "questions": [{"question_text": "Who founded Rome?", "correct_answer": "Romulus", "wrong_answer_one": "Nero"}]}]}
                """);
            // The order matters, since enroll names the course that import creates. The commands
            // get only the settings and so work on the database, not through either running
            // server. Exit code 0 means success.
            foreach (var args in new[] { new[] { "courses", "import", file }, ["enroll", TestBackend.DemoUser, "7001"] })
                Assert.Equal(0, await TeacherCommands.RunAsync(args, new StringReader(""), new StringWriter(), new StringWriter(), one.Settings));
        }
        finally
        {
            // Runs even when a command or assertion fails, so the temporary folder does not stay
            // behind.
            Directory.Delete(folder, recursive: true);
        }
        Recheck();
        foreach (var client in new[] { a, b }) Assert.Equal("Who founded Rome?", FirstQuestionText(await CoursesAsync(client), "7001"));

        // Signed out: the kept reply is not served to a revoked token.
        Assert.Equal(0, await TeacherCommands.RunAsync(["tokens", "revoke", TestBackend.DemoUser], new StringReader(""),
            new StringWriter(), new StringWriter(), one.Settings));
        // The token was revoked outside both instances, so each may go on accepting it until its
        // last check has lapsed.
        Recheck();
        foreach (var client in new[] { a, b })
            Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(client, "api/courses/", "br")).Reply.StatusCode);
    }

    /// <summary>
    /// Each change loads only what it needs and leaves saving to the test. Only "course renamed"
    /// and "module added" load the course itself; the others touch a module or a question, so the
    /// save has to find the course to stamp on its own.
    /// </summary>
    public static IEnumerable<object?[]> Changes() => new (string Case, Func<AulaDb, Task> Change)[]
    {
        ("course renamed", async db => (await db.Courses.SingleAsync(c => c.CanvasId == "3001")).Name = "Renamed"),
        ("module closed", async db => (await db.Modules.SingleAsync(m => m.CanvasId == "3101")).State = false),
        ("question edited", async db => (await db.Questions.SingleAsync(q => q.QuestionText == "1 + 1 = ?")).WrongAnswerTwo = "4"),
        ("question added", async db =>
        {
            var module = await db.Modules.SingleAsync(m => m.CanvasId == "3101");
            db.Questions.Add(new Question { ModuleId = module.Id, QuestionText = "2 + 2 = ?", CorrectAnswer = "4", WrongAnswerOne = "5" });
        }),
        ("question removed", async db => db.Questions.Remove(await db.Questions.SingleAsync(q => q.QuestionText == "1 + 1 = ?"))),
        ("module added", async db =>
        {
            var course = await db.Courses.SingleAsync(c => c.CanvasId == "3001");
            db.Modules.Add(new Module { CourseId = course.Id, CanvasId = "3102", Name = "More" });
        }),
    }.Select(c => new object?[] { c.Case, c.Change });

    [Theory, Sqlite(nameof(Changes))]
    public async Task ASaveOfACourseItsModulesOrQuestionsGivesThatCourseAloneANewStamp(Backend backend, string @case, Func<AulaDb, Task> change)
    {
        await using var server = await TestBackend.StartAsync(backend);
        await server.AddCourseAsync("3001", "3101", enrollDemo: true);
        Task<Dictionary<string, long>> StampsAsync() => server.WithDbAsync(db => db.Courses.ToDictionaryAsync(c => c.CanvasId, c => c.Stamp));
        var before = await StampsAsync();
        // The new course must already have a stamp from being added, so the comparison below is
        // not made against an unset value.
        Assert.NotEqual(0, before["3001"]);

        var name = await server.WithDbAsync(async db =>
        {
            await change(db);
            await db.SaveChangesAsync();
            // A key-only stand-in for an untracked course must not linger in the context and answer later queries.
            return (await db.Courses.SingleAsync(c => c.CanvasId == "3001")).Name;
        });

        var after = await StampsAsync();
        // Written with Assert.True so that a failure names the case.
        Assert.True(before["3001"] != after["3001"], @case);
        // The demo course was not touched, so its stamp must stay the same. Otherwise one edit
        // would make the replies of unrelated courses be rebuilt.
        Assert.Equal(before[DemoSeed.CourseId], after[DemoSeed.CourseId]);
        // Five of the six cases must leave the name as AddCourseAsync set it. This fails if
        // stamping a course that was not loaded overwrote its name or left a nameless entity in
        // the context.
        Assert.Equal(@case == "course renamed" ? "Renamed" : "Course 3001", name);
    }
}
