using Stumpora.Game.Content;
using Stumpora.Game.Match;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Game.Online;

public sealed partial class Launcher
{
    public const double ReturnAttemptSeconds = 1;

    /// <summary>The service's failure code for a player already in the room.</summary>
    public const short AlreadyInRoomCode = 9;

    private double? _returnJoinAt;

    private double? _opponentLeftAt;
    private double _opponentLeftSeen;
    private (double Deadline, double NextAttempt)? _returning;

    public void OnEvent(EventData received) => Channel?.Receive(received);

    public void OnPlayerLeftRoom(Platform.Rooms.RoomPlayer otherPlayer)
    {
        _log.Info("On Player Left Room " + otherPlayer.NickName);
        if (otherPlayer.ActorNumber == OpponentActor || !IsPaired)
        {
            _opponentLeftSeen = _host.Time.RealTime;
            _opponentLeftAt = _opponentLeftSeen + OpponentLeftSeconds;
        }
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.DisconnectByClientLogic || !IsPaired || RunningMatch() is null)
        {
            return;
        }
        // The socket broke while the match runs: come back to the same slot within its time-to-live.
        var now = _host.Time.RealTime;
        _log.Warning($"The room connection dropped ({cause}); returning to room {lastJoinedRoomName}");
        _returning = (now + (PlayerTimeToLiveInRoom / 1000.0), now);
        Channel?.Pause();
    }

    /// <summary>
    /// The opponent left: 5 s later a match still without a result is won. This also covers a match
    /// whose intro is still showing and a match scene loaded after the opponent had gone.
    /// </summary>
    private void WatchOpponent(double now)
    {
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
        _returning = (r.Deadline, now + ReturnAttemptSeconds);
        Client.ConnectToRegion(Region);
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
}
