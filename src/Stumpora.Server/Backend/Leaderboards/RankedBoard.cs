/*
 * Holds each player's value twice: in a dictionary by account id, and as an entry in a list of
 * sorted chunks. A write looks up the old value in the dictionary, uses it to find and remove the
 * old entry, then inserts the new one. A position is the sizes of the earlier chunks plus the
 * index within the player's own chunk. Readers share the lock and a write holds it alone, so the
 * two structures are never seen out of step. The async methods wrap the synchronous ones in
 * completed tasks.
 */
namespace Stumpora.Server.Backend.Leaderboards;

/// <summary>
/// One statistic's players in rank order (higher value first, then account id), kept as a list of
/// sorted chunks so that a player's position and a page from any position cost about sqrt(n),
/// not a count over the table. Safe for concurrent use.
/// </summary>
public sealed class RankedBoard : IRankedBoard
{
    /// <summary>
    /// A chunk splits when it grows past this size. Small neighbours are not merged; a chunk goes
    /// only when it is empty.
    /// </summary>
    private const int ChunkMax = 1024;
    /// <summary>
    /// No chunk is ever left empty, and each one's last entry ranks before the next one's first.
    /// ChunkFor depends on both.
    /// </summary>
    private readonly List<List<Entry>> _chunks = [];
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ReaderWriterLockSlim _lock = new();

    /// <summary>
    /// Each account may appear only once in the input: a repeat would leave two entries in the
    /// chunks but one value in the dictionary.
    /// </summary>
    public RankedBoard(IEnumerable<(string AccountId, int Value)> entries)
    {
        var sorted = entries.Select(e => new Entry(e.Value, e.AccountId)).ToList();
        sorted.Sort(EntryOrder.Instance);
        foreach (var entry in sorted)
        {
            _values[entry.AccountId] = entry.Value;
        }
        // Chunks start half full so that early inserts do not split them at once: 1200 entries
        // become chunks of 512, 512 and 176.
        for (var i = 0; i < sorted.Count; i += ChunkMax / 2)
        {
            _chunks.Add(sorted.GetRange(i, Math.Min(ChunkMax / 2, sorted.Count - i)));
        }
    }

    public readonly record struct Entry(int Value, string AccountId);

    public int Count
    {
        get
        {
            _lock.EnterReadLock();
            try
            {
                return _values.Count;
            }
            finally
            {
                _lock.ExitReadLock();
            }
        }
    }

    public Task<int> CountAsync() => Task.FromResult(Count);

    public Task<int?> PositionOfAsync(string accountId) => Task.FromResult(PositionOf(accountId));

    public Task<List<(int Position, Entry Entry)>> PageAsync(int start, int count) => Task.FromResult(Page(start, count));

    /// <summary>Sets (or adds) a player's value.</summary>
    public void Set(string accountId, int value)
    {
        _lock.EnterWriteLock();
        try
        {
            if (_values.TryGetValue(accountId, out var old))
            {
                if (old == value)
                {
                    return;
                }
                // The old entry can be found only by its old value, so this must come before the
                // dictionary is overwritten.
                Remove(new Entry(old, accountId));
            }
            _values[accountId] = value;
            Insert(new Entry(value, accountId));
        }
        finally
        {
            _lock.ExitWriteLock();
        }
    }

    /// <summary>The player's 0-based position, or null when the player has no value.</summary>
    public int? PositionOf(string accountId)
    {
        _lock.EnterReadLock();
        try
        {
            if (!_values.TryGetValue(accountId, out var value))
            {
                return null;
            }
            var entry = new Entry(value, accountId);
            var index = ChunkFor(entry);
            var before = 0;
            for (var i = 0; i < index; i++)
            {
                before += _chunks[i].Count;
            }
            var at = _chunks[index].BinarySearch(entry, EntryOrder.Instance);
            return at >= 0 ? before + at : null;
        }
        finally
        {
            _lock.ExitReadLock();
        }
    }

    /// <summary>Up to <paramref name="count"/> entries from 0-based <paramref name="start"/>.</summary>
    public List<(int Position, Entry Entry)> Page(int start, int count)
    {
        // The initial capacity is capped, so a huge count does not allocate for entries that may
        // not exist; a negative count gives 0 instead of an exception.
        var page = new List<(int, Entry)>(Math.Max(0, Math.Min(count, 128)));
        _lock.EnterReadLock();
        try
        {
            var before = 0;
            foreach (var chunk in _chunks)
            {
                if (page.Count >= count)
                {
                    break;
                }
                if (before + chunk.Count <= start)
                {
                    before += chunk.Count;
                    continue;
                }
                // Only the first chunk used starts partway. For start 600 with chunks of 512, the
                // first is skipped and reading begins at index 88 of the second; later chunks
                // start at 0.
                for (var i = Math.Max(0, start - before); i < chunk.Count && page.Count < count; i++)
                {
                    page.Add((before + i, chunk[i]));
                }
                before += chunk.Count;
            }
            return page;
        }
        finally
        {
            _lock.ExitReadLock();
        }
    }

    private void Insert(Entry entry)
    {
        // ChunkFor answers 0 even for an empty list, where there is no chunk to index.
        if (_chunks.Count == 0)
        {
            _chunks.Add([entry]);
            return;
        }
        var index = ChunkFor(entry);
        var chunk = _chunks[index];
        var at = chunk.BinarySearch(entry, EntryOrder.Instance);
        // A failed BinarySearch returns the complement of the index where the entry belongs, so
        // ~at keeps the chunk sorted.
        chunk.Insert(at < 0 ? ~at : at, entry);
        if (chunk.Count > ChunkMax)
        {
            // At 1025 entries the first 512 stay and the last 513 move to a new chunk directly
            // after, which keeps the order across chunks.
            var half = chunk.GetRange(chunk.Count / 2, chunk.Count - (chunk.Count / 2));
            chunk.RemoveRange(chunk.Count / 2, half.Count);
            _chunks.Insert(index + 1, half);
        }
    }

    private void Remove(Entry entry)
    {
        var index = ChunkFor(entry);
        var chunk = _chunks[index];
        var at = chunk.BinarySearch(entry, EntryOrder.Instance);
        if (at >= 0)
        {
            chunk.RemoveAt(at);
            if (chunk.Count == 0)
            {
                _chunks.RemoveAt(index);
            }
        }
    }

    /// <summary>The first chunk whose last entry is not before <paramref name="entry"/> (or the last chunk).</summary>
    private int ChunkFor(Entry entry)
    {
        // With last values 900, 500 and 100, a value of 600 narrows to the second chunk. An entry
        // ranking after every last entry ends at the last chunk and is appended there.
        int low = 0, high = _chunks.Count - 1;
        while (low < high)
        {
            var mid = (low + high) / 2;
            if (EntryOrder.Instance.Compare(_chunks[mid][^1], entry) < 0)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        return low;
    }

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare(Entry x, Entry y)
        {
            // The operands are swapped to put higher values first. Ties fall to the ordinal id, so
            // entries of different players never compare as equal and a binary search finds
            // exactly one.
            var byValue = y.Value.CompareTo(x.Value);
            return byValue != 0 ? byValue : string.CompareOrdinal(x.AccountId, y.AccountId);
        }
    }
}
