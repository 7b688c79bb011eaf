using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Menu;

/// <summary>
/// A prize the back-end refused after its match's result was left: the menu says so once, so that
/// the coins taken back do not just vanish from the header. It waits for the menu to be free: the
/// first visit's walk-through over, no other panel and no ad on screen.
/// </summary>
public sealed class PrizeNotice : Behaviour
{
    [Resolved] private DataManager? dataManager { get; set; }
    [Resolved] private MainMenuManager _menu { get; set; } = null!;
    [Resolved] private Mainmenututorial? _walkThrough { get; set; }
    [Resolved] private TutorialManager? _howToPlay { get; set; }

    public const string Title = "Your Prize";

    public readonly MenuPanel noticePanel = new("prize-notice");

    /// <summary>What the notice says: the refused prize's coins.</summary>
    public string noticeText { get; private set; } = "";

    protected override void Update()
    {
        if (noticePanel.IsShown || dataManager is not { RefusedPrizes.Count: > 0 } data || !MenuFree())
        {
            return;
        }
        var refused = data.TakeRefusedPrizes();
        Show(refused.Sum(b => b.Change.Coins), refused.Count);
    }

    private bool MenuFree() =>
        _walkThrough is not { walking: true }
        && _howToPlay is not { videoPlayer: true }
        && _menu.ads is not { IsShowing: true }
        && !_menu.Panels.Any(p => p.IsShown && p != _menu.menuPanel);

    /// <summary>Tells of <paramref name="prizes"/> refused prizes of <paramref name="coins"/> coins in all.</summary>
    public void Show(int coins, int prizes = 1)
    {
        var amount = MainMenuManager.InsertCommas(coins);
        noticeText = (prizes, coins) switch
        {
            (1, > 0) => $"Your last prize could not be confirmed: its {amount} coins were not added.",
            (1, _) => "Your last prize could not be confirmed and was not added.",
            (_, > 0) => $"Your last {prizes} prizes could not be confirmed: their {amount} coins were not added.",
            _ => $"Your last {prizes} prizes could not be confirmed and were not added.",
        };
        noticePanel.Open(this);
    }

    public void Dismiss() => noticePanel.Close(this);
}
