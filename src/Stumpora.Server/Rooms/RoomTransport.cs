using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;

namespace Stumpora.Server.Rooms;

/// <summary>
/// The host's socket transport as the relay needs it; any of its settings can be given as
/// Kestrel:Sockets:NAME (the names of <see cref="SocketTransportOptions"/>).
/// </summary>
internal static class RoomTransport
{
    public static void Configure(WebApplicationBuilder builder)
    {
        builder.Services.Configure<SocketTransportOptions>(o =>
        {
            // What a socket reads is handled on the thread that read it, and what is written goes out
            // on the thread that writes it, instead of a hand-over to the thread pool each way: an
            // event costs one pool turn instead of three. Safe here because nothing on those paths
            // blocks: a relayed event is parsed, queued and written without waiting (a full socket
            // leaves its frames queued, SocketOutbox), every other operation awaits its grain, and a
            // client that keeps its socket full is made to wait its turn (LingeringStream). The
            // sockets' own completions still go through the pool, so a slow back-end request holds
            // up only its own connection.
            o.UnsafePreferInlineScheduling = true;
        });
        builder.Services.Configure<SocketTransportOptions>(builder.Configuration.GetSection("Kestrel:Sockets"));
    }
}
