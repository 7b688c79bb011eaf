using Stumpora.Game.Content;
using Stumpora.Game.Match;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Game.Online;

public sealed partial class Launcher
{
    /// <summary>The first wait before a dropped connection tries again; each failed try doubles it, up to <see cref="MaxReturnBackoffSeconds"/>.</summary>
    public const double ReturnAttemptSeconds = 0.5;

    public const double MaxReturnBackoffSeconds = 4;

    /// <summary>The service's failure code for a player already in the room.</summary>
    public const short AlreadyInRoomCode = 9;

    private double? _returnJoinAt;

    private double? _opponentLeftAt;
    private double? _opponentAwayUntil;
    private Returning? _returning;

    /// <summary>Tries made so far to come back to the room after the connection dropped (tests, the benchmark).</summary>
    public int ReturnAttempts { get; private set; }

    /// <summary>Times this device came back to its match after its connection dropped.</summary>
    public int Rejoins { get; private set; }

    /// <summary>
    /// The running match waits for a dropped connection: this device's own (it is reconnecting) or
    /// the opponent's (its seat is kept); null while both are there.
    /// </summary>
    public MatchHold? Hold
    {
        get
        {
            if (!IsPaired)
            {
                return null;
            }
            if (_resumeDeadline is { } resume)
            {
                return new MatchHold(OpponentAway: false, Math.Max(0, resume - _host.Time.RealTime));
            }
            if (_returning is { } r)
            {
                return new MatchHold(OpponentAway: false, Math.Max(0, r.Deadline - _host.Time.RealTime));
            }
            return _opponentAwayUntil is { } until ? new MatchHold(OpponentAway: true, Math.Max(0, until - _host.Time.RealTime)) : null;
        }
    }

    public void OnEvent(EventData received) => Channel?.Receive(received);

    public void OnPlayerActivityChanged(Platform.Rooms.RoomPlayer player, bool active)
    {
        if (!IsPaired || player.ActorNumber != OpponentActor)
        {
            return;
        }
        if (active)
        {
            _log.Info("The opponent is back in the room");
            _opponentAwayUntil = null;
            return;
        }
        _log.Info("The opponent's connection dropped; its seat waits " + RejoinGraceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        _opponentAwayUntil = _host.Time.RealTime + RejoinGraceSeconds;
    }

    /// <summary>A join that finds the opponent's seat waiting (a room made again, a return) starts its countdown.</summary>
    private void NoteAbsentOpponent(Platform.Rooms.Room room)
    {
        if (IsPaired && _opponentAwayUntil is null && room.GetPlayer(OpponentActor) is { IsInactive: true })
        {
            _opponentAwayUntil = _host.Time.RealTime + RejoinGraceSeconds;
        }
    }

    public void OnPlayerLeftRoom(Platform.Rooms.RoomPlayer otherPlayer)
    {
        _log.Info("On Player Left Room " + otherPlayer.NickName);
        if (otherPlayer.ActorNumber == OpponentActor || !IsPaired)
        {
            // A seat whose grace time ran out was waited for already: the verdict comes at once.
            var now = _host.Time.RealTime;
            _opponentLeftAt = _opponentAwayUntil is not null ? now : now + OpponentLeftSeconds;
            _opponentAwayUntil = null;
        }
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        if (_returning is not null)
        {
            return; // a try that failed: the watch tries again after its backoff
        }
        if (cause == DisconnectCause.DisconnectByClientLogic || !IsPaired || RunningMatch() is null)
        {
            return;
        }
        // The socket broke while the match runs: come back to the same slot within the grace time.
        var now = _host.Time.RealTime;
        _log.Warning($"The room connection dropped ({cause}); returning to room {lastJoinedRoomName}");
        _returning = new Returning(now + RejoinGraceSeconds, now, ReturnAttemptSeconds);
        Channel?.Pause();
    }

    /// <summary>
    /// The opponent left: 5 s later a match still without a result is won. This also covers a match
    /// whose intro is still showing and a match scene loaded after the opponent had gone.
    /// </summary>
    private void WatchOpponent(double now)
    {
        if (_opponentAwayUntil is { } until && now >= until + OpponentLeftSeconds)
        {
            // The room never said the seat went (its process may be gone): the grace time decides.
            _opponentAwayUntil = null;
            _opponentLeftAt = now;
        }
        if (_opponentLeftAt is not { } at || now < at)
        {
            return;
        }
        if (RunningMatch() is not { } game)
        {
            return;
        }
        _opponentLeftAt = null;
        game.GameComplete(1, "Win", "You Won, Opponent Left The Match");
    }

    private void WatchReturn(double now)
    {
        if (_returnJoinAt is { } joinAt && now >= joinAt)
        {
            _returnJoinAt = null;
            if (_returning is not null && Client.IsConnectedAndReady && !Client.InRoom)
            {
                Client.JoinRoom(lastJoinedRoomName);
            }
        }
        if (_returning is not { } r || Client.State != ClientState.Disconnected || now < r.NextAttempt)
        {
            return;
        }
        if (now >= r.Deadline)
        {
            _returning = null;
            LoseForConnection();
            return;
        }
        // Backoff: a service that is down or restarting is not hammered by every dropped device at once.
        ReturnAttempts++;
        _returning = r with { NextAttempt = now + r.Backoff, Backoff = Math.Min(r.Backoff * 2, MaxReturnBackoffSeconds) };
        Client.ConnectToRegion(Region);
    }

    /// <summary>Back in the room after a drop: the channel sends what waits, and the match goes on.</summary>
    private void Returned(string room)
    {
        _log.Info($"Back in room {room} after the connection dropped");
        _returning = null;
        Rejoins++;
        Channel?.Resume();
    }

    /// <summary>The device could not get back to its match: it loses, as when the network is gone.</summary>
    private void LoseForConnection()
    {
        if (RunningMatch() is { } game)
        {
            game.GameComplete(2, "Lose", "You Lost, Check Your Connection");
        }
        ForgetRoom();
    }

    /// <summary>The online match on screen that has no result yet.</summary>
    private GameManager? RunningMatch() =>
        Match is { IsDestroyed: false } match && _host.CurrentScene?.Name == SceneNames.Match ? match.RunningGame : null;

    /// <summary>The online match's protocol, which makes itself known when it is added to the match scene.</summary>
    public MultiPlayerController? Match { get; set; }

    private sealed record Returning(double Deadline, double NextAttempt, double Backoff);
}
