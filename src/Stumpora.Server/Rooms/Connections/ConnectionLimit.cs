using System.IO.Enumeration;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>How many incoming connections this process can hold without running out of open files.</summary>
internal static class ConnectionLimit
{
    /// <summary>Whether the capacity follows the files the process holds (no fixed figure is set).</summary>
    public static bool Counted(RoomServiceOptions options) => options.MaxConnections <= 0 && options.ReservedFiles <= 0;

    /// <param name="options">The room service's settings.</param>
    /// <param name="clients">Incoming connections the process holds now.</param>
    public static int Resolve(RoomServiceOptions options, int clients)
    {
        if (options.MaxConnections > 0)
        {
            return options.MaxConnections;
        }
        if (OpenFileLimit() is not { } limit)
        {
            return int.MaxValue;
        }
        // What a process holds besides its clients differs by how it was deployed (an assembly of a
        // bundle holds one file, a loose one two) and by what shares the process: it is counted.
        var reserved = options.ReservedFiles > 0 ? options.ReservedFiles : OpenFiles() - clients + options.FileHeadroom;
        return Capacity(limit, reserved);
    }

    /// <summary>The sockets left of <paramref name="limit"/> open files once <paramref name="reserved"/> are kept for the rest.</summary>
    public static int Capacity(long limit, long reserved) => (int)Math.Clamp(limit - reserved, 1, int.MaxValue);

    /// <summary>The files this process holds open now; on a system without /proc, the most a server was seen to hold before its first client.</summary>
    public static int OpenFiles()
    {
        try
        {
            // Counted without a path made for each of the 20,000 entries of a full server.
            return new FileSystemEnumerable<byte>("/proc/self/fd", static (ref _) => 0).Count();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 300;
        }
    }

    /// <summary>The soft "Max open files" of this process on Linux; null elsewhere or when unlimited.</summary>
    private static long? OpenFileLimit()
    {
        try
        {
            var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
            var soft = line?["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return long.TryParse(soft, out var value) ? value : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
