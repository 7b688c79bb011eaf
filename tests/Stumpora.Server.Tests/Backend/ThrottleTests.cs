/*
 * Drives the sign-in and registration limits over HTTP, with the Addresses helpers making requests
 * count as coming from different callers. An attempt that is let through gets its ordinary answer,
 * 401 for a wrong password or 409 for a taken email, while one over a ceiling gets 429 even when
 * its details are right. The tests therefore use up a ceiling first, then send a valid request
 * from the same address and from another to see whom the block covers. Several ceilings apply at
 * once, so the counts are chosen to reach one while staying under the others.
 */
using System.Net;
using System.Text;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Failed sign-ins and refused registrations slow whoever makes them, never the owner or the next player.</summary>
public sealed class ThrottleTests
{
    private const string Owner = "ann@example.com";
    private const string Password = "secret-1";

    [Theory, SqliteStore, PostgresStore, RedisStore]
    public async Task Wrong_passwords_from_one_address_lock_out_that_address_not_the_owner(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        Assert.True((await Addresses.ClientFrom(server, 3).RegisterAsync(Owner, Password, "ann")).Success);
        var attacker = Addresses.ClientFrom(server, 2);
        // Five failures use up the default allowance for this address on this account; the sixth
        // attempt is refused before its password matters.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(401, (await attacker.LoginWithEmailAsync(Owner, "guess-" + i)).Status);
        }
        // Blocked, even with the right password, and told when to come back.
        var blocked = await PostLogin(Addresses.HttpFrom(server, 2), Owner, Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.StatusCode);
        // Retry-After is given in whole seconds, and the window is 15 minutes, so 900 is the most
        // it can say.
        var wait = int.Parse(blocked.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(wait, 1, 15 * 60);

        Assert.True((await Addresses.ClientFrom(server, 3).LoginWithEmailAsync(Owner, Password)).Success);
        // A typo of the owner's is their own: five attempts are still theirs after the attacker's.
        Assert.Equal(401, (await Addresses.ClientFrom(server, 3).LoginWithEmailAsync(Owner, "typo")).Status);
        Assert.True((await Addresses.ClientFrom(server, 3).LoginWithEmailAsync(Owner, Password)).Success);
    }

    [Theory, SqliteStore, PostgresStore, RedisStore]
    public async Task Many_addresses_together_reach_the_account_ceiling_and_one_address_reaches_its_own(string store)
    {
        // Lowers both ceilings to keep the loops short. The address ceiling of 8 stays under the
        // account ceiling of 12, so each can be reached without the other.
        await using var server = await TestBackend.StartAsync(store, null,
            "--Backend:Limits:LoginFailuresPerAccount:Ceiling", "12", "--Backend:Limits:LoginFailuresPerAddress:Ceiling", "8");
        Assert.True((await server.Client().RegisterAsync(Owner, Password, "ann")).Success);
        Assert.True((await server.Client().RegisterAsync("bob@example.com", Password, "bob")).Success);

        // One address guessing at many accounts stops at its own ceiling; the accounts stay open.
        var sprayer = Addresses.ClientFrom(server, 2);
        // Each guess names a different account, so no account collects more than one failure and
        // only the address total of 8 can cause the 429 that follows.
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(401, (await sprayer.LoginWithEmailAsync($"user{i}@example.com", "guess")).Status);
        }
        Assert.Equal(429, (await sprayer.LoginWithEmailAsync("bob@example.com", Password)).Status);
        Assert.True((await Addresses.ClientFrom(server, 3).LoginWithEmailAsync("bob@example.com", Password)).Success);

