/*
 * RemoteOutbox turns single events into calls on an observer, and the tests record how it groups
 * them. HeldObserver notes each call as "room:frame,frame", signals that the first has begun, and
 * then waits for Release, so a test decides how long a call stays on its way. What is added
 * meanwhile must queue up.
 */
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Events to a player on another server: one call at a time, in the order they were sent.</summary>
public sealed class RemoteOutboxTests
{
    [Fact]
    public async Task Events_sent_while_a_call_is_on_its_way_go_together_next_in_order_and_a_new_room_waits_for_the_old_rooms()
    {
        var observer = new HeldObserver();
        var outbox = new RemoteOutbox(observer, NullLogger.Instance);
        outbox.Add("r1", Frame("a"));
        // Without this wait "b" could be queued before the first call starts and travel along with
        // "a".
        await observer.FirstCall.Task;
        outbox.Add("r1", Frame("b"));
        outbox.Add("r1", Frame("c"));
        outbox.Add("r2", Frame("d"));
        // "e" is for r1 again but was sent after "d", so joining it to "b,c" would break the
        // order; it needs a fourth call.
        outbox.Add("r1", Frame("e"));
        observer.Release.SetResult();
        await observer.Until(4);

        Assert.Equal(["r1:a", "r1:b,c", "r2:d", "r1:e"], observer.Calls);
    }

    [Fact]
    public async Task A_call_that_fails_does_not_stop_the_events_after_it()
    {
        var observer = new HeldObserver { FailFirst = true };
        var outbox = new RemoteOutbox(observer, NullLogger.Instance);
        // Released beforehand, so no call is held and the first one fails at once.
        observer.Release.SetResult();
        outbox.Add("r1", Frame("a"));
        await observer.Until(1);
        outbox.Add("r1", Frame("b"));
        await observer.Until(2);

        Assert.Equal(["r1:a", "r1:b"], observer.Calls);
    }

    private static byte[] Frame(string text) => Encoding.UTF8.GetBytes(text);

    private sealed class HeldObserver : IRoomObserver
    {
        private readonly Lock _gate = new();
        private readonly List<string> _calls = [];

        public TaskCompletionSource FirstCall { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool FailFirst { get; init; }

        public List<string> Calls
        {
            get
            {
                lock (_gate)
                {
                    return [.. _calls];
                }
            }
        }

        public Task Notify(RoomNotice[] notices) => Task.CompletedTask;

        /// <summary>
        /// The call is recorded before it waits or throws, so held and failed calls count in Calls
        /// too.
        /// </summary>
        public async Task Deliver(string room, byte[][] frames)
        {
            int count;
            lock (_gate)
            {
                _calls.Add(room + ":" + string.Join(',', frames.Select(f => Encoding.UTF8.GetString(f))));
                // The call's own number is taken under the lock, because later calls may have been
                // added by the time the wait ends.
                count = _calls.Count;
            }
            FirstCall.TrySetResult();
            await Release.Task;
            if (FailFirst && count == 1)
            {
                throw new TimeoutException("the other server did not answer");
            }
        }

        /// <summary>
        /// Polls for about five seconds, then demands the exact count, so a call too many fails as
        /// well.
        /// </summary>
        public async Task Until(int calls)
        {
            for (var i = 0; i < 500 && Calls.Count < calls; i++)
            {
                await Task.Delay(10);
            }
            Assert.Equal(calls, Calls.Count);
        }
    }
}
