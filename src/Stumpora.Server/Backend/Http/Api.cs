/*
 * Wraps each back-end call in the same steps. Post and Get register a route and its description,
 * and RunAsync does the work at request time: it validates the ticket if one is needed, builds the
 * Call, runs the handler and turns exceptions into an ErrorReply. Handlers therefore refuse by
 * throwing BackendException and need no error handling of their own. WithSession, Limited and
 * Refuses only describe answers; they enforce nothing.
 */
using Stumpora.Server.Backend.Accounts;
using Stumpora.Server.Backend.Wire;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend.Http;

/// <summary>
/// Maps calls with one shape: the session check (unless the call is a sign-in), the body read,
/// and every refusal as an <see cref="ErrorReply"/> that leaves the data as it was.
/// </summary>
public static class Api
{
    /// <summary>
    /// The trailing space belongs to the prefix, so cutting by its length leaves just the ticket.
    /// </summary>
    public const string Bearer = "Bearer ";

    /// <summary>
    /// The cast to a Func keeps the lambda from binding as a RequestDelegate, which would drop the
    /// returned IResult. As the route takes only HttpContext, the framework binds no body, so
    /// Accepts has to declare it.
    /// </summary>
    public static RouteHandlerBuilder Post<TRequest, TResult>(this IEndpointRouteBuilder routes, string path, bool needsSession,
        Func<Call, TRequest, Task<TResult>> handler)
        where TRequest : notnull =>
        routes.MapPost(path, (Func<HttpContext, Task<IResult>>)(http => RunAsync(http, needsSession, async call =>
        {
            var options = http.RequestServices.GetRequiredService<BackendOptions>();
            // Read inside the handler, after the session check: a caller without a valid ticket
            // gets 401 before its body is looked at.
            var body = await BodyReader.ReadAsync<TRequest>(http, options.MaxBodyBytes);
            return Results.Json(await handler(call, body), BodyReader.Json);
        })))
        .Accepts<TRequest>("application/json")
        .Produces<TResult>()
        .Produces<ErrorReply>(StatusCodes.Status400BadRequest)
        .Produces<ErrorReply>(StatusCodes.Status413PayloadTooLarge)
        .WithSession(needsSession)
        .WithName("Post" + NameOf(path));

    /// <summary>
    /// Has no needsSession switch: a call mapped here requires a ticket.
    /// </summary>
    public static RouteHandlerBuilder Get<TResult>(this IEndpointRouteBuilder routes, string path, Func<Call, Task<TResult>> handler) =>
        routes.MapGet(path, (Func<HttpContext, Task<IResult>>)(http => RunAsync(http, true, async call => Results.Json(await handler(call), BodyReader.Json))))
        .Produces<TResult>()
        .WithSession(true)
        .WithName("Get" + NameOf(path));

    /// <summary>Marks a call as needing the session ticket: the 401 answer and the security scheme in the description.</summary>
    public static RouteHandlerBuilder WithSession(this RouteHandlerBuilder builder, bool needsSession) =>
        needsSession ? builder.Produces<ErrorReply>(StatusCodes.Status401Unauthorized).WithMetadata(AuthScheme.Session) : builder;

    /// <summary>Declares the 429 answer of a call that a rate limit guards.</summary>
    public static RouteHandlerBuilder Limited(this RouteHandlerBuilder builder) => builder.Produces<ErrorReply>(StatusCodes.Status429TooManyRequests);

    /// <summary>Declares one more refusal the call may answer with.</summary>
    public static RouteHandlerBuilder Refuses(this RouteHandlerBuilder builder, int status) => builder.Produces<ErrorReply>(status);

    public static async Task<IResult> RunAsync(HttpContext http, bool needsSession, Func<Call, Task<IResult>> handler)
    {
        try
        {
            SessionInfo? session = null;
            string? ticket = null;
            if (needsSession)
            {
                // A missing ticket and a rejected one both answer through NotAuthorized; only the
                // detail text differs.
                ticket = BearerOf(http) ?? throw BackendException.NotAuthorized("Session: this call needs a session ticket (Authorization: Bearer).");
                var sessions = http.RequestServices.GetRequiredService<SessionStore>();
                session = await sessions.ValidateAsync(ticket, http.RequestAborted)
                    ?? throw BackendException.NotAuthorized("Session: the session ticket is unknown, ended or expired; sign in again.");
            }
            // Session and ticket are both null for calls mapped without a session, so their
            // handlers must not rely on an account.
            return await handler(new Call(http, session, ticket));
        }
        catch (BackendException refused)
        {
            // Other refusals, such as a 404 or 429, are answered without a log line here.
            if (refused.Status is StatusCodes.Status400BadRequest or StatusCodes.Status413PayloadTooLarge)
            {
                // One line, no stack: a bad request is the caller's fault, not the server's.
                http.RequestServices.GetRequiredService<ILogger<Call>>().LogInformation("Refused {Method} {Path} with {Status}: {Detail}",
                    http.Request.Method, http.Request.Path, refused.Status, refused.Details.Count > 0 ? refused.Details[0] : refused.ErrorMessage);
            }
            if (refused.RetryAfter is { } wait)
            {
                // Retry-After takes whole seconds. Rounding up turns 1.2 into 2; rounding down
                // would invite a retry while the limit still holds.
                http.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return Error(refused);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The filter lets OperationCanceledException pass on to the host, so an aborted
            // request is not logged here as a failure. The exception itself goes only to the log;
            // the client gets a fixed text.
            http.RequestServices.GetRequiredService<ILogger<Call>>().LogError(error, "Back-end call {Path} failed", http.Request.Path);
            return Error(new BackendException(StatusCodes.Status500InternalServerError, "Internal server error", "Server: the call failed and changed nothing; try again."));
        }
    }

    public static string? BearerOf(HttpContext http)
    {
        // An absent header reads as an empty text and gives null. The scheme matches in any case,
        // so "bearer abc" gives "abc".
        var header = http.Request.Headers.Authorization.ToString();
        return header.StartsWith(Bearer, StringComparison.OrdinalIgnoreCase) && header.Length > Bearer.Length ? header[Bearer.Length..].Trim() : null;
    }

    /// <summary>
    /// The details travel as one string, one detail per line.
    /// </summary>
    public static IResult Error(BackendException refused) =>
        Results.Json(new ErrorReply(refused.ErrorMessage, string.Join('\n', refused.Details)), BodyReader.Json, statusCode: refused.Status);

    /// <summary>
    /// "/account/display-name" becomes "AccountDisplayName", and Post puts its prefix before it.
    /// Endpoint names must be unique, so two POST paths that differ only in separators, like "/a-b"
    /// and "/a/b", would clash.
    /// </summary>
    private static string NameOf(string path) =>
        string.Concat(path.Split('/', '-', '{', '}').Where(p => p.Length > 0).Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
}
