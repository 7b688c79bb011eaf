using Npgsql;

namespace Stumpora.Server.Rooms.Writes;

/// <summary>
/// The outbox of a cluster on PostgreSQL membership, in a table beside the membership's: every entry
/// names the server that does it, and a living server takes over those whose server is not living
/// (one UPDATE each, so no two servers take the same entry).
/// </summary>
public sealed class PostgresWriteOutbox(string connection, Func<string> owner) : IWriteOutbox, IAsyncDisposable
{
    private readonly NpgsqlDataSource _db = NpgsqlDataSource.Create(connection);
    private readonly SemaphoreSlim _making = new(1, 1);
    private bool _made;

    public bool Shared => true;

    public async Task AddAsync(PendingWrite write)
    {
        await MakeAsync();
        await using var command = _db.CreateCommand("INSERT INTO stumpora_room_writes (id, owner, body) VALUES (@id, @owner, @body) ON CONFLICT (id) DO NOTHING");
        command.Parameters.AddWithValue("id", write.Id);
        command.Parameters.AddWithValue("owner", owner());
        command.Parameters.AddWithValue("body", write.ToJson());
        await command.ExecuteNonQueryAsync();
    }

    public async Task RemoveAsync(PendingWrite write)
    {
        await MakeAsync();
        await using var command = _db.CreateCommand("DELETE FROM stumpora_room_writes WHERE id = @id");
        command.Parameters.AddWithValue("id", write.Id);
        await command.ExecuteNonQueryAsync();
    }

    public async Task<IReadOnlyList<PendingWrite>> ClaimAsync(IReadOnlyCollection<string> living)
    {
        await MakeAsync();
        await using var command = _db.CreateCommand("UPDATE stumpora_room_writes SET owner = @me WHERE owner <> @me AND NOT (owner = ANY(@living)) RETURNING body");
        command.Parameters.AddWithValue("me", owner());
        command.Parameters.AddWithValue("living", living.ToArray());
        var taken = new List<PendingWrite>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            if (PendingWrite.FromJson((byte[])reader[0]) is { } write)
            {
                taken.Add(write);
            }
        }
        return taken;
    }

    private async Task MakeAsync()
    {
        if (Volatile.Read(ref _made))
        {
            return;
        }
        await _making.WaitAsync();
        try
        {
            if (!_made)
            {
                await using var command = _db.CreateCommand("CREATE TABLE IF NOT EXISTS stumpora_room_writes (id TEXT PRIMARY KEY, owner TEXT NOT NULL, body BYTEA NOT NULL)");
                try
                {
                    await command.ExecuteNonQueryAsync();
                }
                catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable)
                {
                    // Another server of the cluster made it at the same moment.
                }
                _made = true;
            }
        }
        finally
        {
            _making.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _db.DisposeAsync();
        _making.Dispose();
    }
}
