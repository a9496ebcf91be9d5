using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Teacher;

/// <summary>
/// The commands a school runs instead of a database tool. They take the same Database:* settings as the server
/// (appsettings.json, environment, "--Database:Provider=Postgres" and the like on the command line).
/// </summary>
public static class TeacherCommands
{
    public const string Usage = """
        Usage:
          students add USER --name "DISPLAY NAME"     (password read from standard input)
          teachers add USER --name "DISPLAY NAME"     (password read from standard input; signs in at /teacher)
          teachers assign USER --course COURSE_CANVAS_ID   (the teacher sees that course's results)
          courses import FILE                          (a course as in the courses reply; pictures beside the file)
          enroll USER COURSE_CANVAS_ID
          results export --module MODULE_CANVAS_ID     (CSV on standard output)
          tokens revoke USER                           (signs the student out on every device)
          database info                                (provider, schema version, counts)
          database backup FILE                         (SQLite: a consistent copy, also while the server runs)
          database migrate                             (applies pending schema migrations, as the server does at start)
        Settings such as --Database:Provider=Postgres --Database:ConnectionString="..." may follow.
        """;

    static readonly string[] Commands = ["students", "teachers", "courses", "enroll", "results", "tokens", "database"];

    public static bool IsCommand(string[] args) => args.Length > 0 && Commands.Contains(args[0]);

