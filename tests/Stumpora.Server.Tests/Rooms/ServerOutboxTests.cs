using System.Buffers;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Events to the connections of another server: one call at a time, carrying every event that queued meanwhile, in order.</summary>
public sealed class ServerOutboxTests
{
    private static readonly Guid One = Guid.NewGuid();
    private static readonly Guid Two = Guid.NewGuid();

    [Fact]
    public async Task Events_queued_while_a_call_is_on_its_way_go_in_the_next_call_in_order_whatever_their_room()
    {
        var server = new HeldServer();
        var outbox = new ServerOutbox(server, NullLogger.Instance);
        outbox.Add(One, "r1", Frame("a"));
        await server.FirstCall.Task;
        outbox.Add(One, "r1", Frame("b"));
        outbox.Add(Two, "r2", Frame("c"));
        outbox.Add(One, "räum", Frame("d"));
        server.Release.SetResult();
        await server.Until(2);

        Assert.Equal([[(One, "r1", "a")], [(One, "r1", "b"), (Two, "r2", "c"), (One, "räum", "d")]], server.Calls);
    }

    [Fact]
    public async Task A_backlog_goes_whole_in_the_next_call_in_pieces_off_the_large_object_heap_and_nothing_of_it_is_lost_or_reordered()
    {
        var server = new HeldServer();
        var outbox = new ServerOutbox(server, NullLogger.Instance);
        outbox.Add(One, "r", Frame("0"));
        await server.FirstCall.Task;
        var big = new string('x', 1000);
        for (var i = 1; i <= 300; i++)
        {
            outbox.Add(i % 2 == 0 ? One : Two, "r", Frame(i + big));
        }
        server.Release.SetResult();
        await server.UntilEvents(301);

        Assert.Equal(2, server.Calls.Count);
        // The runtime puts arrays of 85,000 bytes and more on the large-object heap.
        Assert.All(server.Sizes, size => Assert.True(size < 85_000, $"a piece of {size} bytes"));
        Assert.Equal(Enumerable.Range(0, 301), server.Calls.SelectMany(c => c).Select(e => int.Parse(e.Frame.TrimEnd('x'), System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task A_call_that_fails_does_not_stop_the_events_after_it()
    {
        var server = new HeldServer { FailFirst = true };
        var outbox = new ServerOutbox(server, NullLogger.Instance);
        server.Release.SetResult();
        outbox.Add(One, "r1", Frame("a"));
        await server.Until(1);
        outbox.Add(One, "r1", Frame("b"));
        await server.Until(2);

        Assert.Equal("b", server.Calls[1].Single().Frame);
    }

    [Fact]
    public void A_batch_cut_short_yields_the_whole_events_before_the_cut_and_nothing_past_it()
    {
        var buffer = new ArrayBufferWriter<byte>();
        RelayBatch.Write(buffer, One, "r1", Frame("first"));
        RelayBatch.Write(buffer, Two, "r2", Frame("second"));
        var whole = buffer.WrittenSpan.ToArray();
        for (var cut = 0; cut < whole.Length; cut++)
        {
            var read = Read(whole[..cut]);
            Assert.True(read.Count < 2);
            Assert.All(read, e => Assert.Equal((One, "r1", "first"), e));
        }
        Assert.Equal([(One, "r1", "first"), (Two, "r2", "second")], Read(whole));
    }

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

    private sealed class HeldServer : IServerRelay
    {
        private readonly Lock _gate = new();
        private readonly List<List<(Guid, string, string)>> _calls = [];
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

        public async Task Deliver(byte[][] batch)
        {
            int count;
            lock (_gate)
            {
                _calls.Add([.. batch.SelectMany(Read)]);
                _sizes.AddRange(batch.Select(b => b.Length));
                count = _calls.Count;
            }
            FirstCall.TrySetResult();
            await Release.Task;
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
