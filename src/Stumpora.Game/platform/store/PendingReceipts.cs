using System.Text.Json;
using Stumpora.Engine;
using Stumpora.Engine.Storage;

namespace Stumpora.Game.Platform.Store;

/// <summary>
/// Completed purchases whose receipts are not settled yet, kept in stored settings from the moment
/// the store delivers them until the receipt check has answered. A settled receipt is granted once:
/// grant and record are saved together, and only then is the receipt removed.
/// </summary>
public sealed class PendingReceipts
{
    /// <summary>The stored key of the list (a JSON list); the account's key table names it too.</summary>
    public const string StoredKey = "PendingReceipts";

    private readonly StoredSettings _settings;
    private readonly IReceiptCheck _check;
    private readonly Log? _log;
    private readonly List<PendingReceipt> _items;
    private readonly HashSet<string> _inFlight = [];

    public PendingReceipts(StoredSettings settings, IReceiptCheck check, Log? log = null)
    {
        _settings = settings;
        _check = check;
        _log = log;
        _items = Load(settings, log);
    }

    /// <summary>Applies a settled receipt's pack and saves the record; false when it cannot (nothing is granted then).</summary>
    public Func<PendingReceipt, bool>? Grant { get; set; }

    public IReadOnlyList<PendingReceipt> Items => _items;

    /// <summary>Keeps a delivered purchase on the device (once per transaction) before anything else happens to it.</summary>
    public void Add(string productId, string transactionId, string receipt)
    {
        if (_items.Any(i => i.TransactionId == transactionId))
        {
            return;
        }
        _items.Add(new PendingReceipt { ProductId = productId, TransactionId = transactionId, Receipt = receipt });
        Persist();
    }

    /// <summary>Asks the receipt check about every unsettled receipt; does nothing while no one can grant.</summary>
    public void SettleAll()
    {
        if (Grant is null)
        {
            return;
        }
        foreach (var item in _items.ToList())
        {
            Settle(item);
        }
    }

    private void Settle(PendingReceipt item)
    {
        if (item.Granted)
        {
            Remove(item);
            return;
        }
        if (!_inFlight.Add(item.TransactionId))
        {
            return;
        }
        var askedBefore = item.Asked;
        if (!item.Asked)
        {
            item.Asked = true;
            Persist();
        }
        _check.Redeem(item.ProductId, item.TransactionId, item.Receipt, answer =>
        {
            _inFlight.Remove(item.TransactionId);
            Answered(item, answer, askedBefore);
        });
    }

    private void Answered(PendingReceipt item, ReceiptAnswer answer, bool askedBefore)
    {
        if (!_items.Contains(item))
        {
            return;
        }
        // Ours already: either an earlier request of this very receipt was recorded and its answer lost
        // (grant it), or the store delivered a settled transaction again (grant nothing).
        var grant = answer == ReceiptAnswer.Fresh || (answer == ReceiptAnswer.RedeemedByYou && askedBefore);
        switch (answer)
        {
            case ReceiptAnswer.Unanswered:
                return;
            case ReceiptAnswer.Refused:
                _log?.Warning($"Receipt {item.TransactionId} was refused by the receipt check; nothing granted.");
                Remove(item);
                return;
            case ReceiptAnswer.RedeemedByOther:
            case ReceiptAnswer.RedeemedByYou when !grant:
                _log?.Warning($"Receipt {item.TransactionId} was already redeemed; nothing granted.");
                Remove(item);
                return;
        }
        if (Grant is not { } apply)
        {
            return;
        }
        // The flag goes to disk with the record the grant saves: a restart after it removes without granting.
        item.Granted = true;
        Write();
        if (!apply(item))
        {
            item.Granted = false;
            Persist();
            return;
        }
        Remove(item);
    }

    private void Remove(PendingReceipt item)
    {
        _items.Remove(item);
        Persist();
    }

    private void Write()
    {
        if (_items.Count == 0)
        {
            _settings.DeleteKey(StoredKey);
        }
        else
        {
            _settings.SetString(StoredKey, JsonSerializer.Serialize(_items));
        }
    }

    private void Persist()
    {
        Write();
        if (!_settings.Save())
        {
            _log?.Warning("The pending store receipts could not be saved.");
        }
    }

    private static List<PendingReceipt> Load(StoredSettings settings, Log? log)
    {
        var text = settings.GetString(StoredKey);
        if (text.Length == 0)
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<List<PendingReceipt>>(text)?.Where(i => i.TransactionId.Length > 0).ToList() ?? [];
        }
        catch (JsonException)
        {
            // Nothing in a damaged list can be settled; say so rather than fail the store.
            log?.Error("The pending store receipts could not be read: " + text);
            return [];
        }
    }
}
