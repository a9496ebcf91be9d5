/*
 * Runs the teacher command line inside the test process and checks what a student then receives
 * over HTTP. The import tests share one path: RunAsync hands the words and the test server's
 * settings to TeacherCommands, then ModuleAsStudentSeesAsync signs in the demo student and reads
 * the module back from api/courses/, so parsing, storing and serving are checked together. What
 * the student's view can't show, such as retired questions and row counts, is read through
 * WithDbAsync. Tests that need a server start their own. Fixture banks are read from the output
 * folder, and files a test writes go into fresh temporary folders.
 */
using System.Text.Json;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Teacher;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Tests;

public class ModuleImportTests
{
    /// <summary>
    /// Keeps both streams beside the exit code, so an assertion on Code can give Error as its
    /// message and a failed import says why.
    /// </summary>
    sealed record Run(int Code, string Output, string Error);

    /// <summary>
    /// The server's own settings are passed on, so the command works on the database that the
    /// running server reads. Standard input is an empty reader: a command that tried to read from
    /// it would meet the end at once instead of waiting.
    /// </summary>
    static async Task<Run> RunAsync(TestBackend server, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await TeacherCommands.RunAsync(args, new StringReader(""), output, error, server.Settings);
        return new Run(code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The path starts at the output folder, not the source folder, so a new bank must be copied
    /// there by the build before a test can open it.
    /// </summary>
    static readonly string Banks = Path.Combine(AppContext.BaseDirectory, "Fixtures", "banks");

    /// <summary>The demo student's view of one module: question text and pk, as the game receives them.</summary>
    static async Task<List<(string Pk, string Text, JsonElement Question)>> ModuleAsStudentSeesAsync(TestBackend server, string moduleName)
    {
        // Signs in anew on each call, so a test can call this before and after an import without
        // keeping a client.
        using var student = server.NewClient(await server.SignInDemoAsync());
        var courses = JsonDocument.Parse(await student.GetStringAsync("api/courses/")).RootElement;
        // Single also guards uniqueness: a module that is missing, or two of the same name across
        // the student's courses, throws here. Tests must therefore give each module its own name.
        var module = courses.EnumerateArray().SelectMany(c => c.GetProperty("modules").EnumerateArray())
            .Single(m => m.GetProperty("name").GetString() == moduleName);
        // The order is the one the server sent; callers rely on it when they look at the first
        // question or compare the whole list. The document is not disposed, because the returned
        // elements still point into it.
        return module.GetProperty("questions").EnumerateArray()
            .Select(q => (q.GetProperty("pk").GetString()!, q.GetProperty("question_text").GetString()!, q))
            .ToList();
    }

    [Theory, Sqlite, Postgres]
    public async Task ABankOfEachFormatBecomesAModuleTheStudentPlays(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // The archive goes into a new folder outside the one being zipped, since
        // CreateFromDirectory fails when its target already exists.
        var package = Path.Combine(Directory.CreateTempSubdirectory("aula-qti-").FullName, "shapes.zip");
        // By default the folder's own name is left out of the archive, so the contents of qti21
        // sit at the root of the package.
        System.IO.Compression.ZipFile.CreateFromDirectory(Path.Combine(Banks, "qti21"), package);
        (string File, string Name, int Played, string FirstText)[] banks =
        [
            (Path.Combine(Banks, "shapes.gift"), "GIFT shapes", 6, "Which shape is round?"),
            (Path.Combine(Banks, "shapes-aiken.txt"), "Aiken shapes", 1, "Which shape is round?"),
            (Path.Combine(Banks, "shapes-moodle.xml"), "Moodle shapes", 3, "Which shape is round?"),
            (Path.Combine(Banks, "shapes-qti12.xml"), "QTI 1.2 shapes", 2, "Which shape is round?"),
            (package, "QTI 2.1 shapes", 2, "Which shape is round?"),
        ];
        // All banks go into one course on one server, told apart by name. Played counts what
        // reaches the student, not what the file holds: the Aiken bank has four questions, of
        // which three are skipped, leaving 1.
        foreach (var bank in banks)
        {
            var run = await RunAsync(server, "modules", "import", bank.File, "--course", DemoSeed.CourseId, "--name", bank.Name);
            Assert.True(run.Code == 0, run.Error);
            Assert.Contains($"({bank.Name}) of course {DemoSeed.CourseId}", run.Output);
            var questions = await ModuleAsStudentSeesAsync(server, bank.Name);
            Assert.Equal(bank.Played, questions.Count);
            Assert.Equal(bank.FirstText, questions[0].Text);
        }

        // Pictures are stored and served like those of any course.
        var gift = await ModuleAsStudentSeesAsync(server, "GIFT shapes");
        // The served value is a relative path, which the client below resolves against the
        // server's base address.
        var picture = gift.Single(q => q.Text == "Which colour is this?").Question.GetProperty("question_image").GetString()!;
        Assert.StartsWith("pictures/", picture);
        using var client = server.NewClient(await server.SignInDemoAsync());
        Assert.Equal("image/png", (await client.GetAsync(picture)).Content.Headers.ContentType!.MediaType);
    }

    [Theory, Sqlite]
    public async Task TheReportListsWhatWasSkippedAndWhy(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // No --name is given here, so the module is named after the file without its extension, as
        // the first line of the report shows.
        var run = await RunAsync(server, "modules", "import", Path.Combine(Banks, "shapes-aiken.txt"), "--course", DemoSeed.CourseId);
        // Skipped questions do not make the import fail as long as at least one can be played.
        Assert.Equal(0, run.Code);
        // StringWriter ends lines in the platform's way, so they are made uniform before
        // splitting. Without TrimEnd the last line break would add an empty entry and the
        // comparison of the skipped lines would fail.
        var lines = run.Output.ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Matches(@"^Imported module \d+ \(shapes-aiken\) of course .+ from Aiken: 1 question, 0 new pictures\.$", lines[0]);
        // The rest of the output is compared whole, so an extra, missing or reordered line fails
        // too.
        Assert.Equal(
        [
            "Skipped 3 questions:",
            "  line 7 \"How many sides has a pentagon?\": 5 options; the games show at most 4",
            "  line 15 \"Which are even?\": several right options",
            "  line 20 \"What colour is the sky?\": ANSWER C is not one of the options",
        ], lines[1..]);
    }

    [Theory, Sqlite, Postgres]
    public async Task ReimportKeepsUnchangedQuestionsAndTheirResultsAndRetiresRemovedOnes(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var folder = Directory.CreateTempSubdirectory("aula-bank-").FullName;
        var file = Path.Combine(folder, "bank.gift");
        // The titles tell what the second version of the file does to each question: one stays the
        // same, one gets another wrong option, one disappears.
        File.WriteAllText(file, """
            ::Kept:: 2 + 2 = ? {=4 ~5 ~3}

            ::Changed:: 3 + 3 = ? {=6 ~7}

            ::Removed:: 1 + 1 = ? {=2 ~3}
            """);
        Assert.Equal(0, (await RunAsync(server, "modules", "import", file, "--course", DemoSeed.CourseId, "--name", "Sums")).Code);
        // The ids must be read before the second import, as they are what its outcome is compared
        // with.
        var before = await ModuleAsStudentSeesAsync(server, "Sums");
        var kept = before.Single(q => q.Text == "2 + 2 = ?").Pk;
        var removed = before.Single(q => q.Text == "1 + 1 = ?").Pk;

        // A result that answered the removed question.
        using var student = server.NewClient(await server.SignInDemoAsync());
        // CanvasId is the id used outside the database: the result form, the import's messages and
        // --module all take it, not the row's Id.
        var moduleId = await server.WithDbAsync(db => db.Modules.Where(m => m.Name == "Sums").Select(m => m.CanvasId).SingleAsync());
        // The raw string starts with two dollar signs, so single braces are plain JSON and double
        // braces insert a value. The pks are served as strings but go in without quotes, because
        // the result form takes question ids as numbers.
        var posted = await student.PostAsync("api/result/", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["note"] = "100", ["oficial"] = "true", ["module"] = moduleId,
            ["exam_questions"] = $$"""[{"question": {{kept}},"answer": 0}, {"question": {{removed}},"answer": 0}]""",
        }));
        Assert.Equal(HttpStatusCode.Created, posted.StatusCode);

        // The kept question moves from first to second place, so the import must recognise it by
        // more than its position.
        File.WriteAllText(file, """
            ::New:: 5 + 5 = ? {=10 ~11}

            ::Kept:: 2 + 2 = ? {=4 ~5 ~3}

            ::Changed:: 3 + 3 = ? {=6 ~8}
            """);
        // The same course and name lead to the existing module, which is updated instead of a
        // second one being made.
        var again = await RunAsync(server, "modules", "import", file, "--course", DemoSeed.CourseId, "--name", "Sums");
        Assert.True(again.Code == 0, again.Error);
        Assert.Contains($"Updated module {moduleId} (Sums)", again.Output);
        // An edited question counts twice, as one new and one retired. New are 5 + 5 and the 3 + 3
        // with option 8; unchanged is 2 + 2; retired are the 3 + 3 with option 7 and 1 + 1.
        Assert.Contains("3 questions (2 new, 1 unchanged, 2 retired)", again.Output);

        var after = await ModuleAsStudentSeesAsync(server, "Sums");
        // The order follows the new file, not the age of the questions, and the old 3 + 3 no
        // longer appears beside its replacement.
        Assert.Equal(["5 + 5 = ?", "2 + 2 = ?", "3 + 3 = ?"], after.Select(q => q.Text));
        Assert.Equal(kept, after.Single(q => q.Text == "2 + 2 = ?").Pk);
        Assert.Equal("8", after.Single(q => q.Text == "3 + 3 = ?").Question.GetProperty("wrong_answer_one").GetString());
        Assert.Equal(1, await server.WithDbAsync(db => db.Modules.CountAsync(m => m.Name == "Sums")));

        // The retired question is still there for the result that points at it, and in the export.
        Assert.True(await server.WithDbAsync(db => db.Questions.AnyAsync(q => q.Id == int.Parse(removed) && q.Retired)));
        // Both answers were posted before the second import, one to the kept question and one to
        // the removed one, and neither was lost with the update.
        Assert.Equal(2, await server.WithDbAsync(db => db.ResultAnswers.CountAsync()));
        var export = await RunAsync(server, "results", "export", "--module", moduleId);
        Assert.Contains($"{removed}: 1 + 1 = ?", export.Output);

        // Bringing a retired question back brings back its id.
        File.WriteAllText(file, "::Removed:: 1 + 1 = ? {=2 ~3}");
        // The file now holds this question alone, so the import also takes the other three away
        // from the student, which Assert.Single confirms below.
        Assert.Equal(0, (await RunAsync(server, "modules", "import", file, "--course", DemoSeed.CourseId, "--name", "Sums")).Code);
        Assert.Equal(removed, Assert.Single(await ModuleAsStudentSeesAsync(server, "Sums")).Pk);
    }

