namespace Stumpora.Game.Match;

/// <summary>
/// What an online match sends to the opponent and reads from the room. The event protocol
/// implements it; against the computer there is none.
/// </summary>
public interface IMatchNetwork
{
    bool IsMasterClient { get; }

    void SendMove(int steps, int playerNo, int player1Pos, int player2Pos);

    void SendOver(int remainingBalls);

    void SendDice(int faceIndex);

    void SendTurn(int turnNo);

    void SendFreeHit();

    void SendTeam(int teamNo);

    void SendPowerLimits(int plusOne, int boomerang, int shield);

    void SendBoardState(string player1Pos, string player2Pos, string playerTurn);

    void SendCrashPoints(IReadOnlyList<int> crashPosSteps);

    void SendTimerStart();

    void SendTimerStop();

    void SendName(string name);

    void SendRewindCard(int cardNo);

    /// <summary>A power granted by a card: 0 plus one, 1 shield; the card's state (positive).</summary>
    void SendRewindPower(string power, bool cardState);

    /// <summary>A power used by this device's player: its number and the out/not-out text.</summary>
    void SendPower(int powerNo, string outOrNotOut);

    /// <summary>Publishes this player's runs as the player property "score".</summary>
    void SetScore(int runs);

    /// <summary>The local player's "score" property; null when it cannot be read.</summary>
    int? GetScorePlayer();

    /// <summary>The first other player's "score" property, 0 when there is none; null when it cannot be read.</summary>
    int? GetScoreRemote();

    /// <summary>A chat item of this device's player: its index, the side number and whether it is an emoji.</summary>
    void SendChat(int chat, int playerNo, bool isEmoji);

    /// <summary>The century reward of this device's player: 0 plus one, 1 shield.</summary>
    void SendCenturyReward(string power);

    /// <summary>The match ended on this device: the opponent is told, with the final state (event 18).</summary>
    void SendGameComplete();

    /// <summary>Both devices hold the same final state, so each may decide the result.</summary>
    bool ResultAgreed { get; }

    /// <summary>Leaves the room and closes the connection (the match is being left).</summary>
    void LeaveRoom();
}
