using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Http;

namespace Stumpora.Server.Backend.Wallet;

public sealed partial class WalletStore
{
    /// <summary>
    /// The prize of a match against the computer comes with the match's record: it counts only when
    /// that record, played again with the dice the back-end handed out for the match, ends in this
    /// player's win. A claim that is booked already, or that the booking rules refuse anyway, costs no check.
    /// </summary>
    private async Task CheckComputerPrizeAsync(string accountId, WalletBooking booking)
    {
        var reference = booking.Reference!;
        var settled = await database.ReadAsync(async c =>
            await Storage.Sql.ScalarAsync(c, null, "SELECT 1 FROM wallet_bookings WHERE account_id = @a AND (booking_id = @id OR (reason = 'Prize' AND reference = @r))",
                ("@a", accountId), ("@id", booking.Id), ("@r", reference)) is not null);
        if (settled)
        {
            return;
        }
        if (booking.Record is not { Length: > 0 } text)
        {
            // The first match of an account is the lesson, whose faces are scripted: nothing to play
            // again, and its prize stands on the stake's bounds alone, once.
            var staked = Convert.ToInt32(await database.ReadAsync(c => Storage.Sql.ScalarAsync(c, null,
                "SELECT COUNT(*) FROM wallet_bookings WHERE account_id = @a AND reason = 'Stake'", ("@a", accountId))) ?? 0, System.Globalization.CultureInfo.InvariantCulture);
            var first = await database.ReadAsync(c => Storage.Sql.ScalarAsync(c, null,
                "SELECT 1 FROM wallet_bookings WHERE account_id = @a AND reason = 'Stake' AND reference = @r", ("@a", accountId), ("@r", reference)));
            if (staked == 1 && first is not null)
            {
                return;
            }
            throw WalletRefusal.Unexplained("a prize of a match against the computer comes with the match's record.");
        }
        if (text.Length > ((backend.MaxReplayBytes + 2) / 3 * 4))
        {
            throw new BackendException(StatusCodes.Status413PayloadTooLarge, "Record too large", $"Record: at most {backend.MaxReplayBytes} bytes.");
        }
        byte[] file;
        try
        {
            file = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw WalletRefusal.Invalid("the record is not base64.");
        }
        if (await dice.ForCheckAsync(accountId, reference) is not { } match)
        {
            throw WalletRefusal.Unexplained("no recorded start of this match against the computer, with its dice.");
        }
        var entry = await database.ReadAsync(c => Storage.Sql.ScalarAsync(c, null,
            "SELECT coins FROM wallet_bookings WHERE account_id = @a AND reason = 'Stake' AND reference = @r", ("@a", accountId), ("@r", reference)));
        if (entry is null)
        {
            throw WalletRefusal.Unexplained("no recorded start of this match against the computer.");
        }
        await limiter.TakeAsync("Prize checks", (options.PrizeChecksPerAccount, "wallet:prize-check:" + accountId));
        PrizeVerdict verdict;
        try
        {
            verdict = await checker.CheckAsync(new PrizeCheck(file, match.Seed, match.Scene, reference, -Convert.ToInt32(entry, System.Globalization.CultureInfo.InvariantCulture), match.Rolls), CancellationToken.None);
        }
        catch (PrizeCheckUnavailableException e)
        {
            // Not judged: the game keeps the claim and sends it again.
            await limiter.UndoAsync("wallet:prize-check:" + accountId);
            throw new BackendException(StatusCodes.Status503ServiceUnavailable, "Prize check unavailable", "Wallet: " + e.Message);
        }
        if (!verdict.Vouched)
        {
            throw WalletRefusal.Unexplained("the match's record does not vouch for this prize: " + verdict.Why);
        }
    }

    private bool NeedsRecord(WalletBooking booking) =>
        options.VouchComputerPrizes && booking.Reason == WalletReason.Prize
        && booking.Reference?.StartsWith(WalletBooking.ComputerMatch, StringComparison.Ordinal) == true;
}
