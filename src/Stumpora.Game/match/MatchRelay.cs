using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>The online relay of a match: what this device sends to the opponent and what it replays of theirs; nothing against the computer.</summary>
public sealed class MatchRelay : Behaviour
{
    [Resolved] private GameManager game { get; set; } = null!;
    [Resolved] private PlayerManager playerManager { get; set; } = null!;
    [Resolved] private ScoreManager scoreManager { get; set; } = null!;
    [Resolved] private DiceManager diceManager { get; set; } = null!;
    [Resolved] private IMatchPowers powerManager { get; set; } = null!;
    [Resolved] private IMatchChat? chatManager { get; set; }
    [Resolved] private IMatchAnimations? effects { get; set; }
    [Resolved] private IMatchNetwork? network { get; set; }

    /// <summary>Chat items sent by this device in this match.</summary>
    public int chatSent { get; private set; }

    /// <summary>This device's move goes to the room; the piece moves when the room sends it back.</summary>
    public void SendMoveAndOver(int steps, int playerNo)
    {
        if (network is not { } net || !game.isPlayerTurn)
        {
            return;
        }
        var p1 = playerManager.player1.currentPlayerPosBox + (playerNo == 1 ? steps : 0);
        var p2 = playerManager.player2.currentPlayerPosBox + (playerNo == 2 ? steps : 0);
        // The piece moves only when the move comes back from the room; until then the die must not roll again.
        game.isPlayerBusy = true;
        net.SendMove(steps, playerNo, p1, p2);
        if (!game.hasFreeHit && playerManager.localPlayerNo == 2)
        {
            net.SendOver(scoreManager.BallsAfterThis);
        }
    }

    /// <summary>A move event arrived: an echo of a move both pieces already show is ignored.</summary>
    public void OnMoveEvent(int steps, int playerNo, int player1Pos, int player2Pos)
    {
        if (playerManager.player1.currentPlayerPosBox == player1Pos && playerManager.player2.currentPlayerPosBox == player2Pos)
        {
            return;
        }
        playerManager.MovePlayerOnServer(steps, playerNo);
    }

    public void MovePlayerOnServer(int playerNo, int Steps, int player1Pos, int player2Pos) =>
        network?.SendMove(Steps, playerNo, player1Pos, player2Pos);

    public void notifyServerToRollDice(int diceNumber)
    {
        if (!game.isAI)
        {
            network?.SendDice(diceNumber);
        }
    }

    public void DiceChangeFromServer(int diceNumber) => diceManager.diceRollFromServer(diceNumber);

    /// <summary>The opponent's power, replayed: 1 plus one, 2 shield, anything else the super power.</summary>
    public void startPowerAnimFromServer(int powerNo, string? outOrNotOutText = null)
    {
        if (outOrNotOutText is not null)
        {
            game.outOrNotOut = outOrNotOutText;
        }
        switch (powerNo)
        {
            case 1:
                powerManager.PlayerPlusone();
                break;
            case 2:
                powerManager.Shield();
                break;
            default:
                powerManager.PlayerBoomrangPlus();
                break;
        }
    }

    /// <summary>The opponent's power limits arrived.</summary>
    public void powersValueServer(int plusone, int boomerang, int shield)
    {
        powerManager.player2.Set(plusone, boomerang, shield);
    }

    public void SetBoardStateOnServer(string player1Pos, string player2Pos, string playerTurn) =>
        network?.SendBoardState(player1Pos, player2Pos, playerTurn);

    public void AssignRewindCardOnServer(int rewindNo) => network?.SendRewindCard(rewindNo);

    public void OpenServerRewindCard(int cardNo) => effects!.PlayRewindCardOnServer(cardNo);

    /// <summary>Sends a chat item of this device's player to the opponent (nothing against the computer).</summary>
    public void SendChatMessageToServer(int chat, int playerNo, bool isEmoji)
    {
        chatSent++;
        network?.SendChat(chat, playerNo, isEmoji);
    }

    /// <summary>The opponent's chat item: it shows in side 2's bubble.</summary>
    public void RecieveChatMessageFromServer(int chat, int playerNo, bool isEmoji)
    {
        if (isEmoji)
        {
            chatManager?.EmojiClickedServer(chat, 2);
        }
        else
        {
            chatManager?.ChatClickedServer(chat, 2);
        }
    }
}
