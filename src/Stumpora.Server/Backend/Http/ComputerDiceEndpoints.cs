/*
 * Serves the dice calls for matches against the computer, tied to the session's account and a
 * match reference. The first call answers with a commitment and, when a player is named, one
 * roll's key; the second answers with the revealed seed. ComputerDice does the work, and both
 * calls pass the reference through the same check first.
 */
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Wallet;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>The dice of the caller's matches against the computer: the commitment, each roll's key, and at the end the seed.</summary>
public static class ComputerDiceEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.Post<DiceKeyRequest, DiceKeyResult>("/wallet/dice", true, async (call, r) =>
        {
            var reference = Reference(r.Reference);
            var dice = call.Service<ComputerDice>();
            var commitment = await dice.CommitmentAsync(call.AccountId, reference, r.Scene);
            // Player 0 asks for the commitment alone and returns before the limiter, so it uses
            // none of the dice-roll allowance.
            if (r.Player == 0)
            {
                return new DiceKeyResult(commitment, null);
            }
            var options = call.Service<WalletOptions>();
            await call.Service<Security.RateLimiter>().TakeAsync("Dice rolls", (options.DiceKeysPerAccount, "wallet:dice:" + call.AccountId));
            var roll = new VouchedRoll(r.Player, r.N, r.Frame, r.Steps, r.Chain ?? []);
            return new DiceKeyResult(commitment, await dice.KeyAsync(call.AccountId, reference, roll));
        })
        .Refuses(StatusCodes.Status404NotFound)
        .Refuses(StatusCodes.Status409Conflict)
        .Limited();

        api.Post<DiceSeedRequest, DiceSeedResult>("/wallet/dice/seed", true, async (call, r) =>
            new DiceSeedResult(await call.Service<ComputerDice>().RevealAsync(call.AccountId, Reference(r.Reference))))
        .Refuses(StatusCodes.Status404NotFound)
        .Limited();
    }

    /// <summary>
    /// A null reference fails the length pattern and is refused with 400, as is an empty, overlong
    /// or differently prefixed one.
    /// </summary>
    private static string Reference(string? reference) =>
        reference is { Length: > 0 and <= WalletStore.MaxReferenceLength } r && r.StartsWith(WalletBooking.ComputerMatch, StringComparison.Ordinal)
            ? r
            : throw BackendException.Invalid("Invalid input parameters", "Reference: a match against the computer (computer:ID).");
}
