using System.Data.Common;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Leaderboards;

/// <summary>
/// Player statistics in the table, and the ranks of each statistic in <see cref="IRankStore"/>,
/// told of every commit.
/// </summary>
public sealed class StatisticStore(Database database, TimeProvider clock, IRankStore ranks)
{
    public const int MaxNameLength = 64;
    public const int MaxPerCall = 25;

    /// <summary>Loads the board of every statistic present, so the first reader does not wait.</summary>
    public async Task WarmAsync()
    {
        var names = await database.ReadAsync(c => Sql.ListAsync(c, null, "SELECT DISTINCT stat_name FROM statistics", r => r.GetString(0)));
        foreach (var name in names)
        {
            await BoardAsync(name);
        }
    }

    public Task<IRankedBoard> BoardAsync(string name) => ranks.BoardAsync(name);

    public async Task<List<StatisticValue>> GetAsync(string accountId) =>
        await database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT stat_name, stat_value FROM statistics WHERE account_id = @a ORDER BY stat_name",
            r => new StatisticValue(r.GetString(0), (int?)r.GetInt32(1)), ("@a", accountId)));

    /// <summary>Sets the caller's statistics, all or none.</summary>
    public async Task UpdateAsync(string accountId, IReadOnlyList<StatisticValue?> values)
    {
        if (values.Count == 0 || values.Count > MaxPerCall)
        {
            throw BackendException.Invalid("Invalid input parameters", $"Statistics: give 1 to {MaxPerCall} statistics.");
        }
        var checkedValues = values.Select(v => v is { Value: { } value }
            ? (Name: StatisticName(v.StatisticName), Value: value)
            : throw BackendException.Invalid("Invalid input parameters", "Statistics: each entry needs a statisticName and a whole-number value.")).ToList();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var told = new List<Task>();
        await database.WriteAsync(
            async (c, t) =>
            {
                var written = new List<(string Name, int Value, long Version)>(checkedValues.Count);
                foreach (var (name, value) in checkedValues)
                {
                    if (name == Wallet.WalletStore.LeaderboardStatistic)
                    {
                        await Wallet.WalletStore.CheckWinsAsync(c, t, accountId, value, now);
                    }
                    written.Add((name, value, await WriteAsync(c, t, accountId, name, value, now)));
                }
                return written;
            },
            committed =>
            {
                foreach (var (name, value, version) in committed)
                {
                    told.Add(ranks.CommittedAsync(name, accountId, value, version));
                }
            });
        await Task.WhenAll(told);
    }

    /// <summary>Writes one value inside the caller's transaction; answers the version to tell the ranks after the commit.</summary>
    internal static async Task<long> WriteAsync(DbConnection c, DbTransaction t, string accountId, string name, int value, long now)
    {
        // updated_ms never goes back for a row, even when another server's clock is behind:
        // it is the version the ranks keep, so an older commit told late cannot win.
        var version = await Sql.ScalarAsync(c, t,
            "INSERT INTO statistics (account_id, stat_name, stat_value, updated_ms) VALUES (@a, @n, @v, @now) " +
            "ON CONFLICT (account_id, stat_name) DO UPDATE SET stat_value = excluded.stat_value, " +
            "updated_ms = CASE WHEN excluded.updated_ms > statistics.updated_ms THEN excluded.updated_ms ELSE statistics.updated_ms + 1 END " +
            "RETURNING updated_ms",
            ("@a", accountId), ("@n", name), ("@v", value), ("@now", now));
        return Convert.ToInt64(version, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Tells the ranks of a committed value.</summary>
    public Task CommittedAsync(string name, string accountId, int value, long version) => ranks.CommittedAsync(name, accountId, value, version);

    public static string StatisticName(string? value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Length > MaxNameLength || value.Any(char.IsControl) || value.Any(char.IsSurrogate))
        {
            throw BackendException.Invalid("Invalid input parameters", $"StatisticName: 1 to {MaxNameLength} printable characters.");
        }
        return value;
    }
}
