using Stumpora.Engine;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Engine.Timing;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Match;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Game.Online;

/// <summary>
/// The one connection controller of a game instance: connects to the room service, finds or
/// creates random rooms by stake and private rooms by code, learns the pairing and the fixed
/// player numbers, and ends a running match in the local player's favour when the opponent leaves.
/// The host updates it once per frame; every room callback arrives on the main loop.
/// </summary>
public sealed partial class Launcher : ILobbyConnection, IRoomCallbacks, IFrameSystem, IMatchRoom
{
    public const string Region = "asia";
    public const double OpponentLeftSeconds = 5;
    public const double ComputerFallbackSeconds = 2;

    private readonly GameHost _host;
    private readonly MatchFlags _flags;
    private readonly DataManagerScriptable _data;
    private readonly GameDataScriptable _gameData;
    private readonly StoredSettings _settings;
    private readonly Log _log;

    public Launcher(GameHost host, RoomClient client, MatchFlags flags, DataManagerScriptable data, GameDataScriptable gameData, StoredSettings settings, double rejoinGraceSeconds = 30)
    {
        _host = host;
        RejoinGraceSeconds = rejoinGraceSeconds;
        PlayerTimeToLiveInRoom = (int)Math.Round(RejoinGraceSeconds * 1000);
        Client = client;
        _log = host.Log;
        _flags = flags;
        _data = data;
        _gameData = gameData;
        _settings = settings;
        client.AddCallbackTarget(this);
        // The start-up nickname, until the player's name replaces it.
        var stored = _settings.GetString(StoredKeys.UserName);
        Client.NickName = stored.Length > 0 ? stored : "Guest" + new SeededRandom(host.Seed).Range(210, 999).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The stake key: the match type's prize coins as decimal text (random and private rooms alike).</summary>
    public string coinLimits { get; set; } = "50";

    public readonly byte maxPlayerPerRoom = 2;

    /// <summary>Set once in a room; the next lobby join goes back to the last room by name.</summary>
    public bool wasInRoom { get; private set; }

    public string lastJoinedRoomName { get; private set; } = "";

    public string RoomName => lastJoinedRoomName;

    /// <summary>
    /// Milliseconds a player's slot is kept after its connection drops, so a device whose socket
    /// broke can come back to its match: the rejoin grace time.
    /// </summary>
    public readonly int PlayerTimeToLiveInRoom;

    /// <summary>Seconds a dropped player has to come back to a running match.</summary>
    public double RejoinGraceSeconds { get; }

    /// <summary>The current flow is a private room (kept in the match flags, which the match reads).</summary>
    public bool isPrivateRoom
    {
        get => _flags.isPrivateRoom;
        set
        {
            if (value)
            {
                _flags.EnterPrivateRoom();
            }
            else
            {
                _flags.LeavePrivateRoom();
            }
        }
    }

    public RoomClient Client { get; }

    /// <summary>This device's player number in the paired room, fixed by the server; 0 before pairing.</summary>
    public int LocalPlayerNo { get; private set; }

    /// <summary>The opponent's actor number in the paired room; 0 before pairing.</summary>
    public int OpponentActor { get; private set; }

    public bool IsPaired => LocalPlayerNo != 0;

    /// <summary>The paired opponent is still in the room (a dropped one keeps its slot for its time-to-live).</summary>
    public bool OpponentInRoom => IsPaired && Client.CurrentRoom?.GetPlayer(OpponentActor) is not null;

    /// <summary>The match's events to and from the opponent, for the current paired room.</summary>
    public RoomEventChannel? Channel { get; private set; }

    /// <summary>The code of the private room this device created, once created.</summary>
    public string? PrivateRoomCode { get; private set; }

    /// <summary>The room holds two players (random matchmaking); the lobby listens.</summary>
    public event Action? PlayerFound;

    /// <summary>The service answered: the private-room panel closes its connecting panel.</summary>
    public event Action? ConnectedToMaster;

    /// <summary>A named room could not be joined or created; the text is the service's message.</summary>
    public event Action<string>? JoinFailed;

    /// <summary>Connects, then asks for the region "asia"; already connected, goes on to the lobby.</summary>
    public void Connect()
    {
        if (Client.State == ClientState.Disconnected)
        {
            Client.ConnectToRegion(Region);
        }
        else if (Client.IsConnectedAndReady && !Client.InRoom)
        {
            Client.JoinLobby();
        }
    }

    public void ReConnect() => Client.ConnectUsingSettings();

    public void ForceDisconnect()
    {
        if (Client.InRoom)
        {
            Client.LeaveRoom(forGood: true);
        }
        wasInRoom = false;
        _pending = null;
        ForgetRoom();
        Client.Disconnect();
    }

    public bool CheckConnectionState() => Client.IsConnectedAndReady;

    /// <summary>Player 1 of the paired room; before pairing, the room's master client.</summary>
    public bool IsMasterClient() => IsPaired ? LocalPlayerNo == 1 : Client.IsMasterClient;

    /// <summary>Sets the room nickname to the player's name.</summary>
    public void SetName() => SetNickName(_data.PlayerData.player_Name);

    public void SetNickName(string name) => Client.NickName = name;

    public IMatchChannel? MatchChannel => IsPaired ? Channel : null;

    public string MatchRoomName => lastJoinedRoomName;

    public void SetScore(int runs) => Client.LocalPlayer.SetCustomProperties(new Platform.Rooms.PropertyTable { [Protocol.RoomKeys.Score] = runs });

    /// <summary>Sets the current room's open flag (a closed room takes no new players).</summary>
    public void PhotonRoomAvailable(bool open)
    {
        if (Client.CurrentRoom is { } room)
        {
            room.IsOpen = open;
        }
    }

    public void CloseRoom() => PhotonRoomAvailable(false);

    /// <summary>
    /// Leaves the room, unless it is already paired: the server decides which came first, so an
    /// opponent who joined just before is never left alone with the stake taken.
    /// </summary>
    public void LeaveRoom()
    {
        if (Client.InRoom && !IsPaired)
        {
            Client.LeaveRoom(unlessPaired: true);
        }
    }

    /// <summary>Leaves the room whatever its state (the match is over or abandoned).</summary>
    public void LeaveMatchRoom()
    {
        ForgetRoom();
        ForgetReturnableMatch();
        if (Client.InRoom)
        {
            Client.LeaveRoom(forGood: true);
        }
    }

    public void LeaveLobby()
    {
        if (Client.InLobby)
        {
            Client.LeaveLobby();
        }
    }

    /// <summary>Leaves the room, disconnects, and after 2 s loads the match against the computer.</summary>
    public void LeaveRoomAndJoinWithAI()
    {
        if (Client.InRoom && !IsPaired)
        {
            Client.LeaveRoom(forGood: true);
        }
        ForgetRoom();
        Client.Disconnect();
        _computerMatchAt = _host.Time.RealTime + ComputerFallbackSeconds;
    }

    /// <summary>The plain share: on the desktop a share is the clipboard. Nothing in the game calls it; a room's code is shared by the code panel.</summary>
    public void Share() => _host.Platform.SetClipboard("Join Your Friend\n123456");

    public void Update(GameTime time)
    {
        if (_computerMatchAt is { } at && time.RealTime >= at)
        {
            _computerMatchAt = null;
            _host.LoadScene(SceneNames.Match);
        }
        Channel?.Update(time.RealTime);
        WatchOpponent(time.RealTime);
        WatchReturn(time.RealTime);
        NoteReturnableMatch(time.RealTime);
    }

    private double? _computerMatchAt;

    private void ForgetRoom()
    {
        LocalPlayerNo = 0;
        OpponentActor = 0;
        Channel = null;
        _opponentLeftAt = null;
        _returning = null;
        _opponentAwayUntil = null;
    }
}
