/*
 * Stands in for the room service: requests are only recorded, and nothing is answered until a test
 * calls Reach or Fail.
 */
using Stumpora.Game.Online;

namespace Stumpora.Game.Tests.Online;

/// <summary>A room service that records what the panel asks and answers when the test says.</summary>
internal sealed class FakePrivateRooms : IPrivateRooms
{
    public bool Ready { get; set; }

    public int Connects { get; private set; }

    public List<(int Coins, int BetNo)> Created { get; } = [];

    public List<string> Joined { get; } = [];

    public event Action? ConnectedToMaster;

    public event Action<string>? JoinFailed;

    public bool CheckConnectionState() => Ready;

    /// <summary>
    /// Counts the call but leaves Ready alone, so the panel stays connecting until Reach.
    /// </summary>
    public void Connect() => Connects++;

    public void CreateRoomPrivate(int coins, int betNo) => Created.Add((coins, betNo));

    public void JoinPrivateRoom(string roomCode) => Joined.Add(roomCode);

    public void Reach()
    {
        // Set before the event is raised, so a handler that calls CheckConnectionState already
        // sees the connection.
        Ready = true;
        ConnectedToMaster?.Invoke();
    }

    public void Fail(string message) => JoinFailed?.Invoke(message);
}
