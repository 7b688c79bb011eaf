using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>
/// Records the match of its scene as what it needs to be played again: the scene's seed, the
/// set-up, each input and applied room event with its frame, and the die's faces. The record
/// closes when the result shows (or the match is left) and goes to the replay store.
/// </summary>
public sealed class MatchRecorder : Behaviour
{
    private readonly List<ReplayStep> _steps = [];
    private long _startFrame;
    private long _playedAt;
    private int _localPlayerNo = 1;
    private string _room = "";
    [Resolved] private GameManager _game { get; set; } = null!;
    [Resolved] private ReplayStore? _store { get; set; }
    [Resolved] private DiceManager? _dice { get; set; }

    /// <summary>The closed record; null while the match runs.</summary>
    public MatchReplay? Record { get; private set; }

    /// <summary>The frame of the scene now: 1 in its first frame.</summary>
    public int Frame => (int)(Time.FrameCount - _startFrame);

    protected override void Awake()
    {
        _startFrame = Time.FrameCount;
        _playedAt = new DateTimeOffset(Host.Clock.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds();
    }

    // The recorder runs right after the match's input: a step after this point of a frame is late.
    protected override void Update() => _markedFrame = Time.FrameCount;

    private long _markedFrame = -1;

    /// <summary>Online: which player this device is and the room, once the room has paired the two.</summary>
    public void Online(int localPlayerNo, string room)
    {
        _localPlayerNo = localPlayerNo;
        _room = room;
    }

    /// <summary>The player's seat is played by the autoplay: its presses are its own again in a replay.</summary>
    public void MarkAutoplay() => _autoplay = true;

    private bool _autoplay;

    public void Add(ReplayStepKind kind, int a = 0, int b = 0, object? payload = null)
    {
        if (Record is null && _steps.Count < MatchReplay.MaxSteps)
        {
            var step = new ReplayStep(Frame, kind, a, b, payload, _markedFrame == Time.FrameCount);
            _steps.Add(step);
            _chain.Add(step);
        }
    }

    // Each step's link, so that a roll's key can be asked for naming the steps recorded so far.
    private readonly StepChain _chain = new();

    /// <summary>The steps recorded so far, as a back-end that vouches for the match is told them: their count and their link.</summary>
    public (int Steps, byte[] Link) Steps => (_chain.Count, _chain.Link.ToArray());

    /// <summary>The result shows (or the match is left, <paramref name="result"/> ""): the record closes and is stored.</summary>
    public void Close(string result)
    {
        if (Record is not null || _game is null)
        {
            return;
        }
        var settings = _game.Settings;
        Record = new MatchReplay
        {
            Mode = _game.isAI ? MatchReplay.AiMode : MatchReplay.OnlineMode,
            Seed = Scene.Random.Seed,
            MatchNo = _game.matchNo,
            EntryCoins = settings.GetInt(StoredKeys.Coins, StoredKeys.CoinsDefault),
            LocalPlayerNo = _localPlayerNo,
            PlayerName = _game.PlayerData.player_Name,
            PlayerTeam = _game.PlayerData.player_TeamPicId,
            OpponentName = _game.GuestPlayerData.guestPlayer_Name,
            PlayedAt = _playedAt,
            Room = _room,
            Autoplay = _autoplay,
            Frames = Frame,
            Final = MatchSnapshot.Capture(_game),
            Result = result,
            Steps = [.. _steps],
            Vouch = _dice?.Source is VouchedDiceSource { Vouched: true } vouched ? vouched.Reference : "",
        };
        var path = _store?.Save(Record, Log);
        RecordClosed?.Invoke(Record, path);
    }

    /// <summary>Raised once the record is closed, with the file it was stored in (the online upload listens).</summary>
    public event Action<MatchReplay, string?>? RecordClosed;

    protected override void OnDestroy() => Close("");
}
