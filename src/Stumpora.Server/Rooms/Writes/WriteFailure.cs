using System.Data.Common;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace Stumpora.Server.Rooms.Writes;

/// <summary>Tells a back-end that is away (worth waiting for) from one that refuses the write (no try will mend it).</summary>
internal static class WriteFailure
{
    // SQLite: busy, locked, I/O error, disk full, cannot open, protocol.
    private static readonly int[] SqliteAway = [5, 6, 10, 13, 14, 15];

    public static bool IsAway(Exception error) => error switch
    {
        TimeoutException or IOException or SocketException or OperationCanceledException or ObjectDisposedException => true,
        SqliteException sqlite => SqliteAway.Contains(sqlite.SqliteErrorCode),
        DbException db when db.IsTransient => true,
        AggregateException all => all.InnerExceptions.Any(IsAway),
        _ => error.InnerException is { } inner && IsAway(inner),
    };
}
