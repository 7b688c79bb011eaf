/*
 * Drives a SocketOutbox over a HeldStream, which records each write and can keep it pending, so a
 * test decides what is queued while a write is under way. Add queues text as a counted frame, and
 * Frames and Decode turn the recorded bytes back into text to show how frames were grouped.
 * Letting a held write go, or failing it, moves the outbox on, after which a test waits on the
 * recorded writes or on Drained. WriteFrame's header is checked directly, without a stream.
 */
using System.Buffers.Binary;
using System.Text;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>The queue of frames to one client, over a stream whose writes the test holds and lets go.</summary>
public sealed class SocketOutboxTests
{
    [Fact]
    public void A_frame_queued_on_an_idle_socket_is_written_before_the_queuing_call_returns()
    {
        var wire = new HeldStream();
        var outbox = new SocketOutbox(new LingeringStream(wire), capacity: 8);

        Assert.True(Add(outbox, "one"));

        // Nothing is held, so the write completes synchronously and can be checked with no
        // waiting.
        Assert.Equal(["one"], Frames(Assert.Single(wire.Writes)));
    }

    [Fact]
    public void Frames_that_come_while_a_write_is_on_its_way_go_out_together_in_the_next_write_in_order()
    {
        var wire = new HeldStream { Hold = true };
        var outbox = new SocketOutbox(new LingeringStream(wire), capacity: 8);
        Add(outbox, "first");
        Add(outbox, "second");
        Add(outbox, "third");
        Add(outbox, "fourth");
        Assert.Single(wire.Writes);

        // Hold is cleared before the write is let go, because the outbox may start its next write
        // inside LetGo, and that one would otherwise be held too.
        wire.Hold = false;
        wire.LetGo();

        WaitFor(() => wire.Writes.Count == 2);
        Assert.Equal(["first"], Frames(wire.Writes[0]));
        Assert.Equal(["second", "third", "fourth"], Frames(wire.Writes[1]));
    }

    [Fact]
    public void A_full_queue_refuses_the_next_frame_and_the_writer_still_sends_what_it_holds()
    {
        var wire = new HeldStream { Hold = true };
        // The frame being written no longer counts against the capacity: "on its way" has left the
        // queue, so "a" and "b" fill both places and "c" is refused.
        var outbox = new SocketOutbox(new LingeringStream(wire), capacity: 2);
        Add(outbox, "on its way");
        Assert.True(Add(outbox, "a"));
        Assert.True(Add(outbox, "b"));

        // The client stopped reading: the connection ends it (4003) on this refusal.
        Assert.False(Add(outbox, "c"));

        wire.Hold = false;
        wire.LetGo();
        WaitFor(() => wire.Writes.Count == 2);
        Assert.Equal(["a", "b"], Frames(wire.Writes[1]));
    }

