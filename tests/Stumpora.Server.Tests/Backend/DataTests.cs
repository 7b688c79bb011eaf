/*
 * Exercises the data endpoints of a running test server: the key/value data each account saves,
 * the title data shared by players, and the profile name and avatar. A test starts a server with
 * TestBackend, signs in guests as clients, writes through them and reads back over HTTP. Raw
 * SendAsync requests stand in where the test needs a missing ticket, a wrong one or a malformed
 * body. The tests share nothing but constants and the table of bad bodies, so their order does not
 * matter.
 */
using System.Net;
using System.Text;

namespace Stumpora.Server.Tests.Backend;

public sealed class DataTests
{
    // A record as the game saves it: dataVersion 2, the two empty picture references.
    private const string Record =
        """{"player_Name_Save":"Ann","player_ProfilePic_Save":{"instanceID":0},"player_TotalCoins_Save":200,"player_teamPicture_Save":{"instanceID":0},"totalWins_Save":0,"totalMatches_Save":0,"tournamentswon_Save":0,"winaverage_Save":60.0,"lastscore_Saveve":0,"playerlife_Save":5,"playerTeamPicID_Save":0,"highestscore_Save":41,"plusOne_Save":5,"boomerang_Save":5,"out_Notout_Save":5,"dataVersion":2}""";

