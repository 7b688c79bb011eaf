using System.Runtime.ExceptionServices;

namespace Stumpora;

/// <summary>
/// Plays a simulation on worker threads. The matches are cut into fixed blocks that the threads
/// take in turn; each match's seed comes from the run seed and its index alone, and the blocks'
/// tallies are added in block order, so the figures do not depend on the number of threads.
/// </summary>
public sealed class SimulationRun
{
    /// <summary>Matches per block: large enough that taking one costs nothing, small enough to share out evenly.</summary>
    public const int BlockSize = 32;

    private readonly long _matches;
    private readonly int _blockSize;
    private readonly ulong _seed;
    private readonly IReadOnlyList<int> _types;
    private readonly long _blocksPerType;
    private readonly SimulationTally[] _blocks;
    private readonly Thread[] _threads;
    private long _nextBlock = -1;
    private long _completed;
    private ExceptionDispatchInfo? _failure;

    public SimulationRun(long matches, ulong seed, IReadOnlyList<int> types, int threads, int blockSize = BlockSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(matches, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSize, 1);
        ArgumentNullException.ThrowIfNull(types);
        _matches = matches;
        _blockSize = blockSize;
        _seed = seed;
        _types = types;
        _blocksPerType = (matches + blockSize - 1) / blockSize;
        _blocks = new SimulationTally[_blocksPerType * types.Count];
        var workers = (int)Math.Min(threads, _blocks.LongLength);
        _threads = new Thread[workers];
        for (var i = 0; i < workers; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"simulate {i + 1}" };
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
        var tallies = new List<SimulationTally>(_types.Count);
        for (var t = 0; t < _types.Count; t++)
        {
            var tally = new SimulationTally(_types[t]);
            for (var b = 0; b < _blocksPerType; b++)
            {
                tally.Merge(_blocks[(t * _blocksPerType) + b] ?? throw new InvalidOperationException("The run has not finished."));
            }
            tallies.Add(tally);
        }
        return tallies;
    }

    private void Work()
    {
        try
        {
            for (var block = Interlocked.Increment(ref _nextBlock); block < _blocks.LongLength && Volatile.Read(ref _failure) is null; block = Interlocked.Increment(ref _nextBlock))
            {
                var type = _types[(int)(block / _blocksPerType)];
                var first = block % _blocksPerType * _blockSize;
                var end = Math.Min(_matches, first + _blockSize);
                var tally = new SimulationTally(type);
                for (var i = first; i < end; i++)
                {
                    tally.Add(SimulateCommand.PlayOne(SeedFor(_seed, i), type));
                    Interlocked.Increment(ref _completed);
                }
                _blocks[block] = tally;
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
        }
    }
}
