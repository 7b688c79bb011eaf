using Stumpora.Engine.Scenes;
using Stumpora.Game.MatchEffects;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

public sealed partial class MultiPlayerController
{
    [Resolved] private RewindManager? _rewindManager { get; set; }
    [Resolved] private AnimManager? _animManager { get; set; }

    /// <summary>How long a device waits for the opponent's final state before deciding alone.</summary>
    public const double FinalStateWaitSeconds = 15;

    private MatchState? _localFinal;

    /// <summary>This device's final state once it settled and sent it (event 18); null before.</summary>
    public MatchState? FinalState => _localFinal;
    private MatchState? _remoteFinal;
    private double _finalSentAt;

    /// <summary>A settled board never takes longer than this; past it the board counts as settled (it may be stuck).</summary>
    public const double MaxSettleSeconds = 8;

    private double? _headSince;
    private double? _deferredSince;

    /// <summary>Whether <paramref name="waiting"/>, the event at the head of the queue, may be applied now.</summary>
    private bool Settled(RoomEventChannel.Incoming waiting)
    {
        if (IsQuiet())
        {
            return true;
        }
        _headSince ??= Time.RealTime;
        return Time.RealTime - _headSince >= MaxSettleSeconds;
    }

    /// <summary>Whether the deferred sends may go: the board is settled, or has not settled for too long.</summary>
    private bool SettledForSends()
    {
        if (IsQuiet())
        {
            _deferredSince = null;
            return true;
        }
        _deferredSince ??= Time.RealTime;
        return Time.RealTime - _deferredSince >= MaxSettleSeconds;
    }

    /// <summary>
    /// The turn, the state and the end are applied only on a settled board, as the sender sent them;
    /// so is the die, whose face this device checks against the board the roller saw.
    /// </summary>
    private static bool NeedsQuiet(byte code) => code is MatchEventCode.Turn or MatchEventCode.StateCheck or MatchEventCode.GameComplete or MatchEventCode.Dice;

    /// <summary>
    /// The opponent's move waits while its card still plays out here (appearing or shown): the card
    /// was complete on the drawer's device before the move, and it marks the piece the move takes.
    /// </summary>
    private bool WaitsForCard(RoomEventChannel.Incoming next)
    {
        if (next.Code != MatchEventCode.Move || next.Own || (_rewindManager is not { RewindCardImage: true } && _animManager is not { rewindCardAnim: true }))
        {
            return false;
        }
        _headSince ??= Time.RealTime;
        return Time.RealTime - _headSince < MaxSettleSeconds;
    }

    /// <summary>No piece walks, no power window or crash is pending, no power flies in: the ball is settled.</summary>
    public bool IsQuiet()
    {
        var g = gameManager;
        var pm = g.playerManager;
        return !pm.player1.IsMoving && !pm.player2.IsMoving && !pm.CrashPending
            && pm.player1.PendingHealthLoss == 0 && pm.player2.PendingHealthLoss == 0
            && !g.timeManager.powerRingRunning && _uiController?.flyingPower is null
            && _rewindManager is not { RewindCardImage: true };
    }

    /// <summary>The state both devices must agree on, by player number.</summary>
    public MatchState CaptureState() => Match.MatchSnapshot.Capture(gameManager);

    /// <summary>Takes <paramref name="state"/> as this device's own: pieces, runs, lives, balls and powers.</summary>
    public void ApplyState(MatchState state)
    {
        var g = gameManager;
        var pm = g.playerManager;
        var s = g.scoreManager;
        Place(pm.player1, state.Box1, g.boardManager.player1StartPos);
        Place(pm.player2, state.Box2, g.boardManager.player2StartPos);
        foreach (var n in new[] { 1, 2 })
        {
            var side = g.SideOf(n);
            var runs = n == 1 ? state.Runs1 : state.Runs2;
            var lives = n == 1 ? state.Lives1 : state.Lives2;
            var powers = n == 1 ? state.Powers1 : state.Powers2;
            pm.PieceOf(n).ShowLives(lives);
            s.TakeSide(side, runs, lives);
            g.powerManager.Side(side).Set(powers.PlusOne, powers.Boomerang, powers.Shield);
        }
        s.SetOversBasesOnBalls(state.Balls);
        s.ScoreUpdate();
        SetScore(s.scoreValueP1);

        void Place(Match.Player piece, int box, System.Numerics.Vector2 start)
        {
            if (piece.currentPlayerPosBox != box)
            {
                piece.PlaceAt(box, box == 0 ? start : g.boardManager.GetBoxPositionAt(box));
            }
        }
    }

    /// <summary>The mover's state after its ball: where this device differs, it heals to it and the difference is recorded.</summary>
    private string? CompareAndHeal(MatchState theirs, string when)
    {
        StatesCompared++;
        var mine = CaptureState();
        var difference = mine.Difference(theirs);
        if (difference.Length == 0)
        {
            return null;
        }
        StatesHealed++;
        Log.Warning($"The devices disagreed after the {when} ({difference}); this device takes the other's state");
        Analytics.Both(_analyticsChannel, _analyticsController, "StateHealed", null, new Dictionary<string, string> { ["when"] = when, ["difference"] = difference });
        ApplyState(theirs);
        return null;
    }

    /// <summary>The state after each ball, as this device settled (or healed to) it, in order.</summary>
    public List<MatchState> BallStates { get; } = [];

    private void SendStateCheck()
    {
        var state = CaptureState();
        BallStates.Add(state);
        Send(MatchEventCode.StateCheck, state.ToWire());
    }

    /// <summary>Sends this device's final state once it is settled (event 18).</summary>
    public void SendGameComplete()
    {
        if (_localFinal is not null || Channel is null)
        {
            return;
        }
        Defer(() =>
        {
            _localFinal = CaptureState();
            _finalSentAt = Time.RealTime;
            Send(MatchEventCode.GameComplete, new object?[] { 1, _localFinal.ToWire() });
        });
    }

    /// <summary>
    /// Both final states are known (or the opponent stays silent too long): where they differ both
    /// devices take player 1's, so the two results mirror each other.
    /// </summary>
    public bool ResultAgreed
    {
        get
        {
            if (Channel is null)
            {
                return true;
            }
            if (_localFinal is null)
            {
                return false;
            }
            if (_remoteFinal is null)
            {
                return Time.RealTime - _finalSentAt >= FinalStateWaitSeconds;
            }
            var final = LocalPlayerNo == 1 ? _localFinal : _remoteFinal;
            // Player 1's device too: its board is held to the final it sent, whatever came since.
            CompareAndHeal(final, "end");
            _localFinal = final;
            return true;
        }
    }

    private string? ReceiveGameComplete(object? p)
    {
        if (Item(p, 0) != 1 || MatchState.FromWire(Part(p, 1)) is not { } theirs)
        {
            return "a game end needs 1 and the final state";
        }
        _remoteFinal = theirs;
        if (!gameManager.gameStop)
        {
            gameManager.GameComplete(0f);
        }
        return null;
    }
}
