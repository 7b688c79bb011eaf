namespace Stumpora.Game.Platform.Rooms;

/// <summary>A custom event as received: the server stamped <see cref="Sender"/>, so it is the true sender.</summary>
public sealed record EventData(byte Code, int Sender, object? CustomData);
