namespace Stumpora.Server.Rooms.Connections;

/// <summary>How many client sockets this process can hold without running out of open files.</summary>
internal static class ConnectionLimit
{
    public static int Resolve(RoomServiceOptions options)
    {
        if (options.MaxConnections > 0)
        {
            return options.MaxConnections;
        }
        var files = OpenFileLimit();
        return files is { } limit ? (int)Math.Clamp(limit - options.ReservedFiles, 1, int.MaxValue) : int.MaxValue;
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
