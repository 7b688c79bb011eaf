/*
 * Sends a table of malformed requests to the server and checks that each gets a 400 naming the
 * faulty field, leaves the stored data alone and logs one line. The test first fills an account
 * with good values, takes a text picture of it with StateOf, sends the whole table and compares a
 * second picture. It runs once for each database, so both must refuse the same input in the same
 * way.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Requests that used to fail with 500 or change state: each is a clear 400, the same on both databases, with one log line.</summary>
public sealed class BadInputTests
{
    private const string Avatar = "https://pictures.example/ann.png";

    private static readonly (string Path, string Body, string Detail)[] Requests =
    [
        ("api/statistics", """{"statistics":[null]}""", "Statistics:"),
        ("api/statistics", """{"statistics":[{"statisticName":"Global Leaderboard Score"}]}""", "Statistics:"),
        ("api/player-data", """{"data":{"KeyPlayerData":"{\"a\":\"x\u0000y\"}"}}""", "Data:"),
        ("api/player-data", """{"data":{"KeyPlayerData":"\ud800"}}""", "Body:"),
        ("api/account/avatar", """{"avatarUrl":"https://pictures.example/a\u0000.png"}""", "AvatarUrl:"),
        ("api/account/avatar", """{"avatarUrl":"https://pictures.example/a.png\r\nSet-Cookie: x=1"}""", "AvatarUrl:"),
        ("api/account/avatar", "{}", "AvatarUrl:"),
        ("api/account/display-name", """{"displayName":"Ann\u0000"}""", "DisplayName:"),
        ("api/functions/setPlayerChoice", "{}", "UserID:"),
        ("api/functions/setPlayerChoice", """{"UserID":"u","City":"Pu\u0000ne","SelectedTeam":"3"}""", "City:"),
        ("api/analytics", """{"eventName":"Login","parameters":{"coins":null}}""", "Parameters:"),
        ("api/login/email", """{"email":"ann\u0000@example.com","password":"secret-1"}""", "Email:"),
    ];

    [Theory, SqliteStore, PostgresStore]
    public async Task Each_bad_request_is_a_400_that_changes_nothing_and_logs_one_line(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        // Good values go in first, so that a bad request that overwrote or cleared one of them
        // would show in the comparison.
        Assert.True((await ann.UpdateAvatarUrlAsync(Avatar)).Success);
        Assert.True((await ann.UpdateDisplayNameAsync("Ann")).Success);
        Assert.True((await ann.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = "{\"dataVersion\":2}" })).Success);
        Assert.True((await server.ScoreAsync(ann, 7)).Success);
        Assert.True((await ann.PostToFunctionAsync("setPlayerChoice", """{"UserID":"u","City":"Pune","SelectedTeam":"3"}""")).Success);
        var before = await StateOf(server, ann);
        // Counted after the setup, so that lines logged by the good requests are skipped below.
        var logged = server.Logs.Entries.Count;

        foreach (var (path, body, detail) in Requests)
        {
            var response = await server.SendAsync(HttpMethod.Post, path, ann.SessionTicket, new StringContent(body, Encoding.UTF8, "application/json"));
            // Assert.True with a message, so that a failure tells which row of the table it was.
            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{path} {body}: {(int)response.StatusCode}");
            Assert.StartsWith(detail, (await TestBackend.ErrorOf(response)).Details);
        }

        Assert.Equal(before, await StateOf(server, ann));
        // The second StateOf has run by now, so its reads must log nothing at this level under a
        // Stumpora category, or the count below would be too high.
        var lines = server.Logs.Entries.Skip(logged).Where(e => e.Category.StartsWith("Stumpora", StringComparison.Ordinal) && e.Level >= LogLevel.Information).ToList();
        Assert.Equal(Requests.Length, lines.Count);
        // The carriage return and line feed in one avatar address would break a log line in two if
        // they were written out as they came.
        Assert.All(lines, l => Assert.True(l.Error is null && !l.Message.Contains('\n'), l.Message));
    }

    /// <summary>
    /// Joins the values that the bad requests aim at into one text. Items are joined in the order
    /// they are returned, so that order must be the same in both calls. The city is read from its
    /// table directly.
    /// </summary>
    private static async Task<string> StateOf(TestBackend server, BackendClient ann)
    {
        var profile = (await ann.GetPlayerProfileAsync()).Value!;
        var data = (await ann.GetPlayerDataAsync()).Value!;
        var statistics = (await ann.GetPlayerStatisticsAsync()).Value!;
        var choice = await server.Services.GetRequiredService<Database>().ReadAsync(c =>
            Sql.ScalarAsync(c, null, "SELECT city FROM player_choices WHERE account_id = @a", ("@a", ann.AccountId)));
        return string.Join('|', profile.DisplayName, profile.AvatarUrl, string.Join(',', data.Select(d => d.Key + "=" + d.Value)),
            string.Join(',', statistics.Select(s => s.StatisticName + "=" + s.Value)), choice);
    }
}
