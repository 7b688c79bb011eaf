using Microsoft.Extensions.DependencyInjection.Extensions;
using Stumpora.Server.Backend;

namespace Stumpora.Server.Rooms.Writes;

/// <summary>Where the rooms' back-end writes wait for the back-end's confirmation, and who does them.</summary>
internal static class WriteOutboxes
{
    public const string FolderName = "room-writes";

    public static void Add(WebApplicationBuilder builder, RoomServiceOptions options)
    {
        var folder = options.WriteOutbox.Length > 0 ? options.WriteOutbox : Path.Combine(DataFolder(builder.Configuration), FolderName);
        builder.Services.TryAddSingleton<IWriteOutbox>(sp => new FileWriteOutbox(folder, sp.GetRequiredService<ILogger<FileWriteOutbox>>()));
        builder.Services.AddSingleton<BackendWrites>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<BackendWrites>());
    }

    // The back-end's data folder: the outbox sits beside its database and keys.
    private static string DataFolder(IConfiguration configuration) =>
        configuration["data-dir"] is { Length: > 0 } given ? given
        : configuration["Backend:DataDirectory"] is { Length: > 0 } set ? set
        : BackendPaths.DataDirectory();
}
