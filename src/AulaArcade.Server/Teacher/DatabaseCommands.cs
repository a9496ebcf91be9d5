/*
 * Implements the database commands for SQLite and PostgreSQL, telling the two apart by
 * DatabaseOptions.IsPostgres. The commands return 0 when done; InfoAsync and BackupAsync return 1
 * with the reason on the error writer when they cannot do their work. Schema reads and migrates
 * the schema and SqliteBackup makes the copy, while the code here checks what must hold first and
 * words the outcome. WriterLogger turns log entries into plain lines on a text writer.
 */
using AulaArcade.Server.Data;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;

namespace AulaArcade.Server.Teacher;

/// <summary>"database info", "database backup FILE" and "database migrate".</summary>
public static class DatabaseCommands
{
    public static async Task<int> InfoAsync(AulaDb db, DatabaseOptions options, TextWriter output, TextWriter error, CancellationToken ct)
    {
        // Asked before any query, because opening a missing SQLite file can create it, and the
        // report would then describe a database this command had made.
        if (!await ExistsAsync(db, options, ct))
        {
            await error.WriteLineAsync($"There is no database at {Where(options)} yet; the server makes it when it first starts.");
            return 1;
        }
        var state = await Schema.ReadAsync(db, ct);
        await output.WriteLineAsync($"Provider: {state.Provider} ({Where(options)})");
        // The first arm must stay ahead of the null one, or a database with tables but no recorded
        // migration could be reported as having no schema. Its first pending migration is only
        // marked, so 1 pending leaves nothing to run, while 3 leave 2.
        await output.WriteLineAsync("Schema: " + (state switch
        {
            { MadeBeforeMigrations: true } => $"made before migrations; the next start marks it at {state.First}" +
                                              (state.Pending.Count > 1 ? $" and migrates it to {state.Latest}" : ""),
            { Current: null } => $"none yet (this server creates {state.Latest})",
            { Pending.Count: 0 } => $"{state.Current} (up to date)",
            _ => $"{state.Current}; {state.Pending.Count} migration(s) to apply, up to {state.Latest}",
        }));
        // Without a schema there are no tables to count; a database made before migrations has
        // them, so it goes on.
        if (state.Current is null && !state.MadeBeforeMigrations) return 0;

        await output.WriteLineAsync($"Students: {await db.Students.CountAsync(ct)}");
        await output.WriteLineAsync($"Courses: {await db.Courses.CountAsync(ct)}");
        await output.WriteLineAsync($"Modules: {await db.Modules.CountAsync(ct)}");
        await output.WriteLineAsync($"Questions: {await db.Questions.CountAsync(ct)}");
        await output.WriteLineAsync($"Results: {await db.Results.CountAsync(ct)}");
        return 0;
    }

    public static async Task<int> BackupAsync(DatabaseOptions options, string file, TextWriter output, TextWriter error, CancellationToken ct)
    {
        if (options.IsPostgres)
        {
            // Only prints the command, so the result is 1: no copy was made. The printed line
            // leaves the password out, and pg_dump has to get it another way.
            var c = new NpgsqlConnectionStringBuilder(options.ConnectionString);
            await error.WriteLineAsync("On PostgreSQL, back up with pg_dump, which is consistent while the server runs:");
            await error.WriteLineAsync($"  pg_dump --format=custom --file={file} --host={c.Host} --port={c.Port} --username={c.Username} {c.Database}");
            return 1;
        }
        var path = Path.GetFullPath(options.Path);
        if (!File.Exists(path))
        {
            await error.WriteLineAsync($"There is no database at {path}.");
            return 1;
        }
        await SqliteBackup.CopyAsync(options, file, ct);
        await output.WriteLineAsync($"Backed up {path} to {Path.GetFullPath(file)} ({new FileInfo(file).Length} bytes).");
        return 0;
    }

    public static async Task<int> MigrateAsync(AulaDb db, DatabaseOptions options, ILogger log, TextWriter output, CancellationToken ct)
    {
        // A copy with AutoMigrate forced on, so the command migrates even where the setting is off
        // and the caller's options stay as they were. A new option that Schema.PrepareAsync needs
        // has to be copied here too.
        var always = new DatabaseOptions
        {
            Provider = options.Provider, Path = options.Path, ConnectionString = options.ConnectionString, AutoMigrate = true,
        };
        var report = await Schema.PrepareAsync(db, always, log, ct);
        await output.WriteLineAsync(report.Applied.Count == 0
            ? $"The schema is up to date at {report.To}."
            : $"Migrated the schema from {SchemaState.Describe(report.From)} to {report.To}" +
              (report.Backup is null ? "." : $"; the copy made before is {report.Backup}."));
        return 0;
    }

    /// <summary>
    /// For SQLite this tests only that the file is there, so an empty file counts as existing.
    /// </summary>
    static async Task<bool> ExistsAsync(AulaDb db, DatabaseOptions options, CancellationToken ct) =>
        options.IsPostgres ? await db.GetService<IRelationalDatabaseCreator>().ExistsAsync(ct) : File.Exists(Path.GetFullPath(options.Path));

    static string Where(DatabaseOptions options)
    {
        if (!options.IsPostgres) return Path.GetFullPath(options.Path);
        var c = new NpgsqlConnectionStringBuilder(options.ConnectionString);
        return $"database {c.Database} on {c.Host}:{c.Port}";
    }
}

/// <summary>The schema's progress lines of a teacher command, on standard error so standard output stays the command's own.</summary>
sealed class WriterLogger(TextWriter writer) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel)) writer.WriteLine(formatter(state, exception));
    }
}
