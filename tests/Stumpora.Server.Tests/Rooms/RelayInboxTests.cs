/*
 * RelayInbox takes numbered calls by sending server and lane, and hands the events in them to a
 * callback on its workers. The tests add calls out of order, leave a number out, or make the
 * callback throw, then look at what was delivered. Call packs one event into a batch, and
 * Collecting builds an inbox whose callback appends to a locked list that the test polls. Time is
 * a manual clock, so a gap grows old only when a test advances it.
 */
using System.Buffers;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.Tests.Backend;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Events from another server handed to a few workers: each connection's in the order they came, each once, whatever another's delivery does.</summary>
public sealed class RelayInboxTests
{
    private static readonly Guid Server = Guid.NewGuid();
    private static readonly Guid Connection = Guid.NewGuid();

    [Fact]
    public async Task Calls_of_a_lane_are_delivered_in_their_numbers_order_whatever_order_they_come_in_and_each_lane_on_its_own()
    {
        // This clock is never advanced, so the missing number 0 cannot be given up as an old gap
        // while the test runs.
        var (inbox, got) = Collecting(new ManualTimeProvider(DateTimeOffset.UnixEpoch));
        using (inbox)
        {
            inbox.Add(Server, 0, 2, Call("c"));
            inbox.Add(Server, 1, 0, Call("other lane"));
            inbox.Add(Server, 0, 1, Call("b"));
            // Numbers 2 and 1 of lane 0 wait for number 0, while lane 1 begins with its 0 and goes
            // straight out.
            await got.Until(1);
            Assert.Equal(["other lane"], got.Frames);
            inbox.Add(Server, 0, 0, Call("a"));
            inbox.Add(Server, 0, 3, Call("d"));
            await got.Until(5);
            Assert.Equal(["other lane", "a", "b", "c", "d"], got.Frames);
        }
    }

    [Fact]
    public async Task A_call_that_never_comes_holds_the_ones_after_it_for_the_gap_wait_only_and_comes_too_late_to_reorder_them()
    {
        var clock = new ManualTimeProvider(DateTimeOffset.UnixEpoch);
        var (inbox, got) = Collecting(clock);
        using (inbox)
        {
            inbox.Add(Server, 0, 0, Call("a"));
            inbox.Add(Server, 0, 2, Call("c"));
            await got.Until(1);
            // Half the wait is not enough: the skip must leave "c" held. The short real delay
            // after it gives the workers a chance to deliver it wrongly before the check.
            clock.Advance(RelayInbox.GapWait / 2);
            inbox.SkipOldGaps();
            await Task.Delay(50);
            Assert.Equal(["a"], got.Frames);
            // The gap is now one and a half waits old, so the skip passes over number 1 and "c"
            // goes out.
            clock.Advance(RelayInbox.GapWait);
            inbox.SkipOldGaps();
            await got.Until(2);
            // The lost call turns up after the lane went on: dropped, never delivered out of order.
            inbox.Add(Server, 0, 1, Call("b"));
            // Number 3 follows directly on 2, so its delivery shows the lane runs on and gives the
            // late "b" its chance to appear first.
            inbox.Add(Server, 0, 3, Call("d"));
            await got.Until(3);
            await Task.Delay(50);
            Assert.Equal(["a", "c", "d"], got.Frames);
        }
    }

    private static byte[][] Call(string frame)
    {
        var buffer = new ArrayBufferWriter<byte>();
        RelayBatch.Write(buffer, Connection, "r", Encoding.UTF8.GetBytes(frame));
        return [buffer.WrittenSpan.ToArray()];
    }

    /// <summary>
    /// The callback ignores connection and room and keeps the frame's text. The caller owns the
    /// inbox and must dispose it.
    /// </summary>
    private static (RelayInbox Inbox, Collected Got) Collecting(TimeProvider clock)
    {
        var got = new Collected();
        return (new RelayInbox((_, _, frame) => got.Add(Encoding.UTF8.GetString(frame)), NullLogger.Instance, workers: 2, clock), got);
    }

    private sealed class Collected
    {
        private readonly List<string> _frames = [];

        public string[] Frames
        {
            get
            {
                // The workers add while the test reads, so a copy is taken under the same lock
                // that Add uses.
                lock (_frames)
                {
                    return [.. _frames];
                }
            }
        }

        public void Add(string frame)
        {
            lock (_frames)
            {
                _frames.Add(frame);
            }
        }

        /// <summary>
        /// Polls for up to about five seconds and accepts more frames than asked for; the exact
        /// comparison after it catches extras. On a timeout the message lists what did arrive.
        /// </summary>
        public async Task Until(int count)
        {
            for (var i = 0; i < 500 && Frames.Length < count; i++)
            {
                await Task.Delay(10);
            }
            Assert.True(Frames.Length >= count, string.Join(", ", Frames));
        }
    }

    [Fact]
    public async Task Every_connection_gets_its_events_once_and_in_order_across_batches_and_a_failing_one_stops_no_other()
    {
        var connections = Enumerable.Range(0, 16).Select(_ => Guid.NewGuid()).ToArray();
        var broken = connections[3];
        var got = new Dictionary<Guid, List<int>>();
        var total = 0;
        // The result is set on a worker inside the lock on got. Without this option the test's
        // continuation could run right there, still holding that lock.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var inbox = new RelayInbox((connection, room, frame) =>
        {
            if (connection == broken)
            {
                throw new InvalidOperationException("this socket is gone");
            }
            // A failed check here throws inside the callback, before the event is counted, so it
            // would surface as a timeout of the wait on done.
            Assert.Equal("r", Encoding.UTF8.GetString(room));
            lock (got)
            {
                (got.TryGetValue(connection, out var list) ? list : got[connection] = []).Add(int.Parse(Encoding.UTF8.GetString(frame), System.Globalization.CultureInfo.InvariantCulture));
                // Fifteen of the sixteen connections work and each gets 100 events, so the 1,500th
                // completes the wait.
                if (++total == 15 * 100)
                {
                    done.SetResult();
                }
            }
        }, NullLogger.Instance, workers: 4, new ManualTimeProvider(DateTimeOffset.UnixEpoch));

        // 100 batches of one event to each connection, as calls from another server come.
        for (var n = 0; n < 100; n++)
        {
            var buffer = new ArrayBufferWriter<byte>();
            foreach (var connection in connections)
            {
                RelayBatch.Write(buffer, connection, "r", Encoding.UTF8.GetBytes(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            inbox.Add(Server, 0, n, [buffer.WrittenSpan.ToArray()]);
        }
        await done.Task.WaitAsync(TimeSpan.FromSeconds(10));

        lock (got)
        {
            Assert.Equal(15, got.Count);
            // Comparing with 0 to 99 proves order and completeness at once: a repeated, lost or
            // swapped event breaks the sequence.
            Assert.All(got.Values, list => Assert.Equal(Enumerable.Range(0, 100), list));
        }
    }
}
