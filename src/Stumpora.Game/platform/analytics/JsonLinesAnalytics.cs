/*
 * Turns each event into JSON on the calling thread and passes the text through a bounded queue to
 * one background thread, which appends it to the file. Flush compares two running counts, lines
 * queued and lines handled, and sleeps on a monitor that the writer pulses after each line.
 * Dispose closes the queue, which lets the writer finish the remaining lines and leave its loop.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Stumpora.Engine.Timing;

namespace Stumpora.Game.Platform.Analytics;

/// <summary>
/// Writes each event as one JSON line to a file, on a background writer, so a report never
/// blocks the main loop. A write that fails, or an event past a full queue, is dropped and counted.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsChannel, IDisposable
{
    private readonly BlockingCollection<string> _lines = new(boundedCapacity: 4096);
    private readonly Thread _writer;
    private readonly string _path;
    private readonly IClock _clock;
    private readonly object _progress = new();
    /// <summary>
    /// Lines the queue accepted; an event turned away by a full queue counts in _dropped alone, so
    /// Flush does not wait for it.
    /// </summary>
    private long _queued;
    /// <summary>
    /// Lines the writer is done with, whether written or failed, so a failed write still moves
    /// Flush forward.
    /// </summary>
    private long _handled;
    private int _dropped;
    private int _written;

    public JsonLinesAnalytics(string path, IClock? clock = null)
    {
        _path = path;
        _clock = clock ?? SystemClock.Instance;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics" };
        _writer.Start();
    }

    public int Dropped => Volatile.Read(ref _dropped);

    public int Written => Volatile.Read(ref _written);

    public void Record(string channel, string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        var line = JsonSerializer.Serialize(new AnalyticsLine(_clock.UtcNow.ToString("O"), channel, eventName, parameters));
        // TryAdd returns false at once when 4096 lines are waiting, where Add would block the
        // caller.
        if (_lines.TryAdd(line))
        {
            Interlocked.Increment(ref _queued);
        }
        else
        {
            Interlocked.Increment(ref _dropped);
        }
    }

    /// <summary>Waits (at most 5 s) until everything recorded so far has been written or dropped: tests, shutdown.</summary>
    public void Flush()
    {
        // The target is fixed on entry, so later events do not prolong the wait: with 10 queued
        // and 7 handled, three more suffice.
        var target = Interlocked.Read(ref _queued);
        var until = Environment.TickCount64 + 5000;
        lock (_progress)
        {
            // The count is checked under the lock the writer takes to raise it, so no pulse can
            // slip between the check and the wait.
            while (Interlocked.Read(ref _handled) < target)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_progress, (int)left))
                {
                    return;
                }
            }
        }
    }

    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(5));
        _lines.Dispose();
    }

    private void WriteLoop()
    {
        foreach (var line in _lines.GetConsumingEnumerable())
        {
            try
            {
                File.AppendAllText(_path, line + "\n");
                Interlocked.Increment(ref _written);
            }
            catch (IOException)
            {
                Interlocked.Increment(ref _dropped);
            }
            catch (UnauthorizedAccessException)
            {
                Interlocked.Increment(ref _dropped);
            }
            lock (_progress)
            {
                Interlocked.Increment(ref _handled);
                Monitor.PulseAll(_progress);
            }
        }
    }

    private sealed record AnalyticsLine(string time, string channel, string name, IReadOnlyDictionary<string, string>? parameters);
}
