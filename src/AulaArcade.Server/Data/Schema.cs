using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.EntityFrameworkCore.Migrations.Operations;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;

namespace AulaArcade.Server.Data;

/// <summary>Where a database's schema stands against the migrations this server carries.</summary>
/// <param name="Current">The last applied migration; null for a database with no history (empty, or made before migrations).</param>
/// <param name="MadeBeforeMigrations">Tables of the first release but no history: the next start marks it at <paramref name="First"/>.</param>
public sealed record SchemaState(string Provider, string? Current, string First, string Latest, IReadOnlyList<string> Pending,
    bool MadeBeforeMigrations)
{
    public static string Describe(string? migration) => migration ?? "(empty)";
}

/// <summary>What bringing the schema up did.</summary>
/// <param name="Recognised">The database was made before migrations and was marked at the first one.</param>
/// <param name="Backup">The SQLite copy made before migrating, when one was made.</param>
public sealed record SchemaReport(string? From, string To, IReadOnlyList<string> Applied, bool Recognised, string? Backup);

/// <summary>
/// Brings the schema up to this server's migrations at start: a database made before migrations existed is
/// recognised and marked at the first one (its data untouched), a SQLite file is copied beside itself before
/// anything changes, and on PostgreSQL one instance at a time does it (an advisory lock).
/// </summary>
public static class Schema
{
    /// <summary>Taken with pg_advisory_lock while an instance checks and migrates the schema.</summary>
    const long PostgresLockKey = 0x41756C61_4D696772; // "AulaMigr"

    /// <summary>A table every database of this server has had since the first release.</summary>
    const string ProbeTable = "Students";

    public static async Task<SchemaState> ReadAsync(AulaDb db, CancellationToken ct)
    {
        var all = Migrations(db);
        var hasHistory = await HasHistoryAsync(db, ct);
        var applied = hasHistory ? (await db.Database.GetAppliedMigrationsAsync(ct)).ToList() : [];
        var pending = all.Except(applied, StringComparer.Ordinal).ToList();
        var before = !hasHistory && await TableExistsAsync(db, ProbeTable, ct);
        return new SchemaState(ProviderName(db), applied.Count == 0 ? null : applied.Max(StringComparer.Ordinal), all[0], all[^1],
            pending, before);
    }

    public static string ProviderName(AulaDb db) => db.Database.IsNpgsql() ? "PostgreSQL" : "SQLite";

