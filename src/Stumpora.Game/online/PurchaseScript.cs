using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Menu;
using Stumpora.Game.Platform.Store;

namespace Stumpora.Game.Online;

/// <summary>
/// The store screen's granting side: a completed purchase whose receipt the back-end has not seen
/// before applies its pack once to the player's record.
/// </summary>
public sealed class PurchaseScript : Behaviour
{
    public DataManager? dataManager;
    public MainMenuManager? mainMenu;
    public DataManagerScriptable playerData = null!;

    private IReceiptCheck _receipts = null!;
    private IAPManager? _iap;

    protected override void Awake()
    {
        playerData = Host.GetService<DataManagerScriptable>();
        _receipts = Host.TryGetService<IReceiptCheck>() ?? new LocalReceiptLedger();
    }

    protected override void Start()
    {
        dataManager = Scene.Find<DataManager>();
        mainMenu = Scene.Find<MainMenuManager>();
        _iap = IAPManager.Instance;
        if (_iap is not null)
        {
            _iap.PurchaseCompleted += OnPurchaseCompleted;
        }
    }

    protected override void OnDestroy()
    {
        if (_iap is not null)
        {
            _iap.PurchaseCompleted -= OnPurchaseCompleted;
        }
    }

    private void OnPurchaseCompleted(Product product)
    {
        if (StorePacks.ByProductId(product.Id) is not { } pack || product.TransactionId is not { } transaction)
        {
            return;
        }
        _receipts.Redeem(product.Id, transaction, product.Receipt ?? "", fresh =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (fresh)
            {
                InappSccess(StorePacks.GrantNumber(pack.Type));
            }
            else
            {
                Log.Warning($"Receipt {transaction} was already redeemed; nothing granted.");
            }
        });
    }

    /// <summary>Applies the pack with grant number <paramref name="type"/> (1 to 13); any other number does nothing.</summary>
    public void InappSccess(int type)
    {
        if (type < 1 || type > StorePacks.All.Count)
        {
            return;
        }
        var pack = StorePacks.All[type - 1];
        var p = playerData.PlayerData;
        p.player_TotalCoins += pack.Coins;
        p.plusOne += pack.Powers;
        p.boomerang += pack.Powers;
        p.out_Notout += pack.Powers;
        dataManager?.SavePlayerData(true);
        mainMenu?.LoadPlayerData();
        EngineAnalytics.CustomEvent(Host, "InApp", new Dictionary<string, string> { ["InAppType"] = pack.Type.ToString() });
    }
}
