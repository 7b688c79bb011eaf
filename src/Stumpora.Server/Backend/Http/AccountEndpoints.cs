/*
 * Maps the calls that change the signed-in player's name and picture and the one that reads a
 * profile. Each goes through Api.Post with a session required, cleans its input with InputRules
 * and hands the work to AccountStore. Changes apply to the account of the session, never to one
 * named in the body.
 */
using Stumpora.Server.Backend.Accounts;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>Display name, avatar and public profiles.</summary>
public static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.Post<DisplayNameRequest, DisplayNameResult>("/account/display-name", true, async (call, r) =>
        {
            // The checked name is both stored and returned, so the client should show the answer
            // rather than what it sent.
            var name = InputRules.DisplayName(r.DisplayName);
            await call.Service<AccountStore>().SetDisplayNameAsync(call.AccountId, name);
            // Reached only once the new name is stored; a refused or failed write leaves the
            // session store alone.
            call.Service<SessionStore>().Forget(call.AccountId);
            return new DisplayNameResult(name);
        });
        api.Post<AvatarRequest, FunctionResult>("/account/avatar", true, async (call, r) =>
        {
            await call.Service<AccountStore>().SetAvatarAsync(call.AccountId, InputRules.Url("AvatarUrl", r.AvatarUrl));
            return new FunctionResult("ok");
        });
        // Profiles are public (name and picture, as on the leaderboard); anyone signed in may read one.
        api.Post<ProfileRequest, PlayerProfile>("/account/profile", true, async (call, r) =>
            await call.Service<AccountStore>().GetProfileAsync(InputRules.Id("AccountId", r.AccountId ?? call.AccountId))
            ?? throw new BackendException(StatusCodes.Status404NotFound, "Account not found", "AccountId: no such account."))
            .Refuses(StatusCodes.Status404NotFound);
    }
}
