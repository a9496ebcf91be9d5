using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Data;

/// <summary>
/// Lets one SQLite write through at a time in this process. SQLite takes one writer anyway; queueing here
/// instead of in its busy-retry loop keeps waits short and fair. PostgreSQL writes are not held back.
/// </summary>
public sealed class WriteGate(IOptions<DatabaseOptions> options)
{
    readonly SemaphoreSlim gate = new(1, 1);
    readonly bool enabled = !options.Value.IsPostgres;

    public async Task<T> RunAsync<T>(Func<Task<T>> write, CancellationToken ct)
    {
        if (!enabled) return await write();
        await gate.WaitAsync(ct);
        try
        {
            return await write();
        }
        finally
        {
            gate.Release();
        }
    }
}
