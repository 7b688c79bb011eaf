/*
 * Maps the calls for a player's choice, device tokens, invitations and analytics events, plus one
 * operator call that sets title data. The player calls run under a session and take the account
 * from it, while the operator call runs without one and is guarded by a key in a header. Handlers
 * check their input first, then take from the rate limits where there are any, and write last.
 * Invitations and device tokens also turn a social access token into a social user id through
 * SocialUserOf.
 */
using System.Security.Cryptography;
using System.Text;
using Stumpora.Server.Backend.Analytics;
using Stumpora.Server.Backend.Data;
using Stumpora.Server.Backend.Functions;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Social;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>The hosted functions, the analytics sink and the operator's title-data call.</summary>
public static class FunctionEndpoints
{
    /// <summary>
    /// Caps the text fields in characters, and also the key that ReceiverOf will look up as a user
    /// id.
    /// </summary>
    private const int MaxField = 100;
    private const int MaxDeviceToken = 4096;

    public static void Map(IEndpointRouteBuilder api)
    {
        api.Post<PlayerChoice, FunctionResult>("/functions/setPlayerChoice", true, async (call, r) =>
        {
            // The arguments are checked from left to right before the store is called, so the
            // first bad field is the one reported and nothing is saved.
            await call.Service<FunctionStore>().SetPlayerChoiceAsync(call.AccountId,
                InputRules.RequiredText("UserID", r.UserID, MaxField), InputRules.RequiredText("City", r.City, MaxField), InputRules.RequiredText("SelectedTeam", r.SelectedTeam, MaxField));
            return new FunctionResult("ok");
        });
        api.Post<FirebaseDeviceToken, FunctionResult>("/functions/setFirebaseDeviceToken", true, async (call, r) =>
        {
            // The token's social user is stored beside the session's account, which is why the
            // social token has to verify before anything is written.
            var owner = await SocialUserOf(call, r.FacebookAccessToken, "FacebookAccessToken");
            var token = InputRules.Text("FirebaseDeviceTokenString", r.FirebaseDeviceTokenString, MaxDeviceToken);
            if (token.Length == 0)
            {
                throw BackendException.Invalid("Invalid input parameters", "FirebaseDeviceTokenString: required.");
            }
            await call.Service<FunctionStore>().SetDeviceTokenAsync(call.AccountId, owner, token);
            return new FunctionResult("ok");
        });
        api.Post<SendNotificationData, FunctionResult>("/functions/sendnotification", true, async (call, r) =>
        {
            var sender = await SocialUserOf(call, r.SenderFacebookAccessToken, "SenderFacebookAccessToken");
            var delivery = call.Service<InvitationDelivery>();
            // The sender is the signed-in player, whatever token the body carries.
            if (await delivery.SocialUserOfAsync(call.AccountId) != sender)
            {
                throw new BackendException(StatusCodes.Status403Forbidden, "Forbidden", "SenderFacebookAccessToken: not the signed-in player's own social account.");
            }
            // The receiver and the texts are settled before the limiter runs, so an invitation
            // refused for its input does not count against the sender.
            var receiver = await ReceiverOf(call, r.RecieverFacebookAccessToken);
            var title = InputRules.Text("Title", r.Title, MaxField);
            var body = InputRules.Text("Body", r.Body, MaxField);
            var room = InputRules.Id("RoomID", r.RoomID);
            var limits = call.Service<RateLimitOptions>();
            // Three allowances apply at once. The pair key has a direction: sender 12 and receiver
            // 34 give "invite:pair:12|34", which is separate from an invitation sent back by 34.
            await call.Service<RateLimiter>().TakeAsync("Invitations: too many sent",
                (limits.InvitationsPerReceiver, $"invite:pair:{sender}|{receiver}"),
                (limits.InvitationsPerAccount, "invite:account:" + call.AccountId),
                (limits.InvitationsPerAddress, "invite:address:" + call.Address));
            // Queueing comes before waking: a waiting poll woken first could look, find nothing
            // and miss the invitation until its next look.
            await call.Service<FunctionStore>().QueueNotificationAsync(sender, receiver, title, body, room);
            delivery.Wake(receiver);
            return new FunctionResult("queued");
        }).Refuses(StatusCodes.Status404NotFound).Limited();
        api.Post<AnalyticsEventRequest, FunctionResult>("/analytics", true, async (call, r) =>
        {
            var analytics = call.Service<AnalyticsStore>();
            // Check runs before the limiter, and its result, not the raw request, is what gets
            // recorded.
            var checkedEvent = analytics.Check(r.EventName, r.Parameters);
            var limits = call.Service<RateLimitOptions>();
            await call.Service<RateLimiter>().TakeAsync("Analytics: too many events",
                (limits.AnalyticsEventsPerAccount, "analytics:account:" + call.AccountId),
                (limits.AnalyticsEventsPerAddress, "analytics:address:" + call.Address));
            await analytics.RecordAsync(call.AccountId, checkedEvent);
            return new FunctionResult("ok");
        }).Limited();
        api.Post<TitleDataUpdate, FunctionResult>("/admin/title-data", false, async (call, r) =>
        {
            var key = call.Service<BackendOptions>().AdminKey;
            var given = call.Http.Request.Headers["X-Admin-Key"].ToString();
            // An empty configured key refuses every caller, so the call stays closed until a key
            // is set. A missing header reads as an empty string and fails the comparison, whose
            // time does not depend on where the bytes first differ.
            if (key.Length == 0 || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(key)))
            {
                throw new BackendException(StatusCodes.Status403Forbidden, "Forbidden", "AdminKey: title data is set with the operator's key only.");
            }
            var data = r.Data ?? throw BackendException.Invalid("Invalid input parameters", "Data: required.");
            // Name and value are joined so one check covers both. The whole set is checked before
            // SetAsync, so one bad entry means none are stored.
            foreach (var (k, v) in data)
            {
                InputRules.Storable("Data", k + v);
            }
            await call.Service<TitleDataStore>().SetAsync(data);
            return new FunctionResult("ok");
        }).Refuses(StatusCodes.Status403Forbidden);
    }

    /// <summary>
    /// Turns a social access token into its user id; a token that does not verify ends the call
    /// with 401, and the field name tells the client which one it was.
    /// </summary>
    private static async Task<string> SocialUserOf(Call call, string? accessToken, string field)
    {
        var token = await call.Service<SocialStore>().VerifyAsync(accessToken);
        return token?.UserId ?? throw BackendException.NotAuthorized($"{field}: the social network does not know this token, or it has ended.");
    }

    /// <summary>The receiver is named by a live token of theirs or by their social user id.</summary>
    private static async Task<string> ReceiverOf(Call call, string? key)
    {
        var social = call.Service<SocialStore>();
        var token = await social.VerifyAsync(key);
        if (token is not null)
        {
            return token.UserId;
        }
        // Reached when the key is not a live token. The length test runs before the lookup, so
        // keys over 100 characters never reach the user store as an id.
        if (!string.IsNullOrEmpty(key) && key.Length <= MaxField && await social.UserExistsAsync(key))
        {
            return key;
        }
        throw new BackendException(StatusCodes.Status404NotFound, "Receiver not found", "RecieverFacebookAccessToken: no such social network user.");
    }
}
