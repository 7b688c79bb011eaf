using System.Text.Json;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Online;

public sealed partial class Launcher
{
    /// <summary>How often a running online match notes that it still runs, for a return after the game was closed.</summary>
    public const double ReturnNoteSeconds = 5;

    private double _returnNotedAt = double.NegativeInfinity;
    private double? _resumeDeadline;
    private double? _resumeJoinAt;
    private Action<string>? _returnFailed;

    /// <summary>This game came back to a match it had been closed in, and waits for the opponent's copy of it.</summary>
    public bool Resuming => _resumeDeadline is not null;

    /// <summary>The room of a match this game was closed in and may still return to (within the grace time); null when none.</summary>
    public string? ReturnableMatch => ReturnSecondsLeft > 0 ? _settings.GetString(StoredKeys.ReturnRoom) : null;

    /// <summary>Seconds left to return to that match (0: none to return to).</summary>
    public double ReturnSecondsLeft
    {
        get
        {
            var room = _settings.GetString(StoredKeys.ReturnRoom);
            if (room.Length == 0 || !double.TryParse(_settings.GetString(StoredKeys.ReturnSeen), System.Globalization.CultureInfo.InvariantCulture, out var seen))
            {
                return 0;
            }
            return Math.Max(0, seen + RejoinGraceSeconds - UnixNow());
        }
    }

    /// <summary>
    /// Back into the match this game was closed in: the room keeps its seat for the grace time, and
    /// the opponent's device hands over the match as it holds it. <paramref name="failed"/> gets the
    /// reason when the match is gone.
    /// </summary>
    public void ReturnToMatch(Action<string> failed)
    {
        if (ReturnableMatch is not { } room)
        {
            failed(MatchOverText);
            return;
        }
        _returnFailed = failed;
        isPrivateRoom = false;
        lastJoinedRoomName = room;
        _resumeDeadline = _host.Time.RealTime + RejoinGraceSeconds;
        if (ReturnStake() is { } stake)
        {
            // This run booked no stake: without the earlier run's, the prize would name no match and be refused.
            _data.PlayerData.Wallet.ResumeMatch(stake);
        }
        _log.Info("Returning to the match in room " + room);
        WhenReady(() => Client.JoinRoom(room));
    }

    public const string MatchOverText = "Your match is over: it could not wait any longer.";

    /// <summary>The player chose not to go back: the match is left to the grace time.</summary>
    public void ForgetReturnableMatch()
    {
        _settings.DeleteKey(StoredKeys.ReturnRoom);
        _settings.DeleteKey(StoredKeys.ReturnSeen);
        _settings.DeleteKey(StoredKeys.ReturnStake);
        _settings.Save();
    }

    /// <summary>The match scene has the opponent's copy: the hold ends.</summary>
    public void Resumed()
    {
        _resumeDeadline = null;
        Rejoins++;
    }

    /// <summary>The return could not be made: the menu says why.</summary>
    private void ReturnFailed(string why)
    {
        _resumeDeadline = null;
        ForgetReturnableMatch();
        ForgetRoom();
        if (Client.InRoom)
        {
            Client.LeaveRoom(forGood: true);
        }
        _log.Info("The return to the match failed: " + why);
        var failed = _returnFailed;
        _returnFailed = null;
        if (_host.CurrentScene?.Name == SceneNames.Match)
        {
            RunningMatch()?.GameComplete(2, "Lose", "You Lost, Check Your Connection");
        }
        failed?.Invoke(why);
    }

    /// <summary>While a match runs its room is noted every few seconds; a match with a result, or left, is forgotten.</summary>
    private void NoteReturnableMatch(double now)
    {
        if (_resumeDeadline is { } deadline && now >= deadline)
        {
            ReturnFailed(MatchOverText);
            return;
        }
        if (_resumeJoinAt is { } joinAt && now >= joinAt)
        {
            _resumeJoinAt = null;
            if (Resuming && Client.IsConnectedAndReady && !Client.InRoom)
            {
                Client.JoinRoom(lastJoinedRoomName);
            }
        }
        var scene = _host.CurrentScene;
        if (scene?.Name != SceneNames.Match || !IsPaired || Resuming)
        {
            return;
        }
        if (Match is { IsDestroyed: false, HasResult: true })
        {
            if (_settings.GetString(StoredKeys.ReturnRoom).Length > 0)
            {
                ForgetReturnableMatch();
            }
            return;
        }
        if (now - _returnNotedAt < ReturnNoteSeconds || _returning is not null)
        {
            return;
        }
        _returnNotedAt = now;
        _settings.SetString(StoredKeys.ReturnRoom, lastJoinedRoomName);
        _settings.SetString(StoredKeys.ReturnSeen, UnixNow().ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        var wallet = _data.PlayerData.Wallet;
        if (wallet.LastStake is { Reference: { } reference } stake && reference == wallet.CurrentMatch && reference.StartsWith(WalletBooking.RoomMatch, StringComparison.Ordinal))
        {
            _settings.SetString(StoredKeys.ReturnStake, JsonSerializer.Serialize(stake));
        }
        _settings.Save();
    }

    /// <summary>The stake noted with the match to return to; null when none was noted or it cannot be read.</summary>
    private WalletBooking? ReturnStake()
    {
        try
        {
            return JsonSerializer.Deserialize<WalletBooking>(_settings.GetString(StoredKeys.ReturnStake, "null"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private double UnixNow() => (_host.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
}
