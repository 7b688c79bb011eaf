/*
 * Shows the caller's wallet and books changes to it, then maps the dice calls as part of the same
 * group. A booking is assembled from the request, with its required parts checked, and WalletStore
 * applies it to the session's account and returns the wallet for the reply.
 */
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Wallet;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>The caller's wallet: its balances, and one booking at a time with the reason that explains it.</summary>
public static class WalletEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.Get("/wallet", async call => new WalletResult(await call.Service<WalletStore>().GetAsync(call.AccountId)));
        api.Post<WalletBookRequest, WalletResult>("/wallet/book", true, async (call, r) =>
        {
            // TryParse also accepts numbers, so IsDefined is needed to turn away one that names no
            // reason. Case must match exactly.
            var reason = Enum.TryParse<WalletReason>(r.Reason, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed)
                ? parsed
                : throw BackendException.Invalid("Invalid input parameters", $"Reason: one of {string.Join(", ", Enum.GetNames<WalletReason>())}.");
            var booking = new WalletBooking(
                r.Id ?? throw BackendException.Invalid("Invalid input parameters", "Id: required."),
                reason,
                r.Reference,
                r.Change ?? throw BackendException.Invalid("Invalid input parameters", "Change: required."))
            {
                Record = r.Record,
            };
            return new WalletResult(await call.Service<WalletStore>().BookAsync(call.AccountId, booking));
        })
        .Refuses(StatusCodes.Status409Conflict)
        .Limited();
        ComputerDiceEndpoints.Map(api);
    }
}
