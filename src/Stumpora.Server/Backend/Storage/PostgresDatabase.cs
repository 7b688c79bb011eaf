using System.Data.Common;
using Npgsql;

namespace Stumpora.Server.Backend.Storage;

/// <summary>PostgreSQL through one pooled data source; same schema and statements as SQLite.</summary>
public sealed class PostgresDatabase : Database
{
    private const string SchemaLockKey = "7310293847561";
    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(string connectionString)
    {
        _source = NpgsqlDataSource.Create(connectionString);
    }

    public override string Kind => "postgres";

    // Each commit waits for its own flush; several writers keep the server's group commit fed.
    protected override int WriterCount => 8;

    public override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default) =>
        await _source.OpenConnectionAsync(cancellationToken);

    protected internal override Task<DbConnection> OpenWriterAsync(CancellationToken cancellationToken) =>
        OpenAsync(cancellationToken);

    // A lock of the session, not of a transaction, as each migration step commits on its own; a
    // server that dies holding it lets go with its connection.
    protected override Task LockSchemaAsync(DbConnection connection, CancellationToken cancellationToken) =>
        Sql.ExecuteAsync(connection, null, "SELECT pg_advisory_lock(" + SchemaLockKey + ")");

    protected override Task UnlockSchemaAsync(DbConnection connection) =>
        Sql.ExecuteAsync(connection, null, "SELECT pg_advisory_unlock(" + SchemaLockKey + ")");

    protected override ValueTask DisposeCoreAsync() => _source.DisposeAsync();
}
