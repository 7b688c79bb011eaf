using System.Data.Common;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Orleans.Configuration;
using StackExchange.Redis;

namespace Stumpora.Server.Rooms;

/// <summary>Silo settings: one process on its own by default, a cluster through Redis or PostgreSQL membership.</summary>
internal static class RoomSilo
{
    public static void Configure(ISiloBuilder silo, RoomServiceOptions options)
    {
        var port = options.SiloPort > 0 ? options.SiloPort : FreePort();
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

    // A port probed free in the kernel's range for outgoing connections can be taken by any outgoing
    // connection before the silo binds it; a busy machine does that often. Ports below that range are
    // only ever taken by listeners, so a random free one there holds until the silo binds it.
    private static int FreePort()
    {
        var (low, _) = OutgoingRange();
        for (var attempt = 0; attempt < 50 && low > 10_000; attempt++)
        {
            var port = RandomNumberGenerator.GetInt32(10_000, low);
            if (IsFree(port))
            {
                return port;
            }
        }
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new TcpListener(IPAddress.Any, port);
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static (int Low, int High) OutgoingRange()
    {
        const string RangeFile = "/proc/sys/net/ipv4/ip_local_port_range";
        try
        {
            var parts = File.Exists(RangeFile) ? File.ReadAllText(RangeFile).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries) : [];
            if (parts.Length == 2 && int.TryParse(parts[0], out var low) && int.TryParse(parts[1], out var high))
            {
                return (low, high);
            }
        }
        catch (IOException)
        {
        }
        // Windows and macOS hand out 49152 and above.
        return (49_152, 65_535);
    }
}
