using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Online;

/// <summary>
/// Push reception for the whole run: while the player is signed in it keeps one long poll open
/// to the services and hands every match request to the player-data controller. One per run.
/// </summary>
public sealed class FirebaseNotificationController : Behaviour
{
    [Resolved] private DataManager? _dataManager { get; set; }

    public const string RoomIdKey = "RoomID";
    public const string SenderKey = "SenderFacebookAccessToken";

    /// <summary>Seconds the services may hold one poll (below the client's request time-out).</summary>
    public readonly int WaitSeconds = 8;

    /// <summary>Seconds to wait after a failed poll before the next one.</summary>
    public readonly double RetrySeconds = 5;

    [Resolved] private BackendClient? _backend { get; set; }
    [Resolved] private MainLoopQueue _queue { get; set; } = null!;

    private CancellationTokenSource? _poll;
    private double _nextPoll;

    protected override void Awake()
    {
        if (!KeepFirstInstance())
        {
            return;
        }
        Log.Info("Message initialized");
    }

    // Its due reads what its update reads: a sign-in is seen when the due is asked after it.
    protected override bool DueCoversReactions => true;

    // A poll under way answers through the main loop's queue; signing in is news of its own.
    protected override double SecondsToDue() =>
        _backend is not { SessionTicket: not null } || _poll is not null ? double.PositiveInfinity : Math.Max(0, _nextPoll - Time.RealTime);

    protected override void Update()
    {
        if (_backend is not { SessionTicket: not null } backend || _poll is not null || Time.RealTime < _nextPoll)
        {
            return;
        }
        Poll(backend);
    }

    // Apart from Update: the reply's closure would otherwise be made every frame, polling or not.
    private void Poll(BackendClient backend)
    {
        var poll = _poll = new CancellationTokenSource();
        _queue.Continue(backend.WaitForPushAsync(WaitSeconds, poll.Token), t =>
        {
            if (!ReferenceEquals(_poll, poll))
            {
                return;
            }
            _poll = null;
            poll.Dispose();
            if (t.IsCompletedSuccessfully && t.GetAwaiter().GetResult() is { Success: true, Value: { } messages })
            {
                foreach (var m in messages)
                {
                    OnMessageReceived(m);
                }
            }
            else
            {
                _nextPoll = Time.RealTime + RetrySeconds;
            }
        });
    }

    /// <summary>One received push message: read its keys and hand the match request on.</summary>
    public void OnMessageReceived(BackendPushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Info("Recieved a new message frm: " + message.From);
        var sender = message.Data.GetValueOrDefault(SenderKey) ?? "";
        var room = message.Data.GetValueOrDefault(RoomIdKey) ?? "";
        Log.Info("RoomID: " + room);
        _dataManager?.MatchRequestRecieved(sender, room, message.From);
    }

    protected override void OnDestroy()
    {
        if (_poll is { } poll)
        {
            _poll = null;
            poll.Cancel();
        }
    }
}
