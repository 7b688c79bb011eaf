/*
 * Maps the sign-in calls, registration and logout. The sign-ins and registration run without a
 * session and hand the request to LoginService, most with the client address as well. Logout is
 * the one call here that needs a session, and it ends the one whose ticket it was sent with.
 */
using Stumpora.Server.Backend.Accounts;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>Sign-in, registration and logout.</summary>
public static class LoginEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.Post<EmailLoginRequest, LoginResult>("/login/email", false, (call, r) => call.Service<LoginService>().EmailAsync(r, call.Address))
            .Refuses(StatusCodes.Status401Unauthorized).Limited();
        api.Post<CustomIdLoginRequest, LoginResult>("/login/custom-id", false, (call, r) => call.Service<LoginService>().CustomIdAsync(r, call.Address))
            .Refuses(StatusCodes.Status404NotFound).Limited();
        api.Post<DeviceIdLoginRequest, LoginResult>("/login/device-id", false, (call, r) => call.Service<LoginService>().DeviceIdAsync(r, call.Address))
            .Refuses(StatusCodes.Status404NotFound).Limited();
        api.Post<SocialLoginRequest, LoginResult>("/login/social", false, (call, r) => call.Service<LoginService>().SocialAsync(r))
            .Refuses(StatusCodes.Status401Unauthorized).Refuses(StatusCodes.Status404NotFound);
        api.Post<RegisterRequest, LoginResult>("/register", false, (call, r) => call.Service<LoginService>().RegisterAsync(r, call.Address))
            .Refuses(StatusCodes.Status409Conflict).Limited();
        // Logout reads no body, so it goes through Api.RunAsync directly. The cast matters: a bare
        // lambda taking just HttpContext can bind as a RequestDelegate, and its returned result
        // would then be dropped.
        api.MapPost("/logout", (Func<HttpContext, Task<IResult>>)(http => Api.RunAsync(http, true, async call =>
        {
            await call.Service<SessionStore>().EndAsync(call.Ticket);
            return Results.Json(new FunctionResult("ok"), BodyReader.Json);
        }))).Produces<FunctionResult>().WithSession(true).WithName("Logout");
    }
}
