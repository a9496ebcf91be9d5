using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace AulaArcade.Server.Data;

/// <summary>
/// One SQLite connection for each pooled context, opened on its first request and kept open with it. Opening
/// and closing a pooled connection on every request made the requests queue on Microsoft.Data.Sqlite's pool
/// lock (most of a courses request's time); a context that keeps its own connection never goes through it.
/// The connections are closed when the server stops.
/// </summary>
public sealed class KeptSqliteConnections : IDisposable
{
    readonly ConcurrentBag<SqliteConnection> made = [];

    public SqliteConnection Make(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        made.Add(connection);
        return connection;
    }

    public void Dispose()
    {
        while (made.TryTake(out var connection)) connection.Dispose();
    }
}
