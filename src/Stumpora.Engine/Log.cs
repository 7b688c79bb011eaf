/*
 * Turns each message into a line that enters a bounded queue, then goes to the sinks in the order
 * they were added.
 */
namespace Stumpora.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine's log: plain lines, kept in a short ring for tests and sent to sinks.</summary>
public sealed class Log
{
    private const int Keep = 500;
    private readonly Queue<LogLine> _recent = new();
    private readonly List<Action<LogLine>> _sinks = [];

    public IReadOnlyCollection<LogLine> Recent => _recent;

    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string text) => _recent.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        _recent.Enqueue(line);
        // Each write adds one line, so dropping one holds the limit: the 501st pushes out the
        // first.
        if (_recent.Count > Keep)
        {
            _recent.Dequeue();
        }
        // The line is already in Recent here; if a sink throws, later sinks miss it and the caller
        // gets the exception.
        foreach (var sink in _sinks)
        {
            sink(line);
        }
    }
}
