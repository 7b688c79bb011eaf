using System.Runtime.ExceptionServices;

namespace Stumpora;

/// <summary>
/// Plays a simulation on worker threads. The matches are cut into fixed blocks that the threads
/// take in turn; each match's seed comes from the run seed and its index alone, and every thread
/// keeps a tally per match type in whole numbers, which add up to the same figures in any order:
/// the figures do not depend on the number of threads, and memory does not grow with the run.
/// </summary>
public sealed class SimulationRun
{
    /// <summary>Matches per block: large enough that taking one costs nothing, small enough to share out evenly.</summary>
    public const int BlockSize = 32;

    private readonly long _matches;
    private readonly double _tick;
    private readonly int _blockSize;
    private readonly ulong _seed;
    private readonly IReadOnlyList<int> _types;
    private readonly long _blocksPerType;
    private readonly long _blockCount;
    private readonly SimulationTally[][] _perThread;
    private readonly Thread[] _threads;
    private long _nextBlock = -1;
    private long _completed;
    private ExceptionDispatchInfo? _failure;

    public SimulationRun(long matches, ulong seed, IReadOnlyList<int> types, int threads, int blockSize = BlockSize, double tick = SimulateOptions.DefaultTick)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(matches, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSize, 1);
        ArgumentNullException.ThrowIfNull(types);
        _matches = matches;
        _tick = tick;
        _blockSize = blockSize;
        _seed = seed;
        _types = types;
        _blocksPerType = (matches + blockSize - 1) / blockSize;
        _blockCount = _blocksPerType * types.Count;
        var workers = (int)Math.Min(threads, _blockCount);
        _threads = new Thread[workers];
        _perThread = new SimulationTally[workers][];
        for (var i = 0; i < workers; i++)
        {
            var tallies = _perThread[i] = [.. types.Select(t => new SimulationTally(t))];
            _threads[i] = new Thread(() => Work(tallies)) { IsBackground = true, Name = $"simulate {i + 1}" };
        }
    }

    /// <summary>Matches in the whole run (of every match type).</summary>
    public long Total => _matches * _types.Count;

    /// <summary>Matches played so far; read from any thread.</summary>
    public long Completed => Interlocked.Read(ref _completed);

    public int Threads => _threads.Length;

    /// <summary>The seed of match <paramref name="index"/> of a run seeded <paramref name="runSeed"/> (splitmix64 of both).</summary>
    public static ulong SeedFor(ulong runSeed, long index)
    {
        // Mixed, so that runs of neighbouring seeds play different matches, not the same ones shifted by one.
        var z = (runSeed * 0x9E3779B97F4A7C15UL) + (ulong)index + 0x632BE59BD9B4E019UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public void Start()
    {
        foreach (var t in _threads)
        {
            t.Start();
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/>; true when every match has been played. A match that threw is thrown here.</summary>
    public bool Wait(TimeSpan timeout)
    {
        var forever = timeout == Timeout.InfiniteTimeSpan;
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        foreach (var t in _threads)
        {
            var left = forever ? Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(Math.Max(0, until - Environment.TickCount64));
            if (!t.Join(left))
            {
                return false;
            }
        }
        _failure?.Throw();
        return true;
    }

    /// <summary>One tally per match type, in the order the types were given; only after <see cref="Wait"/> returned true.</summary>
    public IReadOnlyList<SimulationTally> Tallies()
    {
        if (Completed != Total)
        {
            throw new InvalidOperationException("The run has not finished.");
        }
        var tallies = new List<SimulationTally>(_types.Count);
        for (var t = 0; t < _types.Count; t++)
        {
            var tally = new SimulationTally(_types[t]);
            foreach (var mine in _perThread)
            {
                tally.Merge(mine[t]);
            }
            tallies.Add(tally);
        }
        return tallies;
    }

    private void Work(SimulationTally[] tallies)
    {
        try
        {
            for (var block = Interlocked.Increment(ref _nextBlock); block < _blockCount && Volatile.Read(ref _failure) is null; block = Interlocked.Increment(ref _nextBlock))
            {
                var typeAt = (int)(block / _blocksPerType);
                var type = _types[typeAt];
                var first = block % _blocksPerType * _blockSize;
                var end = Math.Min(_matches, first + _blockSize);
                for (var i = first; i < end; i++)
                {
                    tallies[typeAt].Add(SimulateCommand.PlayOne(SeedFor(_seed, i), type, _tick));
                    Interlocked.Increment(ref _completed);
                }
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
        }
    }
}
