using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Data;

public static class ConnectionPerRequest
{
    /// <summary>
    /// Opens the request's database connection once for every API request and closes it at the end, so the
    /// token check, the reply's lookups and the handler's queries share it. Opened per query instead, each request
    /// went through the connection pool (and, on SQLite, its lock) two or three times. The courses reply opens it
    /// only when it needs the database (not when the token was checked a moment ago and the reply is kept).
    /// A server's SQLite contexts keep theirs open (<see cref="KeptSqliteConnections"/>).
    /// </summary>
    public static IApplicationBuilder UseOneConnectionPerRequest(this IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        if (!http.Request.Path.StartsWithSegments("/api"))
        {
            await next(http);
            return;
        }
        var db = http.RequestServices.GetRequiredService<AulaDb>();
        if (db is SqliteAulaDb { KeepsConnection: true })
        {
            await db.OpenKeptAsync(http.RequestAborted);
            await next(http);
            return;
        }
        if (!http.Request.Path.StartsWithSegments("/api/courses")) await db.Database.OpenConnectionAsync(http.RequestAborted);
        try
        {
            await next(http);
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    });

    /// <summary>
    /// Opens a kept SQLite connection outside EF, so EF treats it as the caller's and leaves it open after this
    /// use; other contexts open and close theirs as EF does.
    /// </summary>
    public static async Task OpenKeptAsync(this AulaDb db, CancellationToken ct)
    {
        if (db is not SqliteAulaDb { KeepsConnection: true }) return;
        var connection = db.Database.GetDbConnection();
        if (connection.State == System.Data.ConnectionState.Open) return;
        await connection.OpenAsync(ct);
        // In WAL mode FULL syncs the log at every commit (NORMAL only at checkpoints): a stored result stays stored.
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous=FULL;";
        await command.ExecuteNonQueryAsync(ct);
    }
}
