using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

public sealed partial class Launcher
{
    private Action? _pending;

    /// <summary>
    /// Creates a private room of match type <paramref name="betNo"/> with the entry coins
    /// <paramref name="coins"/>: a seven-digit code whose last digit is the match type. The room is
    /// not lobby-visible, so only the code finds it.
    /// </summary>
    public void CreateRoomPrivate(int coins, int betNo)
    {
        var types = _gameData.MatchSelectionType;
        if (betNo < 0 || betNo >= types.Count || betNo > 9)
        {
            _log.Warning($"There is no match type {betNo} for a private room.");
            return;
        }
        coinLimits = RoomKeys.StakeKey(types[betNo].matchWinCoins);
        isPrivateRoom = true;
        _settings.SetInt(StoredKeys.IsAi, 0);
        _settings.SetInt(StoredKeys.Coins, coins);
        var code = NewRoomCode(betNo);
        PrivateRoomCode = code;
        _settings.SetString(StoredKeys.RoomName, code);
        _settings.Save();
        WhenReady(() => Client.CreateRoom(code, PrivateRoomOptions()));
    }

    /// <summary>Joins the private room named by <paramref name="roomCode"/>; a failure reaches <see cref="JoinFailed"/>.</summary>
    public void JoinPrivateRoom(string roomCode)
    {
        isPrivateRoom = true;
        PrivateRoomCode = null;
        WhenReady(() => Client.JoinRoom(roomCode));
    }

    /// <summary>A code: a number of at least 111111 and below 999999, then the match type's digit.</summary>
    public string NewRoomCode(int betNo) =>
        _codes.Range(111111, 999999).ToString(System.Globalization.CultureInfo.InvariantCulture) + betNo.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private Engine.SeededRandom? _codeSource;

    private Engine.SeededRandom _codes => _codeSource ??= new Engine.SeededRandom(_host.Seed ^ 0x5EED_C0DEUL);

    /// <summary>Room operations wait for the service's answer instead of being refused while connecting.</summary>
    private void WhenReady(Action operation)
    {
        if (Client.IsConnectedAndReady && !Client.InRoom)
        {
            operation();
            return;
        }
        _pending = operation;
        if (Client.State == ClientState.Disconnected)
        {
            Client.ConnectToRegion(Region);
        }
    }

    private RoomOptions RandomRoomOptions() => new()
    {
        MaxPlayers = maxPlayerPerRoom,
        PlayerTtl = PlayerTimeToLiveInRoom,
        IsVisible = true,
        IsOpen = true,
        CustomRoomProperties = new PropertyTable { [RoomKeys.Room] = RoomKeys.RoomValue, [coinLimits] = 0 },
        CustomRoomPropertiesForLobby = [RoomKeys.Room, coinLimits],
    };

    private RoomOptions PrivateRoomOptions()
    {
        var options = RandomRoomOptions();
        options.IsVisible = false;
        return options;
    }

    public void OnConnectedToMaster()
    {
        _log.Info("Connected To Master");
        ConnectedToMaster?.Invoke();
        if (_returning is not null)
        {
            Client.JoinRoom(lastJoinedRoomName);
            return;
        }
        if (_pending is { } pending)
        {
            _pending = null;
            pending();
            return;
        }
        Client.JoinLobby();
    }

    public void OnJoinedLobby()
    {
        if (!isPrivateRoom)
        {
            _log.Info("On Joined Lobby");
            if (wasInRoom && lastJoinedRoomName.Length > 0)
            {
                _log.Info("InRoom");
                Client.JoinRoom(lastJoinedRoomName);
            }
            else
            {
                Client.JoinRandomOrCreateRoom(new PropertyTable { [RoomKeys.Room] = RoomKeys.RoomValue, [coinLimits] = 0 }, maxPlayerPerRoom, RandomRoomOptions());
            }
        }
        if (_host.CurrentScene?.Name == LobbyManager.SceneName)
        {
            SetName();
        }
    }

