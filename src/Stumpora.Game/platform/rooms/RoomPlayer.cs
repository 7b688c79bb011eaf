namespace Stumpora.Game.Platform.Rooms;

/// <summary>A player of the current room, as the server last described it.</summary>
public sealed class RoomPlayer
{
    private readonly RoomClient _client;

    internal RoomPlayer(RoomClient client, int actorNumber, string nickName, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>The number the room gave this player; unique in the room, never reused there.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    /// <summary>The account the player signed in with, as the server stamps it; empty from a server that does not say.</summary>
    public string AccountId { get; internal set; } = "";

    public bool IsLocal { get; }

    /// <summary>Left, but the slot is kept for the room's player time-to-live.</summary>
    public bool IsInactive { get; internal set; }

    public PropertyTable CustomProperties { get; } = [];

    public bool IsMasterClient => _client.CurrentRoom?.MasterClientId == ActorNumber;

    /// <summary>Sets (null: removes) properties of the local player; the others learn them through the room.</summary>
    public bool SetCustomProperties(PropertyTable changes) => IsLocal && _client.SetPlayerProperties(changes);

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
