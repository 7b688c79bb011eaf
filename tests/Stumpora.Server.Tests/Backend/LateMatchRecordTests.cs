using Microsoft.Extensions.DependencyInjection;
using Stumpora.Protocol;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Wallet;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Backend;

/// <summary>A match's end that reaches the back-end hours after the match (the room service's outbox waited out an outage).</summary>
public sealed class LateMatchRecordTests
{
    [Fact]
    public async Task A_match_end_written_hours_late_settles_its_own_stake_and_leaves_the_player_s_next_match_alone()
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, clock);
        var wallets = server.Services.GetRequiredService<WalletStore>();
        var ann = (await server.GuestAsync()).AccountId!;
        var bob = (await server.GuestAsync()).AccountId!;
        foreach (var account in new[] { ann, bob })
        {
            await wallets.SetBalancesAsync(account, new WalletBalances(1000, 5, 5, 5, 5, 0, 0));
            await wallets.BookAsync(account, Stake("room:first", 100));
        }
        clock.Advance(TimeSpan.FromMinutes(10));
        var ended = clock.GetUtcNow().ToUnixTimeMilliseconds();

        // Past the stakes' lifetime Ann plays again; only then does the first match's end arrive.
        clock.Advance(TimeSpan.FromHours(5));
        await wallets.BookAsync(ann, Stake("room:second", 250));
        var final = new MatchState(40, 30, 40, 30, 3, 3, 0, new PowerCounts(1, 1, 1), new PowerCounts(0, 1, 1));
        await server.Services.GetRequiredService<IMatchRecords>().RecordAsync(new OnlineMatchRecord("first:1", "first", ann, bob, final, "agreed", [1], EndedAtMs: ended));

        // Twice the first match's stake, one win; the second match's stake waits for its own end.
        Assert.Equal(new WalletBalances(1000 - 100 - 250 + 200, 3, 5, 5, 5, 1, 2), await wallets.GetAsync(ann));
        Assert.Equal(new WalletBalances(900, 4, 5, 5, 5, 0, 1), await wallets.GetAsync(bob));
        await server.Services.GetRequiredService<IMatchRecords>().RecordAsync(new OnlineMatchRecord("second:1", "second", ann, bob, final, "agreed", [1]));
        Assert.Equal(new WalletBalances(1000 - 100 - 250 + 200 + 500, 3, 5, 5, 5, 2, 2), await wallets.GetAsync(ann));
    }

    private static WalletBooking Stake(string room, int coins) =>
        new(Guid.NewGuid().ToString("N"), WalletReason.Stake, room, new WalletChange(Coins: -coins, Lives: -1, Matches: 1));
}
