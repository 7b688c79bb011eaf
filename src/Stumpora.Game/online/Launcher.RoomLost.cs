namespace Stumpora.Game.Online;

public sealed partial class Launcher
{
    /// <summary>How long a dropped game keeps asking for a room the service says is gone: the time a cluster takes to notice a dead server and make its rooms again.</summary>
    public const double RoomRecoverySeconds = 20;

    /// <summary>The service's failure code for a room it does not hold.</summary>
    public const short NoSuchRoomCode = 1;

    /// <summary>A join the service could not do just then (a cluster timeout while a server dies): worth another try.</summary>
    public const short ServiceBusyCode = -1;

    public const string CalledOffText = "The server holding your match went down; the match cannot go on.";

    private double _noticeUntil;

    /// <summary>A short notice over the match (the room moved to another server), while it lasts.</summary>
    public string? RoomNotice => _host.Time.RealTime < _noticeUntil ? _roomNotice : null;

    private string _roomNotice = "";

    public void OnRoomLost(bool restored, string message)
    {
        _log.Warning("The room's server went down: " + message);
        if (restored)
        {
            _roomNotice = message;
            _noticeUntil = _host.Time.RealTime + 6;
            return;
        }
        if (IsPaired && RunningMatch() is not null)
        {
            CallOffMatch(message);
            return;
        }
        // A room that was still waiting: look for another one.
        ForgetRoom();
        if (_host.CurrentScene?.Name == LobbyManager.SceneName)
        {
            Client.JoinLobby();
        }
    }

    /// <summary>The match cannot go on through nobody's fault: it ends without a result and the stake goes back.</summary>
    private void CallOffMatch(string why)
    {
        _returning = null;
        _resumeDeadline = null;
        ForgetReturnableMatch();
        if (Match is { IsDestroyed: false } match)
        {
            match.CallOff(why);
        }
        ForgetRoom();
    }

    /// <summary>While returning after a drop, the room is not there: a cluster may still be making it again, so ask until it had the time.</summary>
    private bool RoomMayComeBack(short returnCode, double since) =>
        returnCode == NoSuchRoomCode && _host.Time.RealTime - since < RoomRecoverySeconds;
}
