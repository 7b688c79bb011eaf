using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Keeps what a test server logs (warnings from the framework, everything of ours), to count lines and look for stack traces.</summary>
public sealed class LogLines : ILoggerProvider
{
    public ConcurrentQueue<(string Category, LogLevel Level, string Message, Exception? Error)> Entries { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogLines lines, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Entries.Enqueue((category, logLevel, formatter(state, exception), exception));
    }
}
