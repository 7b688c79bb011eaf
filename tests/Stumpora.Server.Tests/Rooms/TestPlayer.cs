/*
 * Wraps a RoomClient and writes down what its callbacks report, so that a test can assert on it
 * later. The constructor registers the object as a callback target; after that, room and
 * connection callbacks go through Note or Fail into Calls, while events, service errors and dice
 * messages go to lists of their own. The pump has to set Dispatching around each Dispatch call,
 * because Check counts a callback that finds the flag false. Disposing the player disposes its
 * client.
 */
using Stumpora.Engine;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A game's room client with every callback written down, pumped by the test as a frame loop would.</summary>
internal sealed class TestPlayer : IRoomCallbacks, IDisposable
{
    public TestPlayer(Uri server, string ticket, string name)
    {
        // Property initialisers run before the constructor body, so Log already exists here. The
        // ticket callback returns the same ticket each time it is asked.
        Client = new RoomClient(new RoomClientSettings { Server = server, Ticket = () => ticket, Region = "asia" }, Log);
        Client.NickName = name;
        Client.AddCallbackTarget(this);
    }

    public Log Log { get; } = new();

    public RoomClient Client { get; }

    public List<string> Calls { get; } = [];

    public List<EventData> Events { get; } = [];

    public List<RoomPlayer> Left { get; } = [];

    public List<RoomPlayer> Entered { get; } = [];

    public List<string> Errors { get; } = [];

    /// <summary>
    /// Null until the first failure; a later failure of whatever kind overwrites it.
    /// </summary>
    public string? FailMessage { get; private set; }

    /// <summary>Set by the pump around each <see cref="RoomClient.Dispatch"/> call.</summary>
    public bool Dispatching { get; set; }

    /// <summary>Callbacks that came from anywhere but the frame loop's dispatch: must stay 0.</summary>
    public int CallbacksOutsideDispatch { get; private set; }

    /// <summary>
    /// Matches the whole string, so a call noted with a suffix needs it too, such as
    /// "MasterSwitched:2". An old entry still matches: to wait for a second occurrence, count the
    /// entries in Calls.
    /// </summary>
    public bool Saw(string call) => Calls.Contains(call);

    public void OnConnected() => Note("Connected");

    public void OnConnectedToMaster() => Note("ConnectedToMaster");

    public void OnDisconnected(DisconnectCause cause) => Note("Disconnected:" + cause);

    public void OnJoinedLobby() => Note("JoinedLobby");

    public void OnLeftLobby() => Note("LeftLobby");

    public void OnCreatedRoom() => Note("CreatedRoom");

    public void OnCreateRoomFailed(short returnCode, string message) => Fail("CreateRoomFailed", message);

    public void OnJoinedRoom() => Note("JoinedRoom");

    public void OnJoinRoomFailed(short returnCode, string message) => Fail("JoinRoomFailed", message);

    public void OnJoinRandomFailed(short returnCode, string message) => Fail("JoinRandomFailed", message);

    public void OnLeftRoom() => Note("LeftRoom");

    public void OnPlayerEnteredRoom(RoomPlayer newPlayer)
    {
        Entered.Add(newPlayer);
        Note("PlayerEntered");
    }

    public void OnPlayerLeftRoom(RoomPlayer otherPlayer)
    {
        Left.Add(otherPlayer);
        Note("PlayerLeft");
    }

    /// <summary>The room-lost notices: made again or not, and the text.</summary>
    public List<(bool Restored, string Message)> RoomsLost { get; } = [];

    public void OnRoomLost(bool restored, string message)
    {
        RoomsLost.Add((restored, message));
        Note("RoomLost");
    }

    /// <summary>
    /// Null until the first pairing, then the very dictionary the callback was given; a later
    /// pairing replaces it.
    /// </summary>
    public IReadOnlyDictionary<int, int>? Seats { get; private set; }

    public void OnPaired(IReadOnlyDictionary<int, int> playerNumbers)
    {
        Seats = playerNumbers;
        Note("Paired");
    }

    public void OnMasterClientSwitched(RoomPlayer newMasterClient) => Note("MasterSwitched:" + newMasterClient.ActorNumber);

    public void OnRoomPropertiesUpdate(PropertyTable changed) => Note("RoomProps");

    public void OnPlayerPropertiesUpdate(RoomPlayer target, PropertyTable changed) => Note("PlayerProps:" + target.ActorNumber);

    /// <summary>
    /// Events do not enter Calls, so Saw cannot find them; wait on Events instead. The dispatch
    /// check still applies.
    /// </summary>
    public void OnEvent(EventData received)
    {
        Events.Add(received);
        Check();
    }

    /// <summary>
    /// Goes to Errors only, so a service error shows in ToString but not in Calls.
    /// </summary>
    public void OnServiceError(string operation, string message) => Errors.Add(operation + ": " + message);

    public List<Stumpora.Protocol.DiceKey> DiceKeys { get; } = [];

    public List<(int Stream, byte[] Seed)> DiceSeeds { get; } = [];

    public void OnDiceDraw(Stumpora.Protocol.DiceKey key) => DiceKeys.Add(key);

    public void OnDiceSeed(int stream, byte[] seed) => DiceSeeds.Add((stream, seed));

    public void Dispose() => Client.Dispose();

    public override string ToString() => $"{Client.NickName} [{Client.State}] calls: {string.Join(", ", Calls)}; errors: {string.Join(" | ", Errors)}";

    private void Fail(string call, string message)
    {
        FailMessage = message;
        Note(call);
    }

    private void Note(string call)
    {
        Calls.Add(call);
        Check();
    }

    /// <summary>
    /// Counts instead of throwing, so the callback completes and the test can assert on the total
    /// afterwards.
    /// </summary>
    private void Check()
    {
        if (!Dispatching)
        {
            CallbacksOutsideDispatch++;
        }
    }
}
