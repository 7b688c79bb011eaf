// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Game.Account;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Backend;
using Stumpora.Tests.Account;

namespace Stumpora.Tests.Online;

/// <summary>
/// Runs one game against services that the test can stop and start, and checks the reachability
/// flag, the panel behind Play and the phase a lobby stops in. Each test starts on the main menu
/// with StartTutorial stored as 1, then pumps frames until ServiceReachability has an answer. That
/// wait comes first because NetworkReachability already reads reachable before any probe has
/// answered.
/// </summary>
public sealed class ReachabilityTests
{
    [Fact]
    public void With_the_services_stopped_Play_shows_the_no_internet_panel_and_it_goes_when_they_answer_again()
    {
        using var services = new RestartableServices();
        var game = services.StartGame(MainMenuManager.SceneName, s => s.SetInt(StoredKeys.StartTutorial, 1));
        game.RunFrame();
        var menu = game.CurrentScene!.Find<MainMenuManager>()!;
        menu.Player.Wallet.Restore(menu.Player.Wallet.Balances with { Coins = 1000 });
        menu.Player.Wallet.Restore(menu.Player.Wallet.Balances with { Lives = 5 });
        var reach = game.GetService<NetworkReachability>();
        // Without this wait the next assertion would pass on the flag's starting value and prove
        // nothing about a probe.
        LoginHarness.Pump(game, () => game.GetService<ServiceReachability>().HasAnswered);
        Assert.True(reach.IsReachable);

        services.Stop();
        // Play is clicked only once the game has noticed the stop; until then the flag still holds
        // the earlier good answer.
        LoginHarness.Pump(game, () => !reach.IsReachable);
        PlayerClicks.Click(game, "PLAY");
        game.RunFor(0.5);
        Assert.True(menu.internetPanel.IsShown, string.Join("\n", game.Log.Recent.TakeLast(20)));
        Assert.True(PlayerClicks.IsShown(game, "OK", menu.internetPanel.Element));
        Assert.Equal(MainMenuManager.SceneName, game.CurrentScene!.Name);

        services.Start();
        // Nobody clicks OK here: the panel has to go by itself once the services answer.
        LoginHarness.Pump(game, () => !menu.internetPanel.IsShown);
        PlayerClicks.Click(game, "PLAY");
        Assert.True(game.RunUntil(() => game.CurrentScene!.Name == LobbyManager.SceneName, 2));
    }

    [Fact]
    public void Before_the_first_probe_answers_the_services_count_as_reachable_and_a_failed_probe_is_seen()
    {
        using var services = new RestartableServices();
        // Stopped before the game exists, so the first probe can only fail. HasAnswered must
        // therefore turn true on a failure too, or the pump below would wait in vain.
        services.Stop();
        var game = services.StartGame(MainMenuManager.SceneName, s => s.SetInt(StoredKeys.StartTutorial, 1));
        var reach = game.GetService<NetworkReachability>();
        Assert.True(reach.IsReachable);
        LoginHarness.Pump(game, () => game.GetService<ServiceReachability>().HasAnswered);
        Assert.False(reach.IsReachable);
    }

    [Fact]
    public void A_lobby_that_loses_the_services_stops_at_the_no_network_step_instead_of_playing_the_computer()
    {
        using var services = new RestartableServices();
        var game = services.StartGame(MainMenuManager.SceneName, s => s.SetInt(StoredKeys.StartTutorial, 1));
        game.RunFrame();
        var menu = game.CurrentScene!.Find<MainMenuManager>()!;
        menu.Player.Wallet.Restore(menu.Player.Wallet.Balances with { Coins = 1000, Lives = 5 });
        LoginHarness.Pump(game, () => game.GetService<ServiceReachability>().HasAnswered);
        menu.PlayGame(1);
        Assert.True(game.RunUntil(() => game.CurrentScene!.Name == LobbyManager.SceneName, 2));
        game.RunFrame();
        var lobby = game.CurrentScene!.Find<LobbyManager>()!;

        services.Stop();
        // The two computer phases also end the wait, so a wrong turn fails at the next assertion
        // with the phase it took.
        LoginHarness.Pump(game, () => lobby.Phase is "NoNetwork" or "Computer" or "ComputerCounting");
        Assert.Equal("NoNetwork", lobby.Phase);
        Assert.True(game.Log.Contains("check your network connection"));
        Assert.Equal((1000, 5), (menu.Player.player_TotalCoins, menu.Player.playerLife));
    }
}