    /// <summary>
    /// Either way the write under way is finished. The flag only decides whether "queued" still
    /// follows it or is discarded.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "on its way", "queued" })]
    [InlineData(true, new[] { "on its way" })]
    public async Task Completing_lets_the_close_follow_the_last_frame_written_or_the_frames_dropped(bool dropQueued, string[] written)
    {
        var wire = new HeldStream { Hold = true };
        var outbox = new SocketOutbox(new LingeringStream(wire), capacity: 8);
        Add(outbox, "on its way");
        Add(outbox, "queued");

        outbox.Complete(dropQueued);
        Assert.False(Add(outbox, "after the end"));
        // Drained must wait for the write still under way, or a close could be sent ahead of the
        // last frame.
        Assert.False(outbox.Drained.IsCompleted);

        wire.Hold = false;
        wire.LetGo();
        Assert.True(await outbox.Drained.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(written, wire.Writes.SelectMany(Frames));
    }

    [Fact]
    public async Task A_write_that_fails_ends_the_queue_as_failed_and_takes_nothing_more()
    {
        var wire = new HeldStream { Hold = true };
        var outbox = new SocketOutbox(new LingeringStream(wire), capacity: 8);
        Add(outbox, "lost");
        Add(outbox, "never written");

        // The held write faults with an IOException. "never written" must not be tried after it,
        // hence the single recorded write below, and Drained yields false instead of throwing.
        wire.Fail();

        Assert.False(await outbox.Drained.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.True(outbox.Broken);
        Assert.False(Add(outbox, "too late"));
        Assert.Single(wire.Writes);
    }

    /// <summary>
    /// The lengths sit on both sides of each switch of form: up to 125 fits in the second byte, 126
    /// to 65535 takes two more bytes, and 65536 takes eight more, for headers of 2, 4 and 10 bytes.
    /// </summary>
    [Theory]
    [InlineData(125, 2)]
    [InlineData(126, 4)]
    [InlineData(65535, 4)]
    [InlineData(65536, 10)]
    public void A_frame_carries_its_length_in_the_shortest_form(int length, int header)
    {
        var payload = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        // Ten bytes is the longest header, so the buffer has room in each case.
        var into = new byte[length + 10];

        var written = SocketOutbox.WriteFrame(payload, into);

        Assert.Equal(header + length, written);
        // 0x81 marks a final text frame: the top bit says the message ends here, and the low bits
        // hold opcode 1.
        Assert.Equal(0x81, into[0]);
        var (decoded, used) = Decode(into.AsSpan(0, written));
        Assert.Equal(written, used);
        Assert.Equal(payload, decoded);
    }

    /// <summary>A write let go continues wherever its awaiter resumes, on this thread or another.</summary>
    private static void WaitFor(Func<bool> done)
    {
        var until = Environment.TickCount64 + 5000;
        while (!done() && Environment.TickCount64 < until)
        {
            Thread.Sleep(1);
        }
        // Asserting the condition again makes a timeout fail the test here instead of letting it
        // run on.
        Assert.True(done());
    }

    private static bool Add(SocketOutbox outbox, string text)
    {
        var frame = SharedFrame.Of(Encoding.UTF8.GetBytes(text));
        // The hold is taken before TryAdd because an idle outbox writes within that call. On a
        // refusal the hold is given back here; an accepted frame's hold is left to the outbox.
        frame.Hold();
        var added = outbox.TryAdd(frame);
        if (!added)
        {
            frame.Release();
        }
        return added;
    }

    /// <summary>The text frames one write carried.</summary>
    private static string[] Frames(byte[] write)
    {
        var frames = new List<string>();
        var rest = write.AsSpan();
        // One write may carry several frames end to end, so each pass cuts off the bytes the last
        // frame used until none remain.
        while (!rest.IsEmpty)
        {
            Assert.Equal(0x81, rest[0]);
            var (payload, used) = Decode(rest);
            frames.Add(Encoding.UTF8.GetString(payload));
            rest = rest[used..];
        }
        return [.. frames];
    }

    private static (byte[] Payload, int Used) Decode(ReadOnlySpan<byte> frame)
    {
        // The mask bit must be clear, as a WebSocket server sends its frames unmasked.
        Assert.Equal(0, frame[1] & 0x80);
        // A second byte of 126 or 127 says that the real length follows, big-endian. For 65536
        // bytes it is 127, the length fills bytes 2 to 9 and the payload starts at 10.
        var (length, header) = (frame[1] & 0x7F) switch
        {
            126 => (BinaryPrimitives.ReadUInt16BigEndian(frame[2..]), 4),
            127 => ((int)BinaryPrimitives.ReadUInt64BigEndian(frame[2..]), 10),
            var n => (n, 2),
        };
        return (frame.Slice(header, length).ToArray(), header + length);
    }

    /// <summary>Records each write; while <see cref="Hold"/> is set a write stays on its way until let go.</summary>
    private sealed class HeldStream : Stream
    {
        /// <summary>
        /// The write now held, or null when there is none, in which case LetGo and Fail do nothing.
        /// </summary>
        private TaskCompletionSource? _pending;

        public bool Hold { get; set; }

        private readonly List<byte[]> _writes = [];

        /// <summary>
        /// Returns a copy taken under the lock, so a test can go through it while another thread
        /// adds a write.
        /// </summary>
        public List<byte[]> Writes
        {
            get
            {
                lock (_writes)
                {
                    return [.. _writes];
                }
            }
        }

        /// <summary>
        /// The field is emptied before the write completes, since the continuation runs inside
        /// SetResult and may store a new held write there. Clearing it afterwards would lose that
        /// one.
        /// </summary>
        public void LetGo() => Interlocked.Exchange(ref _pending, null)?.SetResult();

        public void Fail() => Interlocked.Exchange(ref _pending, null)?.SetException(new IOException("the connection broke"));

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            lock (_writes)
            {
                // The bytes are copied because the caller may reuse its buffer once the write has
                // completed.
                _writes.Add(buffer.ToArray());
            }
            if (!Hold)
            {
                return ValueTask.CompletedTask;
            }
            // Let go synchronously, so the rest runs on the test's thread.
            _pending = new TaskCompletionSource();
            return new ValueTask(_pending.Task);
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Only the memory overload of WriteAsync records anything, so a synchronous write throws
        /// instead of passing unrecorded.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
