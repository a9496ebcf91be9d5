using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Data;

/// <summary>
/// Stores results. On SQLite, which writes one transaction at a time and waits for the disk at each commit,
/// results that arrive while a commit is under way are stored together in the next one (group commit): every
/// upload still gets its reply only after its own row is durable, but a hundred uploads cost one wait for the disk
/// instead of a hundred. A batch that a unique index refuses (two uploads with one Idempotency-Key) is stored
/// again one result at a time, so only the refused one fails. On PostgreSQL each request commits on its own,
/// side by side.
/// </summary>
public sealed class ResultWriter : IHostedService
{
    const int MaxBatch = 256;

    sealed record Pending(Func<Result> Make, TaskCompletionSource<int> Stored);

    readonly IServiceScopeFactory scopes;
    readonly bool grouped;
    readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>();
    Task loop = Task.CompletedTask;

    public ResultWriter(IServiceScopeFactory scopes, IOptions<DatabaseOptions> options)
    {
        this.scopes = scopes;
        grouped = !options.Value.IsPostgres;
    }

    /// <summary>Test hook: while set and not completed, queued results wait (so a test can fill one batch).</summary>
    internal TaskCompletionSource? HoldBatches { get; set; }
    internal int Queued => queue.Reader.Count;

    /// <summary>Commits and results stored so far, for tests and the bench.</summary>
    public (int Commits, int Results) Committed => (commits, results);
    int commits, results;

    /// <summary>
    /// Stores the result <paramref name="make"/> builds (it may be called again if a batch is retried) and
    /// gives its id once it is committed. A unique index violation comes back as <see cref="DbUpdateException"/>.
    /// </summary>
    public async Task<int> StoreAsync(AulaDb requestDb, Func<Result> make, CancellationToken ct)
    {
        if (!grouped)
        {
            var result = make();
            requestDb.Results.Add(result);
            await requestDb.SaveChangesAsync(ct);
            return result.Id;
        }
        var pending = new Pending(make, new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(pending)) throw new InvalidOperationException("The server is stopping; send the result again.");
        // Once queued it is stored or refused, whether or not the client still waits.
        return await pending.Stored.Task;
    }

    Task IHostedService.StartAsync(CancellationToken cancellationToken)
    {
        if (grouped) loop = Task.Run(RunAsync, CancellationToken.None);
        return Task.CompletedTask;
    }

    async Task IHostedService.StopAsync(CancellationToken cancellationToken)
    {
        queue.Writer.TryComplete();
        await loop.WaitAsync(cancellationToken);
    }

    async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            if (HoldBatches is { } hold) await hold.Task;
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending)) batch.Add(pending);
            await WriteAsync(batch);
        }
    }

    async Task WriteAsync(List<Pending> batch)
    {
        try
        {
            var stored = await SaveAsync(batch);
            for (var i = 0; i < batch.Count; i++) batch[i].Stored.TrySetResult(stored[i]);
            return;
        }
        catch (DbUpdateException) when (batch.Count > 1)
        {
            // One of them broke a unique index; find it by storing each alone.
        }
        catch (Exception e)
        {
            foreach (var pending in batch) pending.Stored.TrySetException(e);
            return;
        }
        foreach (var pending in batch)
        {
            try
            {
                pending.Stored.TrySetResult((await SaveAsync([pending]))[0]);
            }
            catch (Exception e)
            {
                pending.Stored.TrySetException(e);
            }
        }
    }

    async Task<int[]> SaveAsync(List<Pending> batch)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AulaDb>();
        var made = batch.Select(p => p.Make()).ToList();
        db.Results.AddRange(made);
        await db.SaveChangesAsync(CancellationToken.None);
        Interlocked.Increment(ref commits);
        Interlocked.Add(ref results, made.Count);
        return made.Select(r => r.Id).ToArray();
    }
}