    [Theory, Sqlite, Postgres]
    public async Task NothingIsImportedWhenNothingCanBePlayedOrTheCourseIsUnknown(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var folder = Directory.CreateTempSubdirectory("aula-bank-").FullName;
        var file = Path.Combine(folder, "essays.gift");
        File.WriteAllText(file, "::One:: Describe a circle. {}\n\n::Two:: How many sides? {#3}");
        // The demo data already has modules, so the counts are compared with these and not with
        // zero. They are checked once, after all three failing commands.
        var modules = await server.WithDbAsync(db => db.Modules.CountAsync());
        var pictures = await server.WithDbAsync(db => db.Pictures.CountAsync());

        var none = await RunAsync(server, "modules", "import", file, "--course", DemoSeed.CourseId);
        // A command that is understood but can't be carried out exits with 1; mistakes in the
        // words themselves exit with 2, as in CommandLines.
        Assert.Equal(1, none.Code);
        Assert.Contains("has no question the games can play; nothing was imported", none.Error);
        Assert.Contains("line 3 \"Two\": numeric question", none.Error);

        // This bank can be played and has a picture, so only the course is at fault, and a picture
        // stored before the course was looked up would show in the final count.
        var unknown = await RunAsync(server, "modules", "import", Path.Combine(Banks, "shapes.gift"), "--course", "nope");
        Assert.Equal(1, unknown.Code);
        Assert.Contains("No course 'nope'", unknown.Error);

        var missing = await RunAsync(server, "modules", "import", Path.Combine(folder, "absent.gift"), "--course", DemoSeed.CourseId);
        Assert.Equal(1, missing.Code);
        Assert.Contains("was not found", missing.Error);

        Assert.Equal(modules, await server.WithDbAsync(db => db.Modules.CountAsync()));
        Assert.Equal(pictures, await server.WithDbAsync(db => db.Pictures.CountAsync()));
    }

