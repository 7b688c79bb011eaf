using Stumpora.Game.Online;

namespace Stumpora.Tests.Online;

/// <summary>A connected room service that only notes which rooms the game asked to join.</summary>
public sealed class RoomJoins : IPrivateRooms
{
    public List<string> Joined { get; } = [];

    public event Action? ConnectedToMaster
    {
        add { }
        remove { }
    }

    public event Action<string>? JoinFailed
    {
        add { }
        remove { }
    }

    public bool CheckConnectionState() => true;

    public void Connect()
    {
    }

    public void CreateRoomPrivate(int coins, int betNo)
    {
    }

    public void JoinPrivateRoom(string roomCode) => Joined.Add(roomCode);
}
