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

    [Resolved] private Launcher launcher { get; set; } = null!;
    private DiceLedger? _ledger;
    // Without the room's commitment: this device's own stream, so the match still plays.
    private byte[]? _fallback;

    private RoomClient _client => launcher.Client;

    protected override void OnDestroy()
    {
        if (_ledger is not null)
        {
            _client.RemoveCallbackTarget(this);
        }
    }

    /// <summary>The die's controller starts (the wiring made this its source): the room's notices come here from now on.</summary>
    public void Begin(DiceLedger ledger)
    {
        _ledger = ledger;
        _client.AddCallbackTarget(this);
        if (_client.CurrentRoom?.CustomProperties.TryGetValue(DiceFrames.CommitKey, out var value) == true
            && DiceFrames.CommitFromWire(value) is { } commit)
        {
            ledger.Commit(commit.Stream, commit.Commitment);
            return;
        }
        Log.Warning("The room published no dice commitment: this match's dice cannot be checked");
        _fallback = DiceStream.NewSeed();
    }

    public void Request(int player, int n)
    {
        if (_fallback is not null)
        {
            // The two players' rolls take turns in the stream's numbers; the ledger has no commitment, so it stays unchecked.
            var roll = (2 * n) + player - 1;
            _ledger?.AddKey(player, n, roll, DiceStream.RollKey(_fallback, roll));
            return;
        }
        if (_ledger is { Stream: > 0 } ledger)
        {
            var actor = ActorOf(player);
            _client.RequestDiceDraw(ledger.Stream, n, actor == _client.LocalPlayer.ActorNumber ? 0 : actor);
        }
    }

    public void RequestSeed()
    {
        if (_fallback is null && _ledger is { Stream: > 0 } ledger)
        {
            ledger.Seal();
            StartCoroutine(AskForSeed());
        }
    }

    /// <summary>Asks for the seed until it comes, and for the keys of any roll handed out while this device was away.</summary>
    private IEnumerator AskForSeed()
    {
        while (_ledger is { } ledger && (ledger.Seed is null || ledger.Missing().Any()))
        {
            foreach (var (player, n) in ledger.Missing().Take(MaxLookUps))
            {
                Request(player, n);
            }
            if (ledger.Seed is null)
            {
                _client.RequestDiceSeed(ledger.Stream);
            }
            yield return new WaitForSecondsRealtime(AskSeedAgainSeconds);
        }
    }

    /// <summary>Look-ups of missed keys asked at once, well within the room's frame budget.</summary>
    public const int MaxLookUps = 20;

    private int ActorOf(int player) =>
        _client.CurrentRoom?.PlayerNumbers.FirstOrDefault(kv => kv.Value == player).Key ?? 0;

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
            if (_client.CurrentRoom?.PlayerNumbers.TryGetValue(key.Actor, out var player) == true)
            {
                ledger.AddKey(player, key.N, key.Roll, key.Key);
            }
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
