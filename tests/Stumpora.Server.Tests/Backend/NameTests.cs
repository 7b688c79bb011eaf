/*
 * Drives name handling through real client calls against a started server, once for each store the
 * attributes supply. Display names are cleaned up or refused, while user names collide when they
 * look alike. The last test takes the database back to an older schema by hand, restarts the
 * server on it, and checks that accounts already there still sign in and still block their names.
 */
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Names are normalised and compared as identity systems do, and accounts made before still work.</summary>
public sealed class NameTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task Display_names_are_normalised_and_invisible_or_direction_characters_refused(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        // A full-width A, an ideographic space between two ordinary ones and a trailing space go
        // in; a plain A, a single space and no trailing space must come out.
        var normalised = await ann.UpdateDisplayNameAsync("\uFF21nn \u3000 Smith ");
        Assert.True(normalised.Success, normalised.ErrorReport);
        Assert.Equal("Ann Smith", normalised.Value);
        // In order: a right-to-left override, a zero-width space, a directional isolate,
        // right-to-left marks, a zero-width no-break space, Hangul fillers that show as blank, and
        // a tag character.
        foreach (var bad in new[] { "\u202Egnp.exe", "Ann\u200Bie", "Ann\u2066ie", "\u200F\u200FAnn", "Ann\uFEFF", "\u3164\u3164\u3164", "Ann\U000E0041" })
        {
            var refused = await ann.UpdateDisplayNameAsync(bad);
            Assert.True(refused.Status == 400, bad);
            Assert.StartsWith("DisplayName:", refused.DetailLines[0]);
        }
        Assert.Equal(400, (await server.Client().RegisterAsync("bob@example.com", "secret-1", "bob", "B\u202Eob")).Status);
        // The refused names must have left the earlier accepted one in place.
        Assert.Equal("Ann Smith", (await ann.GetPlayerProfileAsync()).Value!.DisplayName);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task User_names_that_differ_only_by_case_width_or_a_look_alike_letter_are_one_name(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        Assert.True((await server.Client().RegisterAsync("ann@example.com", "secret-1", "annie")).Success);
        Assert.True((await server.Client().RegisterAsync("bill@example.com", "secret-1", "bill")).Success);
        Assert.True((await server.Client().RegisterAsync("mary@example.com", "secret-1", "mary")).Success);
        // Gives every try a new email address, so a 409 can come from the user name alone.
        var attempt = 0;
        // Besides case and full-width letters, these swap in Cyrillic letters, the digit 1 for l,
        // and "rn" for m.
        foreach (var twin in new[] { "ANNIE", "Annie", "\u0430nnie", "ann\u0456e", "\uFF41nnie", "bi11", "BILL", "rnary", "m\u0430ry" })
        {
            var taken = await server.Client().RegisterAsync($"twin{attempt++}@example.com", "secret-1", twin);
            Assert.True(taken.Status == 409, twin);
            Assert.Equal("Username: User name already exists.", taken.DetailLines[0]);
        }
        // An invisible character makes the name invalid (400) rather than taken (409). The near
        // name "anna" below must still be free, so the comparison does not merge too much.
        Assert.Equal(400, (await server.Client().RegisterAsync("zw@example.com", "secret-1", "an\u200Bnie")).Status);
        Assert.True((await server.Client().RegisterAsync("anna@example.com", "secret-1", "anna")).Success);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Accounts_made_before_the_name_key_keep_signing_in_and_hold_their_names(string store)
    {
        // Not "await using", because the variable is assigned again after the restart; the finally
        // block disposes the server it holds by then.
        var server = await TestBackend.StartAsync(store);
        try
        {
            // Two old accounts whose names are one name by the new rules, written as the old schema held them.
            var hash = server.Services.GetRequiredService<PasswordHasher>().Hash("secret-1");
            var database = server.Services.GetRequiredService<Database>();
            await database.WriteAsync(async (c, t) =>
            {
                // The index goes before the column, since SQLite will not drop a column that an
                // index still uses.
                await Sql.ExecuteAsync(c, t, "DROP INDEX accounts_name_skeleton");
                await Sql.ExecuteAsync(c, t, "ALTER TABLE accounts DROP COLUMN username_key");
                foreach (var table in new[] { "wallets", "wallet_bookings", "match_records" })
                {
                    await Sql.ExecuteAsync(c, t, "DROP TABLE " + table);
                }
                // With the rows above 2 gone the database counts as version 2, so the restart has
                // the later schema steps to apply. What those steps create has to be dropped
                // first, or they would meet it already there.
                await Sql.ExecuteAsync(c, t, "DELETE FROM schema_version WHERE version > 2");
                foreach (var (id, email, name, at) in new[] { ("old1", "old1@example.com", "Kate", 1L), ("old2", "old2@example.com", "kate", 2L) })
                {
                    await Sql.ExecuteAsync(c, t, "INSERT INTO accounts (account_id, email, username, password_hash, created_ms, last_login_ms) VALUES (@i, @e, @u, @h, @c, @c)",
                        ("@i", id), ("@e", email), ("@u", name), ("@h", hash), ("@c", at));
                }
                return 0;
            });
            server = await server.RestartAsync();

            Assert.Equal("old1", (await server.Client().LoginWithEmailAsync("old1@example.com", "secret-1")).Value!.AccountId);
            Assert.Equal("old2", (await server.Client().LoginWithEmailAsync("old2@example.com", "secret-1")).Value!.AccountId);
            // The name is shared by two old accounts, yet a newcomer gets it in neither spelling.
            Assert.Equal(409, (await server.Client().RegisterAsync("new@example.com", "secret-1", "KATE")).Status);
            Assert.Equal(409, (await server.Client().RegisterAsync("new@example.com", "secret-1", "kate")).Status);
            Assert.True((await server.Client().RegisterAsync("new@example.com", "secret-1", "katie")).Success);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
