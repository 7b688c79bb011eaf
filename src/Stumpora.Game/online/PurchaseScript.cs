using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Platform.Analytics;
using Stumpora.Game.Platform.Backend;
using Stumpora.Game.Platform.Store;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Online;

/// <summary>
/// The store screen's granting side: a completed purchase whose receipt the back-end has not seen
/// before applies its pack once to the player's record. Unsettled receipts are asked about again at
/// each start of the menu, when the store opens and when the network comes back.
/// </summary>
public sealed class PurchaseScript : Behaviour
{
    [Resolved] private Platform.Analytics.IAnalyticsChannel? _analyticsChannel { get; set; }
    [Resolved] public DataManager? dataManager;
    [Resolved] public IMainMenu? mainMenu;
    [Resolved] public DataManagerScriptable playerData = null!;
    [Resolved] private IAPManager? _iap { get; set; }
    [Resolved] private NetworkReachability? _network { get; set; }
    [Resolved] private ServiceReachability? _services { get; set; }

    private bool _wasReachable;
    private bool _storeWasOpen;

    protected override void Start()
    {
        _wasReachable = IsReachable;
        if (_iap?.Pending is { } pending)
        {
            pending.Grant = GrantPending;
            _iap.PurchaseCompleted += OnPurchaseCompleted;
            pending.SettleAll();
        }
    }

    protected override void Update()
    {
        var reachable = IsReachable;
        var storeOpen = mainMenu?.StoreOpen == true;
        if ((reachable && !_wasReachable) || (storeOpen && !_storeWasOpen))
        {
            RetryPending();
        }
        _wasReachable = reachable;
        _storeWasOpen = storeOpen;
    }

    protected override void OnDestroy()
    {
        if (_iap is not null)
        {
            _iap.PurchaseCompleted -= OnPurchaseCompleted;
            if (_iap.Pending is { } pending && pending.Grant == GrantPending)
            {
                pending.Grant = null;
            }
        }
    }

    /// <summary>Asks again about every purchase whose receipt is not settled.</summary>
    public void RetryPending() => _iap?.Pending?.SettleAll();

    private bool IsReachable => (_network?.IsReachable ?? true) && (_services?.IsReachable ?? true);

    private void OnPurchaseCompleted(Product product) => RetryPending();

    private bool GrantPending(PendingReceipt receipt)
    {
        if (IsDestroyed || StorePacks.ByProductId(receipt.ProductId) is not { } pack)
        {
            return false;
        }
        InappSccess(StorePacks.GrantNumber(pack.Type), receipt.TransactionId);
        return true;
    }

    /// <summary>
    /// Applies the pack with grant number <paramref name="type"/> (1 to 13); any other number does nothing.
    /// The back-end books it only for the redeemed <paramref name="transactionId"/>.
    /// </summary>
    public void InappSccess(int type, string? transactionId = null)
    {
        if (type < 1 || type > StorePacks.All.Count)
        {
            return;
        }
        var pack = StorePacks.All[type - 1];
        var p = playerData.PlayerData;
        p.Wallet.Change(WalletReason.Purchase, new WalletChange(Coins: pack.Coins, PlusOne: pack.Powers, Boomerang: pack.Powers, Shield: pack.Powers), transactionId);
        mainMenu?.LoadPlayerData();
        EngineAnalytics.CustomEvent(_analyticsChannel, "InApp", new Dictionary<string, string> { ["InAppType"] = pack.Type.ToString() });
    }
}