    static List<string> Migrations(AulaDb db) =>
        db.GetService<IMigrationsAssembly>().Migrations.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Creates or migrates the schema. With <see cref="DatabaseOptions.AutoMigrate"/> false, pending migrations
    /// stop the start with a message instead. Throws InvalidOperationException with what to do when it fails.
    /// </summary>
    public static async Task<SchemaReport> PrepareAsync(AulaDb db, DatabaseOptions options, ILogger log, CancellationToken ct)
    {
        if (!options.IsPostgres)
        {
            SqliteFiles.Prepare(options.Path);
        }
        else
        {
            await CreatePostgresDatabaseAsync(db, ct);
        }

        await db.Database.OpenConnectionAsync(ct);
        try
        {
            if (options.IsPostgres) await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_lock({PostgresLockKey})", ct);
            try
            {
                var report = await PrepareLockedAsync(db, options, log, ct);
                if (!options.IsPostgres) await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
                return report;
            }
            finally
            {
                if (options.IsPostgres)
                    await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_unlock({PostgresLockKey})", CancellationToken.None);
            }
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    static async Task<SchemaReport> PrepareLockedAsync(AulaDb db, DatabaseOptions options, ILogger log, CancellationToken ct)
    {
        var recognised = await RecogniseFirstReleaseAsync(db, ct);
        if (recognised)
            log.LogInformation("The database was made before schema migrations; marked it at {Migration} without changing its data",
                Migrations(db)[0]);

        var state = await ReadAsync(db, ct);
        if (state.Pending.Count == 0)
        {
            log.LogInformation("Database schema is up to date at {Version} ({Provider})", state.Latest, state.Provider);
            return new SchemaReport(state.Current, state.Latest, [], recognised, null);
        }
        if (!options.AutoMigrate)
            throw new InvalidOperationException(
                $"The database schema is at {SchemaState.Describe(state.Current)} and this server needs {state.Latest} " +
                $"({state.Pending.Count} migration(s) to apply). Back the database up, then run \"database migrate\", " +
                "or start with Database:AutoMigrate=true.");

        string? backup = null;
        if (!options.IsPostgres && state.Current is not null)
        {
            backup = BackupPathBeside(options.Path, state.Latest);
            await SqliteBackup.CopyAsync(options, backup, ct);
            log.LogInformation("Copied the database to {Backup} before migrating", backup);
        }

        log.LogInformation("Migrating the database schema from {From} to {To} ({Count} migration(s))",
            SchemaState.Describe(state.Current), state.Latest, state.Pending.Count);
        try
        {
            if (options.IsPostgres)
            {
                // PostgreSQL changes its schema in transactions: all pending migrations commit together or not at all.
                // The history table is made first: EF probes for it in ways that would abort the transaction.
                await db.Database.ExecuteSqlRawAsync(db.GetService<IHistoryRepository>().GetCreateIfNotExistsScript(), ct);
                await using var transaction = await db.Database.BeginTransactionAsync(ct);
                await db.Database.MigrateAsync(ct);
                await transaction.CommitAsync(ct);
            }
            else
            {
                // SQLite rebuilds tables with foreign keys switched off, which only works outside a transaction,
                // so each migration commits on its own and the copy taken above is what undoes a failed run.
                await db.Database.MigrateAsync(ct);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            string undone;
            if (backup is not null)
            {
                await db.Database.CloseConnectionAsync();
                SqliteConnection.ClearAllPools();
                await SqliteBackup.RestoreAsync(backup, options, CancellationToken.None);
                await db.Database.OpenConnectionAsync(CancellationToken.None);
                undone = $"The database was put back as it was before, from the copy at {backup}";
            }
            else
            {
                undone = "The migrations were rolled back";
            }
            var now = await ReadAsync(db, CancellationToken.None);
            throw new InvalidOperationException(
                $"Migrating the database schema from {SchemaState.Describe(state.Current)} to {state.Latest} failed: " +
                $"{e.GetBaseException().Message} {undone}; the schema is at {SchemaState.Describe(now.Current)}. " +
                "Fix the cause (disk space, permissions, a database changed by hand) and start the server again.", e);
        }
        log.LogInformation("Database schema migrated from {From} to {To}", SchemaState.Describe(state.Current), state.Latest);
        return new SchemaReport(state.Current, state.Latest, state.Pending, recognised, backup);
    }

    /// <summary>
    /// A database written by the release before migrations has the first migration's tables and no history.
    /// It gets the history table and the first migration's row, in one transaction; nothing else is touched.
    /// </summary>
    static async Task<bool> RecogniseFirstReleaseAsync(AulaDb db, CancellationToken ct)
    {
        var history = db.GetService<IHistoryRepository>();
        if (await HasHistoryAsync(db, ct) || !await TableExistsAsync(db, ProbeTable, ct)) return false;

        var migrations = db.GetService<IMigrationsAssembly>();
        var first = Migrations(db)[0];
        var firstTables = migrations.CreateMigration(migrations.Migrations[first], db.Database.ProviderName!)
            .UpOperations.OfType<CreateTableOperation>().Select(t => t.Name).ToList();
        var missing = new List<string>();
        foreach (var table in firstTables)
            if (!await TableExistsAsync(db, table, ct)) missing.Add(table);
        if (missing.Count > 0)
            throw new InvalidOperationException(
                $"The database has no migration history and lacks the tables {string.Join(", ", missing)}: it was not made " +
                "by this server. Point Database:* at the right database, or at a new one.");

        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        await db.Database.ExecuteSqlRawAsync(history.GetCreateIfNotExistsScript(), ct);
        await db.Database.ExecuteSqlRawAsync(history.GetInsertScript(new HistoryRow(first, ProductInfo.GetVersion())), ct);
        await transaction.CommitAsync(ct);
        return true;
    }

    // Npgsql's IHistoryRepository.ExistsAsync answers true for a database without the table, so look for it directly.
    static Task<bool> HasHistoryAsync(AulaDb db, CancellationToken ct) => TableExistsAsync(db, HistoryRepository.DefaultTableName, ct);

    static async Task<bool> TableExistsAsync(AulaDb db, string table, CancellationToken ct)
    {
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            return await CountTablesAsync(db, table, ct) > 0;
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    static async Task<long> CountTablesAsync(AulaDb db, string table, CancellationToken ct)
    {
        var connection = db.Database.GetDbConnection();
        await using var command = connection.CreateCommand();
        command.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
        command.CommandText = db.Database.IsNpgsql()
            ? "SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = @name"
            : "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = @name";
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@name";
        parameter.Value = table;
        command.Parameters.Add(parameter);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct));
    }

    static async Task CreatePostgresDatabaseAsync(AulaDb db, CancellationToken ct)
    {
        var creator = db.GetService<IRelationalDatabaseCreator>();
        if (await creator.ExistsAsync(ct)) return;
        try
        {
            await creator.CreateAsync(ct);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateDatabase or PostgresErrorCodes.UniqueViolation)
        {
            // Another instance created it at the same moment.
        }
    }

    /// <summary>"aula-arcade.db.before-20261223_Name.bak" beside the file; a second copy for the same step gets a time.</summary>
    static string BackupPathBeside(string databasePath, string target)
    {
        var full = System.IO.Path.GetFullPath(databasePath);
        var path = $"{full}.before-{target}.bak";
        return File.Exists(path) ? $"{full}.before-{target}.{DateTime.UtcNow:yyyyMMddHHmmss}.bak" : path;
    }
}

/// <summary>Consistent copies of a SQLite database through its online backup API, safe while the server writes.</summary>
public static class SqliteBackup
{
    /// <summary>Writes the copy back over the database, page for page, as one write of the database.</summary>
    public static async Task RestoreAsync(string copy, DatabaseOptions options, CancellationToken ct)
    {
        var from = new SqliteConnectionStringBuilder { DataSource = System.IO.Path.GetFullPath(copy), Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        await using var source = new SqliteConnection(from.ToString());
        await source.OpenAsync(ct);
        var to = new SqliteConnectionStringBuilder(Database.SqliteConnectionString(options)) { Pooling = false };
        await using var target = new SqliteConnection(to.ToString());
        await target.OpenAsync(ct);
        source.BackupDatabase(target);
    }

    public static async Task CopyAsync(DatabaseOptions options, string destination, CancellationToken ct)
    {
        var full = System.IO.Path.GetFullPath(destination);
        if (File.Exists(full)) throw new IOException($"{full} already exists; choose a new file name.");
        // The copy holds what the database holds: it is as private as the database.
        SqliteFiles.Prepare(full);

        await using var source = new SqliteConnection(Database.SqliteConnectionString(options, SqliteOpenMode.ReadOnly));
        await source.OpenAsync(ct);
        var target = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        await using var copy = new SqliteConnection(target.ToString());
        await copy.OpenAsync(ct);
        try
        {
            source.BackupDatabase(copy);
        }
        catch (DbException)
        {
            await copy.CloseAsync();
            File.Delete(full);
            throw;
        }
    }
}
