using AulaArcade.Server.Data;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace AulaArcade.Server.Tests.Support;

/// <summary>
/// A database of the test's own, removed on dispose: empty, or a copy of one written by the first release
/// (Fixtures/FirstRelease): a SQLite file in a temporary folder, or a new PostgreSQL database loaded from the dump.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "FirstRelease", name);

    readonly string? folder;

    TestDatabase(Backend backend, Dictionary<string, string?> settings, string? folder)
    {
        Backend = backend;
        Settings = settings;
        this.folder = folder;
        var prefix = backend == Backend.Sqlite ? "sqlite" : "postgres";
        Tokens = File.ReadAllLines(Fixture(prefix + "-tokens.txt"))
            .Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);
        Export5101 = File.ReadAllText(Fixture(prefix + "-export-5101.csv"));
    }

    /// <summary>No database yet: a path in an empty folder, or the name of a PostgreSQL database that does not exist.</summary>
    public static TestDatabase Empty(Backend backend)
    {
        if (backend == Backend.Sqlite)
        {
            var folder = Directory.CreateTempSubdirectory("aula-empty-").FullName;
            return new TestDatabase(backend, new() { ["Database:Provider"] = "Sqlite", ["Database:Path"] = Path.Combine(folder, "aula-arcade.db") }, folder);
        }
        var connection = new NpgsqlConnectionStringBuilder(TestBackend.PostgresConnectionString)
        {
            Database = "aula_empty_" + Guid.NewGuid().ToString("N"),
        };
        return new TestDatabase(backend, new() { ["Database:Provider"] = "Postgres", ["Database:ConnectionString"] = connection.ConnectionString }, null);
    }

    public Backend Backend { get; }
    /// <summary>Database:* settings that point a server or a teacher command at the copy.</summary>
    public Dictionary<string, string?> Settings { get; }
    /// <summary>The token key handed out to each user by the first release.</summary>
    public IReadOnlyDictionary<string, string> Tokens { get; }
    /// <summary>"results export --module 5101" as the first release printed it.</summary>
    public string Export5101 { get; }

    public DatabaseOptions Options => new()
    {
        Provider = Settings["Database:Provider"]!,
        Path = Settings.GetValueOrDefault("Database:Path") ?? "",
        ConnectionString = Settings.GetValueOrDefault("Database:ConnectionString") ?? "",
    };

    public string? SqlitePath => Settings.GetValueOrDefault("Database:Path");

    public static async Task<TestDatabase> FirstReleaseAsync(Backend backend)
    {
        if (backend == Backend.Sqlite)
        {
            var folder = Directory.CreateTempSubdirectory("aula-first-release-").FullName;
            var path = Path.Combine(folder, "aula-arcade.db");
            File.Copy(Fixture("sqlite.db"), path);
            return new TestDatabase(backend, new() { ["Database:Provider"] = "Sqlite", ["Database:Path"] = path }, folder);
        }

        var connection = new NpgsqlConnectionStringBuilder(TestBackend.PostgresConnectionString)
        {
            Database = "aula_first_release_" + Guid.NewGuid().ToString("N"),
        };
        await using (var admin = new NpgsqlConnection(TestBackend.PostgresConnectionString))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{connection.Database}\"", admin);
            await create.ExecuteNonQueryAsync();
        }
        // The dump empties search_path for its session, so it runs on a connection of its own.
        var load = new NpgsqlConnectionStringBuilder(connection.ConnectionString) { Pooling = false };
        await using (var db = new NpgsqlConnection(load.ConnectionString))
        {
            await db.OpenAsync();
            await using var script = new NpgsqlCommand(await File.ReadAllTextAsync(Fixture("postgres.sql")), db);
            await script.ExecuteNonQueryAsync();
        }
        return new TestDatabase(backend,
            new() { ["Database:Provider"] = "Postgres", ["Database:ConnectionString"] = connection.ConnectionString }, null);
    }

    public async ValueTask DisposeAsync()
    {
        if (folder is not null)
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } // best effort on a temp folder
            return;
        }
        await TestBackend.DropPostgresDatabaseAsync(Settings["Database:ConnectionString"]!);
    }
}
