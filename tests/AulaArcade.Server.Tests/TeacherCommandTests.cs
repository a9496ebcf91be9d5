/*
 * Runs the administration commands inside the test process and checks what they print, which exit
 * code they give and what they leave in the database. RunAsync hands TeacherCommands the server's
 * own settings, so a command works on the database the running server reads, and a test can go on
 * over HTTP with what a command made. WriteCourseFile writes a valid course folder that tests
 * spoil or alter through a callback before importing it. The exit codes seen here are 0 for done,
 * 1 for a refused request and 2 for a command line that is incomplete or unknown.
 */
using System.Text.Json;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Teacher;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Tests;

/// <summary>
/// The import tests work in a temporary folder of their own and delete it in a finally block, so a
/// failed assertion leaves no files behind.
/// </summary>
public class TeacherCommandTests
{
    /// <summary>
    /// Code is checked first in most tests; Error carries the reason for a refusal, Output the
    /// report or the exported CSV.
    /// </summary>
    sealed record Run(int Code, string Output, string Error);

    /// <summary>
    /// The input string stands in for the keyboard: adding a student reads the password from it, so
    /// "pw\n" supplies one and an empty string means none was given.
    /// </summary>
    static async Task<Run> RunAsync(TestBackend server, string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await TeacherCommands.RunAsync(args, new StringReader(input), output, error, server.Settings);
        return new Run(code, output.ToString(), error.ToString());
    }

    /// <summary>A course file with one picture beside it (in img/) and one absolute picture address.</summary>
    static string WriteCourseFile(string folder, Action<Dictionary<string, object?>>? change = null)
    {
        // CreateDirectory also makes missing parents, so a caller may pass a folder that does not
        // exist yet, as the bad-file test does with its "course" subfolder.
        Directory.CreateDirectory(Path.Combine(folder, "img"));
        File.WriteAllBytes(Path.Combine(folder, "img", "circle.png"), DemoPictures.Circle(DemoPictures.Red));
        // The right answer and the first wrong one have a picture and an empty text, so the import
        // must accept an answer made of a picture alone.
        var question = new Dictionary<string, object?>
        {
            ["question_text"] = "Which one is the circle?", ["question_image"] = "",
            ["correct_answer"] = "", ["correct_answer_image"] = "img/circle.png",
            ["wrong_answer_one"] = "", ["wrong_answer_one_image"] = "https://pictures.example.edu/square.png",
            ["wrong_answer_two"] = "A line",
        };
        // The course holds a reference to the question dictionary, not a copy, so a later change
        // to the question still reaches the written JSON.
        var course = new Dictionary<string, object?>
        {
            ["canvas_id"] = "5001", ["name"] = "Geometry",
            ["modules"] = new[]
            {
                new Dictionary<string, object?> { ["canvas_id"] = "5101", ["name"] = "Shapes", ["state"] = true,
                    ["questions"] = new[] { question, new Dictionary<string, object?>
                        { ["question_text"] = "A square has four sides.", ["correct_answer"] = "True", ["wrong_answer_one"] = "False" } } },
            },
        };
        // The callback runs twice, on the question and then on the course. It must test
        // ContainsKey before it sets a member, or it would add that member to both dictionaries.
        change?.Invoke(question);
        change?.Invoke(course);
        var path = Path.Combine(folder, "course.json");
        File.WriteAllText(path, JsonSerializer.Serialize(course));
        return path;
    }

