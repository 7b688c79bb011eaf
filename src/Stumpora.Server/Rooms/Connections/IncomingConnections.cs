namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The TCP connections the host holds open, of every kind (room sockets, back-end requests, those
/// not yet past their first request): each is an open file, so the room service's capacity is
/// reckoned against them all.
/// </summary>
internal sealed class IncomingConnections
{
    private int _open;

    public int Open => Volatile.Read(ref _open);

    public void Opened() => Interlocked.Increment(ref _open);

    public void Closed() => Interlocked.Decrement(ref _open);

    /// <summary>Counts every connection of the host's endpoints while it is open.</summary>
    public static void Count(WebApplicationBuilder builder) =>
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.ConfigureEndpointDefaults(endpoint => endpoint.Use(next =>
        {
            var incoming = endpoint.ApplicationServices.GetRequiredService<IncomingConnections>();
            return async connection =>
            {
                incoming.Opened();
                try
                {
                    await next(connection);
                }
                finally
                {
                    incoming.Closed();
                }
            };
        })));
}
