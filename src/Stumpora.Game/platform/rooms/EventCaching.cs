namespace Stumpora.Game.Platform.Rooms;

/// <summary>Whether the room keeps an event for players who join later; the service keeps none.</summary>
public enum EventCaching
{
    DoNotCache,
}
