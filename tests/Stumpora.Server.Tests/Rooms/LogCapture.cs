/*
 * Collects log lines from a running server so that a test can search them: each logger made for a
 * category formats its entry and adds it to the one queue its provider holds.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Keeps every line the server logs at information or above, with its category.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Concurrent, because server threads may log while a test reads or clears it.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public void Clear() => _lines.Clear();

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Writer(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                // An exception shows in the line only as far as the formatter writes it out.
                owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}");
            }
        }
    }
}