    [Theory, SqliteStore, PostgresStore]
    public async Task The_record_comes_back_as_saved_and_only_to_its_owner(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        var bob = await server.GuestAsync();
        Assert.True((await ann.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = Record })).Success);
        // Bob saves different text under the same key. If records were stored by key name alone,
        // Ann's read below would return this text.
        Assert.True((await bob.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = "{\"dataVersion\":2}" })).Success);

        // Compared as exact text: a server that parsed and rewrote the JSON, say turning 60.0 into
        // 60, would fail here.
        Assert.Equal(Record, (await ann.GetPlayerDataAsync()).Value!["KeyPlayerData"]);
        Assert.Equal("{\"dataVersion\":2}", (await bob.GetPlayerDataAsync()).Value!["KeyPlayerData"]);

        // Without a ticket, or with a made-up one: refused, nothing written.
        var body = () => new StringContent("{\"data\":{\"KeyPlayerData\":\"{}\"}}", Encoding.UTF8, "application/json");
        // body() builds new content per request, because disposing a request also disposes its
        // content.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Post, "api/player-data", null, body())).StatusCode);
        // One extra character turns a valid ticket into one that was never issued.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Post, "api/player-data", ann.SessionTicket + "x", body())).StatusCode);
        Assert.Equal(Record, (await ann.GetPlayerDataAsync()).Value!["KeyPlayerData"]);

        // A null value removes the key; an account that never saved has no data.
        Assert.True((await bob.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = null })).Success);
        // The whole dictionary must be empty, so the key is gone rather than kept with a null or
        // empty value.
        Assert.Empty((await bob.GetPlayerDataAsync()).Value!);
        Assert.Empty((await (await server.GuestAsync()).GetPlayerDataAsync()).Value!);
    }

    /// <summary>
    /// Rows hold the body, the expected status and the start of the error detail. The
    /// 20,000-character value fits the 65536-byte body cap and fails on the value limit with 400,
    /// while 70,000 characters break the body cap itself and give 413. Range(0, 51) makes k0 to
    /// k50, one key over the limit of 50.
    /// </summary>
    public static TheoryData<string, int, string> BadBodies => new()
    {
        { "{\"data\":{\"KeyPlayerData\":", 400, "Body: not valid JSON" },
        { "[1,2,3]", 400, "Body: not valid JSON" },
        { "null", 400, "Body: a JSON object is required" },
        { "{\"data\":{}}", 400, "Data: give at least one key" },
        { "{\"data\":{\"KeyPlayerData\":\"" + new string('x', 20_000) + "\"}}", 400, "Data: the value of \"KeyPlayerData\" is over" },
        { "{\"data\":{\"KeyPlayerData\":\"" + new string('x', 70_000) + "\"}}", 413, "Body: at most 65536 bytes" },
        { "{\"data\":{" + string.Join(',', Enumerable.Range(0, 51).Select(i => $"\"k{i}\":\"v\"")) + "}}", 400, "Data: at most 50 keys" },
    };

    [Theory, MemberData(nameof(BadBodies))]
    public async Task Bad_bodies_get_a_clear_error_change_nothing_and_the_server_stays_up(string json, int status, string detail)
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var ann = await server.GuestAsync();
        Assert.True((await ann.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = Record })).Success);

        // Sent with Ann's valid ticket, so a refusal comes from the body and not from
        // authorization.
        var response = await server.SendAsync(HttpMethod.Post, "api/player-data", ann.SessionTicket, new StringContent(json, Encoding.UTF8, "application/json"));
        Assert.Equal(status, (int)response.StatusCode);
        var (message, details) = await TestBackend.ErrorOf(response);
        Assert.False(string.IsNullOrEmpty(message));
        Assert.StartsWith(detail, details);

        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health")).StatusCode);
        var data = (await ann.GetPlayerDataAsync()).Value!;
        // Assert.Single also proves that no key from the bad body was added beside the record.
        Assert.Equal(Record, Assert.Single(data).Value);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_batch_that_fails_writes_nothing_while_the_others_in_flight_are_kept(string store)
    {
        await using var server = await TestBackend.StartAsync(store, null, "--Backend:MaxDataKeys", "3");
        var ann = await server.GuestAsync();
        // ToList starts the twenty sign-ins now, so they overlap with Ann's first save.
        var others = Enumerable.Range(0, 20).Select(_ => server.GuestAsync()).ToList();
        Assert.True((await ann.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["a"] = "1", ["b"] = "2" })).Success);

        // ToList starts these saves without awaiting them; they are collected only after Ann's
        // batch has been refused.
        var saves = (await Task.WhenAll(others)).Select(o => o.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = Record })).ToList();
        // Three keys would fit the limit of 3 on their own. Merged with the stored a and b they
        // make a, b, c and d, four keys, so the check has to count the stored keys too.
        var tooMany = await ann.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["a"] = "changed", ["c"] = "3", ["d"] = "4" });
        Assert.Equal(400, tooMany.Status);
        Assert.All(await Task.WhenAll(saves), s => Assert.True(s.Success, s.Status + " " + s.ErrorReport));
        // a is still "1": the acceptable part of a refused batch must not be applied.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, (await ann.GetPlayerDataAsync()).Value);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Title_data_is_read_by_players_and_set_only_with_the_operator_key(string store)
    {
        await using var server = await TestBackend.StartAsync(store, null, "--Backend:AdminKey", "operator-key-1");
        var player = await server.GuestAsync();
        Assert.Empty((await player.GetTitleDataAsync()).Value!);
        const string types = "[{\"matchTypeid_save\":\"T20\",\"matchTypeCoins_save\":100}]";
        // types is already JSON text; serializing it again escapes it into a string value, which
        // is the form the read below returns.
        var body = () => new StringContent("{\"data\":{\"KeyGameData\":" + System.Text.Json.JsonSerializer.Serialize(types) + "}}", Encoding.UTF8, "application/json");

        // 403 and not 401: the ticket is valid, but a player's ticket gives no right to set title
        // data.
        Assert.Equal(HttpStatusCode.Forbidden, (await server.SendAsync(HttpMethod.Post, "api/admin/title-data", player.SessionTicket, body())).StatusCode);
        // Built by hand because it needs the X-Admin-Key header; it carries no session ticket.
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/admin/title-data") { Content = body() };
        request.Headers.Add("X-Admin-Key", "operator-key-1");
        Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(request)).StatusCode);
        Assert.Equal(types, (await player.GetTitleDataAsync()).Value!["KeyGameData"]);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Display_name_and_avatar_show_in_the_profile(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        // The returned name is the stored form, with the outer spaces trimmed.
        Assert.Equal("Ann Smith", (await ann.UpdateDisplayNameAsync("  Ann Smith ")).Value);
        Assert.True((await ann.UpdateAvatarUrlAsync("http://127.0.0.1/social/1/picture?width=100&height=100")).Success);
        // Both refused updates come after the good ones, so the profile read below also shows that
        // they changed nothing.
        Assert.Equal(400, (await ann.UpdateDisplayNameAsync("A")).Status);
        Assert.Equal(400, (await ann.UpdateAvatarUrlAsync("javascript:alert(1)")).Status);

        var bob = await server.GuestAsync();
        var seen = await bob.GetPlayerProfileAsync(ann.AccountId);
        Assert.Equal(("Ann Smith", "http://127.0.0.1/social/1/picture?width=100&height=100"), (seen.Value!.DisplayName, seen.Value.AvatarUrl));
        // Without an id the call reads the caller's own profile, and Bob has set no name.
        Assert.Null((await bob.GetPlayerProfileAsync()).Value!.DisplayName);
        Assert.Equal(404, (await bob.GetPlayerProfileAsync("no-such-account")).Status);
    }
}