    public void OnJoinRandomFailed(short returnCode, string message)
    {
        if (!isPrivateRoom)
        {
            Client.CreateRoom(null, RandomRoomOptions());
        }
    }

    public void OnJoinedRoom()
    {
        var room = Client.CurrentRoom!;
        lastJoinedRoomName = room.Name;
        wasInRoom = true;
        if (_returning is not null)
        {
            Returned(room.Name);
            NoteAbsentOpponent(room);
            return;
        }
        if (room.PlayerNumbers.Count > 0)
        {
            OnPaired(room.PlayerNumbers);
            NoteAbsentOpponent(room);
        }
        else if (Resuming)
        {
            ReturnFailed(MatchOverText);
        }
        else if (isPrivateRoom && room.PlayerCount == 1)
        {
            // The creator waits in the match scene, where the code is shown.
            _log.Info("In Here " + isPrivateRoom);
            _host.LoadScene(SceneNames.Match);
        }
    }

    public void OnJoinRoomFailed(short returnCode, string message)
    {
        _log.Info("OnJoinRoomFailed: " + message);
        if (Resuming)
        {
            if (returnCode == AlreadyInRoomCode)
            {
                // The room has not yet seen this game's old connection go: ask again shortly.
                _resumeJoinAt = _host.Time.RealTime + 1;
                return;
            }
            ReturnFailed(MatchOverText);
            return;
        }
        if (_returning is { } r && _host.Time.RealTime < r.Deadline
            && (returnCode is AlreadyInRoomCode or ServiceBusyCode || RoomMayComeBack(returnCode, r.Deadline - RejoinGraceSeconds)))
        {
            // The server has not yet seen the old connection go, or the cluster is still making the
            // room again after its server died: ask again shortly.
            _returnJoinAt = _host.Time.RealTime + (returnCode == AlreadyInRoomCode ? ReturnAttemptSeconds : MaxReturnBackoffSeconds / 2);
            return;
        }
        if (_returning is not null)
        {
            _returning = null;
            if (returnCode == NoSuchRoomCode)
            {
                // Within the grace time a room holding this game's seat is gone only with its server.
                CallOffMatch(CalledOffText);
                return;
            }
            LoseForConnection();
            return;
        }
        JoinFailed?.Invoke(message);
    }

    public void OnCreateRoomFailed(short returnCode, string message)
    {
        _log.Info("OnCreateRoomFailed: " + message);
        JoinFailed?.Invoke(message);
    }

    public void OnLeftRoom() => _log.Info("Player Left Room");

    /// <summary>The room is complete: the numbers are fixed, and both devices go on from the same notice.</summary>
    public void OnPaired(IReadOnlyDictionary<int, int> playerNumbers)
    {
        var me = Client.LocalPlayer.ActorNumber;
        if (!playerNumbers.TryGetValue(me, out var number) || playerNumbers.Count != 2)
        {
            _log.Warning("The room's pairing names no seat for this player; ignored.");
            return;
        }
        var opponent = playerNumbers.Keys.First(a => a != me);
        if (IsPaired && Channel is not null && LocalPlayerNo == number && OpponentActor == opponent)
        {
            // The joiner learns the pairing from its join and again from the room's notice, often a
            // frame apart: a second channel would orphan the first one's sends and reload the match.
            return;
        }
        LocalPlayerNo = number;
        OpponentActor = opponent;
        Channel = new RoomEventChannel(Client, me, OpponentActor, _log);

        if (Client.CurrentRoom?.GetPlayer(OpponentActor) is { } player && player.NickName.Length > 0)
        {
            _data.GuestPlayerData.NameOpponent(player.NickName);
        }
        wasInRoom = true;
        if (Resuming)
        {
            // Back in the seat of a match this game was closed in: the match scene asks the opponent for it.
            Channel.BeginResync();
            _host.LoadScene(SceneNames.Match);
        }
        else if (isPrivateRoom)
        {
            _log.Info("In Here " + isPrivateRoom);
            _host.LoadScene(SceneNames.Match);
        }
        else
        {
            PlayerFound?.Invoke();
        }
    }
}
