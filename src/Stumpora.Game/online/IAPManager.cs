using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Content;
using Stumpora.Game.Platform.Store;

namespace Stumpora.Game.Online;

/// <summary>
/// Registers the thirteen packs with the purchasing service and starts purchases. A completed
/// purchase is kept in <see cref="Pending"/> before the store is told it is complete; the store
/// screen (<see cref="PurchaseScript"/>) settles and grants it.
/// </summary>
public sealed class IAPManager : Behaviour, IStoreListener
{
    [Resolved] private NetworkReachability? _networkReachability { get; set; }
    [Resolved] private IReceiptIssuer? _receiptIssuer { get; set; }
    [Resolved] private StoredSettings _storedSettings { get; set; } = null!;
    [Resolved] private IReceiptCheck? _receiptCheck { get; set; }

    private PurchasingService? m_StoreController;

    /// <summary>The store manager of one game instance: each host keeps its own, so two games in one process never share purchases.</summary>
    public static IAPManager? Of(GameHost host) => host.TryGetService<IAPManager>() is { IsDestroyed: false } store ? store : null;

    public PurchasingService? Service { get; private set; }

    /// <summary>The delivered purchases not settled yet, kept on the device across runs.</summary>
    public PendingReceipts? Pending { get; private set; }

    public bool IsInitialized() => m_StoreController is not null;

    /// <summary>A purchase went through; the store screen grants it after the receipt check.</summary>
    public event Action<Product>? PurchaseCompleted;

    protected override void Awake()
    {
        if (!KeepFirstInstance())
        {
            return;
        }
        Host.SetService(this);
        var reach = _networkReachability ?? new NetworkReachability();
        Service = new PurchasingService(() => reach.IsReachable, _receiptIssuer);
        Pending = new PendingReceipts(_storedSettings,
            _receiptCheck ?? new LocalReceiptLedger(), Log);
    }

    protected override void Start()
    {
        if (m_StoreController is null)
        {
            InitializePurchasing();
        }
    }

    protected override void Update() => Service?.Update();

    private bool _initializing;

    public void InitializePurchasing()
    {
        if (IsInitialized() || _initializing || Service is null)
        {
            return;
        }
        _initializing = true;
        Log.Info("Initializing purchase");
        Service.Initialize(this, StorePacks.All.Select(p => (p.ProductId, p.Price)));
    }

    public void BuyCoinsPack1() => Buy(BuyType.coinsPack1);

    public void BuyCoinsPack2() => Buy(BuyType.coinsPack2);

    public void BuyCoinsPack3() => Buy(BuyType.coinsPack3);

    public void BuyCoinsPack4() => Buy(BuyType.coinsPack4);

    public void BuyCoinsPack5() => Buy(BuyType.coinsPack5);

    public void BuyCoinsPack6() => Buy(BuyType.coinsPack6);

    public void BuyStrengthPack1() => Buy(BuyType.strengthPack1);

    public void BuyStrengthPack2() => Buy(BuyType.strengthPack2);

    public void BuyStrengthPack3() => Buy(BuyType.strengthPack3);

    public void BuyDealPack1() => Buy(BuyType.dealPack1);

    public void BuyDealPack2() => Buy(BuyType.dealPack2);

    public void BuyDealPack3() => Buy(BuyType.dealPack3);

    public void BuyDealPack4() => Buy(BuyType.dealPack4);

    /// <summary>Buys the pack of kind <paramref name="type"/>.</summary>
    public void Buy(BuyType type) => BuyProductID(StorePacks.All[(int)type].ProductId);

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController!.WithId(productId);
        if (product is null || !product.AvailableToPurchase)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info($"Purchasing product asychronously: '{product.Id}'");
        m_StoreController.InitiatePurchase(product);
    }

    /// <summary>Restoring exists only on Apple platforms; this desktop build says so.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Environment.OSVersion.Platform);
    }

    public void OnInitialized(PurchasingService controller)
    {
        _initializing = false;
        Log.Info("OnInitialized: PASS");
        m_StoreController = controller;
    }

    public void OnInitializeFailed(string reason)
    {
        _initializing = false;
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        if (StorePacks.ByProductId(product.Id) is not null && product.TransactionId is { } transaction)
        {
            Log.Info($"ProcessPurchase: PASS. Product: '{product.Id}'");
            Pending?.Add(product.Id, transaction, product.Receipt ?? "");
            PurchaseCompleted?.Invoke(product);
        }
        else
        {
            Log.Info($"ProcessPurchase: FAIL. Unrecognized product: '{product.Id}'");
        }
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) =>
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{product.StoreSpecificId}', PurchaseFailureReason: {reason}");
}
