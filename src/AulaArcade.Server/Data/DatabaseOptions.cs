namespace AulaArcade.Server.Data;

/// <summary>The "Database" settings, shared by the server and the teacher commands.</summary>
public sealed class DatabaseOptions
{
    public const string Section = "Database";

    /// <summary>"Sqlite" (default) or "Postgres".</summary>
    public string Provider { get; set; } = "Sqlite";
    /// <summary>SQLite file; relative paths are taken from the current directory.</summary>
    public string Path { get; set; } = System.IO.Path.Combine("data", "aula-arcade.db");
    /// <summary>Npgsql connection string when Provider is Postgres.</summary>
    public string ConnectionString { get; set; } = "";
    /// <summary>Apply pending schema migrations at start; when false the server refuses to start until "database migrate" ran.</summary>
    public bool AutoMigrate { get; set; } = true;

    public bool IsPostgres => string.Equals(Provider, "Postgres", StringComparison.OrdinalIgnoreCase)
        || string.Equals(Provider, "PostgreSQL", StringComparison.OrdinalIgnoreCase);
}
