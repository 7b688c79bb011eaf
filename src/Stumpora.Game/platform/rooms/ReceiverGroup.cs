namespace Stumpora.Game.Platform.Rooms;

/// <summary>Who gets a custom event.</summary>
public enum ReceiverGroup
{
    /// <summary>Every player in the room but the sender.</summary>
    Others,

    /// <summary>Every player in the room, the sender included (the room sends it back).</summary>
    All,
}
