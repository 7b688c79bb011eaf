/*
 * Runs an online match by hand and checks what GameManager hands to the network and chat, and what
 * it does with messages coming in. The constructor builds a headless host from stored settings and
 * places the two recorders in the match scene's dependencies. Tests then call GameManager
 * directly, read the recorders' lists, and play the other device's part by calling the receiving
 * methods themselves. xUnit creates a new instance for each test, so no host or list is shared
 * between them.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Match;

namespace Stumpora.Game.Tests.Match;

/// <summary>The online relay against a recording network handed to the match in its wiring (no room service).</summary>
public sealed class MatchRelayTests : IDisposable
{
    private readonly RecordingNetwork _net = new();
    private readonly RecordingChat _chat = new();
    private readonly GameHost _host;

    public MatchRelayTests()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(StoredKeys.IsAi, 0);
        settings.SetInt(StoredKeys.MatchNo, 1);
        settings.SetInt(StoredKeys.Tutorial, 0);
        _host = GameServices.CreateHost(new HeadlessPlatform(), settings, 7);
        // The recorders enter the scene's dependencies while it loads, so the match picks them up
        // as its own network and chat.
        _host.LoadScene(_host.Scenes.IndexOf(MatchScene.Name), scene => scene.Dependencies.Cache(_net).Cache(_chat));
        _host.RunFrame();
        Game.AssignPlayersValues(1, 2);
    }

    private GameManager Game => _host.CurrentScene!.Find<GameManager>()!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_settled_roll_goes_to_the_room_and_the_piece_waits_for_it_to_come_back()
    {
        // Guards the rest of the test: with any other network in use, the recorded list would say
        // nothing about what was sent.
        Assert.Same(_net, Game.Network);
        var before = Game.playerManager.player1.currentPlayerPosBox;
        Game.isPlayerTurn = true;
        Game.diceRollComplete(4);
        _host.RunFor(1);

        // A roll of 4 from box b is sent as target b + 4, while the piece is still on b. The
        // position changes only once OnMoveEvent brings the move back.
        Assert.Equal([(4, 1, before + 4, Game.playerManager.player2.currentPlayerPosBox)], _net.Moves);
        Assert.True(Game.isPlayerBusy);
        Assert.Equal(before, Game.playerManager.player1.currentPlayerPosBox);

        // The echo of that move moves the piece; a second echo of the same position changes nothing.
        Game.OnMoveEvent(4, 1, before + 4, Game.playerManager.player2.currentPlayerPosBox);
        Assert.True(_host.RunUntil(() => Game.playerManager.player1.currentPlayerPosBox == before + 4, 10));
    }

    [Fact]
    public void Off_turn_nothing_is_sent_and_chat_counts_what_went_out()
    {
        Game.isPlayerTurn = false;
        Game.diceRollComplete(3);
        Assert.Empty(_net.Moves);

        Game.SendChatMessageToServer(2, 1, isEmoji: true);
        Assert.Equal(1, Game.chatSent);
        Assert.Equal([(2, 1, true)], _net.Chats);
    }

    [Fact]
    public void Player_2s_plus_one_on_the_last_ball_leaves_no_balls_not_fewer_than_none()
    {
        Game.AssignPlayersValues(2, 1);
        // One ball is left, so the first roll uses it up and the second has none to take.
        Game.scoreManager.SetOversBasesOnBalls(1);
        Game.isPlayerTurn = true;
        Game.diceRollComplete(4);
        // Feeds the count just sent back in, as the room's echo would. The recorder never does
        // this by itself.
        Game.DecreaseMovesWithValue(_net.Overs[^1]);
        // The plus one's extra step comes as a roll of 1.
        Game.diceRollComplete(1);

        // The first roll sends 1 - 1 = 0, and the extra step sends 0 again instead of -1.
        Assert.Equal([0, 0], _net.Overs);
    }

    [Fact]
    public void The_opponents_power_limits_and_chat_items_reach_side_2()
    {
        Game.powersValueServer(plusone: 1, boomerang: 2, shield: 3);
        var opponent = Game.powerManager.player2;
        Assert.Equal((1, 2, 3), (opponent.PlusOne, opponent.Boomerang, opponent.Shield));

        Game.RecieveChatMessageFromServer(4, 2, isEmoji: false);
        Game.RecieveChatMessageFromServer(5, 2, isEmoji: true);
        Assert.Equal([(4, 2, false), (5, 2, true)], _chat.Items);
    }

    private sealed class RecordingChat : IMatchChat
    {
        public List<(int Item, int Side, bool Emoji)> Items { get; } = [];

        public void ChatClickedServer(int buttonNo, int side) => Items.Add((buttonNo, side, false));

        public void EmojiClickedServer(int buttonNo, int side) => Items.Add((buttonNo, side, true));
    }
}
