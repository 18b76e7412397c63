using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Sumtopia.Server.Storage;

/// <summary>
/// Queued writes run by one loop, many to a transaction: a loaded server commits once per batch instead of once per
/// request, and no request thread blocks while another writes. A write that throws is undone alone: its batch is run
/// again one write to a transaction, so a write may run twice: what it changes outside the database must bear that.
/// A write's task completes after its transaction committed.
/// </summary>
internal sealed class BatchedWriter
{
    /// <summary>
    /// Writes per transaction at most. A commit costs as much as many small writes (64 to a batch: 12,000 statistics
    /// posts a second; 256: 17,000; 1024: 26,000, measured with the stats-writer benchmark), and a full batch of
    /// posts still commits within about 40 ms.
    /// </summary>
    public const int MaxBatch = 1024;

    private readonly Channel<Job> queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<SqliteConnection> open;
    private readonly Lock writeLock;
    private readonly Action committed;

    public BatchedWriter(Func<SqliteConnection> open, Lock writeLock, Action committed)
    {
        this.open = open;
        this.writeLock = writeLock;
        this.committed = committed;
        _ = Task.Run(RunAsync);
    }

    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var job = new Job<T>(work);
        queue.Writer.TryWrite(job); // unbounded and never completed: always taken
        return job.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<Job>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var job)) batch.Add(job);
            lock (writeLock) RunBatch(batch);
            batch.Clear();
        }
    }

    private void RunBatch(List<Job> batch)
    {
        if (TryCommit(batch, out var failed)) return;
        // Something in the batch failed and took the transaction with it: each write again on its own,
        // so that only the one at fault fails. Rare, so the common path pays for no savepoints.
        foreach (var job in batch)
        {
            if (!TryCommit([job], out var error)) job.Fail(error!);
        }
    }

    /// <summary>Runs the writes in one transaction and completes them once it committed; nothing is kept when one throws.</summary>
    private bool TryCommit(List<Job> jobs, out Exception? error)
    {
        error = null;
        try
        {
            using var connection = open();
            using var transaction = connection.BeginTransaction();
            foreach (var job in jobs) job.Run(connection, transaction);
            transaction.Commit();
            committed();
        }
        catch (Exception e)
        {
            error = e;
            return false;
        }
        foreach (var job in jobs) job.Succeed();
        return true;
    }

    private abstract class Job
    {
        public abstract void Run(SqliteConnection connection, SqliteTransaction transaction);

        public abstract void Succeed();

        public abstract void Fail(Exception error);
    }

    private sealed class Job<T>(Func<SqliteConnection, SqliteTransaction, T> work) : Job
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => completion.Task;

        public override void Run(SqliteConnection connection, SqliteTransaction transaction) => result = work(connection, transaction);

        public override void Succeed() => completion.TrySetResult(result!);

        public override void Fail(Exception error) => completion.TrySetException(error);
    }
}
