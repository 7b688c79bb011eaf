// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Tests.Account;

/// <summary>
/// Accounts are tied to players by the custom id "lb-" plus the name: AddPlayer creates the account
/// under it and OpenAs signs the game in with it, so a player must be added before a game is opened
/// as that player.
/// </summary>
public class LeaderboardTests
{
    /// <summary>A player on the real board: a guest account with a name, maybe an avatar, and its wins.</summary>
    private static string AddPlayer(LoginHarness h, string name, int? wins, string avatar = "")
    {
        // A client of its own keeps this sign-in apart from the session of the game under test.
        var client = h.NewClient();
        var login = client.LoginWithCustomIdAsync("lb-" + name, createAccount: true).GetAwaiter().GetResult();
        Assert.True(login.Success, login.ErrorReport);
        Assert.True(client.UpdateDisplayNameAsync(name).GetAwaiter().GetResult().Success);
        if (avatar.Length > 0)
        {
            Assert.True(client.UpdateAvatarUrlAsync(avatar).GetAwaiter().GetResult().Success);
        }
        // Null means that no statistic is sent at all, which keeps the account off the board.
        if (wins is { } w)
        {
            // The same win count goes first into the wallet given to Vouch and then into the
            // statistic.
            h.Vouch(login.Value!.AccountId, Stumpora.Protocol.Wallet.WalletBalances.NewAccount with { Wins = w });
            Assert.True(client.UpdatePlayerStatisticsAsync([new BackendStatistic(MyConstants.GLOBAL_LEADERBOARD_SCORE, w)]).GetAwaiter().GetResult().Success);
        }
        return login.Value!.AccountId;
    }

    /// <summary>A game whose back-end client is signed in as <paramref name="name"/>, with the leaderboard open.</summary>
    private static (GameHost Game, Leaderboard Panel) OpenAs(LoginHarness h, string? name, Uri? address = null)
    {
        var game = h.StartGame(address: address);
        if (name is not null)
        {
            // With createAccount false, a name that was not added before fails the assertion below
            // instead of quietly becoming a new account.
            var login = game.GetService<BackendClient>().LoginWithCustomIdAsync("lb-" + name, createAccount: false).GetAwaiter().GetResult();
            Assert.True(login.Success, login.ErrorReport);
            // This sign-in goes past the login screen, so the account id has to be set by hand.
            game.GetService<MyConstants>().MY_PLAY_FAB_ID = login.Value!.AccountId;
        }
        var panel = Leaderboard.Open(game.CurrentScene!);
        // Only one frame runs, so the caller gets the panel before the board is in and can still
        // check the loading state.
        game.RunFrame();
        return (game, panel);
    }

    /// <summary>
    /// Shown, Empty and Failed all end the wait, so the caller must assert which one it got.
    /// </summary>
    private static void PumpUntilSettled(GameHost game, Leaderboard panel) =>
        LoginHarness.Pump(game, () => panel.Controller.State != LeaderboardState.Loading);

    [Fact]
    public void A_player_outside_the_top_20_sees_the_top_in_order_and_the_own_row_pinned_with_one_extra_request()
    {
        using var h = new LoginHarness();
        // Since 7 and 24 share no factor, i * 7 % 24 gives each of 0 to 23 once, so wins run from
        // 10 to 33. Player05 would have 21 and gets one more, which ties it with Player12 at 22.
        // Both are inside the top 20.
        for (var i = 0; i < 24; i++)
        {
            // Wins not in account order, two equal, so the order comes from the board, not the sign-up order.
            AddPlayer(h, $"Player{i:00}", ((i * 7) % 24) + 10 + (i == 5 ? 1 : 0), avatar: i % 2 == 0 ? $"https://pictures.example.com/{i}.png" : "");
        }
        // Two wins is below the lowest of the others, 10, which puts this player at rank 25.
        AddPlayer(h, "Myself", 2);
        var (game, panel) = OpenAs(h, "Myself");
        Assert.Equal(LeaderboardState.Loading, panel.Controller.State);
        Assert.True(panel.LoadingText.active);
        Assert.Equal(Leaderboard.LoadingMessage, panel.LoadingText.Text);
        PumpUntilSettled(game, panel);

        Assert.Equal(LeaderboardState.Shown, panel.Controller.State);
        Assert.False(panel.LoadingText.active);
        var rows = panel.Controller.LeaderboardDisplay.Entries;
        Assert.Equal(20, rows.Count);
        // Ranks run on without a gap or repeat even across the two equal scores.
        Assert.Equal(Enumerable.Range(1, 20), rows.Select(r => r.Data!.rank));
        Assert.Equal(Enumerable.Range(1, 20).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r.Rank.Text));
        var scores = rows.Select(r => r.Data!.score).ToList();
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.Equal(33, scores[0]);
        Assert.DoesNotContain(rows, r => r.Data!.isYourEntry);
        Assert.All(rows, r => Assert.Equal(r.Data!.rank % 2 == 1 ? r.colorOdd : r.colorEven, r.Background));
        Assert.All(rows, r => Assert.Equal(r.Data!.avatarURL.Length == 0, r.ShowsDefaultPicture));
        // These two checks make sure both kinds of row are present, so the picture rule above is
        // not tested on one kind alone.
        Assert.Contains(rows, r => r.ShowsDefaultPicture);
        Assert.Contains(rows, r => !r.ShowsDefaultPicture);