    // Command words, exit code, and a text the output or error must hold.
    public static TheoryData<string[], int, string> CommandLines => new()
    {
        { ["--help"], 0, "modules" },
        { ["help"], 0, "results" },
        { ["modules", "import", "--help"], 0, "--course" },
        { ["enrol", "ana", "5001"], 2, "enrol" },
        { ["modules", "import", "bank.gift"], 2, "--course" },
        { ["courses", "imprt", "x.json"], 2, "imprt" },
        { ["enroll", "ana"], 2, "COURSE_ID" },
        { ["tokens", "revoke", "ana", "extra"], 2, "extra" },
    };

    [Theory, MemberData(nameof(CommandLines))]
    public async Task HelpAndMistakesListTheCommandsWithoutTouchingTheDatabase(string[] args, int code, string says)
    {
        // No server is started here, because that would set up a database itself. The settings
        // name a file in an empty folder, and its absence afterwards shows that the command did
        // not create a database.
        var folder = Directory.CreateTempSubdirectory("aula-cli-").FullName;
        var database = Path.Combine(folder, "never.db");
        var output = new StringWriter();
        var error = new StringWriter();
        var settings = new Dictionary<string, string?> { ["Database:Provider"] = "Sqlite", ["Database:Path"] = database };

        Assert.Equal(code, await TeacherCommands.RunAsync(args, new StringReader(""), output, error, settings));
        // The streams are joined because a row states only which text must appear, not whether it
        // goes to the output or the error.
        Assert.Contains(says, output.ToString() + error.ToString());
        Assert.False(File.Exists(database));
    }

