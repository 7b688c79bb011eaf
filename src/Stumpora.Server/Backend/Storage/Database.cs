using System.Data.Common;

namespace Stumpora.Server.Backend.Storage;

/// <summary>
/// One database behind the back-end: pooled connections for reads and a single writer that commits
/// in groups, so a save is answered only once it is durable and many saves share one flush.
/// </summary>
public abstract class Database : IAsyncDisposable
{
    private WriteQueue[] _writers = [];

    /// <summary>"sqlite" or "postgres".</summary>
    public abstract string Kind { get; }

    /// <summary>How many writers commit side by side; SQLite has one writer at a time anyway.</summary>
    protected virtual int WriterCount => 1;

    /// <summary>Opens a pooled connection for reading.</summary>
    public abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default);

    /// <summary>Opens the writer's own connection, tuned for durable commits.</summary>
    protected internal abstract Task<DbConnection> OpenWriterAsync(CancellationToken cancellationToken);

    /// <summary>Creates the schema or brings it up to the current version.</summary>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using (var connection = await OpenWriterAsync(cancellationToken))
        {
            // Servers of a cluster start side by side on one database: one brings the schema up, the others wait and find it done.
            await LockSchemaAsync(connection, cancellationToken);
            try
            {
                await Migrations.ApplyAsync(connection, cancellationToken);
            }
            finally
            {
                await UnlockSchemaAsync(connection);
            }
        }
        _writers = [.. Enumerable.Range(0, WriterCount).Select(_ => new WriteQueue(this))];
    }

    /// <summary>Keeps other servers from changing the schema until <see cref="UnlockSchemaAsync"/>.</summary>
    protected virtual Task LockSchemaAsync(DbConnection connection, CancellationToken cancellationToken) => Task.CompletedTask;

    protected virtual Task UnlockSchemaAsync(DbConnection connection) => Task.CompletedTask;

    /// <summary>Runs <paramref name="work"/> with a fresh connection.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        return await work(connection);
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside a writer's transaction; completes after the commit.
    /// A failing work is rolled back alone. <paramref name="afterCommit"/> runs on the writer, in commit order.
    /// Writes without a <paramref name="partition"/> share the first writer and keep one order among
    /// them; writes with one (an account id) keep their order within that partition.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, Action<T>? afterCommit = null, string? partition = null)
    {
        if (_writers.Length == 0)
        {
            throw new InvalidOperationException("The database is not initialised.");
        }
        var index = partition is null || _writers.Length == 1 ? 0 : (int)((uint)StableHash(partition) % (uint)_writers.Length);
        return _writers[index].Enqueue(work, afterCommit);
    }

    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text)
        {
            hash = unchecked((hash * 31) + c);
        }
        return hash;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var writer in _writers)
        {
            await writer.DisposeAsync();
        }
        await DisposeCoreAsync();
        GC.SuppressFinalize(this);
    }

    protected virtual ValueTask DisposeCoreAsync() => ValueTask.CompletedTask;
}
