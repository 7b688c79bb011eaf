using System.Data.Common;

namespace Stumpora.Server.Backend.Storage;

/// <summary>
/// One database behind the back-end: pooled connections for reads and a single writer that commits
/// in groups, so a save is answered only once it is durable and many saves share one flush.
/// </summary>
public abstract class Database : IAsyncDisposable
{
    private WriteQueue? _writes;

    /// <summary>"sqlite" or "postgres".</summary>
    public abstract string Kind { get; }

    /// <summary>Opens a pooled connection for reading.</summary>
    public abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default);

    /// <summary>Opens the writer's own connection, tuned for durable commits.</summary>
    protected internal abstract Task<DbConnection> OpenWriterAsync(CancellationToken cancellationToken);

    /// <summary>Creates the schema or brings it up to the current version.</summary>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using (var connection = await OpenWriterAsync(cancellationToken))
        {
            await Migrations.ApplyAsync(connection, cancellationToken);
        }
        _writes = new WriteQueue(this);
    }

    /// <summary>Runs <paramref name="work"/> with a fresh connection.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        return await work(connection);
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside the writer's transaction; completes after the commit.
    /// A failing work is rolled back alone. <paramref name="afterCommit"/> runs on the writer, in commit order.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, Action<T>? afterCommit = null) =>
        (_writes ?? throw new InvalidOperationException("The database is not initialised.")).Enqueue(work, afterCommit);

    public async ValueTask DisposeAsync()
    {
        if (_writes is not null)
        {
            await _writes.DisposeAsync();
        }
        await DisposeCoreAsync();
        GC.SuppressFinalize(this);
    }

    protected virtual ValueTask DisposeCoreAsync() => ValueTask.CompletedTask;
}
