/*
 * Checks that a database made by the first release, or an empty one, reaches the current schema
 * without losing rows, and that the database commands report on it correctly. A test typically
 * takes a database from TestDatabase and upgrades it by starting a server, calling
 * Schema.PrepareAsync or running the migrate command. It then compares the schema report, the row
 * counts and the printed text with what is expected. The migration list is read once from the
 * server's context and shared, so a newly added migration moves the expected target without edits
 * here.
 */
using System.Reflection;
using System.Text.Json;
using AulaArcade.Server.Data;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Teacher;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.Extensions.Logging.Abstractions;

namespace AulaArcade.Server.Tests;

public class SchemaTests
{
    /// <summary>
    /// The id under which a database made before migrations is marked. It must stay the first in
    /// the list, because the tests treat the rest, AllMigrations[1..], as what an old database
    /// still has to receive.
    /// </summary>
    const string FirstMigration = "20261223150000_FirstSchema";

    /// <summary>Every migration this server carries, oldest first (the same ids on both providers).</summary>
    static readonly string[] AllMigrations = [.. Database.Open(new DatabaseOptions { Path = "unused.db" }).Database.GetMigrations()];
    /// <summary>
    /// The target of an upgrade. It also forms part of the name of the SQLite copy, so the expected
    /// file names follow it.
    /// </summary>
    static string Latest => AllMigrations[^1];

    /// <summary>
    /// What one command left behind: its exit code, where 0 is success, and the text of its two
    /// output streams kept apart.
    /// </summary>
    sealed record Run(int Code, string Output, string Error);

