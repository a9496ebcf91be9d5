using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace AulaArcade.Server.Data;

/// <summary>Chooses the provider from the settings and brings the schema up at start.</summary>
public static class Database
{
    public static void Configure(DbContextOptionsBuilder builder, DatabaseOptions options)
    {
        if (options.IsPostgres)
        {
            if (string.IsNullOrWhiteSpace(options.ConnectionString))
                throw new InvalidOperationException("Database:ConnectionString is required when Database:Provider is Postgres.");
            builder.UseNpgsql(options.ConnectionString);
        }
        else if (string.Equals(options.Provider, "Sqlite", StringComparison.OrdinalIgnoreCase))
        {
            var sqlite = new SqliteConnectionStringBuilder
            {
                DataSource = System.IO.Path.GetFullPath(options.Path),
                Pooling = true,
                // Writers wait for each other instead of failing with "database is locked".
                DefaultTimeout = 30,
            };
            builder.UseSqlite(sqlite.ToString());
        }
        else
        {
            throw new InvalidOperationException($"Database:Provider must be Sqlite or Postgres, not '{options.Provider}'.");
        }
    }

    /// <summary>Creates the database and its tables when missing; switches SQLite to WAL.</summary>
    public static async Task CreateAsync(AulaDb db, DatabaseOptions options, CancellationToken ct)
    {
        if (!options.IsPostgres) SqliteFiles.Prepare(options.Path);

        try
        {
            await db.Database.EnsureCreatedAsync(ct);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateTable or PostgresErrorCodes.DuplicateDatabase
                                              or PostgresErrorCodes.UniqueViolation)
        {
            // Another instance created the schema at the same moment; it is there now.
        }

        if (!options.IsPostgres)
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
    }
}