    /// <summary>
    /// The first word alone separates commands from server settings: a bare word is a command,
    /// while words with leading dashes are left to the server, except --help. The misspelt enrol
    /// still counts as a command, so it ends in the error listed above instead of starting a
    /// server.
    /// </summary>
    [Theory]
    [InlineData("--help", true)]
    [InlineData("enrol", true)]
    [InlineData("modules", true)]
    [InlineData("--urls", false)]
    [InlineData("--Database:Provider=Postgres", false)]
    public void WordsThatAreNoServerSettingsAreHandledAsCommands(string first, bool command) =>
        Assert.Equal(command, TeacherCommands.IsCommand([first, "x"]));

    [Theory, Sqlite]
    public async Task ResultsExportWritesACleanCsvFile(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var folder = Directory.CreateTempSubdirectory("aula-csv-").FullName;
        var file = Path.Combine(folder, "results.csv");
        var run = await RunAsync(server, "results", "export", "--module", DemoSeed.TextModuleId, "--output", file);
        Assert.True(run.Code == 0, run.Error);
        Assert.StartsWith("student,module,note,oficial,time", File.ReadAllText(file));
        Assert.Contains(file, run.Output);
        // No partial file may stay beside the finished one.
        Assert.False(File.Exists(file + ".part"));

        // The pattern with the star covers both none.csv and none.csv.part, so a failed export
        // must leave neither behind.
        var bad = await RunAsync(server, "results", "export", "--module", "0000", "--output", Path.Combine(folder, "none.csv"));
        Assert.Equal(1, bad.Code);
        Assert.Empty(Directory.GetFiles(folder, "none.csv*"));
    }

    /// <summary>
    /// Climbs from the output folder to the first folder that holds AulaArcade.slnx. Above the
    /// drive's root Parent is null, which ends the loop and leads to the exception, so the test
    /// must run from a build inside the repository.
    /// </summary>
    static string RepositoryFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "AulaArcade.slnx"))) folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("The repository's folder was not found above " + AppContext.BaseDirectory);
    }

    [Theory, Sqlite]
    public async Task TheReadmesImportCommandsBringEverySampleToTheStudent(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var root = RepositoryFolder();
        const string prefix = "dotnet run --project src/AulaArcade.Server -- ";
        // Words are split at spaces without regard to quotes, so a README command with a quoted
        // path or name would be cut apart. For example, modules import bank.gift --course 5001
        // gives five words with the file at index 2, the one replaced below.
        var imports = File.ReadAllLines(Path.Combine(root, "src", "AulaArcade.Server", "README.md"))
            .Select(l => l.Trim())
            .Where(l => l.StartsWith(prefix + "courses import ", StringComparison.Ordinal) || l.StartsWith(prefix + "modules import ", StringComparison.Ordinal))
            .Select(l => l[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToList();
        // Guards against an empty list, which would let the loop pass without running a command.
        // Adding an import command to the README means changing this number and usually the
        // expected modules.
        Assert.Equal(6, imports.Count);
        // The commands run in the README's order on one server, so a later one can use a course
        // that an earlier one brought in.
        foreach (var words in imports)
        {
            // The README's paths are relative to the repository's folder, where its commands are typed.
            words[2] = Path.Combine(root, words[2]);
            var run = await RunAsync(server, words);
            Assert.True(run.Code == 0, string.Join(' ', words) + ": " + run.Error);
        }
        // The student is shown the courses of their enrollments, so the imported course needs one
        // before its modules can be looked up. The row takes internal ids, hence the two lookups
        // by user name and CanvasId.
        await server.WithDbAsync(async db =>
        {
            var demo = await db.Students.SingleAsync(s => s.UserName == TestBackend.DemoUser);
            var course = await db.Courses.SingleAsync(c => c.CanvasId == "5001");
            db.Enrollments.Add(new Data.Enrollment { StudentId = demo.Id, CourseId = course.Id });
            return await db.SaveChangesAsync();
        });

        // Module name and how many of its questions the game gets.
        (string Module, int Questions)[] expected =
        [
            ("Shapes", 3), ("Shapes in GIFT", 5), ("Colours", 3), ("Space in Moodle XML", 3), ("Animals in QTI 1.2", 2), ("Numbers", 3),
        ];
        foreach (var (module, count) in expected)
            Assert.Equal(count, (await ModuleAsStudentSeesAsync(server, module)).Count);
    }
}
