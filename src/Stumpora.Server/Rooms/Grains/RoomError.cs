namespace Stumpora.Server.Rooms.Grains;

/// <summary>Why a room operation failed; the number travels with the message to the client.</summary>
public enum RoomError
{
    None = 0,
    RoomDoesNotExist = 1,
    RoomFull = 2,
    RoomClosed = 3,
    NoMatchFound = 4,
    RoomExists = 5,
    NotInRoom = 6,
    InvalidRequest = 7,
    LimitExceeded = 8,
    AlreadyInRoom = 9,
}
