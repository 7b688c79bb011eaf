using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// The WebSocket opening handshake (RFC 6455), done here instead of by the host's WebSocket
/// middleware: the socket that middleware hands out resets the TCP connection whenever it ends
/// without a full close handshake, which throws away the close frame the client has not read yet.
/// Ours ends every connection in order (<see cref="LingeringStream"/>).
/// </summary>
internal static class RoomHandshake
{
    private const string AcceptMagic = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    /// <summary>Null when the request is a WebSocket opening we take, else why not.</summary>
    public static string? Refusal(HttpContext context)
    {
        var headers = context.Request.Headers;
        if (!HttpMethods.IsGet(context.Request.Method)
            || context.Features.Get<IHttpUpgradeFeature>() is not { IsUpgradableRequest: true }
            || !headers.Upgrade.ToString().Contains("websocket", StringComparison.OrdinalIgnoreCase))
        {
            return "A WebSocket upgrade is expected here";
        }
        if (headers.SecWebSocketVersion.ToString() != "13")
        {
            return "WebSocket version 13 is expected";
        }
        var key = headers.SecWebSocketKey.ToString();
        return Convert.TryFromBase64String(key, stackalloc byte[24], out var length) && length == 16
            ? null
            : "Sec-WebSocket-Key must be 16 bytes in base64";
    }

    /// <summary>Answers 101 and returns the server end of the WebSocket and the stream under it.</summary>
    public static async Task<(WebSocket Socket, LingeringStream Stream)> AcceptAsync(HttpContext context)
    {
        var key = context.Request.Headers.SecWebSocketKey.ToString();
#pragma warning disable CA5350 // RFC 6455 fixes SHA-1 for the accept value; it protects nothing.
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptMagic)));
#pragma warning restore CA5350
        context.Response.Headers.Connection = "Upgrade";
        context.Response.Headers.Upgrade = "websocket";
        context.Response.Headers.SecWebSocketAccept = accept;
        var stream = new LingeringStream(await context.Features.GetRequiredFeature<IHttpUpgradeFeature>().UpgradeAsync());
        var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions
        {
            IsServer = true,
            // The keep-alive runs on one timer for all sockets (KeepAliveSweep), not one timer each.
            KeepAliveInterval = TimeSpan.Zero,
        });
        return (socket, stream);
    }
}