        // Spread over addresses, the failures for one account add up to its much higher ceiling.
        for (var i = 0; i < 12; i++)
        {
            // i / 4 spreads the 12 failures over addresses 10, 11 and 12, four each. That is under
            // the five allowed for one address on one account and under the address ceiling of 8,
            // so only the account total is reached.
            Assert.Equal(401, (await Addresses.ClientFrom(server, 10 + (i / 4)).LoginWithEmailAsync(Owner, "guess")).Status);
        }
        // Address 20 has made no attempts yet, so this refusal comes from the account alone; the
        // next line shows the same address signing in to another account.
        Assert.Equal(429, (await Addresses.ClientFrom(server, 20).LoginWithEmailAsync(Owner, Password)).Status);
        Assert.True((await Addresses.ClientFrom(server, 20).LoginWithEmailAsync("bob@example.com", Password)).Success);
    }

    /// <summary>
    /// Redis is left out because it keeps the window of a shared counter itself, and the manual
    /// clock cannot move its time.
    /// </summary>
    [Theory, SqliteStore, PostgresStore]
    public async Task A_lock_out_lapses_when_its_window_ends(string store)
    {
        // The clock moves only when advanced, which lets the test expect an exact Retry-After: 15
        // minutes less the 10 that pass is 300 seconds.
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestBackend.StartAsync(store, clock);
        Assert.True((await server.Client().RegisterAsync(Owner, Password, "ann")).Success);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(401, (await server.Client().LoginWithEmailAsync(Owner, "guess")).Status);
        }
        clock.Advance(TimeSpan.FromMinutes(10));
        var blocked = await PostLogin(server.Http, Owner, Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.StatusCode);
        Assert.Equal("300", blocked.Headers.GetValues("Retry-After").Single());

        // Brings the total to exactly 15 minutes, so the window must already be over at its end
        // instant.
        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.True((await server.Client().LoginWithEmailAsync(Owner, Password)).Success);
        // A new window counts from zero again.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(401, (await server.Client().LoginWithEmailAsync(Owner, "guess")).Status);
        }
        Assert.True((await server.Client().LoginWithEmailAsync(Owner, Password)).Success);
    }

    [Theory, SqliteStore, PostgresStore, RedisStore]
    public async Task Refused_registrations_slow_their_address_and_no_one_else(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        Assert.True((await server.Client().RegisterAsync(Owner, Password, "ann")).Success);
        var prober = Addresses.ClientFrom(server, 2);
        // The email is taken while the names differ, so each 409 is about the email. Ten of them
        // reach the default ceiling, and the next request is refused though its details are
        // unused.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(409, (await prober.RegisterAsync(Owner, Password, "probe" + i)).Status);
        }
        var refused = await prober.RegisterAsync("fresh@example.com", Password, "fresh");
        Assert.Equal(429, refused.Status);
        Assert.StartsWith("Register:", refused.DetailLines[0]);

        var newcomer = await Addresses.ClientFrom(server, 3).RegisterAsync("new@example.com", Password, "newcomer");
        Assert.True(newcomer.Success, newcomer.ErrorReport);
    }

    [Theory, SqliteStore, PostgresStore, RedisStore]
    public async Task Attempts_sent_side_by_side_cannot_slip_under_the_ceilings(string store)
    {
        // TestBackend raises the guest ceiling to 10000 in its own arguments; these settings come
        // after them, and the later value wins.
        await using var server = await TestBackend.StartAsync(store, null,
            "--Backend:Limits:RegistrationsPerAddress:Ceiling", "3", "--Backend:Limits:GuestAccountsPerAddress:Ceiling", "3");
        Assert.True((await server.Client().RegisterAsync(Owner, Password, "ann")).Success);
        var guesses = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Addresses.ClientFrom(server, 2).LoginWithEmailAsync(Owner, "guess-" + i)));
        // Exactly five of the 20 parallel guesses may have their password checked. If attempts
        // were counted only after the check, more could pass before the first failure was
        // recorded.
        Assert.Equal(5, guesses.Count(g => g.Status == 401));
        Assert.Equal(15, guesses.Count(g => g.Status == 429));

        var made = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Addresses.ClientFrom(server, 3).RegisterAsync($"n{i}@example.com", Password, "newcomer" + i)));
        Assert.Equal(3, made.Count(m => m.Success));
        var guests = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Addresses.ClientFrom(server, 4).LoginWithCustomIdAsync("side-" + i, true)));
        // The same holds for account creation: three of ten get through, and the rest must fail
        // with 429, not some other error caused by running in parallel.
        Assert.Equal(3, guests.Count(g => g.Success));
        Assert.All(guests.Where(g => !g.Success), g => Assert.Equal(429, g.Status));
    }

    /// <summary>
    /// Posts directly, not through BackendClient, so that tests can read the Retry-After header.
    /// Both values go into the JSON unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    private static async Task<HttpResponseMessage> PostLogin(HttpClient http, string email, string password) =>
        await http.PostAsync("api/login/email", new StringContent($"{{\"email\":\"{email}\",\"password\":\"{password}\"}}", Encoding.UTF8, "application/json"));
}
