namespace Stumpora.Server.Rooms.Limits;

/// <summary>A count in a window, and how long until the window lapses.</summary>
public readonly record struct WindowCount(long Count, TimeSpan Remaining);
