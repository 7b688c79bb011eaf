// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;

namespace Stumpora.Tests.Online;

public sealed class PrivateRoomPanelOnlineTests
{
    [Fact]
    public void A_friend_joins_a_created_room_by_its_code_and_both_matches_start_while_a_wrong_code_shows_the_services_message()
    {
        using var pair = new OnlinePair();
        pair.SignIn();
        var (a, b) = (pair.A, pair.B);
        // The menu may open with an advert: the players sit it out before they tap.
        pair.Pump(() => a.Find<MainMenuManager>()!.ads is not { IsShowing: true } && b.Find<MainMenuManager>()!.ads is not { IsShowing: true }, realSeconds: 60, what: "the adverts to end");

        // A creates a room at the default stake and waits in the match with the code on show.
        PlayerClicks.Click(a.Host, "Private");
        pair.Pump(() => !a.Find<MainMenuManager>()!.loadingPrivatePanel.IsShown, what: "A connected");
        Settle(pair);
        PlayerClicks.Click(a.Host, "Create Room");
        pair.Pump(() => a.SceneName == MatchScene.Name && a.Find<UIController>() is { PrivateRoomPanel: true }, what: "A waiting with the code");
        var code = a.Settings.GetString(StoredKeys.RoomName);
        Assert.Equal(code, a.Find<UIController>()!.RoomCode);
        Assert.Matches("^[1-9][0-9]{5}0$", code);

        // B first mistypes the code: the room service's message shows and B can try again.
        PlayerClicks.Click(b.Host, "Private");
        var menu = b.Find<MainMenuManager>()!;
        pair.Pump(() => !menu.loadingPrivatePanel.IsShown, what: "B connected");
        Settle(pair);
        Assert.True(menu.privatePanel.IsShown);
        PlayerClicks.Type(b.Host, "Room code", "1111110");
        PlayerClicks.Click(b.Host, "Join Room");
        pair.Pump(() => menu.privateWarning.Length > 0, what: "the failed join's message");
        Assert.False(menu.loadingPrivatePanel.IsShown);
        Assert.Equal(MainMenuManager.SceneName, b.SceneName);
        Settle(pair);

        PlayerClicks.Type(b.Host, "Room code", code);
        PlayerClicks.Click(b.Host, "Join Room");
        pair.Pump(() => a.Find<UIController>() is { introPanel: false } && b.SceneName == MatchScene.Name && b.Find<UIController>() is { introPanel: false },
            realSeconds: 60, what: "both private matches started");
        Assert.False(a.Find<UIController>()!.PrivateRoomPanel);
        Assert.Equal([1, 2], new[] { a.Network!.LocalPlayerNo, b.Network!.LocalPlayerNo }.Order());
    }

    /// <summary>Half a second for panels to slide into place, as a player waits before clicking.</summary>
    private static void Settle(OnlinePair pair)
    {
        var until = pair.A.Host.Time.Time + 0.5;
        pair.Pump(() => pair.A.Host.Time.Time >= until, what: "the panels to settle");
    }
}
