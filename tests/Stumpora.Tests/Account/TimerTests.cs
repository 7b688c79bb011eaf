/*
 * Checks that life refills and the daily reward follow the back-end's clock, which each test sets
 * through a SetClock. The game starts in the match scene, a guest signs in, and only then is the
 * timer or reward object added to the scene. Pump then runs frames until the awaited state
 * appears, after which the stored settings and the player's record are compared.
 */
#pragma warning disable xUnit1031 // the game runs frame by frame on the test thread
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;

namespace Stumpora.Tests.Account;

public class TimerTests
{
    /// <summary>
    /// The start is a time text plus an integer date: month without a leading zero, two-digit day,
    /// year, so 3092025 is 9 March 2025.
    /// </summary>
    [Theory]
    [InlineData("2025-03-10T10:45:00Z", "10:00:00", 3102025, 3, 5)] // 45 minutes: one life caught up, the period ended grants another
    [InlineData("2025-03-10T08:00:00Z", "23:10:00", 3092025, 2, 5)] // an earlier back-end day: full at once
    [InlineData("2026-01-01T00:05:00Z", "23:50:00", 12312025, 1, 5)] // 31 December before 1 January
    [InlineData("2025-03-10T10:20:00Z", "10:00:00", 3102025, 3, 3)] // 20 minutes: still counting down
    public void Lives_refill_by_the_back_end_clock(string serverNow, string start, int startDate, int lives, int expected)
    {
        var clock = new SetClock(DateTimeOffset.Parse(serverNow, System.Globalization.CultureInfo.InvariantCulture));
        using var h = new LoginHarness(clock);
        var game = h.StartGame(s =>
        {
            s.SetString(StoredKeys.TimerLife, start);
            s.SetInt(StoredKeys.DateLife, startDate);
        }, scene: MatchScene.Name);
        var backend = game.GetService<Game.Platform.Backend.BackendClient>();
        Assert.True(backend.LoginWithCustomIdAsync("timer-test-guest-0123456789abcdef", true).GetAwaiter().GetResult().Success);
        var balances = Stumpora.Protocol.Wallet.WalletBalances.NewAccount with { Lives = lives };
        // Back-end and device get the same balances before the timer exists, so the catch-up
        // starts from equal numbers on both sides.
        h.Vouch(backend.AccountId!, balances);
        LoginHarness.Record(game).Wallet.Restore(balances);
        var timer = game.CurrentScene!.Add(new LifeTimer());
        LoginHarness.Pump(game, () => expected == 5 ? timer.timerText == LifeTimer.FullText : timer.timerIsReady && timer.timerText.Length > 0);
        Assert.Equal(expected, LoginHarness.Record(game).playerLife);
        var settings = game.GetService<StoredSettings>();
        if (expected == 5)
        {
            Assert.Equal("", settings.GetString(StoredKeys.TimerLife));
        }
        else
        {
            // A life takes 30 minutes, so 10:00 to 10:20 leaves 10:00 to go; the pattern allows
            // ten seconds to run off meanwhile.
            Assert.Matches("^(10:00|09:5[0-9])$", timer.timerText);
        }
    }

    [Fact]
    public void A_daily_reward_claimed_late_is_available_after_the_back_end_midnight()
    {
        var clock = new SetClock(DateTimeOffset.Parse("2025-03-10T23:50:00Z", System.Globalization.CultureInfo.InvariantCulture));
        using var h = new LoginHarness(clock);
        var game = h.StartGame(scene: MatchScene.Name);
        Assert.True(game.GetService<Game.Platform.Backend.BackendClient>().LoginWithCustomIdAsync("daily-test-guest-0123456789abcdef", true).GetAwaiter().GetResult().Success);
        var reward = game.CurrentScene!.Add(new DailyReward());
        LoginHarness.Pump(game, () => reward.Available);
        reward.rewardClicked();
        LoginHarness.Pump(game, () => reward.timerIsReady);
        Assert.False(reward.Available);
        Assert.Equal("23:50:00", game.GetService<StoredSettings>().GetString(StoredKeys.Timer));

        // 23:50 becomes 00:05 on the next day: only a quarter of an hour passes, so the changed
        // date is what frees the reward.
        clock.Now = clock.Now.AddMinutes(15);
        reward.ButtonAvailableCheck();
        LoginHarness.Pump(game, () => reward.Available);
    }
}
