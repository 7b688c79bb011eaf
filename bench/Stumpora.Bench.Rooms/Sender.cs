using System.Diagnostics;

namespace Stumpora.Bench.Rooms;

/// <summary>
/// One sending thread, as the bare relay's generator has: its sockets take turns in one evenly spaced
/// stream, so each sends at the same rate with the phases spread. How far a send ran behind its
/// schedule is kept apart from the relay latency, as the generator's own lag.
/// </summary>
internal sealed class Sender(BenchSocket[] sockets, double sendsPerSecond, long start, double phase)
{
    private volatile bool _stop;
    private volatile bool _measuring;
    private Thread? _thread;

    public long Sent { get; private set; }

    public long SentInWindow { get; private set; }

    public long Failed { get; private set; }

    public LatencyHistogram Lag { get; } = new();

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "sender" };
        _thread.Start();
    }

    public void Measure(bool on) => _measuring = on;

    public void Stop()
    {
        _stop = true;
        _thread?.Join();
    }

    private void Run()
    {
        var ticksPerSend = Stopwatch.Frequency / sendsPerSecond;
        var dead = new bool[sockets.Length];
        long next = 0;
        while (!_stop)
        {
            var due = (long)(((Stopwatch.GetTimestamp() - start) / ticksPerSend) - phase);
            while (next <= due && !_stop)
            {
                var i = (int)(next % sockets.Length);
                var scheduled = start + (long)((next + phase) * ticksPerSend);
                next++;
                if (dead[i])
                {
                    continue;
                }
                if (sockets[i].SendStamped() is not { } sentAt)
                {
                    dead[i] = true;
                    Failed++;
                    continue;
                }
                Sent++;
                if (_measuring)
                {
                    SentInWindow++;
                    Lag.Add((long)Stopwatch.GetElapsedTime(scheduled, sentAt).TotalMicroseconds);
                }
            }
            Thread.Sleep(1);
        }
    }
}
