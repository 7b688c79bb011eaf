using System.Buffers;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Stumpora.Server.Rooms.Connections;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Events from another server handed to a few workers: each connection's in the order they came, each once, whatever another's delivery does.</summary>
public sealed class RelayInboxTests
{
    [Fact]
    public async Task Every_connection_gets_its_events_once_and_in_order_across_batches_and_a_failing_one_stops_no_other()
    {
        var connections = Enumerable.Range(0, 16).Select(_ => Guid.NewGuid()).ToArray();
        var broken = connections[3];
        var got = new Dictionary<Guid, List<int>>();
        var total = 0;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var inbox = new RelayInbox((connection, room, frame) =>
        {
            if (connection == broken)
            {
                throw new InvalidOperationException("this socket is gone");
            }
            Assert.Equal("r", Encoding.UTF8.GetString(room));
            lock (got)
            {
                (got.TryGetValue(connection, out var list) ? list : got[connection] = []).Add(int.Parse(Encoding.UTF8.GetString(frame), System.Globalization.CultureInfo.InvariantCulture));
                if (++total == 15 * 100)
                {
                    done.SetResult();
                }
            }
        }, NullLogger.Instance, workers: 4);

        // 100 batches of one event to each connection, as calls from another server come.
        for (var n = 0; n < 100; n++)
        {
            var buffer = new ArrayBufferWriter<byte>();
            foreach (var connection in connections)
            {
                RelayBatch.Write(buffer, connection, "r", Encoding.UTF8.GetBytes(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            inbox.Add([buffer.WrittenSpan.ToArray()]);
        }
        await done.Task.WaitAsync(TimeSpan.FromSeconds(10));

        lock (got)
        {
            Assert.Equal(15, got.Count);
            Assert.All(got.Values, list => Assert.Equal(Enumerable.Range(0, 100), list));
        }
    }
}
