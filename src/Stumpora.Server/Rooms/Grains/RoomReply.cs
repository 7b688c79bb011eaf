namespace Stumpora.Server.Rooms.Grains;

/// <summary>The outcome of a room operation; on success of a join the room has already sent the joined frame.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomReply([property: Id(0)] bool Ok, [property: Id(1)] int Code, [property: Id(2)] string Message)
{
    public static readonly RoomReply Success = new(true, 0, "");

    public static RoomReply Fail(RoomError code, string message) => new(false, (int)code, message);
}
