/*
 * Maps the social network's sign-in, profile, picture and logout calls. They run without a
 * back-end session: the caller's own calls read a social access token from the bearer header, and
 * TokenOf turns it into a user or a 401. Both picture calls end in Picture, which draws the image
 * from the user id, so the token-based and the public route give the same picture for the same
 * size.
 */
using Stumpora.Server.Backend.Social;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>
/// The social network stand-in under /social: sign-in with read permissions, the graph queries
/// "me?fields=first_name" and "me/picture", public pictures at "{user id}/picture", logout.
/// </summary>
public static class SocialEndpoints
{
    public static void Map(IEndpointRouteBuilder social)
    {
        social.Post<SocialNetworkLoginRequest, SocialNetworkLoginResult>("/login", false, async (call, r) =>
        {
            // A missing list means public_profile alone, while an empty list stays empty. The
            // reply lists repeated permissions once.
            var permissions = r.Permissions ?? ["public_profile"];
            var (token, userId, expires) = await call.Service<SocialStore>().LoginAsync(r.LoginName, r.Password, r.FirstName, permissions, call.Address);
            return new SocialNetworkLoginResult(token, userId, permissions.Distinct().ToList(), expires.ToString("O"));
        }).Refuses(StatusCodes.Status401Unauthorized).Refuses(StatusCodes.Status409Conflict).Limited();
        social.MapGet("/me", (HttpContext http, string? fields) => Api.RunAsync(http, false, async call =>
        {
            var token = await TokenOf(call);
            var answer = new Dictionary<string, string> { ["id"] = token.UserId };
            // Names must match exactly between commas: "id,first_name" adds the name, but "id,
            // first_name" does not, because the space stays in the second part.
            if ((fields ?? "").Split(',').Contains("first_name"))
            {
                answer["first_name"] = token.FirstName;
            }
            return Results.Json(answer);
        })).Produces<Dictionary<string, string>>().Refuses(StatusCodes.Status401Unauthorized).WithMetadata(AuthScheme.SocialToken).WithName("SocialMe");
        // Routing prefers the literal "me" to the {userId} parameter, so this path does not fall
        // to the public picture call.
        social.MapGet("/me/picture", (HttpContext http, int? width, int? height) => Api.RunAsync(http, false, async call =>
        {
            var token = await TokenOf(call);
            return Picture(token.UserId, width, height);
        })).Produces(StatusCodes.Status200OK, contentType: "image/png").Refuses(StatusCodes.Status401Unauthorized).WithMetadata(AuthScheme.SocialToken).WithName("SocialMyPicture");
        // Public, as a profile picture address is: a leaderboard shows it without anyone's token.
        social.MapGet("/{userId}/picture", (HttpContext http, string userId, int? width, int? height) => Api.RunAsync(http, false, async call =>
        {
            // The cheap tests come first: an id that is over 40 characters or not all ASCII digits
            // gets its 404 without a store lookup.
            if (userId.Length > 40 || !userId.All(char.IsAsciiDigit) || !await call.Service<SocialStore>().UserExistsAsync(userId))
            {
                throw new BackendException(StatusCodes.Status404NotFound, "User not found", "UserId: no such social network user.");
            }
            return Picture(userId, width, height);
        })).Produces(StatusCodes.Status200OK, contentType: "image/png").Refuses(StatusCodes.Status404NotFound).WithName("SocialPicture");
        social.MapPost("/logout", (Func<HttpContext, Task<IResult>>)(http => Api.RunAsync(http, false, async call =>
        {
            // Only a missing bearer token is refused here; a present one goes to LogoutAsync
            // without being verified first.
            var ticket = Api.BearerOf(call.Http) ?? throw BackendException.NotAuthorized("AccessToken: required.");
            await call.Service<SocialStore>().LogoutAsync(ticket);
            return Results.Json(new FunctionResult("ok"), BodyReader.Json);
        }))).Produces<FunctionResult>().Refuses(StatusCodes.Status401Unauthorized).WithMetadata(AuthScheme.SocialToken).WithName("SocialLogout");
    }

    private static async Task<SocialStore.TokenInfo> TokenOf(Call call) =>
        await call.Service<SocialStore>().VerifyAsync(Api.BearerOf(call.Http))
        ?? throw BackendException.NotAuthorized("AccessToken: unknown, ended or expired.");

    private static IResult Picture(string userId, int? width, int? height)
    {
        // Each side defaults to 100 on its own, so a width of 50 with no height asks for 50 by
        // 100.
        return Results.File(PictureMaker.Png(userId, width ?? 100, height ?? 100), "image/png");
    }
}
