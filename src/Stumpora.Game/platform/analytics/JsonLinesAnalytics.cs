using System.Collections.Concurrent;
using System.Text.Json;
using Stumpora.Engine.Timing;

namespace Stumpora.Game.Platform.Analytics;

/// <summary>
/// Writes each event as one JSON line to a file, on a background writer, so a report never
/// blocks the main loop. A write that fails drops the event and is counted.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsChannel, IDisposable
{
    private readonly BlockingCollection<string> _lines = new(boundedCapacity: 4096);
    private readonly Thread _writer;
    private readonly string _path;

    public JsonLinesAnalytics(string path)
    {
        _path = path;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics" };
        _writer.Start();
    }

    public int Dropped { get; private set; }

    public int Written { get; private set; }

    public void Record(string channel, string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        var line = JsonSerializer.Serialize(new AnalyticsLine(WallClock.UtcNow.ToString("O"), channel, eventName, parameters));
        if (!_lines.TryAdd(line))
        {
            Dropped++;
        }
    }

    /// <summary>Waits until everything recorded so far is on disk (tests, shutdown).</summary>
    public void Flush()
    {
        var done = new ManualResetEventSlim();
        if (_lines.TryAdd("\u0000" + RegisterFlush(done)))
        {
            done.Wait(TimeSpan.FromSeconds(5));
        }
    }

    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(5));
        _lines.Dispose();
    }

    private readonly ConcurrentDictionary<int, ManualResetEventSlim> _flushes = new();
    private int _nextFlush;

    private string RegisterFlush(ManualResetEventSlim done)
    {
        var id = Interlocked.Increment(ref _nextFlush);
        _flushes[id] = done;
        return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void WriteLoop()
    {
        foreach (var line in _lines.GetConsumingEnumerable())
        {
            if (line.StartsWith('\u0000'))
            {
                if (_flushes.TryRemove(int.Parse(line.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture), out var done))
                {
                    done.Set();
                }
                continue;
            }
            try
            {
                File.AppendAllText(_path, line + "\n");
                Written++;
            }
            catch (IOException)
            {
                Dropped++;
            }
            catch (UnauthorizedAccessException)
            {
                Dropped++;
            }
        }
    }

    private sealed record AnalyticsLine(string time, string channel, string name, IReadOnlyDictionary<string, string>? parameters);
}
