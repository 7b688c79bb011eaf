/*
 * Takes the network's place in tests by appending moves, chats and ball counts to lists in call
 * order, while the other sends do nothing. It never calls back into the match, so a test that
 * needs an echo must call GameManager's receiving method itself.
 */
using Stumpora.Game.Match;

namespace Stumpora.Game.Tests.Match;

/// <summary>A match network that keeps the moves and chat sent and answers nothing (no room service).</summary>
internal sealed class RecordingNetwork : IMatchNetwork
{
    public List<(int Steps, int PlayerNo, int P1, int P2)> Moves { get; } = [];

    public List<(int Chat, int PlayerNo, bool Emoji)> Chats { get; } = [];

    /// <summary>
    /// Fixed at true, so a match using this network always sees itself as the master client.
    /// </summary>
    public bool IsMasterClient => true;

    /// <summary>
    /// True from the start, so no reply from another device is needed for agreement.
    /// </summary>
    public bool ResultAgreed => true;

    public void SendMove(int steps, int playerNo, int player1Pos, int player2Pos) => Moves.Add((steps, playerNo, player1Pos, player2Pos));

    public void SendChat(int chat, int playerNo, bool isEmoji) => Chats.Add((chat, playerNo, isEmoji));

    /// <summary>
    /// Holds balls remaining, not overs; the last entry is the count sent most recently.
    /// </summary>
    public List<int> Overs { get; } = [];

    public void SendOver(int remainingBalls) => Overs.Add(remainingBalls);

    public void SendDice(int faceIndex)
    {
    }

    public void SendTurn(int turnNo)
    {
    }

    public void SendFreeHit()
    {
    }

    public void SendTeam(int teamNo)
    {
    }

    public void SendPowerLimits(int plusOne, int boomerang, int shield)
    {
    }

    public void SendBoardState(string player1Pos, string player2Pos, string playerTurn)
    {
    }

    public void SendCrashPoints(IReadOnlyList<int> crashPosSteps)
    {
    }

    public void SendTimerStart()
    {
    }

    public void SendTimerStop()
    {
    }

    public void SendName(string name)
    {
    }

    public void SendRewindCard(int cardNo)
    {
    }

    public void SendRewindPower(string power, bool cardState)
    {
    }

    public void SendPower(int powerNo, string outOrNotOut)
    {
    }

    public void SetScore(int runs)
    {
    }

    /// <summary>
    /// SetScore keeps nothing, so both scores stay null even after one has been set.
    /// </summary>
    public int? GetScorePlayer() => null;

    public int? GetScoreRemote() => null;

    public void SendCenturyReward(string power)
    {
    }

    public void SendGameComplete()
    {
    }

    public void LeaveRoom()
    {
    }
}
