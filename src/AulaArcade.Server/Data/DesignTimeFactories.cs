/*
 * Gives the EF Core tools a context for each provider, built by Database.Open from fixed settings,
 * so a migration can be generated without the server's configuration.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace AulaArcade.Server.Data;

// For "dotnet ef migrations add NAME --context SqliteAulaDb|PostgresAulaDb"; adding a migration connects to nothing.

public sealed class SqliteAulaDbFactory : IDesignTimeDbContextFactory<SqliteAulaDb>
{
    public SqliteAulaDb CreateDbContext(string[] args) =>
        (SqliteAulaDb)Database.Open(new DatabaseOptions { Provider = "Sqlite", Path = "design-time.db" });
}

public sealed class PostgresAulaDbFactory : IDesignTimeDbContextFactory<PostgresAulaDb>
{
    /// <summary>
    /// The connection string must not be blank, because Database.Configure throws on a blank one
    /// for Postgres.
    /// </summary>
    public PostgresAulaDb CreateDbContext(string[] args) =>
        (PostgresAulaDb)Database.Open(new DatabaseOptions { Provider = "Postgres", ConnectionString = "Host=localhost;Database=design_time" });
}
