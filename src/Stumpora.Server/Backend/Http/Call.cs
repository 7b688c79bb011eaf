using Stumpora.Server.Backend.Security;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend.Http;

/// <summary>One call: its context, and for signed-in calls the session the server found for the ticket.</summary>
public sealed class Call(HttpContext http, SessionInfo? session, string? ticket)
{
    public HttpContext Http { get; } = http;

    /// <summary>The caller's account, from the ticket only.</summary>
    public string AccountId => session?.AccountId ?? throw new InvalidOperationException("This call has no session.");

    public string Ticket => ticket ?? throw new InvalidOperationException("This call has no session.");

    /// <summary>The client address that limits count by.</summary>
    public string Address => ClientAddress.Of(Http.Connection.RemoteIpAddress);

    public T Service<T>()
        where T : notnull => Http.RequestServices.GetRequiredService<T>();
}
