using Stumpora.Engine.Timing;

namespace Stumpora.Game.Platform.Rooms;

/// <summary>The client's connection settings: where the service is and how to prove who we are.</summary>
public sealed class RoomClientSettings
{
    /// <summary>The service's WebSocket address, e.g. ws://127.0.0.1:5080/rooms/ws.</summary>
    public required Uri Server { get; init; }

    /// <summary>The back-end session ticket from login; asked at each connect, null when not logged in.</summary>
    public required Func<string?> Ticket { get; init; }

    /// <summary>The region used by <see cref="RoomClient.ConnectUsingSettings"/>.</summary>
    public string Region { get; init; } = "default";

    /// <summary>How often the client re-measures the server clock while connected, in seconds.</summary>
    public double ClockSyncSeconds { get; init; } = 10;

    /// <summary>The local clock the server's time is measured against.</summary>
    public IClock Clock { get; init; } = SystemClock.Instance;
}
