/*
 * Checks the ways into an account, by email, custom id, device id and social token, and the life
 * of the tickets they give. A test starts its own server and mostly uses a new client per attempt,
 * so that no earlier sign-in affects the next. Settings passed at start shorten limits or restore
 * slow hashing, and a manual clock moves time for the expiry test. The password test also opens
 * the database and reads its files directly, to see what was really written.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Stumpora.Server.Tests.Backend;

public sealed class LoginTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task Registration_and_email_login_refuse_duplicates_and_wrong_pairs_alike(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var client = server.Client();
        // Registered in mixed case; the later calls use other casing and a trailing space and must
        // reach the same account.
        var registered = await client.RegisterAsync("Ann@Example.com", "secret-1", "ann", "Ann Smith");
        Assert.True(registered.Success, registered.ErrorReport);
        Assert.True(registered.Value!.NewlyCreated);

        var again = await server.Client().RegisterAsync("ann@example.com", "other-22", "ann2");
        Assert.Equal(409, again.Status);
        Assert.Equal("Email: Email address already exists.", again.ErrorReport.Split('\n')[1]);
        // The email is new here, which leaves the taken user name as the cause of the refusal.
        var sameName = await server.Client().RegisterAsync("bob@example.com", "other-22", "ann");
        Assert.Equal("Username: User name already exists.", sameName.DetailLines[0]);

        var wrong = await server.Client().LoginWithEmailAsync("ann@example.com", "not-it");
        var unknown = await server.Client().LoginWithEmailAsync("nobody@example.com", "secret-1");
        Assert.Equal(401, wrong.Status);
        // A wrong password and an unknown address must give the same answer, or the reply would
        // tell which addresses are registered.
        Assert.Equal((wrong.Status, wrong.ErrorReport), (unknown.Status, unknown.ErrorReport));

        var first = await server.Client().LoginWithEmailAsync("ANN@example.com ", "secret-1");
        var second = await server.Client().LoginWithEmailAsync("ann@example.com", "secret-1");
        Assert.True(first.Success && second.Success);
        Assert.Equal(registered.Value.AccountId, first.Value!.AccountId);
        // Signing in twice gives two separate tickets for one account.
        Assert.NotEqual(first.Value.SessionTicket, second.Value!.SessionTicket);
        Assert.NotEqual(registered.Value.SessionTicket, first.Value.SessionTicket);
        // The ticket is URL-safe base64 without padding, so '-' and '_' are mapped back and one
        // "=" is added. One "=" suits a length that leaves 3 when divided by 4: 43 characters
        // become 44 and decode to 32 bytes, or 256 bits. Another length would need different
        // padding here.
        var bits = Convert.FromBase64String(first.Value.SessionTicket.Replace('-', '+').Replace('_', '/') + "=").Length * 8;
        Assert.True(bits >= 128, $"ticket carries {bits} bits");
    }

    /// <summary>
    /// A row has one bad field and two good ones, so the first detail line must name that field.
    /// </summary>
    [Theory]
    [InlineData("a@b", "secret-1", "ann", "Email")]
    [InlineData("ann@example.com", "short", "ann", "Password")]
    [InlineData("ann@example.com", "secret-1", "a", "Username")]
    [InlineData("ann@example.com", "secret-1", "ann smith", "Username")]
    public async Task Registration_checks_each_field_and_names_it(string email, string password, string username, string field)
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var result = await server.Client().RegisterAsync(email, password, username);
        Assert.Equal(400, result.Status);
        Assert.StartsWith(field + ":", result.DetailLines[0]);
        // A refused registration must leave no account behind. In the two username rows this is
        // the very pair that was sent.
        Assert.False((await server.Client().LoginWithEmailAsync("ann@example.com", "secret-1")).Success);
    }

    [Fact]
    public async Task Failed_sign_ins_are_throttled_for_known_and_unknown_addresses_alike()
    {
        // With a ceiling of 3, three failures answer 401 and the fourth attempt 429.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:Limits:LoginFailuresPerAccountAndAddress:Ceiling", "3");
        Assert.True((await server.Client().RegisterAsync("ann@example.com", "secret-1", "ann")).Success);
        // The ghost address was never registered, yet it must follow the same count, or throttling
        // would reveal which addresses exist. It gets its own three tries although Ann's are used
        // up.
        foreach (var email in new[] { "ann@example.com", "ghost@example.com" })
        {
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(401, (await server.Client().LoginWithEmailAsync(email, "wrong-pw")).Status);
            }
            Assert.Equal(429, (await server.Client().LoginWithEmailAsync(email, "wrong-pw")).Status);
        }
        // Even the right password waits out the window.
        Assert.Equal(429, (await server.Client().LoginWithEmailAsync("ann@example.com", "secret-1")).Status);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Logout_ends_only_its_ticket_and_tickets_expire(string store)
    {
        // Handed to the server, so that a day can pass without waiting.
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestBackend.StartAsync(store, clock);
        var id = Guid.NewGuid().ToString("N");
        var phone = server.Client();
        var laptop = server.Client();
        Assert.True((await phone.LoginWithCustomIdAsync(id, true)).Success);
        // The same custom id on a second client: one account, two tickets.
        Assert.True((await laptop.LoginWithCustomIdAsync(id, true)).Success);
        // Taken before the logout so that the ended ticket can be sent by hand afterwards.
        var ended = phone.SessionTicket!;

        Assert.True((await phone.LogoutAsync()).Success);
        var refused = await server.SendAsync(HttpMethod.Get, "api/player-data", ended);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        // Logout ends a ticket, not the account's other sessions.
        Assert.True((await laptop.GetPlayerDataAsync()).Success);

        clock.Advance(TimeSpan.FromHours(25));
        var expired = await laptop.GetPlayerDataAsync();
        Assert.Equal(401, expired.Status);
        Assert.Contains("expired", expired.ErrorReport);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Custom_and_device_ids_find_their_account_and_create_only_when_asked(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var id = Guid.NewGuid().ToString("N");
        // Without permission to create, an unknown id gives 404 and leaves nothing behind;
        // NewlyCreated on the next login confirms it.
        Assert.Equal(404, (await server.Client().LoginWithCustomIdAsync(id, false)).Status);
        var made = await server.Client().LoginWithCustomIdAsync(id, true);
        var back = await server.Client().LoginWithCustomIdAsync(id, false);
        Assert.True(made.Value!.NewlyCreated);
        Assert.False(back.Value!.NewlyCreated);
        Assert.Equal(made.Value.AccountId, back.Value.AccountId);

        // The same text as a device id is another way in, to another account.
        var device = await server.Client().LoginWithDeviceIdAsync(id, true);
        Assert.NotEqual(made.Value.AccountId, device.Value!.AccountId);
        // Eight simultaneous first logins with one unused id. They all look for an account that
        // does not exist yet, but must end up sharing a single one, and none may fail.
        var parallel = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.Client().LoginWithCustomIdAsync("racer", true)));
        Assert.Single(parallel.Select(p => p.Value!.AccountId).Distinct());
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Social_sign_in_trusts_only_tokens_the_network_issued(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        // The social network is served by the same test server, under /social.
        var network = new Game.Platform.Backend.SocialNetworkClient(server.Http, new Uri(server.Address, "social"));
        var login = await network.LogInWithReadPermissionsAsync("sam", "sam-pass", ["public_profile", "email"], "Sam");
        Assert.True(login.Success, login.ErrorReport);
        var token = login.Value!.AccessToken;

        // One token signs in twice: the first login creates the account and the second finds it.
        var first = await server.Client().LoginWithSocialAsync("stumpora", token, true);
        var again = await server.Client().LoginWithSocialAsync("stumpora", token, true);
        Assert.True(first.Value!.NewlyCreated);
        Assert.Equal(first.Value.AccountId, again.Value!.AccountId);
        // A user id is not a token and gives 401. On the next line the token is good but the title
        // is wrong, which gives 400.
        Assert.Equal(401, (await server.Client().LoginWithSocialAsync("stumpora", login.Value.UserId, true)).Status);
        Assert.Equal(400, (await server.Client().LoginWithSocialAsync("another-title", token, true)).Status);

        // "me" stands for the user signed in on this network client.
        var name = await network.GraphAsync("me?fields=first_name");
        Assert.Equal("Sam", name.Value!["first_name"]);
        var picture = await network.GraphPictureAsync("me/picture?width=100&height=100");
        // These are the first four bytes of the PNG signature.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], picture.Value![..4]);
        var open = await server.Http.GetAsync(network.PictureUrl(login.Value.UserId));
        Assert.Equal("image/png", open.Content.Headers.ContentType!.MediaType);
        Assert.Equal(401, (await network.LogInWithReadPermissionsAsync("sam", "not-sams", ["public_profile"])).Status);
        // The password is right, so the refusal concerns the permission asked for.
        Assert.Equal(400, (await network.LogInWithReadPermissionsAsync("sam", "sam-pass", ["publish_actions"])).Status);

        Assert.True((await network.LogOutAsync()).Success);
        // Logging out of the network ends the token. The account already exists, but the server
        // must not accept a token merely because it worked before.
        Assert.Equal(401, (await server.Client().LoginWithSocialAsync("stumpora", token, true)).Status);
    }

    [Fact]
    public async Task Passwords_are_stored_only_as_slow_salted_hashes()
    {
        // The real parameters here, not the tests' fast ones.
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Backend:PasswordIterations", "600000");
        const string password = "very-Secret-9";
        Assert.True((await server.Client().RegisterAsync("ann@example.com", password, "ann")).Success);
        // A successful login proves that the stored hash can be verified, not just that it looks
        // right.
        Assert.True((await server.Client().LoginWithEmailAsync("ann@example.com", password)).Success);

        // The setting has the form sqlite:path; the range cuts off the prefix.
        var path = server.DatabaseSetting["sqlite:".Length..];
        await using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT password_hash FROM accounts";
        // A single account is registered, so the first row is Ann's.
        var hash = (string)(await command.ExecuteScalarAsync())!;
        // Algorithm and iteration count are stored in front of the hash, and the count must be the
        // one configured above.
        Assert.StartsWith("pbkdf2-sha256$600000$", hash);
        await connection.CloseAsync();
        // Closes idle pooled connections in this process, so that they hold no handles on the
        // files read next.
        SqliteConnection.ClearAllPools();

        // Reads every file directly in the folder, so anything the database keeps beside its main
        // file is searched too.
        var everything = Directory.GetFiles(server.Folder).SelectMany(File.ReadAllBytes).ToArray();
        // Looks for the password as UTF-8, as UTF-16 and as base64 text; -1 means the bytes do not
        // occur.
        foreach (var form in new[] { Encoding.UTF8.GetBytes(password), Encoding.Unicode.GetBytes(password), Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(password))) })
        {
            Assert.Equal(-1, everything.AsSpan().IndexOf(form));
        }
    }

    [Fact]
    public async Task Calls_without_a_ticket_are_refused_and_the_api_is_described()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        foreach (var path in new[] { "api/player-data", "api/title-data", "api/time", "api/statistics" })
        {
            var response = await server.SendAsync(HttpMethod.Get, path, null);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal("Not authorized", (await TestBackend.ErrorOf(response)).Message);
            // A made-up ticket is refused with the same status as a missing one.
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, path, "made-up-ticket")).StatusCode);
        }
        // Health and the API description answer without a ticket.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health")).StatusCode);
        var description = await server.Http.GetFromJsonAsync<System.Text.Json.JsonElement>("openapi/v1.json");
        var paths = description.GetProperty("paths");
        foreach (var path in new[] { "/api/login/email", "/api/register", "/api/leaderboard/around", "/api/functions/sendnotification", "/social/login" })
        {
            Assert.True(paths.TryGetProperty(path, out _), path);
        }
    }
}
