using System.Collections.Concurrent;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Leaderboards;

/// <summary>
/// Player statistics in the table, and one in-memory ranked board per statistic. Boards are loaded
/// and updated through the writer, in commit order, so a board never misses or reorders a write.
/// </summary>
public sealed class StatisticStore(Database database, TimeProvider clock)
{
    public const int MaxNameLength = 64;
    public const int MaxPerCall = 25;
    private readonly ConcurrentDictionary<string, RankedBoard> _boards = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task<RankedBoard>> _loading = new(StringComparer.Ordinal);

    /// <summary>Loads the board of every statistic present, so the first reader does not wait.</summary>
    public async Task WarmAsync()
    {
        var names = await database.ReadAsync(c => Sql.ListAsync(c, null, "SELECT DISTINCT stat_name FROM statistics", r => r.GetString(0)));
        foreach (var name in names)
        {
            await BoardAsync(name);
        }
    }

    public Task<RankedBoard> BoardAsync(string name) =>
        _boards.TryGetValue(name, out var board) ? Task.FromResult(board) : _loading.GetOrAdd(name, Load);

    private Task<RankedBoard> Load(string name) =>
        database.WriteAsync(
            async (c, t) => new RankedBoard(await Sql.ListAsync(c, t,
                "SELECT account_id, stat_value FROM statistics WHERE stat_name = @n",
                r => (r.GetString(0), r.GetInt32(1)), ("@n", name))),
            board => _boards.TryAdd(name, board));

    public async Task<List<StatisticValue>> GetAsync(string accountId) =>
        await database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT stat_name, stat_value FROM statistics WHERE account_id = @a ORDER BY stat_name",
            r => new StatisticValue(r.GetString(0), (int?)r.GetInt32(1)), ("@a", accountId)));

    /// <summary>Sets the caller's statistics, all or none.</summary>
    public Task UpdateAsync(string accountId, IReadOnlyList<StatisticValue?> values)
    {
        if (values.Count == 0 || values.Count > MaxPerCall)
        {
            throw BackendException.Invalid("Invalid input parameters", $"Statistics: give 1 to {MaxPerCall} statistics.");
        }
        var checkedValues = values.Select(v => v is { Value: { } value }
            ? (Name: StatisticName(v.StatisticName), Value: value)
            : throw BackendException.Invalid("Invalid input parameters", "Statistics: each entry needs a statisticName and a whole-number value.")).ToList();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return database.WriteAsync(
            async (c, t) =>
            {
                foreach (var (name, value) in checkedValues)
                {
                    await Sql.ExecuteAsync(c, t,
                        "INSERT INTO statistics (account_id, stat_name, stat_value, updated_ms) VALUES (@a, @n, @v, @now) " +
                        "ON CONFLICT (account_id, stat_name) DO UPDATE SET stat_value = excluded.stat_value, updated_ms = excluded.updated_ms",
                        ("@a", accountId), ("@n", name), ("@v", value), ("@now", now));
                }
                return checkedValues;
            },
            committed =>
            {
                foreach (var (name, value) in committed)
                {
                    if (_boards.TryGetValue(name, out var board))
                    {
                        board.Set(accountId, value);
                    }
                }
            });
    }

    public static string StatisticName(string? value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Length > MaxNameLength || value.Any(char.IsControl) || value.Any(char.IsSurrogate))
        {
            throw BackendException.Invalid("Invalid input parameters", $"StatisticName: 1 to {MaxNameLength} printable characters.");
        }
        return value;
    }
}
