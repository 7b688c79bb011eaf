namespace Stumpora.Server.Rooms.Wire;

/// <summary>A client frame that breaks the protocol or a limit; its message goes back to the client.</summary>
internal sealed class WireException(string message) : Exception(message);