    /// <summary>
    /// Runs a teacher command inside the test process, with string writers in place of the console.
    /// Standard input is empty, so a command that tried to read an answer would meet the end of
    /// input instead of waiting.
    /// </summary>
    static async Task<Run> CommandAsync(IEnumerable<KeyValuePair<string, string?>> settings, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await TeacherCommands.RunAsync(args, new StringReader(""), output, error, settings);
        return new Run(code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Takes a function that lends out a context, so the same count works through a running server
    /// (server.WithDbAsync) and on a file opened by hand (use =&gt; use(before)). The counts are
    /// awaited one after another because a context allows one operation at a time, and their order
    /// must match FirstReleaseCounts.
    /// </summary>
    static Task<int[]> CountsAsync(Func<Func<AulaDb, Task<int[]>>, Task<int[]>> withDb) => withDb(async db =>
        [await db.Students.CountAsync(), await db.Courses.CountAsync(), await db.Modules.CountAsync(),
         await db.Questions.CountAsync(), await db.Results.CountAsync(), await db.Pictures.CountAsync()]);

    /// <summary>Students, courses, modules, questions, results and pictures of the first release's database.</summary>
    static readonly int[] FirstReleaseCounts = [3, 2, 4, 22, 3, 14];

    /// <summary>
    /// Flattens a report into a tuple that Assert.Equal can compare whole. The applied ids are
    /// joined into one string because a list inside a tuple would be compared by its own Equals,
    /// which for ordinary lists means by reference. An empty list becomes "".
    /// </summary>
    static (string? From, string To, string Applied, bool Recognised, string? Backup) Summary(SchemaReport r) =>
        (r.From, r.To, string.Join(",", r.Applied), r.Recognised, r.Backup);

    /// <summary>
    /// Splits printed text into lines whatever the line ending: "a\r\nb\r\n" gives "a" and "b". The
    /// first TrimEnd drops the final line break, which would otherwise add an empty last line and
    /// upset after[^1] and after[..^1].
    /// </summary>
    static string[] CsvLines(string csv) => csv.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Follows an old database through its first start under this server, then through use of its
    /// tokens, pictures, password and results, and finally through a second start. The first server
    /// sits in its own block so that it is disposed before the second opens the same database.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task AFirstReleaseDatabaseKeepsEverythingUnderTheNewServer(Backend backend)
    {
        await using var old = await TestDatabase.FirstReleaseAsync(backend);
        await using (var server = await TestBackend.StartAsync(backend, old.Settings))
        {
            // On SQLite the upgrade leaves a copy beside the database, named after the migration
            // it is heading for. On Postgres no copy is made and the report holds null.
            var copy = backend == Backend.Sqlite ? $"{old.SqlitePath}.before-{Latest}.bak" : null;
            // Recognised is true because the tables were there without a migration history. The
            // first migration is therefore marked rather than run, and the applied list starts at
            // the second.
            Assert.Equal((FirstMigration, Latest, string.Join(",", AllMigrations[1..]), true, copy), Summary(server.Schema));
            if (copy is not null)
            {
                // The copy must be a complete database with the old rows, since it is what a
                // failed upgrade is restored from.
                await using var before = Database.Open(new DatabaseOptions { Provider = "Sqlite", Path = copy });
                Assert.Equal(FirstReleaseCounts, await CountsAsync(use => use(before)));
            }
            server.Clock.Advance(TimeSpan.FromDays(400)); // after the old results, before the old tokens expire
            // The same six counts after the upgrade as in the copy taken before it, this time read
            // through the server.
            Assert.Equal(FirstReleaseCounts, await CountsAsync(server.WithDbAsync));

            // A token handed out then still opens the student's courses, pictures included.
            using var ana = server.NewClient(old.Tokens["ana"]);
            using var courses = JsonDocument.Parse(await ana.GetStringAsync("api/courses/"));
            // Fixes the order as well as the content: the demo course comes first, so index 1
            // below is the course with id 5001.
            Assert.Equal([DemoSeed.CourseId, "5001"],
                courses.RootElement.EnumerateArray().Select(c => c.GetProperty("canvas_id").GetString()));
            var geometry = courses.RootElement[1];
            Assert.Equal("Geometría", geometry.GetProperty("name").GetString());
            var shapes = geometry.GetProperty("modules")[0];
            Assert.Equal(("5101", true), (shapes.GetProperty("canvas_id").GetString(), shapes.GetProperty("state").GetBoolean()));
            Assert.False(geometry.GetProperty("modules")[1].GetProperty("state").GetBoolean());
            var questions = shapes.GetProperty("questions");
            // The JSON holds the picture's address, which is fetched with the student's own client
            // and compared byte for byte with a freshly drawn picture.
            Assert.Equal(DemoPictures.Circle(DemoPictures.Red),
                await ana.GetByteArrayAsync(questions[0].GetProperty("correct_answer_image").GetString()));
            Assert.Equal(DemoPictures.Dots(4, DemoPictures.Purple),
                await ana.GetByteArrayAsync(questions[1].GetProperty("question_image").GetString()));

            // The token revoked then stays revoked; the password set then signs in.
            using var luis = server.NewClient(old.Tokens["luis"]);
            Assert.Equal(HttpStatusCode.Unauthorized, (await luis.GetAsync("api/courses/")).StatusCode);
            var device = Guid.NewGuid().ToString();
            using var browser = server.NewClient();
            // A redirect means the sign-in succeeded. A wrong password would answer 200 and show
            // the form again.
            Assert.Equal(HttpStatusCode.Redirect, (await server.SignInAsync(browser, device, "ana", "ana-pass-1")).StatusCode);
            var (key, name) = Assert.Single(await TestBackend.PollAsync(browser, device));
            Assert.Equal("Ana Pérez", name);

            // The old results export as they did; a new one is stored beside them.
            var export = await CommandAsync(server.Settings, "results", "export", "--module", "5101");
            // The whole text is compared, so a changed header, column or number format in the
            // export would fail here too.
            Assert.Equal(old.Export5101, export.Output);
            // The keys are given out by the database, so they are read from the reply rather than
            // written down. They arrive as JSON strings and are put into the posted answers
            // without quotes, as numbers.
            var pks = questions.EnumerateArray().Select(q => q.GetProperty("pk").GetString()).ToArray();
            using var signedIn = server.NewClient(key);
            var posted = await signedIn.PostAsync("api/result/", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["note"] = "33", ["oficial"] = "true", ["module"] = "5101",
                ["exam_questions"] = $$"""[{"question": {{pks[0]}},"answer": 1}]""",
            }));
            Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
            var after = CsvLines((await CommandAsync(server.Settings, "results", "export", "--module", "5101")).Output);
            // The new row comes last, so everything before it must equal the old export line by
            // line.
            Assert.Equal(CsvLines(old.Export5101), after[..^1]);
            // The note 33 and the true of the posted form come back in the row. Its time is the
            // test clock's after the 400-day advance, which is why that advance has to happen
            // before the post.
            Assert.Equal("ana,5101,33,true,2027-04-06T09:00:00Z,1,,", after[^1]);

            // The unique index under the Idempotency-Key came along: the first result's key replays it.
            var replay = new HttpRequestMessage(HttpMethod.Post, "api/result/")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["note"] = "66", ["oficial"] = "true", ["module"] = "5101",
                    ["exam_questions"] = $$"""[{"question": {{pks[0]}},"answer": 0}, {"question": {{pks[1]}},"answer": 2}, {"question": {{pks[2]}},"answer": 0}]""",
                }),
            };
            // This key belongs to a result already stored in the old database. The server must
            // answer with that result's id, 1, instead of storing another.
            replay.Headers.Add("Idempotency-Key", "fixture-result-1");
            var replayed = await ana.SendAsync(replay);
            Assert.Equal(HttpStatusCode.Created, replayed.StatusCode);
            Assert.Equal("""{"id":1}""", await replayed.Content.ReadAsStringAsync());
            // Index 4 is the number of results, 3. One was posted above and the replay added none,
            // so 4 are expected.
            Assert.Equal(FirstReleaseCounts[4] + 1, await server.CountResultsAsync());
        }

        // The next start finds the schema current and marks nothing again.
        await using var again = await TestBackend.StartAsync(backend, old.Settings);
        // From and To are equal, nothing is applied, and no copy is made when there is nothing to
        // migrate.
        Assert.Equal((Latest, Latest, "", false, null), Summary(again.Schema));
    }

    /// <summary>
    /// Brings one database up from the first release and builds another from nothing, then compares
    /// their structure. A difference would mean that marking the first migration claims something
    /// the old tables do not have.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task AnUpgradedFirstReleaseDatabaseHasTheSchemaOfANewOne(Backend backend)
    {
        await using var old = await TestDatabase.FirstReleaseAsync(backend);
        await using var fresh = TestDatabase.Empty(backend);
        await using (var db = Database.Open(fresh.Options))
        {
            // On an empty database the first migration is run like the others, so the applied list
            // is complete and nothing is recognised.
            var report = await Schema.PrepareAsync(db, fresh.Options, NullLogger.Instance, default);
            Assert.Equal(AllMigrations, report.Applied);
            Assert.False(report.Recognised);
        }
        await using (var db = Database.Open(old.Options))
            await Schema.PrepareAsync(db, old.Options, NullLogger.Instance, default);

        Assert.Equal(await DescribeSchemaAsync(old), await DescribeSchemaAsync(fresh));
    }

    /// <summary>Every table, column, key and index as the database reports them, one line each, history table left out.</summary>
    static async Task<List<string>> DescribeSchemaAsync(TestDatabase database)
    {
        // The queries name their column "Value" because EF Core looks for that name when it reads
        // plain strings. Each coalesce matters since joining text with null gives null, which
        // would lose the whole line. In the constraint query the excluded name begins with a
        // double quote because regclass prints mixed-case names quoted.
        await using var db = Database.Open(database.Options);
        var sql = database.Backend == Backend.Sqlite
            ? """
              SELECT type || ' ' || name || ': ' || coalesce(sql, '') AS "Value" FROM sqlite_master
              WHERE name NOT LIKE '__EF%' AND name NOT LIKE 'sqlite_%'
              """
            : """
              SELECT 'column ' || table_name || '.' || column_name || ' ' || data_type || ' ' || is_nullable || ' '
                     || coalesce(character_maximum_length::text, '') || ' ' || is_identity || ' ' || coalesce(column_default, '') AS "Value"
              FROM information_schema.columns WHERE table_schema = 'public' AND table_name NOT LIKE '__EF%'
              UNION ALL
              SELECT 'index ' || indexdef FROM pg_indexes WHERE schemaname = 'public' AND tablename NOT LIKE '__EF%'
              UNION ALL
              SELECT 'constraint ' || conname || ' ' || pg_get_constraintdef(oid) FROM pg_constraint
              WHERE connamespace = 'public'::regnamespace AND conrelid::regclass::text NOT LIKE '"__EF%'
              """;
        var lines = await db.Database.SqlQueryRaw<string>(sql).ToListAsync();
        // Neither query asks for an order, and the comparison is by position. Ordinal sorting
        // gives both databases the same order whatever their collation.
        lines.Sort(StringComparer.Ordinal);
        // Without this, a query that found nothing on both sides would compare two empty lists and
        // pass.
        Assert.NotEmpty(lines);
        return lines;
    }

    /// <summary>
    /// Compares the current model with the snapshot kept beside each provider's migrations. No
    /// database is opened for this, so the path and connection string need only be well formed.
    /// </summary>
    [Fact]
    public void TheMigrationsMatchTheModelOnBothProviders()
    {
        foreach (var provider in new[] { "Sqlite", "Postgres" })
        {
            using var db = Database.Open(new DatabaseOptions { Provider = provider, Path = "unused.db", ConnectionString = "Host=unused" });
            Assert.False(db.Database.HasPendingModelChanges(),
                $"The model changed without a migration for {provider}: add one with dotnet ef migrations add (see the server README).");
            Assert.Equal(FirstMigration, db.Database.GetMigrations().First());
        }
    }

    /// <summary>
    /// With automatic migration off, a start must stop with a message that says what to do, the
    /// migrate command must still work, and the next start must succeed.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task WithoutAutoMigrateTheServerRefusesToStartUntilTheSchemaIsMigrated(Backend backend)
    {
        await using var database = TestDatabase.Empty(backend);
        // A copy of the settings, so the database's own dictionary keeps its values.
        var settings = new Dictionary<string, string?>(database.Settings) { ["Database:AutoMigrate"] = "false" };

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestBackend.StartAsync(backend, settings));
        Assert.Contains($"is at (empty) and this server needs {Latest}", refused.Message);
        Assert.Contains("\"database migrate\"", refused.Message);
        Assert.Contains("Database:AutoMigrate=true", refused.Message);
        // The refused start must have left the database untouched: no current migration is
        // recorded.
        await using (var db = Database.Open(database.Options))
            Assert.Null((await Schema.ReadAsync(db, default)).Current);

        var migrate = await CommandAsync(settings, "database", "migrate");
        Assert.Equal(0, migrate.Code);
        // The result goes to standard output and the progress line to the error stream, so a
        // script reading the output gets one line.
        Assert.Equal($"Migrated the schema from (empty) to {Latest}.", migrate.Output.Trim());
        Assert.Contains($"Migrating the database schema from (empty) to {Latest}", migrate.Error);

        await using var server = await TestBackend.StartAsync(backend, settings);
        // The server found the schema already at the target, which shows that the command did the
        // work and not this start.
        Assert.Equal(Latest, server.Schema.From);
        // Running the command again with nothing left to do still counts as success.
        Assert.Equal(0, (await CommandAsync(settings, "database", "migrate")).Code);
    }

    /// <summary>A later migration that changes data and schema, then fails on its last statement.</summary>
    sealed class BreaksHalfway : Migration
    {
        /// <summary>
        /// The high number sorts this migration to the end, which makes it the target of the
        /// upgrade and puts its id in the error message and the copy's name.
        /// </summary>
        public const string Id = "20991231000000_BreaksHalfway";

        /// <summary>
        /// The steps before the last each leave a trace that the test looks for afterwards: a
        /// table, a column and changed names. The last one names a table that does not exist, so
        /// the failure comes when the others have already run.
        /// </summary>
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable("Scratch", t => new { Id = t.Column<int>(nullable: false) },
                constraints: t => t.PrimaryKey("PK_Scratch", x => x.Id));
            migrationBuilder.AddColumn<string>("Nickname", "Students", nullable: true);
            migrationBuilder.Sql("""UPDATE "Students" SET "DisplayName" = 'changed'""");
            migrationBuilder.Sql("""INSERT INTO "NoSuchTable" VALUES (1)""");
        }
    }

    /// <summary>The server's migrations plus <see cref="BreaksHalfway"/>.</summary>