        // The own row is pinned under the list with its 1-based rank: 24 players won more.
        Assert.Equal(2, panel.Controller.RequestsSent);
        // The first request brings the top 20, which lacks the player; the second fetches the
        // player's own row.
        Assert.True(panel.mySlate.activeInHierarchy);
        Assert.Equal((25, "Myself", 2, true), (panel.mySlate.Data!.rank, panel.mySlate.DisplayName.Text, panel.mySlate.Data.score, panel.mySlate.Data.isYourEntry));
        // myRank counts from 0, so 24 here is the same place as rank 25 in the row's data.
        Assert.Equal(24, panel.myRank);
        // The pinned row has a parent other than the list's content, so it is not one of the
        // list's rows.
        Assert.NotEqual(panel.content, panel.mySlate.Parent);

        // Closing runs the callback once and takes the panel away.
        var closed = 0;
        // Closed twice on purpose, by the button and by the method: the second close must not run
        // the callback again.
        var again = Leaderboard.Open(game.CurrentScene!, () => closed++);
        again.CloseButton.Click();
        again.Close();
        Assert.Equal(1, closed);
        Assert.True(again.Root.IsDestroyed);
    }

    [Fact]
    public void A_player_in_the_top_20_sees_the_own_row_marked_and_no_around_request_is_made()
    {
        using var h = new LoginHarness();
        AddPlayer(h, "Ace", 50);
        AddPlayer(h, "Myself", 40, avatar: "https://pictures.example.com/me.png");
        AddPlayer(h, "Third", 30);
        // Has an account but no statistic, so the rows below must leave it out.
        AddPlayer(h, "NoWins", null);
        var (game, panel) = OpenAs(h, "Myself");
        PumpUntilSettled(game, panel);

        var rows = panel.Controller.LeaderboardDisplay.Entries;
        Assert.Equal(["Ace", "Myself", "Third"], rows.Select(r => r.DisplayName.Text));
        Assert.Equal([false, true, false], rows.Select(r => r.Data!.isYourEntry));
        Assert.Equal("YOU", rows[1].Caption.Text);
        // The first answer already holds the player's row, so no second request goes out and the
        // pinned row stays hidden.
        Assert.Equal(1, panel.Controller.RequestsSent);
        Assert.False(panel.mySlate.active);
        Assert.Equal("https://pictures.example.com/me.png", rows[1].AvatarAddress);
        Assert.True(rows[0].ShowsDefaultPicture);
    }

    [Fact]
    public void An_empty_board_says_so_and_still_pins_the_players_own_row()
    {
        using var h = new LoginHarness();
        // The only account has no statistic, so the board itself has no entries.
        AddPlayer(h, "Myself", null);
        var (game, panel) = OpenAs(h, "Myself");
        PumpUntilSettled(game, panel);
        Assert.Equal(LeaderboardState.Empty, panel.Controller.State);
        Assert.Equal(Leaderboard.EmptyMessage, panel.LoadingText.Text);
        Assert.True(panel.LoadingText.active);
        Assert.Empty(panel.Controller.LeaderboardDisplay.Entries);
        Assert.True(panel.mySlate.active);
        // A player without a statistic is still given a row, with rank 1 and score 0.
        Assert.Equal((1, 0), (panel.mySlate.Data!.rank, panel.mySlate.Data.score));
    }

    [Fact]
    public void A_refused_or_unanswered_request_shows_the_failure_and_retry_loads_the_board()
    {
        using var h = new LoginHarness();
        // With one player on the board, an empty list further down can only come from the failure.
        AddPlayer(h, "Ace", 5);

        // No session: the back-end refuses the call.
        var (game, panel) = OpenAs(h, null);
        PumpUntilSettled(game, panel);
        Assert.Equal(LeaderboardState.Failed, panel.Controller.State);
        Assert.Equal(Leaderboard.FailedMessage, panel.LoadingText.Text);
        Assert.True(panel.RetryButton.activeInHierarchy);
        Assert.NotEqual("", panel.StatusDetail.Text);
        Assert.Empty(panel.Controller.LeaderboardDisplay.Entries);
        Assert.Contains(game.Log.Recent, l => l.Level == Stumpora.Engine.LogLevel.Error);

        AddPlayer(h, "Myself", 1);
        // Signs in the client that the open panel's game already uses, so the retry runs with a
        // session and the panel need not be opened again.
        var login = game.GetService<BackendClient>().LoginWithCustomIdAsync("lb-Myself", createAccount: false).GetAwaiter().GetResult();
        game.GetService<MyConstants>().MY_PLAY_FAB_ID = login.Value!.AccountId;
        panel.RetryButton.Click();
        // The click must leave Failed at once, before a frame runs; otherwise the pump below would
        // stop on the old state.
        Assert.Equal(LeaderboardState.Loading, panel.Controller.State);
        PumpUntilSettled(game, panel);
        Assert.Equal(LeaderboardState.Shown, panel.Controller.State);
        Assert.Equal(["Ace", "Myself"], panel.Controller.LeaderboardDisplay.Entries.Select(r => r.DisplayName.Text));

        // Services that do not answer at all fail the same way.
        var (offline, dead) = OpenAs(h, null, new Uri("http://127.0.0.1:9/"));
        PumpUntilSettled(offline, dead);
        Assert.Equal(LeaderboardState.Failed, dead.Controller.State);
        // The detail text tells a server that cannot be reached from one that refused the call.
        Assert.Equal("Cannot reach the server", dead.StatusDetail.Text);
    }
}
