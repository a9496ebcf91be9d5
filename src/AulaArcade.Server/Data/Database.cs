using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace AulaArcade.Server.Data;

/// <summary>Chooses the provider from the settings; the schema itself is <see cref="Schema"/>'s.</summary>
public static class Database
{
    public static void Configure(DbContextOptionsBuilder builder, DatabaseOptions options)
    {
        if (options.IsPostgres)
        {
            if (string.IsNullOrWhiteSpace(options.ConnectionString))
                throw new InvalidOperationException("Database:ConnectionString is required when Database:Provider is Postgres.");
            builder.UseNpgsql(options.ConnectionString);
            // Schema's migrations run inside one transaction of their own on PostgreSQL.
            builder.ConfigureWarnings(w => w.Ignore(RelationalEventId.MigrationsUserTransactionWarning));
        }
        else if (IsSqlite(options))
        {
            builder.UseSqlite(SqliteConnectionString(options));
        }
        else
        {
            throw new InvalidOperationException($"Database:Provider must be Sqlite or Postgres, not '{options.Provider}'.");
        }
    }

    public static string SqliteConnectionString(DatabaseOptions options, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = System.IO.Path.GetFullPath(options.Path),
            Mode = mode,
            Pooling = true,
            // Writers wait for each other instead of failing with "database is locked".
            DefaultTimeout = 30,
        }.ToString();

    static bool IsSqlite(DatabaseOptions options) => string.Equals(options.Provider, "Sqlite", StringComparison.OrdinalIgnoreCase);

    /// <summary>Registers the pooled context of the configured provider under <see cref="AulaDb"/>.</summary>
    public static void Register(IServiceCollection services, DatabaseOptions options)
    {
        if (options.IsPostgres) services.AddDbContextPool<AulaDb, PostgresAulaDb>(o => Configure(o, options));
        else services.AddDbContextPool<AulaDb, SqliteAulaDb>(o => Configure(o, options));
    }

    /// <summary>A context of the configured provider outside dependency injection (teacher commands, tools).</summary>
    public static AulaDb Open(DatabaseOptions options, Action<DbContextOptionsBuilder>? extra = null)
    {
        if (options.IsPostgres)
        {
            var builder = new DbContextOptionsBuilder<PostgresAulaDb>();
            Configure(builder, options);
            extra?.Invoke(builder);
            return new PostgresAulaDb(builder.Options);
        }
        else
        {
            var builder = new DbContextOptionsBuilder<SqliteAulaDb>();
            Configure(builder, options);
            extra?.Invoke(builder);
            return new SqliteAulaDb(builder.Options);
        }
    }
}