#pragma warning disable EF1001 // the provider's migrations finder, extended for this test only
    sealed class WithBrokenMigration(ICurrentDbContext context, IDbContextOptions options, IMigrationsIdGenerator ids,
        Microsoft.EntityFrameworkCore.Diagnostics.IDiagnosticsLogger<DbLoggerCategory.Migrations> logger)
        : Microsoft.EntityFrameworkCore.Migrations.Internal.MigrationsAssembly(context, options, ids, logger)
    {
        /// <summary>
        /// The base class finds migrations by their attribute, which BreaksHalfway does not carry,
        /// so its id is supplied here by hand. It is appended last to keep the list in order.
        /// </summary>
        public override IReadOnlyDictionary<string, TypeInfo> Migrations =>
            base.Migrations.Append(new(BreaksHalfway.Id, typeof(BreaksHalfway).GetTypeInfo())).ToDictionary();
    }
#pragma warning restore EF1001

    /// <summary>
    /// Upgrades an old database with the failing migration, checks the error message, then opens
    /// the same database with the normal server to see that no trace remains.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task AMigrationThatFailsHalfwayLeavesTheDatabaseAsItWas(Backend backend)
    {
        await using var old = await TestDatabase.FirstReleaseAsync(backend);
        // The replacement applies to this context alone. The server started further down uses its
        // own migrations.
        await using (var db = Database.Open(old.Options, o => o.ReplaceService<IMigrationsAssembly, WithBrokenMigration>()))
        {
            var failed = await Assert.ThrowsAsync<InvalidOperationException>(
                () => Schema.PrepareAsync(db, old.Options, NullLogger.Instance, default));
            Assert.Contains($"from {FirstMigration} to {BreaksHalfway.Id} failed", failed.Message);
            // The schema is back at the first migration, so the server's good migrations that ran
            // before the broken one are undone as well.
            Assert.Contains($"; the schema is at {FirstMigration}.", failed.Message);
            if (backend == Backend.Sqlite)
            {
                // On SQLite the old state comes back from the copy, and the copy itself must
                // remain afterwards with the old rows in it.
                var copy = $"{old.SqlitePath}.before-{BreaksHalfway.Id}.bak";
                Assert.Contains($"put back as it was before, from the copy at {copy}", failed.Message);
                var copied = new DatabaseOptions { Provider = "Sqlite", Path = copy };
                await using var backup = Database.Open(copied);
                Assert.Equal(FirstReleaseCounts, await CountsAsync(use => use(backup)));
            }
        }

        // The server as shipped opens it at the first migration with every row and name as before.
        await using var server = await TestBackend.StartAsync(backend, old.Settings);
        Assert.Equal(FirstMigration, server.Schema.From);
        Assert.Equal(FirstReleaseCounts, await CountsAsync(server.WithDbAsync));
        // The failing migration set all these names to "changed". The three start with different
        // letters, so the database's sorting rules cannot alter the expected order.
        Assert.Equal(["Ana Pérez", "Demo Student", "Luis Gómez"],
            await server.WithDbAsync(db => db.Students.OrderBy(s => s.DisplayName).Select(s => s.DisplayName).ToListAsync()));
        var tables = await server.WithDbAsync(db => db.Database.SqlQueryRaw<string>(backend == Backend.Sqlite
            ? "SELECT name AS \"Value\" FROM sqlite_master WHERE type = 'table'"
            : "SELECT table_name AS \"Value\" FROM information_schema.tables WHERE table_schema = 'public'").ToListAsync());
        Assert.DoesNotContain("Scratch", tables);
        var columns = await server.WithDbAsync(db => db.Database.SqlQueryRaw<string>(backend == Backend.Sqlite
            ? "SELECT name AS \"Value\" FROM pragma_table_info('Students')"
            : "SELECT column_name AS \"Value\" FROM information_schema.columns WHERE table_name = 'Students'").ToListAsync());
        Assert.DoesNotContain("Nickname", columns);
    }

    /// <summary>
    /// Starts six upgrades at once on an old database and then on an empty one. Whichever instance
    /// comes first does the work, and the other five must find it done instead of repeating it or
    /// failing.
    /// </summary>
    [Postgres]
    [Theory]
    public async Task InstancesStartingTogetherOnOnePostgresMarkAndMigrateOnce(Backend backend)
    {
        await using var old = await TestDatabase.FirstReleaseAsync(backend);
        await using var fresh = TestDatabase.Empty(backend);
        foreach (var database in new[] { old, fresh })
        {
            // Each task opens its own context, because one context cannot serve several operations
            // at once. WhenAll walks the lazy Select and so sets all six going before it waits.
            var reports = await Task.WhenAll(Enumerable.Range(0, 6).Select(async _ =>
            {
                await using var db = Database.Open(database.Options);
                return await Schema.PrepareAsync(db, database.Options, NullLogger.Instance, default);
            }));
            // The old database is marked by exactly one of the six. The empty one has nothing to
            // recognise, so the count there is 0.
            Assert.Equal(database == old ? 1 : 0, reports.Count(r => r.Recognised));
            Assert.Equal(1, reports.Count(r => r.Applied.Count > 0));
            await using var check = Database.Open(database.Options);
            Assert.Equal(AllMigrations, await check.Database.GetAppliedMigrationsAsync());
        }
    }

    /// <summary>
    /// Runs the info command against a missing, an old and an upgraded database.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task DatabaseInfoTellsTheProviderVersionAndCounts(Backend backend)
    {
        await using var none = TestDatabase.Empty(backend);
        var missing = await CommandAsync(none.Settings, "database", "info");
        Assert.Equal(1, missing.Code);
        Assert.Contains("no database", missing.Error);

        await using var old = await TestDatabase.FirstReleaseAsync(backend);
        // The command describes the old database without marking it: the text speaks of what the
        // next start will do.
        var before = await CommandAsync(old.Settings, "database", "info");
        Assert.Equal(0, before.Code);
        Assert.Contains($"Schema: made before migrations; the next start marks it at {FirstMigration}", before.Output);

        await using (var db = Database.Open(old.Options))
            await Schema.PrepareAsync(db, old.Options, NullLogger.Instance, default);
        var info = await CommandAsync(old.Settings, "database", "info");
        Assert.Equal(0, info.Code);
        var provider = backend == Backend.Sqlite ? "SQLite" : "PostgreSQL";
        // The first line is left out here and checked by its beginning below, because the rest of
        // it depends on the installed database version.
        Assert.Equal(
            [$"Schema: {Latest} (up to date)", "Students: 3", "Courses: 2", "Modules: 4", "Questions: 22", "Results: 3"],
            CsvLines(info.Output)[1..]);
        Assert.StartsWith($"Provider: {provider} (", info.Output);
        Assert.DoesNotContain("aula_test", info.Output); // the user name and password of the test server
    }

    /// <summary>
    /// Stores a result through a running server, backs the database up while the server still holds
    /// it open, and looks for the result in the copy.
    /// </summary>
    [Fact]
    public async Task DatabaseBackupCopiesTheLiveSqliteFileWithItsLatestWrites()
    {
        await using var server = await TestBackend.StartAsync(Backend.Sqlite);
        var token = await server.SignInDemoAsync();
        using var student = server.NewClient(token);
        var module = JsonDocument.Parse(await student.GetStringAsync($"api/modules/{DemoSeed.TextModuleId}/"));
        var pk = module.RootElement.GetProperty("questions")[0].GetProperty("pk").GetString();
        var posted = await student.PostAsync("api/result/", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["note"] = "100", ["oficial"] = "true", ["module"] = DemoSeed.TextModuleId,
            ["exam_questions"] = $$"""[{"question": {{pk}},"answer": 0}]""",
        }));
        Assert.Equal(HttpStatusCode.Created, posted.StatusCode);

        // The result sits in the write-ahead log while the server runs; the copy must hold it all the same.
        var file = Path.Combine(Path.GetDirectoryName(server.Settings["Database:Path"])!, "copies", "backup.db");
        var run = await CommandAsync(server.Settings, "database", "backup", file);
        Assert.Equal(0, run.Code);
        Assert.Contains("Backed up", run.Output);
        await using (var copy = Database.Open(new DatabaseOptions { Provider = "Sqlite", Path = file }))
        {
            // The server started without results, so 1 is the one posted above.
            Assert.Equal(1, await copy.Results.CountAsync());
            Assert.Equal(AllMigrations, await copy.Database.GetAppliedMigrationsAsync());
        }

        // An existing file is refused with exit code 1, so a second run cannot overwrite an
        // earlier backup.
        var again = await CommandAsync(server.Settings, "database", "backup", file);
        Assert.Equal(1, again.Code);
        Assert.Contains("already exists", again.Error);
    }

    /// <summary>
    /// On Postgres the command makes no backup itself. It ends with 1 and prints a pg_dump line
    /// built from the connection settings and the given file name, with the password left out of
    /// both streams.
    /// </summary>
    [Postgres]
    [Theory]
    public async Task DatabaseBackupOnPostgresPointsToPgDumpWithoutThePassword(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var run = await CommandAsync(server.Settings, "database", "backup", "school.dump");
        Assert.Equal(1, run.Code);
        Assert.Contains("pg_dump --format=custom --file=school.dump --host=127.0.0.1", run.Error);
        Assert.DoesNotContain("Password=", run.Error + run.Output);
    }
}
