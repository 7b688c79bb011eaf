/*
 * Funnels the writes of many callers through one channel to one background loop, which alone uses
 * the write connection. Enqueue returns a task at once; the loop gathers what is waiting and
 * RunBatchAsync runs it in one transaction. Each item holds its own result or error until the
 * commit is through, and only then completes its caller's task. DisposeAsync closes the channel
 * and waits for the loop to work off what is still queued.
 */
using System.Data.Common;
using System.Threading.Channels;

namespace Stumpora.Server.Backend.Storage;

/// <summary>
/// The single writer: takes every write waiting, runs each under its own savepoint inside one
/// transaction, commits once and only then answers them all (group commit).
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    /// <summary>
    /// Bounds how much one transaction holds: with 513 writes waiting, 512 share the first commit
    /// and the last one goes into the next.
    /// </summary>
    private const int MaxBatch = 512;
    private readonly Database _database;
    private readonly Channel<IWriteItem> _channel = Channel.CreateUnbounded<IWriteItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;

    public WriteQueue(Database database)
    {
        _database = database;
        _loop = Task.Run(RunAsync);
    }

    public Task<T> Enqueue<T>(Func<DbConnection, DbTransaction, Task<T>> work, Action<T>? afterCommit)
    {
        var item = new WriteItem<T>(work, afterCommit);
        // An unbounded channel refuses an item only once its writer is completed, that is, after
        // DisposeAsync has begun.
        if (!_channel.Writer.TryWrite(item))
        {
            throw new ObjectDisposedException(nameof(WriteQueue));
        }
        return item.Completion.Task;
    }

    private async Task RunAsync()
    {
        DbConnection? connection = null;
        var batch = new List<IWriteItem>(MaxBatch);
        try
        {
            // Turns false only when the channel is completed and empty, so writes queued before
            // disposal still run.
            while (await _channel.Reader.WaitToReadAsync())
            {
                batch.Clear();
                // Takes what is already there and never waits for more, so a lone write is
                // committed at once as a batch of one.
                while (batch.Count < MaxBatch && _channel.Reader.TryRead(out var item))
                {
                    batch.Add(item);
                }
                try
                {
                    // Opened at the first write and again after a failed batch; an error in
                    // opening fails this batch but leaves the loop running.
                    connection ??= await _database.OpenWriterAsync(CancellationToken.None);
                    await RunBatchAsync(connection, batch);
                }
                catch (Exception error)
                {
                    // The commit itself failed: nothing of the batch is durable, so none is answered as done.
                    foreach (var item in batch)
                    {
                        item.Fail(error);
                    }
                    if (connection is not null)
                    {
                        // After a failure the connection's state is unknown, so it is dropped and
                        // the next batch opens a new one.
                        await connection.DisposeAsync();
                        connection = null;
                    }
                }
            }
        }
        finally
        {
            if (connection is not null)
            {
                await connection.DisposeAsync();
            }
        }
    }

    private static async Task RunBatchAsync(DbConnection connection, List<IWriteItem> batch)
    {
        await using (var transaction = await connection.BeginTransactionAsync())
        {
            foreach (var item in batch)
            {
                // The name can be reused for each item, as both paths below release the savepoint
                // before the next one starts.
                await Sql.ExecuteAsync(connection, transaction, "SAVEPOINT w");
                try
                {
                    await item.RunAsync(connection, transaction);
                    await Sql.ExecuteAsync(connection, transaction, "RELEASE SAVEPOINT w");
                }
                catch (Exception error)
                {
                    // This write alone is undone and refused; the rest of the batch goes on.
                    await Sql.ExecuteAsync(connection, transaction, "ROLLBACK TO SAVEPOINT w");
                    // Rolling back to a savepoint undoes its changes but leaves it in place; the
                    // release removes it.
                    await Sql.ExecuteAsync(connection, transaction, "RELEASE SAVEPOINT w");
                    // Only noted here; the caller hears of it in Commit, after the batch is
                    // through.
                    item.Reject(error);
                }
            }
            await transaction.CommitAsync();
        }
        foreach (var item in batch)
        {
            item.Commit();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _channel.Writer.TryComplete();
        await _loop;
    }

    private interface IWriteItem
    {
        Task RunAsync(DbConnection connection, DbTransaction transaction);

        void Reject(Exception error);

        void Fail(Exception error);

        void Commit();
    }

    private sealed class WriteItem<T>(Func<DbConnection, DbTransaction, Task<T>> work, Action<T>? afterCommit) : IWriteItem
    {
        private T? _result;
        private Exception? _rejected;

        /// <summary>
        /// Without this option a caller's continuation could run inside TrySetResult, on the writer
        /// loop, and hold up the other writes.
        /// </summary>
        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public async Task RunAsync(DbConnection connection, DbTransaction transaction)
        {
            _rejected = null;
            _result = await work(connection, transaction);
        }

        public void Reject(Exception error) => _rejected = error;

        public void Fail(Exception error) => Completion.TrySetException(error);

        public void Commit()
        {
            if (_rejected is not null)
            {
                Completion.TrySetException(_rejected);
                return;
            }
            // Runs before the task completes, so a caller that resumes already finds its effects
            // in place.
            afterCommit?.Invoke(_result!);
            Completion.TrySetResult(_result!);
        }
    }
}
