using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Data;

public static class ConnectionPerRequest
{
    /// <summary>
    /// Opens the request's database connection once for every API request and closes it at the end, so the
    /// token check, the reply's lookups and the handler's queries share it. Opened per query instead, each request
    /// went through the connection pool (and, on SQLite, its lock) two or three times. The courses reply opens it
    /// only when it needs the database: a token checked a moment ago with its reply kept needs none.
    /// </summary>
    public static IApplicationBuilder UseOneConnectionPerRequest(this IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        if (!http.Request.Path.StartsWithSegments("/api"))
        {
            await next(http);
            return;
        }
        var db = http.RequestServices.GetRequiredService<AulaDb>();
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
}
