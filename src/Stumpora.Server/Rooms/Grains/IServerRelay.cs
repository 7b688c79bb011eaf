namespace Stumpora.Server.Rooms.Grains;

/// <summary>A server of the cluster, as the others relay events to the connections it holds.</summary>
public interface IServerRelay : IGrainObserver
{
    /// <summary>
    /// Events from the server <paramref name="from"/> to connections on this one: call number
    /// <paramref name="number"/> (0 first) of that server's lane <paramref name="lane"/>, delivered
    /// after the calls before it in the lane, in the order they were relayed there; each is dropped
    /// unless its connection is still in the event's room. Each piece is in <c>RelayBatch</c>'s format.
    /// </summary>
    Task Deliver(Guid from, int lane, long number, byte[][] batch);
}
