using Microsoft.Data.Sqlite;
using Npgsql;

namespace Stumpora.Server;

/// <summary>The faults that stop the services from starting and that an operator can mend, each told in one line.</summary>
public static class StartupFailure
{
    /// <summary>One line for a known start-up fault; null for anything else (a bug, which keeps its stack trace).</summary>
    public static string? Describe(Exception failure) => failure switch
    {
        AggregateException { InnerExceptions.Count: 1 } a => Describe(a.InnerException!),
        PostgresException e => $"PostgreSQL refused: {e.MessageText}",
        NpgsqlException e => $"PostgreSQL cannot be reached: {Innermost(e).Message}",
        SqliteException e => $"the SQLite database cannot be opened or written: {e.Message}",
        IOException e => e.Message,
        UnauthorizedAccessException e => e.Message,
        _ => null,
    };

    private static Exception Innermost(Exception e) => e.InnerException is { } inner ? Innermost(inner) : e;
}
