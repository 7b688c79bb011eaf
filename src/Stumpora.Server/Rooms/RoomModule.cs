namespace Stumpora.Server.Rooms;

/// <summary>The real-time room service: WebSocket connections, rooms and lobbies in grains.</summary>
public static class RoomModule
{
    public static WebApplicationBuilder AddRoomService(this WebApplicationBuilder builder) => builder;

    public static WebApplication MapRoomService(this WebApplication app) => app;
}
