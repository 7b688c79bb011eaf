namespace Stumpora.Game.Online;

/// <summary>The numbered events of one online match as the event protocol takes them: the room's channel, or a replay's record.</summary>
public interface IMatchChannel
{
    /// <summary>The next event to apply, in order; null when none waits.</summary>
    RoomEventChannel.Incoming? Peek();

    /// <summary>The event from <see cref="Peek"/> was applied.</summary>
    void Applied(RoomEventChannel.Incoming item);

    /// <summary>The event from <see cref="Peek"/> cannot be applied; says why in the log.</summary>
    void Drop(RoomEventChannel.Incoming item, string why);

    /// <summary>Sends an event; its sequence number.</summary>
    int Send(byte code, object? payload, bool toAll = false);

    /// <summary>Whether the event with this number still waits for its acknowledgement.</summary>
    bool IsOutstanding(int seq);
}
