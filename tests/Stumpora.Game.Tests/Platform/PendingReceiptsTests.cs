/*
 * Checks how stored purchase receipts are settled: each is sent to a receipt check, granted or
 * dropped by the answer, and kept only while no answer has come. Receipts live as JSON in the
 * settings, so a test can plant one as if left by an earlier run, or build a second
 * PendingReceipts to see what was saved. The Asked and Granted marks are what make settling
 * repeatable without paying twice.
 */
using System.Text.Json;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Store;

namespace Stumpora.Game.Tests.Platform;

public class PendingReceiptsTests
{
    [Theory]
    // answer, asked before this run, granted
    [InlineData(ReceiptAnswer.Fresh, false, true)]
    [InlineData(ReceiptAnswer.RedeemedByYou, true, true)]   // an earlier request was recorded, its answer lost
    [InlineData(ReceiptAnswer.RedeemedByYou, false, false)] // the store delivered a settled purchase again
    [InlineData(ReceiptAnswer.RedeemedByOther, true, false)]
    [InlineData(ReceiptAnswer.Refused, true, false)]        // not signed by the store: dropped, never asked again
    public void A_receipt_is_granted_only_when_the_answer_says_so_and_then_leaves_the_list(ReceiptAnswer answer, bool asked, bool granted)
    {
        var settings = Stored(new PendingReceipt { ProductId = "coins1", TransactionId = "t-1", Receipt = "r", Asked = asked });
        var grants = 0;
        // Counts the calls and returns true each time, since the count is at least 1 after the
        // increment; so the grant is reported as successful.
        var pending = new PendingReceipts(settings, new Scripted(answer)) { Grant = _ => ++grants > 0 };

        pending.SettleAll();

        Assert.Equal(granted ? 1 : 0, grants);
        Assert.Empty(pending.Items);
        // The key itself must be gone, not left holding an empty list.
        Assert.False(settings.HasKey(StoredKeys.PendingReceipts));
    }

    [Fact]
    public void A_grant_already_saved_before_a_stop_is_not_granted_again()
    {
        // Granted is already set, as after a stop between saving the grant and removing the
        // receipt.
        var settings = Stored(new PendingReceipt { ProductId = "coins1", TransactionId = "t-2", Receipt = "r", Asked = true, Granted = true });
        var check = new Scripted(ReceiptAnswer.Fresh);
        var grants = 0;
        var pending = new PendingReceipts(settings, check) { Grant = _ => ++grants > 0 };

        pending.SettleAll();

        // Neither granted nor sent to the check again, even though a Fresh answer was ready; the
        // receipt is only cleared.
        Assert.Equal((0, 0), (grants, check.Calls));
        Assert.Empty(pending.Items);
    }

    [Fact]
    public void Without_an_answer_the_receipt_stays_and_is_marked_as_asked()
    {
        var settings = StoredSettings.InMemory();
        var pending = new PendingReceipts(settings, new Scripted(ReceiptAnswer.Unanswered)) { Grant = _ => true };
        pending.Add("coins1", "t-3", "r");

        pending.SettleAll();

        // Read by a new instance over the same settings, which proves that the Asked mark was
        // saved and not just held in memory.
        var kept = Assert.Single(new PendingReceipts(settings, new Scripted(ReceiptAnswer.Unanswered)).Items);
        Assert.Equal(("t-3", true, false), (kept.TransactionId, kept.Asked, kept.Granted));
    }

    private static StoredSettings Stored(PendingReceipt receipt)
    {
        var settings = StoredSettings.InMemory();
        // Stored as a list even for one receipt, because that is the shape PendingReceipts reads.
        settings.SetString(StoredKeys.PendingReceipts, JsonSerializer.Serialize(new List<PendingReceipt> { receipt }));
        return settings;
    }

    private sealed class Scripted(ReceiptAnswer answer) : IReceiptCheck
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Answers before returning, so all settling is finished when SettleAll returns and tests
        /// need no waiting.
        /// </summary>
        public void Redeem(string productId, string transactionId, string receipt, Action<ReceiptAnswer> done)
        {
            Calls++;
            done(answer);
        }
    }
}
