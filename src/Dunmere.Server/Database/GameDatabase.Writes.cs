using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace DunmereServer;

/// <summary>
/// Writes go into one queue and are committed together: whichever caller finds no batch running runs
/// the waiting writes in one transaction (each in a savepoint of its own, so that one that fails takes
/// only itself back) and commits them at once. A caller is answered only after the commit that holds
/// its write, so an acknowledged write is in the log, which a killed server cannot take back (a power cut
/// may lose the last moments' writes, never the file). Callers that wait do not hold a thread: an
/// awaiting one holds nothing, a blocking one takes over the batches when none runs. The log is copied
/// into the file (a checkpoint, which waits for the disk) beside the writes, never by one of them.
/// A write's work must not write through this database again (it would wait for itself).
/// </summary>
public sealed partial class GameDatabase
{
    /// <summary>The most writes one transaction commits; the rest wait for the next.</summary>
    const int MaxBatch = 64;

    /// <summary>About a thousand pages of log at the island's size of write, the size SQLite itself copies at.</summary>
    const int CheckpointEveryWrites = 300;

    readonly ConcurrentQueue<PendingWrite> _writes = new();
    int _batching;
    int _writesSinceCheckpoint;
    int _checkpointing;

    abstract class PendingWrite
    {
        /// <summary>A write of one statement, which SQLite takes back by itself when it fails: it needs no savepoint.</summary>
        public bool OneStatement { get; init; }

        public abstract void Run(SqliteConnection connection, SqliteTransaction transaction);

        public abstract void Finish();

        public abstract void Fail(Exception problem);
    }

    sealed class PendingWrite<T>(Func<SqliteConnection, SqliteTransaction, T> work) : PendingWrite
    {
        readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T _result = default!;
        Exception? _problem;

        public Task<T> Task => _done.Task;

        public override void Run(SqliteConnection connection, SqliteTransaction transaction)
        {
            try
            {
                _result = work(connection, transaction);
            }
            catch (Exception e)
            {
                _problem = e;
                throw;
            }
        }

        public override void Finish()
        {
            if (_problem != null)
                _done.TrySetException(_problem);
            else
                _done.TrySetResult(_result);
        }

        public override void Fail(Exception problem) => _done.TrySetException(problem);
    }

    /// <summary>Runs a write and answers once it is committed; the calling thread waits (and runs batches meanwhile).</summary>
    T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var write = new PendingWrite<T>(work);
        _writes.Enqueue(write);
        while (!write.Task.IsCompleted)
        {
            // Waits a moment for the batch that holds the write, then looks whether it must run the batches itself.
            if (!TryRunBatches(write.Task))
                ((IAsyncResult)write.Task).AsyncWaitHandle.WaitOne(1);
        }
        return write.Task.GetAwaiter().GetResult();
    }

    void Write(Action<SqliteConnection, SqliteTransaction> work) => Write<bool>((connection, transaction) =>
    {
        work(connection, transaction);
        return true;
    });

    /// <summary>Runs a write and completes once it is committed, holding no thread while it waits.</summary>
    Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, bool oneStatement = false)
    {
        var write = new PendingWrite<T>(work) { OneStatement = oneStatement };
        _writes.Enqueue(write);
        TryRunBatches(write.Task);
        return write.Task;
    }

    /// <summary>
    /// Runs batches unless another caller does: a caller until its own write is committed, after which a
    /// worker thread goes on with what is left (so that the caller's answer does not wait for everyone's);
    /// that worker (no own write) until the queue is empty. False when another runs them.
    /// </summary>
    bool TryRunBatches(Task? own)
    {
        if (Interlocked.CompareExchange(ref _batching, 1, 0) != 0)
            return false;
        try
        {
            while (!_writes.IsEmpty && (own == null || !own.IsCompleted))
                RunBatch();
        }
        finally
        {
            Volatile.Write(ref _batching, 0);
        }
        // A write queued while the turn ended, or left by it, gets a runner of its own.
        if (!_writes.IsEmpty)
            _ = Task.Run(() => TryRunBatches(null));
        return true;
    }

    void RunBatch()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (batch.Count < MaxBatch && _writes.TryDequeue(out PendingWrite? write))
            batch.Add(write);
        if (batch.Count == 0)
            return;
        try
        {
            using SqliteConnection connection = Open();
            using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
            foreach (PendingWrite write in batch)
            {
                bool guarded = batch.Count > 1 && !write.OneStatement;
                if (guarded)
                    transaction.Save("write");
                try
                {
                    write.Run(connection, transaction);
                    if (guarded)
                        transaction.Release("write");
                }
                catch (Exception e) when (batch.Count > 1 && e is not SqliteException { SqliteErrorCode: 5 or 7 or 10 or 13 })
                {
                    // This write alone is taken back; it hears of its fault once the rest are committed. (Busy,
                    // out of memory, a failing or full disk may have ended the whole transaction: those fail the batch.)
                    if (guarded)
                    {
                        transaction.Rollback("write");
                        transaction.Release("write");
                    }
                }
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            // The transaction could not be begun or committed (the disk full or failing, the file locked by
            // another process for too long): no write of the batch is kept, and each hears why.
            foreach (PendingWrite write in batch)
                write.Fail(e);
            return;
        }
        foreach (PendingWrite write in batch)
            write.Finish();
        CheckpointSoon(batch.Count);
    }

    /// <summary>After every so many writes, copies the log into the file on a worker thread, unless a copy runs already.</summary>
    void CheckpointSoon(int written)
    {
        if (Interlocked.Add(ref _writesSinceCheckpoint, written) < CheckpointEveryWrites || Interlocked.Exchange(ref _checkpointing, 1) == 1)
            return;
        Interlocked.Exchange(ref _writesSinceCheckpoint, 0);
        _ = Task.Run(() =>
        {
            try
            {
                using SqliteConnection connection = Open();
                using SqliteCommand checkpoint = connection.CreateCommand();
                // Passive: copies what no reader still needs and never holds up a write.
                checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // The next round copies what this one could not; the log stays whole meanwhile.
            }
            finally
            {
                Interlocked.Exchange(ref _checkpointing, 0);
            }
        });
    }
}
