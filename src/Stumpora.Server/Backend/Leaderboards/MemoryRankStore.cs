using System.Collections.Concurrent;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Leaderboards;

/// <summary>
/// The boards of one process. They are loaded and updated through the writer, in commit order, so
/// a board never misses or reorders a write; only one back-end process may serve the database then.
/// </summary>
public sealed class MemoryRankStore(Database database) : IRankStore
{
    private readonly ConcurrentDictionary<string, RankedBoard> _boards = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task<IRankedBoard>> _loading = new(StringComparer.Ordinal);

    public Task<IRankedBoard> BoardAsync(string name) =>
        _boards.TryGetValue(name, out var board) ? Task.FromResult<IRankedBoard>(board) : _loading.GetOrAdd(name, Load);

    public Task CommittedAsync(string name, string accountId, int value, long version)
    {
        if (_boards.TryGetValue(name, out var board))
        {
            board.Set(accountId, value);
        }
        return Task.CompletedTask;
    }

    private Task<IRankedBoard> Load(string name) =>
        database.WriteAsync<IRankedBoard>(
            async (c, t) => new RankedBoard(await Sql.ListAsync(c, t,
                "SELECT account_id, stat_value FROM statistics WHERE stat_name = @n",
                r => (r.GetString(0), r.GetInt32(1)), ("@n", name))),
            board => _boards.TryAdd(name, (RankedBoard)board));
}
