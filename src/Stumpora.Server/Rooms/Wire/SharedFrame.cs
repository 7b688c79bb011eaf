using System.Buffers;
using System.Collections.Concurrent;

namespace Stumpora.Server.Rooms.Wire;

/// <summary>
/// One server frame, written once and queued by reference to every receiver. An event's frame comes
/// from a pool and goes back when its last receiver has sent it, so relaying allocates nothing.
/// </summary>
internal sealed class SharedFrame : IBufferWriter<byte>
{
    // Enough for the frames in flight at a few hundred thousand a second; the rest are left to the GC.
    private const int MaxPooled = 8192;
    private const int MaxPooledBytes = 16 * 1024;
    private static readonly ConcurrentQueue<SharedFrame> Pool = new();
    private static int _pooledCount;

    private readonly bool _pooled;
    private byte[] _buffer;
    private int _length;
    private int _holders;

    private SharedFrame(byte[] buffer, int length, bool pooled)
    {
        _buffer = buffer;
        _length = length;
        _pooled = pooled;
        _holders = 1;
    }

    public ReadOnlyMemory<byte> Memory => _buffer.AsMemory(0, _length);

    public int Length => _length;

    /// <summary>An empty pooled frame held once, by the writer.</summary>
    public static SharedFrame Rent()
    {
        if (Pool.TryDequeue(out var frame))
        {
            Interlocked.Decrement(ref _pooledCount);
            frame._length = 0;
            frame._holders = 1;
            return frame;
        }
        return new SharedFrame(new byte[512], 0, pooled: true);
    }

    /// <summary>A frame over bytes already written (a notice, an event from another server); not pooled.</summary>
    public static SharedFrame Of(byte[] bytes) => new(bytes, bytes.Length, pooled: false);

    /// <summary>One more holder (a receiver's queue); each holder releases it once.</summary>
    public void Hold() => Interlocked.Increment(ref _holders);

    public void Release()
    {
        if (Interlocked.Decrement(ref _holders) != 0 || !_pooled || _buffer.Length > MaxPooledBytes)
        {
            return;
        }
        if (Interlocked.Increment(ref _pooledCount) <= MaxPooled)
        {
            Pool.Enqueue(this);
        }
        else
        {
            Interlocked.Decrement(ref _pooledCount);
        }
    }

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    public void Advance(int count) => _length += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Grow(sizeHint);
        return _buffer.AsMemory(_length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Grow(sizeHint);
        return _buffer.AsSpan(_length);
    }

    private void Grow(int sizeHint)
    {
        var need = _length + Math.Max(sizeHint, 1);
        if (need > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(need, _buffer.Length * 2));
        }
    }
}
