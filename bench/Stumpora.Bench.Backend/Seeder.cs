using System.Data.Common;
using System.Diagnostics;
using Npgsql;
using Stumpora.Server.Backend;

namespace Stumpora.Bench.Backend;

/// <summary>Fills the leaderboard with many players straight into the database, before the server starts.</summary>
public static class Seeder
{
    public const string Statistic = "Global Leaderboard Score";

    public static async Task SeedAsync(string databaseSetting, int players)
    {
        var clock = Stopwatch.StartNew();
        await using var database = BackendModule.OpenDatabase(new BackendOptions { Database = databaseSetting });
        await database.InitializeAsync();
        await using var connection = await database.OpenAsync();
        var draw = new Random(42);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (connection is NpgsqlConnection postgres)
        {
            await using (var accounts = await postgres.BeginBinaryImportAsync("COPY accounts (account_id, display_name, created_ms, last_login_ms) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < players; i++)
                {
                    await accounts.WriteRowAsync(default, Id(i), "Seed " + i, now, now);
                }
                await accounts.CompleteAsync();
            }
            await using (var stats = await postgres.BeginBinaryImportAsync("COPY statistics (account_id, stat_name, stat_value, updated_ms) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < players; i++)
                {
                    await stats.WriteRowAsync(default, Id(i), Statistic, draw.Next(0, 5000), now);
                }
                await stats.CompleteAsync();
            }
        }
        else
        {
            await using var transaction = await connection.BeginTransactionAsync();
            await using var account = Command(connection, transaction, "INSERT INTO accounts (account_id, display_name, created_ms, last_login_ms) VALUES (@a, @d, @n, @n)", "@a", "@d", "@n");
            await using var stat = Command(connection, transaction, "INSERT INTO statistics (account_id, stat_name, stat_value, updated_ms) VALUES (@a, @s, @v, @n)", "@a", "@s", "@v", "@n");
            for (var i = 0; i < players; i++)
            {
                account.Parameters[0].Value = Id(i);
                account.Parameters[1].Value = "Seed " + i;
                account.Parameters[2].Value = now;
                await account.ExecuteNonQueryAsync();
                stat.Parameters[0].Value = Id(i);
                stat.Parameters[1].Value = Statistic;
                stat.Parameters[2].Value = draw.Next(0, 5000);
                stat.Parameters[3].Value = now;
                await stat.ExecuteNonQueryAsync();
            }
            await transaction.CommitAsync();
        }
        Console.WriteLine($"seeded {players} players on the board in {clock.Elapsed.TotalSeconds:F1} s");
    }

    public static string Id(int i) => "seed" + i.ToString("D8", System.Globalization.CultureInfo.InvariantCulture);

    private static DbCommand Command(DbConnection connection, DbTransaction transaction, string text, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var name in names)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            command.Parameters.Add(parameter);
        }
        command.Prepare();
        return command;
    }
}
