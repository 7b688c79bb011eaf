namespace Stumpora.Server.Rooms.Grains;

/// <summary>A server of the cluster, as the others relay events to the connections it holds.</summary>
public interface IServerRelay : IGrainObserver
{
    /// <summary>
    /// Events from one server to connections on this one, in the order they were relayed there (as
    /// many as came while its last call was on its way); each is dropped unless its connection is
    /// still in the event's room. Each piece is in <c>RelayBatch</c>'s format.
    /// </summary>
    Task Deliver(byte[][] batch);
}