    /// <summary>
    /// Follows one student through the commands, the device sign-in, the course download, a posted
    /// result and the export, so each step depends on what the one before it stored.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task ATeacherAddsAStudentImportsACourseEnrollsAndExportsResults(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var folder = Directory.CreateTempSubdirectory("aula-course-").FullName;
        try
        {
            // The student is added as "Ana" but enrolled, signed in and exported as "ana", so the
            // test also holds the user name to its lower-case form.
            Assert.Equal(0, (await RunAsync(server, "s3cret-pass\n", "students", "add", "Ana", "--name", "Ana Pérez")).Code);
            Assert.Equal(0, (await RunAsync(server, "", "courses", "import", WriteCourseFile(folder))).Code);
            Assert.Equal(0, (await RunAsync(server, "", "enroll", "ana", "5001")).Code);

            var deviceId = Guid.NewGuid().ToString();
            using var browser = server.NewClient();
            Assert.Equal(HttpStatusCode.Redirect, (await server.SignInAsync(browser, deviceId, "ana", "s3cret-pass")).StatusCode);
            // Polling with the signed-in device id must give exactly one key; that key is what the
            // game's requests carry from here on.
            var (key, name) = Assert.Single(await TestBackend.PollAsync(browser, deviceId));
            Assert.Equal("Ana Pérez", name);

            using var student = server.NewClient(key);
            using var courses = JsonDocument.Parse(await student.GetStringAsync("api/courses/"));
            var course = Assert.Single(courses.RootElement.EnumerateArray());
            var questions = course.GetProperty("modules")[0].GetProperty("questions");
            var picture = questions[0].GetProperty("correct_answer_image").GetString()!;
            // The relative picture was stored by the server and now has an address under
            // pictures/, while the absolute address in the next assertion comes back unchanged.
            Assert.StartsWith("pictures/", picture);
            Assert.Equal("https://pictures.example.edu/square.png", questions[0].GetProperty("wrong_answer_one_image").GetString());
            Assert.Equal("image/png", (await student.GetAsync(picture)).Content.Headers.ContentType!.MediaType);

            // The ids are strings in the course JSON but are written without quotes into
            // exam_questions below, where they are numbers.
            var first = questions[0].GetProperty("pk").GetString();
            var second = questions[1].GetProperty("pk").GetString();
            var posted = await student.PostAsync("api/result/", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["note"] = "50", ["oficial"] = "false", ["module"] = "5101",
                ["exam_questions"] = $$"""[{"question": {{first}},"answer": 2}, {"question": {{second}},"answer": 0}]""",
            }));
            Assert.Equal(HttpStatusCode.Created, posted.StatusCode);

            var export = await RunAsync(server, "", "results", "export", "--module", "5101");
            Assert.Equal(0, export.Code);
            // StringWriter ends lines the platform's way, so splitting on the line feed and
            // trimming a carriage return gives the same lines everywhere.
            var lines = export.Output.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Equal($"student,module,note,oficial,time,{first}: Which one is the circle?,{second}: A square has four sides.", lines[0]);
            // The last two columns are the answers in question order: 2 for the circle question
            // and 0 for the square one, exactly as posted.
            Assert.Equal("ana,5101,50,false,2026-03-02T09:00:00Z,2,0", Assert.Single(lines[1..]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row replaces one member of the valid course. The member's name decides where it lands:
    /// correct_answer_image exists only in the question, canvas_id and modules only in the course.
    /// The replaced files mostly exist, so the refusal comes from the rule named and not from a
    /// missing file.
    /// </summary>
    public static IEnumerable<object?[]> BadCourseFiles() => new (string Case, string Member, object? Value, string Says)[]
    {
        ("picture outside the folder", "correct_answer_image", "../outside.png", "is outside the course file's folder"),
        ("absolute picture path", "correct_answer_image", "/etc/passwd", "must be a file relative to the course file"),
        ("other scheme", "correct_answer_image", "file:///etc/passwd", "must be a file relative to the course file"),
        ("missing picture", "correct_answer_image", "img/none.png", "was not found"),
        ("not a picture", "correct_answer_image", "course.json", "is not a PNG or JPEG file"),
        ("link to a file outside the folder", "correct_answer_image", "img/link-out.png", "is a link to a file outside the course file's folder"),
        ("linked folder outside the folder", "correct_answer_image", "linked/outside.png", "is a link to a file outside the course file's folder"),
        ("picture over the pixel budget", "correct_answer_image", "img/bomb.png", "16000x16000 pixels is more than the 16 megapixels"),
        ("no right answer", "correct_answer_image", "", "needs correct_answer or correct_answer_image"),
        ("no course id", "canvas_id", "", "course canvas_id is missing"),
        ("module of another course", "modules", new[] { new Dictionary<string, object?> { ["canvas_id"] = DemoSeed.TextModuleId, ["name"] = "x" } }, "already exists in another course"),
        ("same module twice", "modules", new[] { new Dictionary<string, object?> { ["canvas_id"] = "77", ["name"] = "x" }, new Dictionary<string, object?> { ["canvas_id"] = "77", ["name"] = "y" } }, "is in the file twice"),
    }.Select(c => new object?[] { c.Case, c.Member, c.Value, c.Says });

    /// <summary>A real PNG whose header claims 16000x16000 pixels, about a gigabyte once decoded.</summary>
    static byte[] Bomb()
    {
        // A PNG keeps its width in bytes 16 to 19 and its height in bytes 20 to 23, high byte
        // first. 0x3E80 is 16000, so the header claims 256 million pixels against the limit of 16
        // million.
        var png = DemoPictures.Circle(DemoPictures.Red);
        foreach (var at in new[] { 16, 20 }) (png[at], png[at + 1], png[at + 2], png[at + 3]) = (0, 0, 0x3E, 0x80);
        return png;
    }

    /// <summary>
    /// Runs on both databases because the test also checks that a refused import stored no course
    /// or module.
    /// </summary>
    [Theory, Sqlite(nameof(BadCourseFiles)), Postgres(nameof(BadCourseFiles))]
    public async Task ImportRefusesABadCourseFileAndAddsNothing(Backend backend, string @case, string member, object? value, string says)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var folder = Directory.CreateTempSubdirectory("aula-course-").FullName;
        try
        {
            // The course goes one level down, in "course", so that outside.png can lie beside it
            // and still be within the folder deleted at the end.
            var file = WriteCourseFile(Path.Combine(folder, "course"), d => { if (d.ContainsKey(member)) d[member] = value; });
            File.WriteAllBytes(Path.Combine(folder, "outside.png"), DemoPictures.Circle(DemoPictures.Blue));
            // A relative link target is resolved from the folder holding the link: two levels up
            // from course/img is the temporary folder, where outside.png really exists.
            File.CreateSymbolicLink(Path.Combine(folder, "course", "img", "link-out.png"), Path.Combine("..", "..", "outside.png"));
            Directory.CreateSymbolicLink(Path.Combine(folder, "course", "linked"), folder);
            File.WriteAllBytes(Path.Combine(folder, "course", "img", "bomb.png"), Bomb());

            var run = await RunAsync(server, "", "courses", "import", file);

            // Passing the case name as the message makes a failure say which row was wrongly
            // accepted.
            Assert.True(run.Code == 1, @case);
            Assert.Contains(says, run.Error);
            // One course and two modules are what the demo data starts with, so these counts prove
            // nothing was added.
            Assert.Equal(1, await server.WithDbAsync(db => db.Courses.CountAsync()));
            Assert.Equal(2, await server.WithDbAsync(db => db.Modules.CountAsync()));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory, Sqlite]
    public async Task ImportFollowsALinkThatStaysInsideTheCoursesFolder(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var folder = Directory.CreateTempSubdirectory("aula-course-").FullName;
        try
        {
            // The picture is asked for as shared/circle.png; "shared" links to img beside it, so
            // the resolved file is still inside the course folder and must be accepted.
            var file = WriteCourseFile(folder, d => { if (d.ContainsKey("correct_answer_image")) d["correct_answer_image"] = "shared/circle.png"; });
            Directory.CreateSymbolicLink(Path.Combine(folder, "shared"), "img");
            var run = await RunAsync(server, "", "courses", "import", file);
            Assert.True(run.Code == 0, run.Error);
            Assert.Contains("Imported course 5001", run.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory, Sqlite, Postgres]
    public async Task ImportingACourseAgainUpdatesItAndKeepsUnchangedQuestions(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var folder = Directory.CreateTempSubdirectory("aula-course-").FullName;
        try
        {
            var file = WriteCourseFile(folder);
            Assert.Equal(0, (await RunAsync(server, "", "courses", "import", file)).Code);
            var moduleId = await server.WithDbAsync(db => db.Modules.Where(m => m.CanvasId == "5101").Select(m => m.Id).SingleAsync());
            // Ordered by position, so before[0] is the circle question, which is about to change,
            // and before[1] the unchanged square question.
            var before = await server.WithDbAsync(db => db.Questions.Where(q => q.ModuleId == moduleId).OrderBy(q => q.Position).ToListAsync());

            // Only the circle question's second wrong answer changes. It is stored as a new row
            // and the old row is retired, hence one new, one unchanged and one retired; the
            // picture's bytes are the same, so none is new.
            WriteCourseFile(folder, d => { if (d.ContainsKey("wrong_answer_two")) d["wrong_answer_two"] = "A dot"; });
            var again = await RunAsync(server, "", "courses", "import", file);

            Assert.True(again.Code == 0, again.Error);
            Assert.Contains("Updated course 5001 (Geometry): 1 module, 2 questions (1 new, 1 unchanged, 1 retired), 0 new pictures.", again.Output);
            var after = await server.WithDbAsync(db => db.Questions.Where(q => q.ModuleId == moduleId).OrderBy(q => q.Id).ToListAsync());
            Assert.Equal(before[1].Id, after.Single(q => q.QuestionText == "A square has four sides.").Id);
            Assert.True(after.Single(q => q.Id == before[0].Id).Retired);
            Assert.Equal("A dot", after.Single(q => !q.Retired && q.Id != before[1].Id).WrongAnswerTwo);
            Assert.Equal(1, await server.WithDbAsync(db => db.Courses.CountAsync(c => c.CanvasId == "5001")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory, Sqlite, Postgres]
    public async Task RevokingTokensSignsTheStudentOut(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        using var student = server.NewClient(await server.SignInDemoAsync());
        // Shows the key works before it is revoked, and leaves the server with a recent check of
        // it to rely on.
        Assert.Equal(HttpStatusCode.OK, (await student.GetAsync("api/courses/")).StatusCode);

        var run = await RunAsync(server, "", "tokens", "revoke", TestBackend.DemoUser);

        Assert.Equal(0, run.Code);
        // The command runs beside the server, which trusts a token's last check for a moment.
        server.PassTokenRecheck();
        Assert.Equal(HttpStatusCode.Unauthorized, (await student.GetAsync("api/courses/")).StatusCode);
    }

    [Theory, Sqlite]
    public async Task CommandsRefuseWhatTheyCannotDo(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);

        // Cases that reach a rule and break it give 1; the two further down that lack --module or
        // name an unknown action give 2.
        Assert.Equal(1, (await RunAsync(server, "pw\n", "students", "add", TestBackend.DemoUser)).Code);   // exists
        Assert.Equal(1, (await RunAsync(server, "", "students", "add", "newcomer")).Code);                 // no password
        Assert.Equal(1, (await RunAsync(server, "pw\n", "students", "add", "bad name")).Code);
        Assert.Equal(1, (await RunAsync(server, "", "enroll", "nobody", DemoSeed.CourseId)).Code);
        Assert.Equal(1, (await RunAsync(server, "", "enroll", TestBackend.DemoUser, "0000")).Code);
        Assert.Equal(1, (await RunAsync(server, "", "results", "export", "--module", "0000")).Code);
        Assert.Equal(2, (await RunAsync(server, "", "results", "export")).Code);
        Assert.Equal(2, (await RunAsync(server, "", "students", "remove", "x")).Code);
        // Only the demo student remains, so none of the refused additions left a row.
        Assert.Equal(1, await server.WithDbAsync(db => db.Students.CountAsync()));
    }

    /// <summary>
    /// A cell starting with =, +, - or @ gets an apostrophe in front, then normal CSV quoting
    /// applies. The HYPERLINK case needs both: the apostrophe first, then doubled quotes and a pair
    /// around the whole.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("=HYPERLINK(\"x\")", "\"'=HYPERLINK(\"\"x\"\")\"")]
    [InlineData("+1", "'+1")]
    [InlineData("-2", "'-2")]
    [InlineData("@sum", "'@sum")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    public void CsvCellsAreQuotedAndNeverRunAsFormulas(string value, string cell) =>
        Assert.Equal(cell, ResultsCsv.Cell(value));
}
