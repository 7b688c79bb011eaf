/*
 * Registers the outbox that matches the room service's clustering: Redis, a PostgreSQL table, or a
 * folder of files. The two shared stores come with a hosted WriteOwnerWatch, which passes the
 * living servers to BackendWrites; with the folder, BackendWrites claims the entries itself as it
 * starts. Every branch ends in the same BackendWrites, which knows the store only as IWriteOutbox.
 */
using Microsoft.Extensions.DependencyInjection.Extensions;
using Stumpora.Server.Backend;

namespace Stumpora.Server.Rooms.Writes;

/// <summary>Where the rooms' back-end writes wait for the back-end's confirmation, and who does them.</summary>
internal static class WriteOutboxes
{
    public const string FolderName = "room-writes";

    public static void Add(WebApplicationBuilder builder, RoomServiceOptions options)
    {
        if (Limits.RoomCounters.OnRedis(options))
        {
            // Beside the cluster's membership, where every server reads it: a dead server's writes are taken over.
            var prefix = "stumpora-rooms:" + options.ClusterId + ":";
            builder.Services.TryAddSingleton<IWriteOutbox>(sp =>
            {
                var silo = sp.GetRequiredService<ILocalSiloDetails>();
                // The owner is a function, so the address is read at each add or claim. Its text
                // must equal what WriteOwnerWatch makes of the member keys, or a living server's
                // entries would look ownerless and be taken over.
                return new RedisWriteOutbox(sp.GetRequiredService<Limits.RedisRoomCounters.RoomRedis>().Connection, prefix, () => silo.SiloAddress.ToString());
            });
            builder.Services.AddHostedService<WriteOwnerWatch>();
        }
        else if (string.Equals(options.Clustering, "adonet", StringComparison.OrdinalIgnoreCase) && options.AdoNetConnection is { Length: > 0 } membership
            && string.Equals(options.AdoNetInvariant, "Npgsql", StringComparison.OrdinalIgnoreCase))
        {
            builder.Services.TryAddSingleton<IWriteOutbox>(sp =>
            {
                var silo = sp.GetRequiredService<ILocalSiloDetails>();
                return new PostgresWriteOutbox(membership, () => silo.SiloAddress.ToString());
            });
            builder.Services.AddHostedService<WriteOwnerWatch>();
        }
        else
        {
            var folder = options.WriteOutbox.Length > 0 ? options.WriteOutbox : Path.Combine(DataFolder(builder.Configuration), FolderName);
            builder.Services.TryAddSingleton<IWriteOutbox>(sp => new FileWriteOutbox(folder, sp.GetRequiredService<ILogger<FileWriteOutbox>>()));
        }
        builder.Services.AddSingleton<BackendWrites>();
        // Forwards to the singleton above, so the instance the host starts and stops is the one
        // that others inject; a second instance would have its own counts and running tasks.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<BackendWrites>());
    }

    // The back-end's data folder: the outbox sits beside its database and keys.
    private static string DataFolder(IConfiguration configuration) =>
        configuration["data-dir"] is { Length: > 0 } given ? given
        : configuration["Backend:DataDirectory"] is { Length: > 0 } set ? set
        : BackendPaths.DataDirectory();
}
