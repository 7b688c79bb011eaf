namespace Stumpora.Game.Platform.Rooms;

/// <summary>
/// Send options of a custom event. <see cref="Default"/> is one record shared by the whole process:
/// callers that change its receivers change them for every later send that passes it.
/// </summary>
public sealed class RaiseEventOptions
{
    /// <summary>The client's one default record; its receivers start as <see cref="ReceiverGroup.Others"/>.</summary>
    public static RaiseEventOptions Default { get; } = new();

    public ReceiverGroup Receivers { get; set; } = ReceiverGroup.Others;

    public EventCaching CachingOption { get; set; } = EventCaching.DoNotCache;
}
