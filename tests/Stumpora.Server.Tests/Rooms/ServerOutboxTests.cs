/*
 * ServerOutbox packs events for another server's connections into numbered calls, with at most
 * MaxInFlight of them unanswered. The tests fill those slots while HeldServer holds every call,
 * queue more events, then release and check how the backlog was grouped, numbered and cut into
 * pieces. HeldServer decodes each batch with Read, which goes through RelayBatch.TryRead, so the
 * checks compare events and not bytes. The last test tries that reader alone on batches cut at
 * each length.
 */
using System.Buffers;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Events to the connections of another server: numbered calls, a few on their way at once, the rest queued meanwhile together in the next, in order.</summary>
public sealed class ServerOutboxTests
{
    private static readonly Guid One = Guid.NewGuid();
    private static readonly Guid Two = Guid.NewGuid();
    private static readonly Guid From = Guid.NewGuid();

    [Fact]
    public async Task No_more_calls_than_allowed_are_on_their_way_and_what_queues_meanwhile_goes_together_in_the_next_in_order()
    {
        var server = new HeldServer();
        var outbox = new ServerOutbox(server, From, 2, NullLogger.Instance);
        var rooms = new[] { "r1", "r2", "räum" };
        for (var i = 0; i < ServerOutbox.MaxInFlight; i++)
        {
            outbox.Add(One, "r1", Frame("early" + i));
            // Waiting for each call before the next event keeps the early events apart, one to a
            // call, so that they fill all the slots.
            await server.Until(i + 1);
        }
        // Every call is out and none has come back: the events wait, then go in one call.
        for (var i = 0; i < 30; i++)
        {
            // Connections alternate and rooms rotate, so neighbours in the queue differ in both:
            // number 5 goes to Two in "räum". That name takes five bytes for four characters,
            // which would expose a length counted in characters.
            outbox.Add(i % 2 == 0 ? One : Two, rooms[i % 3], Frame(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        // Time for a call beyond the limit to show up, if one were made.
        await Task.Delay(100);
        Assert.Equal(ServerOutbox.MaxInFlight, server.Calls.Count);
        server.Release.SetResult();
        await server.UntilEvents(ServerOutbox.MaxInFlight + 30);

        Assert.Equal(ServerOutbox.MaxInFlight + 1, server.Calls.Count);
        Assert.All(server.Headers, h => Assert.Equal((From, 2), (h.From, h.Lane)));
        // Numbers start at 0 and have no gaps. They are sorted first because calls on their way
        // together may be recorded in another order.
        Assert.Equal(Enumerable.Range(0, ServerOutbox.MaxInFlight + 1).Select(n => (long)n), server.Headers.Select(h => h.Number).Order());
        Assert.Equal(
            [.. Enumerable.Range(0, ServerOutbox.MaxInFlight).Select(i => (One, "r1", "early" + i)), .. Enumerable.Range(0, 30).Select(i => (i % 2 == 0 ? One : Two, rooms[i % 3], i.ToString(System.Globalization.CultureInfo.InvariantCulture)))],
            server.InNumberOrder());
    }

    [Fact]
    public async Task A_backlog_goes_whole_in_the_next_call_in_pieces_off_the_large_object_heap_and_nothing_of_it_is_lost_or_reordered()
    {
        var server = new HeldServer();
        var outbox = new ServerOutbox(server, From, 0, NullLogger.Instance);
        for (var i = 0; i < ServerOutbox.MaxInFlight; i++)
        {
            // These small events take up the slots, so the large ones after them have to queue.
            outbox.Add(One, "r", Frame(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            await server.Until(i + 1);
        }
        var big = new string('x', 1000);
        for (var i = ServerOutbox.MaxInFlight; i < 300; i++)
        {
            // Each frame is its number followed by 1,000 times 'x'. A piece under 85,000 bytes
            // holds fewer than 85 of these, so a larger backlog must be split.
            outbox.Add(i % 2 == 0 ? One : Two, "r", Frame(i + big));
        }
        server.Release.SetResult();
        await server.UntilEvents(300);

        Assert.Equal(ServerOutbox.MaxInFlight + 1, server.Calls.Count);
        // The runtime puts arrays of 85,000 bytes and more on the large-object heap.
        Assert.All(server.Sizes, size => Assert.True(size < 85_000, $"a piece of {size} bytes"));
        // Trimming the 'x' filler leaves the number, and the sequence 0 to 299 shows nothing lost,
        // repeated or moved across pieces and calls.
        Assert.Equal(Enumerable.Range(0, 300), server.InNumberOrder().Select(e => int.Parse(e.Frame.TrimEnd('x'), System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task A_call_that_fails_does_not_stop_the_events_after_it()
    {
        var server = new HeldServer { FailFirst = true };
        var outbox = new ServerOutbox(server, From, 0, NullLogger.Instance);
        // Set before the first event, so calls return or fail without being held.
        server.Release.SetResult();
        outbox.Add(One, "r1", Frame("a"));
        await server.Until(1);
        outbox.Add(One, "r1", Frame("b"));
        await server.Until(2);

        Assert.Equal("b", server.Calls[1].Single().Frame);
        // The failed call used up number 0 and the next goes on with 1; the failed number is not
        // given out again.
        Assert.Equal([0L, 1L], server.Headers.Select(h => h.Number));
    }

    [Fact]
    public void A_batch_cut_short_yields_the_whole_events_before_the_cut_and_nothing_past_it()
    {
        var buffer = new ArrayBufferWriter<byte>();
        RelayBatch.Write(buffer, One, "r1", Frame("first"));
        RelayBatch.Write(buffer, Two, "r2", Frame("second"));
        var whole = buffer.WrittenSpan.ToArray();
        // Every length from 0 to one byte short of the whole is tried, so cuts fall inside ids,
        // rooms and frames and also exactly between the two events.
        for (var cut = 0; cut < whole.Length; cut++)
        {
            var read = Read(whole[..cut]);
            // Even with one byte missing the second event must not appear. An empty result is fine
            // here, since a cut may fall within the first.
            Assert.True(read.Count < 2);
            Assert.All(read, e => Assert.Equal((One, "r1", "first"), e));
        }
        Assert.Equal([(One, "r1", "first"), (Two, "r2", "second")], Read(whole));
    }

    /// <summary>
    /// TryRead moves the position past each event it reads, and the loop ends when it finds no
    /// further whole one. Room and frame are turned into strings so that tuples compare by value.
    /// </summary>
    private static List<(Guid Connection, string Room, string Frame)> Read(byte[] batch)
    {
        var events = new List<(Guid, string, string)>();
        var at = 0;
        while (RelayBatch.TryRead(batch, ref at, out var connection, out var room, out var frame))
        {
            events.Add((connection, Encoding.UTF8.GetString(room), Encoding.UTF8.GetString(frame)));
        }
        return events;
    }

    private static byte[] Frame(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Stands in for the receiving server: it records calls under a lock, since several can be on
    /// their way at once, and holds each until Release is set.
    /// </summary>
    private sealed class HeldServer : IServerRelay
    {
        private readonly Lock _gate = new();
        private readonly List<List<(Guid, string, string)>> _calls = [];
        private readonly List<(Guid From, int Lane, long Number)> _headers = [];
        private readonly List<int> _sizes = [];

        public TaskCompletionSource FirstCall { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool FailFirst { get; init; }

        public List<List<(Guid Connection, string Room, string Frame)>> Calls
        {
            get
            {
                lock (_gate)
                {
                    // The outer list is copied; the inner ones are not changed once added, so
                    // sharing them is fine.
                    return [.. _calls];
                }
            }
        }

        public List<int> Sizes
        {
            get
            {
                lock (_gate)
                {
                    return [.. _sizes];
                }
            }
        }

        public List<(Guid From, int Lane, long Number)> Headers
        {
            get
            {
                lock (_gate)
                {
                    return [.. _headers];
                }
            }
        }

        /// <summary>The events of every call, the calls taken in their numbers' order (as the receiving server delivers them).</summary>
        public List<(Guid Connection, string Room, string Frame)> InNumberOrder()
        {
            lock (_gate)
            {
                // Header and events of a call are added under one lock, so equal positions in the
                // two lists belong to the same call and can be zipped before sorting.
                return [.. _calls.Zip(_headers).OrderBy(c => c.Second.Number).SelectMany(c => c.First)];
            }
        }

        public async Task Deliver(Guid from, int lane, long number, byte[][] batch)
        {
            int count;
            lock (_gate)
            {
                _headers.Add((from, lane, number));
                // Each piece is decoded on its own, so an event split across two pieces would be
                // missing from the record.
                _calls.Add([.. batch.SelectMany(Read)]);
                _sizes.AddRange(batch.Select(b => b.Length));
                count = _calls.Count;
            }
            FirstCall.TrySetResult();
            await Release.Task;
            // Only the call recorded first fails, and only after it is released; its events stay
            // in the record.
            if (FailFirst && count == 1)
            {
                throw new TimeoutException("the other server did not answer");
            }
        }

        public async Task Until(int calls)
        {
            for (var i = 0; i < 500 && Calls.Count < calls; i++)
            {
                await Task.Delay(10);
            }
            Assert.Equal(calls, Calls.Count);
        }

        /// <summary>
        /// Counts events over all calls, for tests where the number of calls is itself under check.
        /// It polls for about five seconds, and the exact comparison also catches duplicates.
        /// </summary>
        public async Task UntilEvents(int events)
        {
            for (var i = 0; i < 500 && Calls.Sum(c => c.Count) < events; i++)
            {
                await Task.Delay(10);
            }
            Assert.Equal(events, Calls.Sum(c => c.Count));
        }
    }
}
