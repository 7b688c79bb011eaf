using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

/// <summary>
/// The die's draws of an online match, from the room service: the commitment from the room's
/// properties, each roll's key as the room hands it out to both devices, and at the end the seed.
/// A room that publishes no commitment (an older service) leaves the match to a stream of this
/// device's own, and the check says the dice were not checked.
/// </summary>
public sealed class RoomDice : Behaviour, IDiceSource, IRoomCallbacks
{
    /// <summary>While the seed has not come, it is asked for again this often.</summary>
    public const double AskSeedAgainSeconds = 3;

    private RoomClient _client = null!;
    private DiceLedger? _ledger;
    // Without the room's commitment: this device's own stream, so the match still plays.
    private byte[]? _fallback;

    protected override void Awake()
    {
        _client = Host.GetService<Launcher>().Client;
        // Before the die's controller starts, so it takes the room's draws and not its own.
        Scene.Find<DiceManager>()!.Source = this;
        _client.AddCallbackTarget(this);
    }

    protected override void OnDestroy() => _client.RemoveCallbackTarget(this);

    public void Begin(DiceLedger ledger)
    {
        _ledger = ledger;
        if (_client.CurrentRoom?.CustomProperties.TryGetValue(DiceFrames.CommitKey, out var value) == true
            && DiceFrames.CommitFromWire(value) is { } commit)
        {
            ledger.Commit(commit.Stream, commit.Commitment);
            return;
        }
        Log.Warning("The room published no dice commitment: this match's dice cannot be checked");
        _fallback = DiceStream.NewSeed();
    }

    public void Request(int roll)
    {
        if (_fallback is not null)
        {
            _ledger?.AddKey(roll, DiceStream.RollKey(_fallback, roll), askedBy: 0);
            return;
        }
        if (_ledger is { Stream: > 0 } ledger)
        {
            _client.RequestDiceDraw(ledger.Stream, roll);
        }
    }

    public void RequestSeed()
    {
        if (_fallback is null && _ledger is { Stream: > 0 })
        {
            StartCoroutine(AskForSeed());
        }
    }

    private IEnumerator AskForSeed()
    {
        while (_ledger is { Seed: null } ledger)
        {
            _client.RequestDiceSeed(ledger.Stream);
            yield return new WaitForSecondsRealtime(AskSeedAgainSeconds);
        }
    }

    /// <summary>The room committed its next stream (the last match's seed is out): a match that has drawn nothing yet takes it.</summary>
    public void OnRoomPropertiesUpdate(PropertyTable changed)
    {
        if (_ledger is { } ledger && changed.TryGetValue(DiceFrames.CommitKey, out var value) && DiceFrames.CommitFromWire(value) is { } commit)
        {
            ledger.Commit(commit.Stream, commit.Commitment);
        }
    }

    public void OnDiceDraw(DiceKey key)
    {
        if (_ledger is { } ledger && key.Stream == ledger.Stream)
        {
            var numbers = _client.CurrentRoom?.PlayerNumbers;
            ledger.AddKey(key.Roll, key.Key, numbers is not null && numbers.TryGetValue(key.Actor, out var player) ? player : 0);
        }
    }

    public void OnDiceSeed(int stream, byte[] seed)
    {
        if (_ledger is { } ledger && stream == ledger.Stream)
        {
            ledger.Reveal(seed);
        }
    }
}
