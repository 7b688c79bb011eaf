using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

/// <summary>
/// A game that was closed in the middle of a match comes back to it: it asks the opponent, whose
/// device kept the match, for its settled state and goes on from there with the numbering both
/// agree on. The opponent answers once per request, when its board is settled.
/// </summary>
public sealed partial class MultiPlayerController
{
    public const float ResumeAskSeconds = 3f;

    /// <summary>The player whose turn it is or comes next, as the events have said.</summary>
    private int _turnOf = 1;

    /// <summary>The opponent moved in its turn and has not passed it on yet.</summary>
    private bool _opponentMoved;

    private int? _resumeAsked;
    private int _resumeAnswered;
    private ResumeSnapshot? _resumeArrived;
    private int _resumeRequest;
    private RoomEventChannel? _listened;

    /// <summary>Times this device handed its match over to an opponent that came back (tests).</summary>
    public int ResumesAnswered { get; private set; }

    private void ListenForResumes(RoomEventChannel channel)
    {
        _listened = channel;
        channel.ResumeRequested += OnResumeRequested;
        channel.ResumeArrived += OnResumeArrived;
    }

    protected override void OnDestroy()
    {
        if (_listened is { } channel)
        {
            channel.ResumeRequested -= OnResumeRequested;
            channel.ResumeArrived -= OnResumeArrived;
        }
    }

    private void OnResumeRequested(int request) => _resumeAsked = request;

    private void OnResumeArrived(ResumeSnapshot snapshot)
    {
        if (snapshot.Request == _resumeRequest)
        {
            _resumeArrived = snapshot;
        }
    }

    /// <summary>This game is back in its seat: it asks until the opponent answers (again after each dropped socket).</summary>
    private IEnumerator AskForTheMatch()
    {
        var rejoins = -1;
        while (Channel is RoomEventChannel { Resyncing: true } channel && Live is { } live)
        {
            if (rejoins != live.Rejoins)
            {
                rejoins = live.Rejoins;
                // A number of its own, not a draw: the match's random stream stays as it is.
                _resumeRequest = (int)(Host.Clock.UtcNow.Ticks & 0x3FFF_FFFF) + 1;
            }
            channel.RequestResume(_resumeRequest);
            yield return new WaitForSeconds(ResumeAskSeconds);
        }
    }

    /// <summary>Per frame: takes an answer that came, or gives one once the board is settled.</summary>
    private void UpdateResume(RoomEventChannel channel)
    {
        if (_resumeArrived is { } snapshot)
        {
            _resumeArrived = null;
            TakeMatch(channel, snapshot);
        }
        if (_resumeAsked is { } request && request != _resumeAnswered && channel.Waiting == 0 && _deferred.Count == 0 && SettledForSends())
        {
            _resumeAsked = null;
            _resumeAnswered = request;
            HandOverMatch(channel, request);
        }
    }

    private void HandOverMatch(RoomEventChannel channel, int request)
    {
        if (_turnOf == RemotePlayerNo && _opponentMoved)
        {
            // The returning game's ball was played here but its turn never passed: it passes now.
            _turnOf = LocalPlayerNo;
            _opponentMoved = false;
            gameManager.CheckTurn(LocalPlayerNo);
        }
        var started = _gameStarted;
        var crash = gameManager.GetCrashPointsAsSteps().ToArray();
        channel.AnswerResume((sent, received) => new ResumeSnapshot(request, sent, received, CaptureState(), crash, _turnOf, started));
        ResumesAnswered++;
        Log.Info("The opponent came back to the match; it has this device's copy");
        if (!started && LocalPlayerNo == 2)
        {
            // The handshake had not ended: it starts again, numbered after the snapshot.
            Send(MatchEventCode.CrashPoints, crash.Cast<object?>().ToArray());
            Send(MatchEventCode.GameStart, new object?[] { null });
            _gameStartSeq = _lastSeqSent;
        }
        SendName(gameManager.PlayerData.player_Name);
        SendTeam(gameManager.PlayerData.player_TeamPicId);
    }

    private void TakeMatch(RoomEventChannel channel, ResumeSnapshot s)
    {
        channel.Resynced(s);
        Live?.Resumed();
        Log.Info("Back in the match as the opponent holds it");
        if (!s.Started)
        {
            StartGame();
            return;
        }
        gameManager.AssignCrashPointsToClient(s.CrashPoints);
        _gameStarted = true;
        gameManager.StartTheGame();
        ApplyState(s.State);
        BallStates.Add(s.State);
        var score = gameManager.scoreManager;
        if (score.overs - score.totalBalls >= 6)
        {
            gameManager.Flags.OpenPowers();
        }
        gameManager.HandTurn(false);
        _turnOf = s.Turn;
        gameManager.CheckTurn(s.Turn);
    }

    /// <summary>Keeps the turn's owner up to date from what was applied and sent.</summary>
    private void NoteTurn(RoomEventChannel.Incoming e)
    {
        switch (e.Code)
        {
            case MatchEventCode.Move when !e.Own:
                _opponentMoved = true;
                break;
            case MatchEventCode.FreeHit:
                _opponentMoved = false;
                break;
            case MatchEventCode.Turn when Item(e.Payload, 0) is { } turn and (1 or 2):
                _turnOf = turn;
                _opponentMoved = false;
                break;
        }
    }
}
