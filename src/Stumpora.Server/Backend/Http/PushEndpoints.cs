using System.Globalization;
using Stumpora.Server.Backend.Functions;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>
/// The push channel to the signed-in client: a long poll that answers with the caller's queued
/// invitations as soon as there are any, or empty after the wait. The receiver is the session's
/// account, never a name the client gives.
/// </summary>
public static class PushEndpoints
{
    public static void Map(IEndpointRouteBuilder api) =>
        api.MapGet("/push", (HttpContext http, string? wait) => Api.RunAsync(http, true, async call =>
        {
            var seconds = 0;
            if (wait is not null && (!int.TryParse(wait, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) || seconds > InvitationDelivery.MaxWaitSeconds))
            {
                throw BackendException.Invalid("Invalid input parameters", $"wait: whole seconds from 0 to {InvitationDelivery.MaxWaitSeconds}.");
            }
            var messages = await call.Service<InvitationDelivery>().WaitAsync(call.AccountId, TimeSpan.FromSeconds(seconds), http.RequestAborted);
            return Results.Json(new PushMessagesResult(messages), BodyReader.Json);
        }))
        .Produces<PushMessagesResult>()
        .Produces<ErrorReply>(StatusCodes.Status401Unauthorized)
        .WithName("GetPush");
}