    /// <summary>Runs one command; 0 when done, 1 when it failed, 2 for a usage error. Never throws.</summary>
    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error,
        IEnumerable<KeyValuePair<string, string?>>? settings = null, CancellationToken ct = default)
    {
        var (words, options, settingArgs) = Split(args);
        try
        {
            var configuration = new ConfigurationBuilder()
                .SetBasePath(Directory.GetCurrentDirectory())
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables()
                .AddCommandLine(settingArgs.ToArray())
                .AddInMemoryCollection(settings ?? [])
                .Build();
            var databaseOptions = configuration.GetSection(DatabaseOptions.Section).Get<DatabaseOptions>() ?? new DatabaseOptions();
            var authOptions = configuration.GetSection(AuthOptions.Section).Get<AuthOptions>() ?? new AuthOptions();

            await using var db = Database.Open(databaseOptions);
            var log = new WriterLogger(error);

            Task<int> Run(Func<Task<int>> command) => PrepareThen(db, databaseOptions, log, command, ct);
            return (words.ElementAtOrDefault(0), words.ElementAtOrDefault(1), words.Count) switch
            {
                ("students", "add", 3) => await Run(() => AddStudentAsync(db, new PasswordHasher(Options.Create(authOptions)),
                    words[2], options.GetValueOrDefault("name") ?? words[2], input, output, error, ct)),
                ("teachers", "add", 3) => await Run(() => AddTeacherAsync(db, new PasswordHasher(Options.Create(authOptions)),
                    words[2], options.GetValueOrDefault("name") ?? words[2], input, output, error, ct)),
                ("teachers", "assign", 3) when options.TryGetValue("course", out var course) =>
                    await Run(() => AssignAsync(db, words[2], course, output, error, ct)),
                ("courses", "import", 3) => await Run(() => CourseImport.RunAsync(db, words[2], output, error, ct)),
                ("enroll", var user, 3) when user is not null => await Run(() => EnrollAsync(db, words[1], words[2], output, error, ct)),
                ("results", "export", 2) when options.TryGetValue("module", out var module) =>
                    await Run(() => ResultsCsv.ExportAsync(db, module, output, error, ct)),
                ("tokens", "revoke", 3) => await Run(() => RevokeAsync(db, words[2], output, error, ct)),
                ("database", "info", 2) => await DatabaseCommands.InfoAsync(db, databaseOptions, output, error, ct),
                ("database", "backup", 3) => await DatabaseCommands.BackupAsync(databaseOptions, words[2], output, error, ct),
                ("database", "migrate", 2) => await DatabaseCommands.MigrateAsync(db, databaseOptions, log, output, ct),
                _ => UsageError(error),
            };
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException
                                      or System.Data.Common.DbException or DbUpdateException or FormatException)
        {
            await error.WriteLineAsync($"Failed: {e.GetBaseException().Message}");
            return 1;
        }
    }

    static int UsageError(TextWriter error)
    {
        error.WriteLine(Usage);
        return 2;
    }

    static async Task<int> PrepareThen(AulaDb db, DatabaseOptions options, ILogger log, Func<Task<int>> command, CancellationToken ct)
    {
        await Schema.PrepareAsync(db, options, log, ct);
        return await command();
    }

    /// <summary>Positional words, the command's own options (--name, --module) and the rest as settings.</summary>
    static (List<string> Words, Dictionary<string, string> Options, List<string> Settings) Split(string[] args)
    {
        var words = new List<string>();
        var options = new Dictionary<string, string>();
        var settings = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--name" or "--module" or "--course")
            {
                if (i + 1 < args.Length) options[arg[2..]] = args[++i];
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                settings.Add(arg);
                if (!arg.Contains('=') && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    settings.Add(args[++i]);
            }
            else
            {
                words.Add(arg);
            }
        }
        return (words, options, settings);
    }

    public static bool IsValidUserName(string name) =>
        name.Length is > 0 and <= 100 && name.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '-' or '@');

    static async Task<int> AddStudentAsync(AulaDb db, PasswordHasher hasher, string user, string displayName,
        TextReader input, TextWriter output, TextWriter error, CancellationToken ct)
    {
        var userName = user.Trim().ToLowerInvariant();
        if (!IsValidUserName(userName))
        {
            await error.WriteLineAsync("USER must be 1 to 100 letters, digits or . _ - @");
            return 1;
        }
        displayName = displayName.Trim();
        if (displayName.Length is 0 or > 200)
        {
            await error.WriteLineAsync("--name must be 1 to 200 characters.");
            return 1;
        }
        if (await db.Students.AnyAsync(s => s.UserName == userName, ct))
        {
            await error.WriteLineAsync($"Student '{userName}' already exists.");
            return 1;
        }

        var password = ReadPassword(input, error, userName);
        if (string.IsNullOrEmpty(password))
        {
            await error.WriteLineAsync("No password given on standard input.");
            return 1;
        }

        db.Students.Add(new Student { UserName = userName, DisplayName = displayName, PasswordHash = hasher.Hash(password) });
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"Added student '{userName}' ({displayName}).");
        return 0;
    }

    static async Task<int> AddTeacherAsync(AulaDb db, PasswordHasher hasher, string user, string displayName,
        TextReader input, TextWriter output, TextWriter error, CancellationToken ct)
    {
        var userName = user.Trim().ToLowerInvariant();
        if (!IsValidUserName(userName))
        {
            await error.WriteLineAsync("USER must be 1 to 100 letters, digits or . _ - @");
            return 1;
        }
        displayName = displayName.Trim();
        if (displayName.Length is 0 or > 200)
        {
            await error.WriteLineAsync("--name must be 1 to 200 characters.");
            return 1;
        }
        if (await db.Teachers.AnyAsync(t => t.UserName == userName, ct))
        {
            await error.WriteLineAsync($"Teacher '{userName}' already exists.");
            return 1;
        }

        var password = ReadPassword(input, error, userName);
        if (string.IsNullOrEmpty(password))
        {
            await error.WriteLineAsync("No password given on standard input.");
            return 1;
        }

        db.Teachers.Add(new Data.Teacher { UserName = userName, DisplayName = displayName, PasswordHash = hasher.Hash(password) });
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"Added teacher '{userName}' ({displayName}).");
        return 0;
    }

    static async Task<int> AssignAsync(AulaDb db, string user, string courseId, TextWriter output, TextWriter error,
        CancellationToken ct)
    {
        var userName = user.Trim().ToLowerInvariant();
        var teacher = await db.Teachers.FirstOrDefaultAsync(t => t.UserName == userName, ct);
        var course = await db.Courses.FirstOrDefaultAsync(c => c.CanvasId == courseId, ct);
        if (teacher is null || course is null)
        {
            await error.WriteLineAsync(teacher is null ? $"No teacher '{userName}'." : $"No course '{courseId}'.");
            return 1;
        }
        if (await db.TeacherCourses.AnyAsync(x => x.TeacherId == teacher.Id && x.CourseId == course.Id, ct))
        {
            await output.WriteLineAsync($"'{userName}' already teaches course {courseId}.");
            return 0;
        }
        db.TeacherCourses.Add(new TeacherCourse { TeacherId = teacher.Id, CourseId = course.Id });
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"'{userName}' now teaches course {courseId} ({course.Name}).");
        return 0;
    }

    /// <summary>One line from standard input; typed at a terminal, it is not echoed.</summary>
    static string? ReadPassword(TextReader input, TextWriter error, string userName)
    {
        if (!ReferenceEquals(input, Console.In) || Console.IsInputRedirected) return input.ReadLine();
        error.Write($"Password for {userName}: ");
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace) { if (typed.Length > 0) typed.Length--; }
            else if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
        }
        error.WriteLine();
        return typed.ToString();
    }

    static async Task<int> EnrollAsync(AulaDb db, string user, string courseId, TextWriter output, TextWriter error,
        CancellationToken ct)
    {
        var userName = user.Trim().ToLowerInvariant();
        var student = await db.Students.FirstOrDefaultAsync(s => s.UserName == userName, ct);
        var course = await db.Courses.FirstOrDefaultAsync(c => c.CanvasId == courseId, ct);
        if (student is null || course is null)
        {
            await error.WriteLineAsync(student is null ? $"No student '{userName}'." : $"No course '{courseId}'.");
            return 1;
        }
        if (await db.Enrollments.AnyAsync(e => e.StudentId == student.Id && e.CourseId == course.Id, ct))
        {
            await output.WriteLineAsync($"'{userName}' is already enrolled in course {courseId}.");
            return 0;
        }
        db.Enrollments.Add(new Enrollment { StudentId = student.Id, CourseId = course.Id });
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"Enrolled '{userName}' in course {courseId} ({course.Name}).");
        return 0;
    }

    static async Task<int> RevokeAsync(AulaDb db, string user, TextWriter output, TextWriter error, CancellationToken ct)
    {
        var userName = user.Trim().ToLowerInvariant();
        var student = await db.Students.FirstOrDefaultAsync(s => s.UserName == userName, ct);
        if (student is null)
        {
            await error.WriteLineAsync($"No student '{userName}'.");
            return 1;
        }
        var now = DateTime.UtcNow;
        var revoked = await db.AccessTokens.Where(t => t.StudentId == student.Id && t.RevokedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.RevokedAt, now), ct);
        await output.WriteLineAsync($"Revoked {revoked} token(s) of '{userName}'.");
        return 0;
    }
}
