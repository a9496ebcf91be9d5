/*
 * Parses a command line and runs one administrative command against the school's database. Build
 * makes the command tree, in which Leaf gives every runnable command the same steps: turn leftover
 * words into settings, open the database, prepare the schema unless told not to, then call a
 * handler. Handlers write their messages to the given writers and return 0 or 1, which RunAsync
 * passes on, while usage errors become 2. Commands that take a user name trim and lower-case it
 * first, so the stored and the looked-up forms agree.
 */
using System.CommandLine;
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
    /// <summary>
    /// These names match the subcommands added at the end of Build. IsCommand looks at the first
    /// word only: "students add ana" is a command and so is the typo "studnets", which the parser
    /// then reports, whereas "--urls" or "urls=x" counts as a setting.
    /// </summary>
    static readonly string[] Commands = ["students", "teachers", "courses", "modules", "enroll", "results", "tokens", "database"];

    /// <summary>Whether the words are a teacher command, a request for help or a mistyped command, rather than settings to serve with.</summary>
    public static bool IsCommand(string[] args) =>
        args.Length > 0 && (Commands.Contains(args[0]) || args[0] is "--help" or "-h" or "-?" or "help"
                            || (!args[0].StartsWith('-') && !args[0].Contains('=')));

    /// <summary>Runs one command; 0 when done, 1 when it failed, 2 for a usage error (with the commands listed). Never throws.</summary>
    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error,
        IEnumerable<KeyValuePair<string, string?>>? settings = null, CancellationToken ct = default)
    {
        var root = Build(input, output, error, settings);
        // The parser knows --help as an option but not the bare word, so a lone "help" is
        // translated.
        if (args is ["help"]) args = ["--help"];
        var parsed = root.Parse(args);
        // Passing the writers here sends help text and parse errors to the caller's output and
        // error instead of straight to the console.
        var code = await parsed.InvokeAsync(new InvocationConfiguration { Output = output, Error = error }, ct);
        // A parse error, such as a missing --course, yields 2 whatever the invocation returned;
        // otherwise the handler's own 0 or 1 goes through.
        return parsed.Errors.Count > 0 || code == UsageCode ? 2 : code;
    }

    /// <summary>
    /// Returned by a command's action when a leftover word is not a setting. The parser cannot
    /// report that itself, because unmatched words are allowed on these commands.
    /// </summary>
    const int UsageCode = 2;

    static RootCommand Build(TextReader input, TextWriter output, TextWriter error, IEnumerable<KeyValuePair<string, string?>>? settings)
    {
        var root = new RootCommand(
            "Aula Arcade's course backend. With no command it serves (settings such as --urls http://127.0.0.1:5080 " +
            "may follow); with one it runs a teacher command and exits. Every command takes the server's settings too, " +
            "such as --Database:Provider=Postgres --Database:ConnectionString=\"...\". Relative paths are read from the " +
            "folder the command is run in.");

        // Each command's action: settings from the unmatched --Key:Sub=value words, then the database, then the work.
        Command Leaf(string name, string description, Func<ParseResult, AulaDb, DatabaseOptions, AuthOptions, ILogger, CancellationToken, Task<int>> run,
            bool prepare = true, params Symbol[] symbols)
        {
            // Unmatched words must not be errors, since settings such as
            // --Database:Provider=Postgres are not declared as options and are picked up in the
            // action.
            var command = new Command(name, description) { TreatUnmatchedTokensAsErrors = false };
            foreach (var symbol in symbols)
            {
                // Arguments are positional, so the order in which symbols are passed to Leaf is
                // the order the user types them. Anything that is not an argument must be an
                // option, or the cast throws.
                if (symbol is Argument a) command.Arguments.Add(a);
                else command.Options.Add((Option)symbol);
            }
            command.SetAction(async (parsed, ct) =>
            {
                // This check comes before the database is opened, so a mistyped word cannot cause
                // a schema change.
                if (SettingWords(parsed.UnmatchedTokens) is not { } settingArgs)
                {
                    await error.WriteLineAsync($"Unknown argument '{parsed.UnmatchedTokens.First(t => !t.StartsWith("--", StringComparison.Ordinal))}'. " +
                                               "Settings are written --Section:Name=value; see --help.");
                    return UsageCode;
                }
                try
                {
                    // Later sources override earlier ones: the JSON file is weakest, then
                    // environment variables, then the command line, and the settings passed to
                    // RunAsync win over all of them.
                    var configuration = new ConfigurationBuilder()
                        .SetBasePath(Directory.GetCurrentDirectory())
                        .AddJsonFile("appsettings.json", optional: true)
                        .AddEnvironmentVariables()
                        .AddCommandLine(settingArgs)
                        .AddInMemoryCollection(settings ?? [])
                        .Build();
                    // A missing section binds to null, in which case the options class's own
                    // defaults apply.
                    var databaseOptions = configuration.GetSection(DatabaseOptions.Section).Get<DatabaseOptions>() ?? new DatabaseOptions();
                    var authOptions = configuration.GetSection(AuthOptions.Section).Get<AuthOptions>() ?? new AuthOptions();
                    await using var db = Database.Open(databaseOptions);
                    var log = new WriterLogger(error);
                    // The database commands pass false here, so "info" and "migrate" meet the
                    // schema as it stands instead of one already prepared.
                    if (prepare) await Schema.PrepareAsync(db, databaseOptions, log, ct);
                    // The await has to stay inside the try: returning the bare task would dispose
                    // the database while the handler still uses it, and its exceptions would
                    // bypass the catch below.
                    return await run(parsed, db, databaseOptions, authOptions, log, ct);
                }
                catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException
                                              or System.Data.Common.DbException or DbUpdateException or FormatException)
                {
                    // The innermost exception is reported because wrappers such as
                    // DbUpdateException carry only a general message, while the provider's error
                    // names the actual cause.
                    await error.WriteLineAsync($"Failed: {e.GetBaseException().Message}");
                    return 1;
                }
            });
            return command;
        }

        Argument<string> Arg(string name, string description) => new(name) { Description = description };
        // A required option that is missing is a parse error and the action does not run, which is
        // why handlers can read required values with "!". Optional ones come back as null.
        Option<string> Opt(string name, string description, bool required) => new(name) { Description = description, Required = required };

        // The symbol objects are kept in variables because GetValue finds a parsed value through
        // the same instance that was added to the command.
        var user = Arg("USER", "the student's sign-in name");
        var displayName = Opt("--name", "the name the game greets the student with (the sign-in name when not given)", false);
        var students = new Command("students", "students of this backend")
        {
            Leaf("add", "adds a student; the password is read from standard input",
                (p, db, _, auth, _, ct) => AddStudentAsync(db, new PasswordHasher(Options.Create(auth)), p.GetValue(user)!,
                    p.GetValue(displayName) ?? p.GetValue(user)!, input, output, error, ct), true, user, displayName),
        };

        // One USER argument serves all the teacher commands. Sharing is fine because each run
        // parses and invokes a single command.
        var teacherUser = Arg("USER", "the teacher's sign-in name");
        var teacherName = Opt("--name", "the name shown on the teacher's pages (the sign-in name when not given)", false);
        var teachesCourse = Opt("--course", "the id of the course the teacher teaches", true);
        var teachers = new Command("teachers", "teachers, who sign in on the backend's /teacher pages")
        {
            Leaf("add", "adds a teacher; the password is read from standard input",
                (p, db, _, auth, _, ct) => AddTeacherAsync(db, new PasswordHasher(Options.Create(auth)), p.GetValue(teacherUser)!,
                    p.GetValue(teacherName) ?? p.GetValue(teacherUser)!, input, output, error, ct), true, teacherUser, teacherName),
            Leaf("assign", "lets a teacher see a course's students and results",
                (p, db, _, _, _, ct) => AssignAsync(db, p.GetValue(teacherUser)!, p.GetValue(teachesCourse)!, output, error, ct), true,
                teacherUser, teachesCourse),
            Leaf("password", "sets a teacher's password (read from standard input) and signs them out of every browser",
                (p, db, _, auth, _, ct) => TeacherPasswordAsync(db, new PasswordHasher(Options.Create(auth)), p.GetValue(teacherUser)!,
                    input, output, error, ct), true, teacherUser),
            Leaf("remove", "removes a teacher (their courses stay); their browsers are signed out",
                (p, db, _, _, _, ct) => RemoveTeacherAsync(db, p.GetValue(teacherUser)!, output, error, ct), true, teacherUser),
        };

        var courseId = Arg("COURSE_ID", "the course's id, as the game sends it");
        var courseName = Opt("--name", "the course's title", true);
        var courseFile = Arg("FILE", "a course as in the courses reply (JSON); pictures beside the file");
        var courses = new Command("courses", "courses and their modules")
        {
            Leaf("add", "adds an empty course, to import modules into",
                (p, db, _, _, _, ct) => AddCourseAsync(db, p.GetValue(courseId)!, p.GetValue(courseName)!, output, error, ct), true, courseId, courseName),
            Leaf("import", "imports a whole course from our JSON shape",
                (p, db, _, _, _, ct) => CourseImport.RunAsync(db, p.GetValue(courseFile)!, output, error, ct), true, courseFile),
        };

        var bankFile = Arg("FILE", "a question bank: GIFT, Aiken, Moodle XML, QTI 1.2/2.1 (.xml or a .zip package)");
        var intoCourse = Opt("--course", "the id of the course the module belongs to", true);
        // Left null when not given, so that the import can choose the name.
        var moduleName = Opt("--name", "the module's name (else the bank's own, else the file's); importing again into the same name updates that module", false);
        var modules = new Command("modules", "modules of a course")
        {
            Leaf("import", "imports a question bank as a module; lists the questions the games cannot play",
                (p, db, _, _, _, ct) => ModuleImport.RunAsync(db, p.GetValue(bankFile)!, p.GetValue(intoCourse)!, p.GetValue(moduleName),
                    output, error, ct), true, bankFile, intoCourse, moduleName),
        };

        var enrollUser = Arg("USER", "the student's sign-in name");
        var enrollCourse = Arg("COURSE_ID", "the course's id");
        // Unlike the groups around it, enroll is itself a runnable command, so it is typed without
        // a second word: enroll USER COURSE_ID.
        var enroll = Leaf("enroll", "lets a student play a course",
            (p, db, _, _, _, ct) => EnrollAsync(db, p.GetValue(enrollUser)!, p.GetValue(enrollCourse)!, output, error, ct), true, enrollUser, enrollCourse);

        var module = Opt("--module", "the module's id", true);
        var csvFile = Opt("--output", "the CSV file to write (else standard output)", false);
        var results = new Command("results", "results the students sent")
        {
            Leaf("export", "writes a module's results as CSV",
                (p, db, _, _, _, ct) => ExportAsync(db, p.GetValue(module)!, p.GetValue(csvFile), output, error, ct), true, module, csvFile),
        };

        var revokeUser = Arg("USER", "the student's sign-in name");
        var tokens = new Command("tokens", "sign-in tokens")
        {
            Leaf("revoke", "signs the student out on every device",
                (p, db, _, _, _, ct) => RevokeAsync(db, p.GetValue(revokeUser)!, output, error, ct), true, revokeUser),
        };

        var backupFile = Arg("FILE", "where the copy goes");
        // The false passed to these commands turns off schema preparation. Backup also ignores the
        // opened context and works from the database options alone.
        var database = new Command("database", "the database itself")
        {
            Leaf("info", "provider, schema version, counts",
                (_, db, o, _, _, ct) => DatabaseCommands.InfoAsync(db, o, output, error, ct), false),
            Leaf("backup", "SQLite: a consistent copy, also while the server runs",
                (p, _, o, _, _, ct) => DatabaseCommands.BackupAsync(o, p.GetValue(backupFile)!, output, error, ct), false, backupFile),
            Leaf("migrate", "applies pending schema migrations, as the server does at start",
                (_, db, o, _, log, ct) => DatabaseCommands.MigrateAsync(db, o, log, output, ct), false),
        };

        // A new top-level command has to be added here to be reachable, and the name list that
        // IsCommand reads should gain it too.
        foreach (var command in (Command[])[students, teachers, courses, modules, enroll, results, tokens, database]) root.Subcommands.Add(command);
        return root;
    }

    /// <summary>The words left over as configuration (--Key:Sub=value or --Key:Sub value); null when one is not a setting.</summary>
    static string[]? SettingWords(IReadOnlyList<string> tokens)
    {
        var words = new List<string>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            // A word reaching this point must start a setting. A bare "extra", a single-dash "-x"
            // or a lone "--" makes the whole list invalid.
            if (!token.StartsWith("--", StringComparison.Ordinal) || token.Length == 2) return null;
            words.Add(token);
            // A key without "=" takes the next word as its value unless that word starts with
            // "--". So "--Database:Provider Postgres" is consumed as a pair, while in "--A:B=c
            // extra" the last word is left over and gets rejected on the next round.
            if (!token.Contains('=') && i + 1 < tokens.Count && !tokens[i + 1].StartsWith("--", StringComparison.Ordinal))
                words.Add(tokens[++i]);
        }
        return words.ToArray();
    }

    /// <summary>
    /// Writes to standard output when no file is named. Otherwise the rows go to a temporary file
    /// that replaces the target only once the export has succeeded, so an unknown module id leaves
    /// an existing file untouched.
    /// </summary>
    static async Task<int> ExportAsync(AulaDb db, string module, string? file, TextWriter output, TextWriter error, CancellationToken ct)
    {
        if (file is null) return await ResultsCsv.ExportAsync(db, module, output, error, ct);
        var path = Path.GetFullPath(file);
        // Placing the temporary file beside the target keeps both on the same volume, so the final
        // move is a rename and not a copy.
        var temporary = path + ".part";
        int code;
        // The using statement covers just the export call, so the writer is flushed and closed
        // before the file is deleted or moved. The encoding is UTF-8 without a byte order mark.
        await using (var writer = new StreamWriter(temporary, append: false, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
            code = await ResultsCsv.ExportAsync(db, module, writer, error, ct);
        if (code != 0)
        {
            File.Delete(temporary);
            return code;
        }
        File.Move(temporary, path, overwrite: true);
        await output.WriteLineAsync($"Wrote {path}.");
        return 0;
    }

    static async Task<int> AddCourseAsync(AulaDb db, string courseId, string name, TextWriter output, TextWriter error, CancellationToken ct)
    {
        // Only surrounding blanks are removed; unlike user names, a course id keeps its case, as
        // it has to match the id the game sends.
        var id = courseId.Trim();
        name = name.Trim();
        // Lengths are measured after trimming, so a name made only of spaces counts as empty and
        // is refused.
        if (id.Length is 0 or > 100 || name.Length is 0 or > 200)
        {
            await error.WriteLineAsync("COURSE_ID must be 1 to 100 characters and --name 1 to 200.");
            return 1;
        }
        // Checking first gives a readable message for a duplicate id instead of a database error.
        if (await db.Courses.AnyAsync(c => c.CanvasId == id, ct))
        {
            await error.WriteLineAsync($"Course {id} already exists.");
            return 1;
        }
        db.Courses.Add(new Course { CanvasId = id, Name = name });
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"Added course {id} ({name}).");
        return 0;
    }

    /// <summary>
    /// Expects a name that is already trimmed. Letters and digits are judged by Unicode, so
    /// "ana.lópez" passes, while "ana lopez" fails on the space and an empty name fails on length.
    /// </summary>
    public static bool IsValidUserName(string name) =>
        name.Length is > 0 and <= 100 && name.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '-' or '@');

    static async Task<int> AddStudentAsync(AulaDb db, PasswordHasher hasher, string user, string displayName,
        TextReader input, TextWriter output, TextWriter error, CancellationToken ct)
    {
        // NewAccountAsync has already written the reason when it returns null, so only the exit
        // code is left to give. The user name and display name stored below are its cleaned
        // versions, not the raw parameters.
        if (await NewAccountAsync("Student", user, displayName, u => db.Students.AnyAsync(s => s.UserName == u, ct), input, error)
            is not { } account) return 1;
        db.Students.Add(new Student { UserName = account.User, DisplayName = account.Name, PasswordHash = hasher.Hash(account.Password) });
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"Added student '{account.User}' ({account.Name}).");
        return 0;
    }

    static async Task<int> AddTeacherAsync(AulaDb db, PasswordHasher hasher, string user, string displayName,
        TextReader input, TextWriter output, TextWriter error, CancellationToken ct)
    {
        // The lookup covers the teachers table only, so a student with the same user name does not
        // block a new teacher.
        if (await NewAccountAsync("Teacher", user, displayName, u => db.Teachers.AnyAsync(t => t.UserName == u, ct), input, error)
            is not { } account) return 1;
        db.Teachers.Add(new Data.Teacher { UserName = account.User, DisplayName = account.Name, PasswordHash = hasher.Hash(account.Password) });
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"Added teacher '{account.User}' ({account.Name}).");
        return 0;
    }

    /// <summary>
    /// A new student's or teacher's name, display name and first password, checked the same way for both; null
    /// once the reason is written.
    /// </summary>
    static async Task<(string User, string Name, string Password)?> NewAccountAsync(string role, string user, string displayName,
        Func<string, Task<bool>> exists, TextReader input, TextWriter error)
    {
        // Lower-casing makes "Ana" and "ana" the same account. The lookups in the other commands
        // do the same, and a name stored in another form would not be found by them.
        var userName = user.Trim().ToLowerInvariant();
        if (!IsValidUserName(userName))
        {
            await error.WriteLineAsync("USER must be 1 to 100 letters, digits or . _ - @");
            return null;
        }
        displayName = displayName.Trim();
        if (displayName.Length is 0 or > 200)
        {
            await error.WriteLineAsync("--name must be 1 to 200 characters.");
            return null;
        }
        // The caller supplies the lookup, which lets one method serve both tables. It runs before
        // the password is read, so nobody types one for a name that is already taken.
        if (await exists(userName))
        {
            await error.WriteLineAsync($"{role} '{userName}' already exists.");
            return null;
        }

        var password = ReadPassword(input, error, userName);
        // Null means standard input had ended and an empty string means a blank line; both are
        // refused, so no account is created without a password.
        if (string.IsNullOrEmpty(password))
        {
            await error.WriteLineAsync("No password given on standard input.");
            return null;
        }
        return (userName, displayName, password);
    }

    static async Task<int> AssignAsync(AulaDb db, string user, string courseId, TextWriter output, TextWriter error,
        CancellationToken ct)
    {
        var userName = user.Trim().ToLowerInvariant();
        var teacher = await db.Teachers.FirstOrDefaultAsync(t => t.UserName == userName, ct);
        var course = await db.Courses.FirstOrDefaultAsync(c => c.CanvasId == courseId, ct);
        if (teacher is null || course is null)
        {
            // When both are missing only the teacher is reported; the course message appears once
            // the teacher exists.
            await error.WriteLineAsync(teacher is null ? $"No teacher '{userName}'." : $"No course '{courseId}'.");
            return 1;
        }
        // Repeating the command is harmless: an existing link is reported on output with code 0,
        // and no second row is added.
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

    static async Task<int> TeacherPasswordAsync(AulaDb db, PasswordHasher hasher, string user, TextReader input, TextWriter output,
        TextWriter error, CancellationToken ct)
    {
        var userName = user.Trim().ToLowerInvariant();
        var teacher = await db.Teachers.FirstOrDefaultAsync(t => t.UserName == userName, ct);
        if (teacher is null)
        {
            await error.WriteLineAsync($"No teacher '{userName}'.");
            return 1;
        }
        // Read only after the teacher is found, so a mistyped name fails before any prompt.
        var password = ReadPassword(input, error, userName);
        if (string.IsNullOrEmpty(password))
        {
            await error.WriteLineAsync("No password given on standard input.");
            return 1;
        }
        // The new hash and the new stamp are saved by a single SaveChangesAsync, so the password
        // cannot change while the old sign-ins stay valid.
        teacher.PasswordHash = hasher.Hash(password);
        teacher.SecurityStamp = Data.Teacher.NewSecurityStamp(); // cookies issued before no longer sign in
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"Changed the password of teacher '{userName}'; they are signed out of every browser.");
        return 0;
    }

    static async Task<int> RemoveTeacherAsync(AulaDb db, string user, TextWriter output, TextWriter error, CancellationToken ct)
    {
        var userName = user.Trim().ToLowerInvariant();
        var teacher = await db.Teachers.FirstOrDefaultAsync(t => t.UserName == userName, ct);
        if (teacher is null)
        {
            await error.WriteLineAsync($"No teacher '{userName}'.");
            return 1;
        }
        // The links to courses are deleted together with the teacher in one save, so no link row
        // is left pointing at a missing teacher.
        db.TeacherCourses.RemoveRange(await db.TeacherCourses.Where(x => x.TeacherId == teacher.Id).ToListAsync(ct));
        db.Teachers.Remove(teacher);
        await db.SaveChangesAsync(ct);
        await output.WriteLineAsync($"Removed teacher '{userName}'.");
        return 0;
    }

    /// <summary>One line from standard input; typed at a terminal, it is not echoed.</summary>
    static string? ReadPassword(TextReader input, TextWriter error, string userName)
    {
        // Console.ReadKey throws when standard input is redirected, so piped input and any reader
        // other than the console's take the plain ReadLine path, which returns null at the end of
        // input.
        if (!ReferenceEquals(input, Console.In) || Console.IsInputRedirected) return input.ReadLine();
        // The prompt goes to the error writer, which keeps standard output for the command's
        // result.
        error.Write($"Password for {userName}: ");
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            // Nothing is echoed, so Backspace only shortens the buffer and does nothing when it is
            // empty. Other control keys, such as Escape or Tab, are ignored and do not become part
            // of the password.
            if (key.Key == ConsoleKey.Backspace) { if (typed.Length > 0) typed.Length--; }
            else if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
        }
        // The intercepted Enter printed no line break, so one is added before the next message.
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
        // An existing enrollment counts as success, so a script can enroll the same list of
        // students again without failing.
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
        // ExecuteUpdateAsync sends one UPDATE immediately, without loading tokens or needing
        // SaveChangesAsync. The null filter keeps the time of earlier revocations and makes the
        // count cover only tokens revoked now; a student with none gets "Revoked 0" and still code
        // 0.
        var revoked = await db.AccessTokens.Where(t => t.StudentId == student.Id && t.RevokedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.RevokedAt, now), ct);
        await output.WriteLineAsync($"Revoked {revoked} token(s) of '{userName}'.");
        return 0;
    }
}
