using System.Threading.Channels;
using Microsoft.Data.Sqlite;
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

    /// <summary>Commits and results stored so far, and the time spent storing them, for tests and the bench.</summary>
    public (int Commits, int Results, TimeSpan Writing) Committed => (commits, results, TimeSpan.FromTicks(Interlocked.Read(ref writingTicks)));
    int commits, results;
    long writingTicks;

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
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AulaDb>();
        var made = batch.Select(p => p.Make()).ToList();
        if (db is SqliteAulaDb sqlite) InsertAll(sqlite, made);
        else
        {
            db.Results.AddRange(made);
            await db.SaveChangesAsync(CancellationToken.None);
        }
        Interlocked.Increment(ref commits);
        Interlocked.Add(ref results, made.Count);
        Interlocked.Add(ref writingTicks, System.Diagnostics.Stopwatch.GetElapsedTime(started).Ticks);
        return made.Select(r => r.Id).ToArray();
    }

    /// <summary>
    /// Inserts the results and their answers in one transaction with two prepared statements, bound again for each
    /// row: the single writer spent most of a commit in EF's change tracking and one command per few rows. The
    /// commit returns once SQLite has synced the log, so each stored result survives a power loss.
    /// A unique index's refusal comes back as <see cref="DbUpdateException"/>, as EF reports it.
    /// </summary>
    void InsertAll(SqliteAulaDb db, List<Result> made)
    {
        db.Database.OpenConnection();
        var connection = (SqliteConnection)db.Database.GetDbConnection();
        var sql = statements ??= ResultStatements.For(db);
        try
        {
            using (var durable = connection.CreateCommand())
            {
                // SQLite's default, said here because it is what makes a reply's "stored" true: in WAL mode FULL
                // syncs the log at every commit (NORMAL only at checkpoints, so a power loss could undo a commit).
                durable.CommandText = "PRAGMA synchronous=FULL;";
                durable.ExecuteNonQuery();
            }
            using var transaction = connection.BeginTransaction(deferred: false);
            using var result = Prepare(connection, transaction, sql.InsertResult, 7);
            using var answer = Prepare(connection, transaction, sql.InsertAnswer, 4);
            foreach (var r in made)
            {
                Bind(result, r.StudentId, r.ModuleId, r.Note, r.Oficial, r.ReceivedAt, (object?)r.IdempotencyKey ?? DBNull.Value, r.Fingerprint);
                r.Id = Convert.ToInt32(result.ExecuteScalar());
                foreach (var a in r.Answers)
                {
                    a.ResultId = r.Id;
                    Bind(answer, a.ResultId, a.Position, a.QuestionId, a.Answer);
                    answer.ExecuteNonQuery();
                }
            }
            transaction.Commit();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_CONSTRAINT)
        {
            foreach (var r in made) r.Id = 0;
            throw new DbUpdateException("A result was refused by the database: " + e.Message, e);
        }
    }

    ResultStatements? statements;

    static SqliteCommand Prepare(SqliteConnection connection, SqliteTransaction transaction, string sql, int parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        for (var i = 0; i < parameters; i++) command.Parameters.Add(new SqliteParameter("$p" + i, null));
        command.Prepare();
        return command;
    }

    static void Bind(SqliteCommand command, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
    }

    /// <summary>The two inserts, with the table and column names the model maps.</summary>
    sealed record ResultStatements(string InsertResult, string InsertAnswer)
    {
        public static ResultStatements For(AulaDb db) => new(
            Insert(db, typeof(Result), [nameof(Result.StudentId), nameof(Result.ModuleId), nameof(Result.Note), nameof(Result.Oficial),
                nameof(Result.ReceivedAt), nameof(Result.IdempotencyKey), nameof(Result.Fingerprint)]) + " RETURNING " + Column(db, typeof(Result), nameof(Result.Id)),
            Insert(db, typeof(ResultAnswer), [nameof(ResultAnswer.ResultId), nameof(ResultAnswer.Position), nameof(ResultAnswer.QuestionId), nameof(ResultAnswer.Answer)]));

        static string Insert(AulaDb db, Type entity, string[] properties) =>
            $"INSERT INTO \"{db.Model.FindEntityType(entity)!.GetTableName()}\" ({string.Join(", ", properties.Select(p => Column(db, entity, p)))}) " +
            $"VALUES ({string.Join(", ", properties.Select((_, i) => "$p" + i))})";

        static string Column(AulaDb db, Type entity, string property) =>
            "\"" + db.Model.FindEntityType(entity)!.FindProperty(property)!.GetColumnName() + "\"";
    }
}
