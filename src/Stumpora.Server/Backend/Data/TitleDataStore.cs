/*
 * Keeps one set of key/value pairs common to all players in the title_data table. Reads return the
 * whole set, and writes apply their pairs inside a single database write.
 */
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Data;

/// <summary>Data shared by every player of the title (the match-type list under "KeyGameData").</summary>
public sealed class TitleDataStore(Database database)
{
    public async Task<Dictionary<string, string>> GetAsync()
    {
        var rows = await database.ReadAsync(c => Sql.ListAsync(c, null, "SELECT data_key, data_value FROM title_data",
            r => (r.GetString(0), r.GetString(1))));
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>
    /// A null value removes its key and any other value replaces what is stored. Pairs are not
    /// checked here for size, count or characters, so a caller must pass what it wants kept.
    /// </summary>
    public Task SetAsync(IReadOnlyDictionary<string, string?> pairs) =>
        database.WriteAsync(async (c, t) =>
        {
            foreach (var (key, value) in pairs)
            {
                if (value is null)
                {
                    await Sql.ExecuteAsync(c, t, "DELETE FROM title_data WHERE data_key = @k", ("@k", key));
                }
                else
                {
                    await Sql.ExecuteAsync(c, t,
                        "INSERT INTO title_data (data_key, data_value) VALUES (@k, @v) ON CONFLICT (data_key) DO UPDATE SET data_value = excluded.data_value",
                        ("@k", key), ("@v", value));
                }
            }
            return 0;
        });
}
