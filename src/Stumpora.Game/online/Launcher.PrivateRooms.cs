namespace Stumpora.Game.Online;

/// <summary>The private-room panel reaches the rooms through the connection controller.</summary>
public sealed partial class Launcher : IPrivateRooms;
