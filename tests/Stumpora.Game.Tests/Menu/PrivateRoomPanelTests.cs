/*
 * Tests the private room panel from click to room request, with FakePrivateRooms standing in for
 * the room service. A test sets up the wallet, opens the panel, and calls Reach or Fail to play
 * the service's answers; it then compares the recorded requests with the menu's panels and stored
 * settings. The match type is an index from 0 to 5 that fixes the stake, and a room code carries
 * it as its last digit. Time is run after clicks because panels slide in and out.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Game.Tests.Online;
using Stumpora.Tests.Online;

namespace Stumpora.Game.Tests.Menu;

public sealed class PrivateRoomPanelTests
{
    /// <summary>
    /// Replaces the room service before the menu loads, sets the balances, then opens the panel by
    /// its button. The service is not yet reached on return, so the panel is still connecting, and
    /// the caller owns the harness and must dispose it.
    /// </summary>
    private static (MenuHarness H, FakePrivateRooms Rooms) Open(int coins = 1000, int lives = 5)
    {
        var rooms = new FakePrivateRooms();
        var h = new MenuHarness(services: host => host.SetService<IPrivateRooms>(rooms));
        // The with expression keeps the other balances, so only the coins change here and only the
        // lives below.
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Coins = coins });
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Lives = lives });
        Click(h.Host, "Private");
        return (h, rooms);
    }

    [Fact]
    public void Opening_connects_once_with_the_dots_and_a_created_room_keeps_its_stake_and_match_type()
    {
        var (h, rooms) = Open();
        // The harness comes out of a tuple, so this extra variable is what disposes it at the end
        // of the test.
        using var _ = h;
        var menu = h.Menu;
        Assert.True(menu.privatePanel.IsShown && menu.loadingPrivatePanel.IsShown);
        Assert.True(h.Host.GetService<MatchFlags>().isPrivateRoom);
        // Open's click has already run 0.35 s, so the three checks fall near 0.9, 1.4 and 2.4 s:
        // one dot, two dots, then one again. The last shows that the dots wrap around instead of
        // growing.
        h.Host.RunFor(0.55);
        Assert.Equal("Connecting.", menu.loadingDotsText);
        h.Host.RunFor(0.5);
        Assert.Equal("Connecting..", menu.loadingDotsText);
        h.Host.RunFor(1.0);
        Assert.Equal("Connecting.", menu.loadingDotsText);
        rooms.Reach();
        h.Host.RunFrame();
        Assert.False(menu.loadingPrivatePanel.IsShown);

        // Closing keeps the connection: opening again does not connect again.
        Click(h.Host, "Close", menu.privatePanel.Element);
        // Leaves time for the closing slide, since the panel counts as shown until it ends.
        h.Host.RunFor(0.7);
        Assert.False(menu.privatePanel.IsShown || h.Host.GetService<MatchFlags>().isPrivateRoom);
        Click(h.Host, "Private");
        // The panel has been opened twice by now, yet Connect was called once, because the service
        // still reports Ready.
        Assert.Equal(1, rooms.Connects);
        Assert.False(menu.loadingPrivatePanel.IsShown);

        // Untouched, the stake is 100 with match type 0; one step up is the second type, never past the last.
        Click(h.Host, "Create Room");
        // Assert.Single fails on zero or several requests and returns the only one, so a doubled
        // click handler would be caught too.
        Assert.Equal((100, 0), Assert.Single(rooms.Created));
        Assert.Equal((1, 0), (h.Settings.GetInt(StoredKeys.Private), h.Settings.GetInt(StoredKeys.MatchNo)));
        Assert.True(menu.loadingPrivatePanel.IsShown);
        Assert.Equal(1000, h.Record.player_TotalCoins); // the match start takes the stake, not the panel
    }

    [Fact]
    public void The_stake_buttons_step_through_the_match_types_and_stop_at_both_ends()
    {
        var (h, rooms) = Open(coins: 100_000);
        using var _ = h;
        rooms.Reach();
        var menu = h.Menu;
        // Already at index 0, so this press must change nothing: stake 100, prize 200, twice the
        // stake.
        Click(h.Host, "<");
        Assert.Equal((0, "100", "200"), (menu.BetNo, menu.privateStakeText, menu.privatePrizeText));
        // Five presses reach index 5; the other three check that the index stays there.
        for (var i = 0; i < 8; i++)
        {
            Click(h.Host, ">");
        }
        Assert.Equal((5, 50000, "50,000", "100,000"), (menu.BetNo, menu.privateCoins, menu.privateStakeText, menu.privatePrizeText));
        // One step back from 5 gives index 4 with stake 12500, which the created room must carry.
        // This also shows that the extra presses above were not counted.
        Click(h.Host, "<");
        Click(h.Host, "Create Room");
        Assert.Equal((12500, 4), Assert.Single(rooms.Created));
    }

    /// <summary>
    /// The last digit picks the type: 4821373 gives type 3 with stake 5000, and 4821370 gives type
    /// 0 with stake 100. The 10,000 coins cover both, so a shortage cannot stop the join.
    /// </summary>
    [Theory]
    [InlineData("4821373", 3, 5000)]
    [InlineData("4821370", 0, 100)]
    public void A_code_joins_with_its_last_digits_match_type(string code, int matchNo, int coins)
    {
        var (h, rooms) = Open(coins: 10_000);
        using var _ = h;
        rooms.Reach();
        Type(h.Host, "Room code", code);
        Click(h.Host, "Join Room");
        Assert.Equal(code, Assert.Single(rooms.Joined));
        Assert.Equal((matchNo, coins), (h.Settings.GetInt(StoredKeys.MatchNo), h.Settings.GetInt(StoredKeys.Coins)));
        Assert.True(h.Menu.loadingPrivatePanel.IsShown);

        // The room service refuses: its message shows and the panel takes input again.
        rooms.Fail("Game does not exist");
        // Fail raises the event at once; the frame lets the menu show the result before it is
        // checked.
        h.Host.RunFrame();
        Assert.Equal("Game does not exist", h.Menu.privateWarning);
        Assert.False(h.Menu.loadingPrivatePanel.IsShown);
        Assert.True(IsClickable(h.Host, "Join Room"));
    }

    /// <summary>
    /// The codes fail in different ways: empty, ending in a letter, and ending in 9, which is above
    /// the highest type, 5. Coins and lives are the defaults, so neither shortage panel is the
    /// reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("482137x")]
    [InlineData("4821379")]
    public void A_code_naming_no_match_type_is_refused_without_a_word(string code)
    {
        var (h, rooms) = Open();
        using var _ = h;
        rooms.Reach();
        Type(h.Host, "Room code", code);
        Click(h.Host, "Join Room");
        Assert.Empty(rooms.Joined);
        Assert.False(h.Menu.loadingPrivatePanel.IsShown);
        Assert.Equal("", h.Menu.privateWarning);
    }

    /// <summary>
    /// The last row is short of both coins and lives. Null there means that neither shortage panel
    /// opens and the private panel stays, while each single shortage swaps the private panel for
    /// its own.
    /// </summary>
    [Theory]
    [InlineData(50, 5, "notEnoughCoins")]
    [InlineData(1000, 0, "notEnoughLife")]
    [InlineData(50, 0, null)]
    public void Short_coins_or_lives_open_their_panel_and_close_the_private_one(int coins, int lives, string? panel)
    {
        var (h, rooms) = Open(coins, lives);
        using var _ = h;
        rooms.Reach();
        Click(h.Host, "Create Room");
        h.Host.RunFor(0.7);
        Assert.Empty(rooms.Created);
        // The menu's own panel is left out, so the list must hold exactly the one expected name; a
        // private panel still sliding away would fail the check.
        var shown = h.Menu.Panels.Where(p => p.IsShown && p.Name != "menu").Select(p => p.Name).ToList();
        Assert.Equal(panel is null ? ["private"] : [panel], shown);
    }

    [Fact]
    public void A_code_given_at_start_is_joined_once_the_room_service_is_reached_and_only_once()
    {
        var rooms = new FakePrivateRooms();
        // Everything is registered before the scene loads, because the harness runs the first
        // frame in its constructor and the start code already opens the panel there.
        using var h = new MenuHarness(services: host =>
        {
            host.SetService<IPrivateRooms>(rooms);
            host.SetService(new JoinOnStart("7000021"));
            var record = host.GetService<DataManagerScriptable>().PlayerData;
            record.Wallet.Restore(record.Wallet.Balances with { Coins = 1000, Lives = 2 });
        });
        Assert.True(h.Menu.privatePanel.IsShown && h.Menu.loadingPrivatePanel.IsShown);
        // The code is held back until the service is reached; joining while still connecting would
        // show here.
        Assert.Empty(rooms.Joined);
        rooms.Reach();
        h.Host.RunFrame();
        Assert.Equal("7000021", Assert.Single(rooms.Joined));
        Assert.Equal("7000021", h.Settings.GetString(StoredKeys.RoomName));

        // The service is still Ready on this second visit, so a start code that was not used up
        // would be joined again and give a second entry.
        h.Host.LoadScene(Game.Menu.MainMenuManager.SceneName);
        h.Host.RunFor(1);
        Assert.Single(rooms.Joined);
    }

    [Fact]
    public void Without_network_create_and_join_show_the_no_internet_panel_and_touch_no_room()
    {
        var rooms = new FakePrivateRooms();
        var online = false;
        using var h = new MenuHarness(services: host =>
        {
            host.SetService<IPrivateRooms>(rooms);
            // The lambda captures the variable, not its value, so setting online to true later
            // changes what the running game sees.
            host.SetService(new NetworkReachability(() => online));
        });
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Coins = 1000, Lives = 5 });
        Click(h.Host, "Private");
        // The room service is reachable here, so only the network check can stop the requests.
        rooms.Reach();
        Click(h.Host, "Create Room");
        Assert.True(h.Menu.internetPanel.IsShown);
        Click(h.Host, "OK", h.Menu.internetPanel.Element);
        h.Host.RunFor(0.7);
        Type(h.Host, "Room code", "1234561");
        Click(h.Host, "Join Room");
        Assert.True(h.Menu.internetPanel.IsShown);
        Assert.Empty(rooms.Created);
        Assert.Empty(rooms.Joined);

        // Back online, the panel goes by itself and the join goes through.
        online = true;
        // No OK is clicked this time: the panel has to close because the network is back.
        h.Host.RunFor(0.7);
        Assert.False(h.Menu.internetPanel.IsShown);
        // The code is not typed again; it must have stayed in the field through the refused join.
        Click(h.Host, "Join Room");
        Assert.Equal("1234561", Assert.Single(rooms.Joined));
    }

    [Fact]
    public void An_invitation_to_a_room_of_no_match_type_is_dropped_and_a_good_one_waits_for_the_menu()
    {
        var rooms = new FakePrivateRooms();
        using var h = new MenuHarness(services: host => host.SetService<IPrivateRooms>(rooms));
        // Fetched once and used again after the scene loads below, so the test relies on this
        // object outliving a scene.
        var data = h.Host.CurrentScene!.Find<DataManager>()!;
        // The code ends in 9, which names no match type, so the request is discarded instead of
        // staying pending.
        data.MatchRequestRecieved("1001", "1234569", "Ann");
        h.Host.RunFor(0.5);
        Assert.False(h.Menu.invitationPanel.IsShown);
        Assert.Null(data.PendingMatchRequest);

        // One that came while the player was elsewhere shows when the menu opens.
        h.Host.LoadScene(Game.Menu.MainMenuManager.SceneName);
        h.Host.RunFrame();
        data.MatchRequestRecieved("1001", "1234562", "Ann");
        // Nothing has shown the request yet; it must wait here until the next menu load picks it
        // up.
        Assert.NotNull(data.PendingMatchRequest);
        h.Host.LoadScene(Game.Menu.MainMenuManager.SceneName);
        h.Host.RunFor(0.5);
        Assert.True(h.Menu.invitationPanel.IsShown);
        // The code 1234562 ends in 2, and match type 2 has a stake of 1,000.
        Assert.Equal("Entry 1,000 coins", h.Menu.invitationStake);
    }

    [Fact]
    public void A_friend_s_code_shows_in_the_code_field_through_frames_that_are_not_drawn()
    {
        var rooms = new FakePrivateRooms();
        using var h = new MenuHarness(services: host => host.SetService<IPrivateRooms>(rooms));
        h.Record.Wallet.Restore(h.Record.Wallet.Balances with { Coins = 1000, Lives = 5 });
        // With drawing off, the field can only get its text from the update step, so a text set
        // while drawing would be missing.
        h.Host.DrawEnabled = false;
        h.Host.CurrentScene!.Find<DataManager>()!.MatchRequestRecieved("1001", "1234562", "Ann");
        h.Host.RunFor(0.5);
        Click(h.Host, "Join", h.Menu.invitationPanel.Element);
        rooms.Reach();
        h.Host.RunFor(0.5);
        // Single also fails if a second field with this placeholder exists.
        var field = All(h.Host.CurrentScene!.Find<UiLayer>()!.Root).OfType<InputField>().Single(f => f.Placeholder == "Room code");
        Assert.Equal("1234562", field.Text);
    }

    private static IEnumerable<UiElement> All(UiElement e) => e.Children.SelectMany(All).Prepend(e);

    /// <summary>
    /// The rows after the first are one digit short, one too long, one with a letter, and one in
    /// full-width digits. char.IsDigit accepts the last kind, so the check has to be limited to 0
    /// to 9.
    /// </summary>
    [Theory]
    [InlineData("7000021", true)]
    [InlineData("700002", false)]
    [InlineData("70000211", false)]
    [InlineData("70000a1", false)]
    [InlineData("７０００００１", false)]
    public void Only_seven_plain_digits_are_a_room_code(string code, bool ok) => Assert.Equal(ok, JoinOnStart.IsRoomCode(code));

    /// <summary>A click, then the panels' slide (a player looks before clicking again).</summary>
    private static void Click(GameHost host, string text, UiElement? within = null)
    {
        PlayerClicks.Click(host, text, within);
        host.RunFor(0.35);
    }

    private static bool IsClickable(GameHost host, string text) => PlayerClicks.IsShown(host, text);

    private static void Type(GameHost host, string placeholder, string text) => PlayerClicks.Type(host, placeholder, text);
}
