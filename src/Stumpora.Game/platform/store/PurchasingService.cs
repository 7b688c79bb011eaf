namespace Stumpora.Game.Platform.Store;

/// <summary>
/// The purchasing service, a stand-in of ours for a platform store: a catalogue of consumables,
/// purchases that the player confirms in the store's own dialog, and a receipt per transaction.
/// Callbacks come on a later update, as a platform store answers.
/// </summary>
public sealed class PurchasingService(Func<bool> online, IReceiptIssuer? issuer = null)
{
    private readonly IReceiptIssuer _issuer = issuer ?? new LocalReceiptIssuer();
    private readonly Dictionary<string, Product> _products = [];
    private readonly Queue<Action> _callbacks = new();
    private IStoreListener? _listener;

    public bool IsInitialized { get; private set; }

    /// <summary>The purchase waiting for the player's confirmation, if any.</summary>
    public Product? AwaitingConfirmation { get; private set; }

    public IReadOnlyCollection<Product> Products => _products.Values;

    public void Initialize(IStoreListener listener, IEnumerable<(string Id, string Price)> catalogue)
    {
        _listener = listener;
        foreach (var (id, price) in catalogue)
        {
            _products[id] = new Product(id, price);
        }
        _callbacks.Enqueue(() =>
        {
            if (online())
            {
                IsInitialized = true;
                listener.OnInitialized(this);
            }
            else
            {
                listener.OnInitializeFailed("PurchasingUnavailable");
            }
        });
    }

    public Product? WithId(string id) => _products.GetValueOrDefault(id);

    /// <summary>Starts a purchase: the store asks the player to confirm it.</summary>
    public void InitiatePurchase(Product product)
    {
        if (AwaitingConfirmation is not null)
        {
            _callbacks.Enqueue(() => _listener?.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        AwaitingConfirmation = product;
    }

    /// <summary>The player's answer in the store's dialog.</summary>
    public void Confirm(bool buy)
    {
        if (AwaitingConfirmation is not { } product)
        {
            return;
        }
        AwaitingConfirmation = null;
        if (!buy)
        {
            _callbacks.Enqueue(() => _listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled));
            return;
        }
        if (!online())
        {
            _callbacks.Enqueue(() => _listener?.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable));
            return;
        }
        // The store makes the transaction and signs its receipt; the back-end grants only what it signed.
        _issuer.Purchase(product.Id, receipt => _callbacks.Enqueue(() =>
        {
            if (receipt is null)
            {
                _listener?.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
                return;
            }
            product.TransactionId = receipt.TransactionId;
            product.Receipt = receipt.Receipt;
            _listener?.ProcessPurchase(product);
        }));
    }

    /// <summary>Delivers the callbacks that are due.</summary>
    public void Update()
    {
        var count = _callbacks.Count;
        for (var i = 0; i < count; i++)
        {
            _callbacks.Dequeue()();
        }
    }
}
