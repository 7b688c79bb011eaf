using System.Globalization;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

public sealed partial class MultiPlayerController
{
    private readonly Queue<Action> _deferred = new();
    private int _lastSeqSent;
    private int _gameStartSeq;
    private bool _gameStarted;

    private void Send(byte code, object? payload, bool toAll = false)
    {
        if (Channel is { } channel)
        {
            _lastSeqSent = channel.Send(code, payload, toAll);
        }
    }

    /// <summary>The move goes to both devices; each moves the piece when it comes back from the room.</summary>
    public void SendMove(int steps, int playerNo, int player1Pos, int player2Pos)
    {
        playerStatus += "Sending data " + MatchEventCode.Move;
        Send(MatchEventCode.Move, new object?[] { steps, playerNo, player1Pos, player2Pos }, toAll: true);
    }

    /// <summary>Player 2's ball count: applied here at once and sent to the opponent.</summary>
    public void SendOver(int remainingBalls)
    {
        gameManager.DecreaseMovesWithValue(remainingBalls);
        Send(MatchEventCode.Balls, remainingBalls);
    }

    public void SendDice(int faceIndex)
    {
        playerStatus = "Sending dice Number " + faceIndex.ToString(CultureInfo.InvariantCulture);
        Send(MatchEventCode.Dice, faceIndex);
    }

    /// <summary>The turn passes once this device has settled the ball, right after the state it settled on.</summary>
    public void SendTurn(int turnNo) => Defer(() =>
    {
        _turnOf = turnNo;
        SendStateCheck();
        Send(MatchEventCode.Turn, new object?[] { turnNo });
    });

    public void SendFreeHit() => Send(MatchEventCode.FreeHit, 1);

    public void SendTeam(int teamNo) => Send(MatchEventCode.Team, teamNo);

    public void SendPowerLimits(int plusOne, int boomerang, int shield) => Send(MatchEventCode.PowerLimits, new object?[] { plusOne, boomerang, shield });

    public void SendBoardState(string player1Pos, string player2Pos, string playerTurn) => Send(MatchEventCode.BoardSnapshot, new object?[] { player1Pos, player2Pos, playerTurn });

    public void SendCrashPoints(IReadOnlyList<int> crashPosSteps) => Send(MatchEventCode.CrashPoints, crashPosSteps.Cast<object?>().ToArray());

    public void SendTimerStart() => Send(MatchEventCode.TimerStart, 1);

    public void SendTimerStop() => Send(MatchEventCode.TimerStop, 0);

    public void SendName(string name) => Send(MatchEventCode.Name, name);

    public void SendRewindCard(int cardNo) => Send(MatchEventCode.RewindCard, cardNo);

    public void SendRewindPower(string power, bool cardState) => Send(MatchEventCode.RewindPower, new object?[] { power, cardState });

    public void SendPower(int powerNo, string outOrNotOut) => Send(MatchEventCode.Power, new object?[] { powerNo, outOrNotOut });

    public void SendChat(int chat, int playerNo, bool isEmoji) => Send(MatchEventCode.Chat, new object?[] { chat, playerNo, isEmoji });

    public void SendCenturyReward(string power) => Send(MatchEventCode.CenturyReward, power);

    public void SendPicture(string address) => Send(MatchEventCode.Picture, address);

    /// <summary>Publishes this player's runs as the player property "score".</summary>
    public void SetScore(int runs) => _launcher.SetScore(runs);

    /// <summary>
    /// Null: the scoreboard keeps its own tally of the moves both devices applied. The properties
    /// arrive a round trip late and would overwrite a newer tally with an older one.
    /// </summary>
    public int? GetScorePlayer() => null;

    public int? GetScoreRemote() => null;

    public void LeaveRoom()
    {
        _rematch?.Leaving();
        _launcher.LeaveMatchRoom();
    }

    public void SendRematch(int answer) => Send(MatchEventCode.Rematch, answer);

    /// <summary>A rematch starts in a new scene: the events after it are the new match's, and wait in the room's channel for it.</summary>
    public void HandOver() => _handedOver = true;

    private bool _handedOver;

    /// <summary>Runs once this device is quiet, in the order asked for.</summary>
    private void Defer(Action send) => _deferred.Enqueue(send);

    private void RunDeferred()
    {
        while (_deferred.Count > 0 && SettledForSends())
        {
            _deferred.Dequeue()();
        }
        if (_deferred.Count == 0)
        {
            _deferredSince = null;
        }
        if (_gameStartSeq != 0 && !_gameStarted && Channel is { } channel && !channel.IsOutstanding(_gameStartSeq))
        {
            // Player 2 starts when the opponent has started (its acknowledgement of the game start).
            _gameStarted = true;
            gameManager.Recorder?.Add(ReplayStepKind.Started);
            gameManager.StartTheGame();
        }
    }
}
