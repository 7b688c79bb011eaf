using System.Data.Common;
using System.Net;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Orleans.Configuration;
using StackExchange.Redis;

namespace Stumpora.Server.Rooms;

/// <summary>Silo settings: one process on its own by default, a cluster through Redis or PostgreSQL membership.</summary>
internal static class RoomSilo
{
    public static void Configure(ISiloBuilder silo, RoomServiceOptions options)
    {
        var port = options.SiloPort > 0 ? options.SiloPort : LoopbackPort.Free();
        silo.Services.Replace(ServiceDescriptor.Singleton<IFatalErrorHandler, RoomFatalErrorHandler>());
        switch (options.Clustering.ToLowerInvariant())
        {
            case "localhost":
                silo.UseLocalhostClustering(siloPort: port, gatewayPort: 0, serviceId: "stumpora-rooms", clusterId: options.ClusterId);
                return;
            case "redis":
                UseRedis(silo, options);
                break;
            case "adonet":
                UseAdoNet(silo, options);
                break;
            default:
                throw new InvalidOperationException($"Unknown Rooms:Clustering \"{options.Clustering}\" (localhost, redis or adonet)");
        }
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = TimeSpan.FromSeconds(Math.Max(1, options.ProbeTimeoutSeconds));
            o.NumMissedProbesLimit = Math.Max(1, options.MissedProbesLimit);
        });
        silo.Configure<ClusterOptions>(o =>
        {
            o.ClusterId = options.ClusterId;
            o.ServiceId = "stumpora-rooms";
        });
        var address = IPAddress.Parse(options.SiloAddress);
        silo.Configure<EndpointOptions>(o =>
        {
            o.AdvertisedIPAddress = address;
            o.SiloPort = port;
            o.GatewayPort = 0;
            o.SiloListeningEndpoint = new IPEndPoint(address, port);
        });
    }

    // The clustering providers sit in methods of their own, so a server that does not use them never
    // loads their assemblies (each loaded assembly holds open files, and files are what limit connections).
    private static void UseRedis(ISiloBuilder silo, RoomServiceOptions options)
    {
        var redis = options.RedisConnection ?? throw new InvalidOperationException("Rooms:Clustering=redis needs Rooms:RedisConnection");
        silo.UseRedisClustering(o => o.ConfigurationOptions = ConfigurationOptions.Parse(redis));
    }

    private static void UseAdoNet(ISiloBuilder silo, RoomServiceOptions options)
    {
        // The membership tables come from Orleans' PostgreSQL scripts, run once on the database.
        DbProviderFactories.RegisterFactory("Npgsql", Npgsql.NpgsqlFactory.Instance);
        silo.UseAdoNetClustering(o =>
        {
            o.Invariant = options.AdoNetInvariant;
            o.ConnectionString = options.AdoNetConnection ?? throw new InvalidOperationException("Rooms:Clustering=adonet needs Rooms:AdoNetConnection");
        });
    }
}
