/*
 * Takes a request for a room connection from HTTP to a running WebSocket and cleans up after it.
 * Accept does the checks that can still be answered with a status code, then holds a place in the
 * hub for as long as Serve runs. Serve upgrades the request, counts the connection against its
 * account, runs it and sees the close through. Once upgraded, a refusal can only be told in a
 * WebSocket close.
 */
using System.Net.WebSockets;
using Microsoft.Extensions.Options;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Rooms.Connections;
using Stumpora.Server.Rooms.Limits;
using Stumpora.Server.Rooms.Wire;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms;

/// <summary>Accepts a WebSocket only with a valid session ticket ("Authorization: Bearer TICKET").</summary>
internal static class RoomEndpoint
{
    public static async Task Accept(HttpContext context)
    {
        if (RoomHandshake.Refusal(context) is { } refusal)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync(refusal);
            return;
        }
        var validator = context.RequestServices.GetService<ISessionValidator>();
        if (validator is null)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsync("Sessions cannot be checked on this server");
            return;
        }
        var header = context.Request.Headers.Authorization.ToString();
        var ticket = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : "";
        // A missing header, another scheme or a ticket over 4096 characters ends in the same 401
        // without asking the validator.
        var session = ticket.Length is > 0 and <= 4096 ? await validator.ValidateAsync(ticket, context.RequestAborted) : null;
        if (session is null)
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            await context.Response.WriteAsync("A valid session ticket is needed");
            return;
        }
        var services = context.RequestServices;
        var hub = services.GetRequiredService<RoomHub>();
        // Asked only after the ticket holds, so requests without a session take no place. Once
        // admitted, each way out must pass the Release below, or the place stays taken.
        if (!hub.TryAdmit())
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsync("This room server is full; try again later");
            return;
        }
        try
        {
            await Serve(context, session, hub);
        }
        finally
        {
            hub.Release();
        }
    }

    private static async Task Serve(HttpContext context, SessionInfo session, RoomHub hub)
    {
        var services = context.RequestServices;
        var options = services.GetRequiredService<IOptions<RoomServiceOptions>>().Value;
        var (socket, stream) = await RoomHandshake.AcceptAsync(context);
        var abuse = services.GetRequiredService<AbuseLimits>();
        var connection = new RoomConnection(
            socket,
            stream,
            session,
            ClientAddress.Of(context.Connection.RemoteIpAddress),
            hub,
            services.GetRequiredService<ClusterRelay>(),
            services.GetRequiredService<IGrainFactory>(),
            options,
            abuse,
            services.GetRequiredService<TypedValues>(),
            services.GetRequiredService<ILoggerFactory>().CreateLogger<RoomConnection>());
        // The place is taken under the connection's own id, so the connection has to be built
        // first.
        var counted = await abuse.TryOpenSocket(session.AccountId, connection.Id);
        if (!counted)
        {
            // Opened only to say why: the client reads the reason in the close.
            connection.End(CloseCodes.TooManyConnections, abuse.TooManySockets);
        }
        try
        {
            await connection.RunAsync(context.RequestAborted);
        }
        finally
        {
            // A refused connection still ran, to deliver its close, but took no place. Giving one
            // back would, with the in-memory count, free a place that another connection of the
            // account holds.
            if (counted)
            {
                await abuse.CloseSocket(session.AccountId, connection.Id);
            }
        }
        // An aborted WebSocket can no longer send a close frame itself, so the reason is written
        // to the stream beneath it, before the lingering read.
        if (socket.State == WebSocketState.Aborted && connection.CloseReason is { } close)
        {
            await stream.WriteCloseIfNoneAsync(close.Status, close.Reason);
        }
        if (socket.State != WebSocketState.Closed)
        {
            // The close handshake did not finish: what the client still sends is read off before the socket closes.
            await stream.LingerAsync();
        }
        socket.Dispose();
    }
}
