using System.Data.Common;
using Npgsql;

namespace Stumpora.Server.Backend.Storage;

/// <summary>PostgreSQL through one pooled data source; same schema and statements as SQLite.</summary>
public sealed class PostgresDatabase : Database
{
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

    protected override ValueTask DisposeCoreAsync() => _source.DisposeAsync();
}
