using Microsoft.Extensions.DependencyInjection.Extensions;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.Rooms.Limits;
using Stumpora.Server.Rooms.Wire;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms;

/// <summary>The real-time room service: WebSocket connections, rooms and lobbies in grains.</summary>
public static class RoomModule
{
    /// <summary>The WebSocket address of the room service on this host.</summary>
    public const string Path = "/rooms/ws";

    /// <summary>Registers the silo (clustering from the "Rooms" settings) and the connection layer.</summary>
    public static WebApplicationBuilder AddRoomService(this WebApplicationBuilder builder)
    {
        var section = builder.Configuration.GetSection("Rooms");
        builder.Services.Configure<RoomServiceOptions>(section);
        var options = section.Get<RoomServiceOptions>() ?? new RoomServiceOptions();
        builder.Services.AddSingleton(sp => new TypedValues(sp.GetRequiredService<Microsoft.Extensions.Options.IOptions<RoomServiceOptions>>().Value));
        builder.Services.TryAddSingleton<SessionEndings>();
        builder.Services.TryAddSingleton<Sessions.IMatchPairings, Sessions.NoMatchPairings>();
        builder.Services.TryAddSingleton<IRoomDiceSeeds, SecureRoomDiceSeeds>();
        builder.Services.AddSingleton<RoomHub>();
        builder.Services.AddSingleton<ClusterRelay>();
        builder.Services.AddSingleton<IncomingConnections>();
        IncomingConnections.Count(builder);
        RoomTransport.Configure(builder);
        builder.Services.AddHostedService<KeepAliveSweep>();
        builder.Services.AddHostedService<FileBudgetWatch>();
        builder.Services.AddHostedService<RoomHostWatch>();
        SystemTime.Register(builder.Services);
        RoomCounters.Add(builder.Services, options);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        // Orleans runs grain activations through Polly, whose telemetry logs two lines per activation
        // at information level; its retries and failures still come through as warnings.
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        builder.UseOrleans(silo => RoomSilo.Configure(silo, options));
        return builder;
    }

    public static WebApplication MapRoomService(this WebApplication app)
    {
        app.Map(Path, RoomEndpoint.Accept);
        return app;
    }
}
