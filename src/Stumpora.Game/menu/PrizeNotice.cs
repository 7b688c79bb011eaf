using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Menu;

/// <summary>
/// A prize the back-end refused after its match's result was left: the menu says so once, so that
/// the coins taken back do not just vanish from the header.
/// </summary>
public sealed class PrizeNotice : Behaviour
{
    [Resolved] private DataManager? dataManager { get; set; }

    public const string Title = "Your Prize";

    public readonly MenuPanel noticePanel = new("prize-notice");

    /// <summary>What the notice says: the refused prize's coins.</summary>
    public string noticeText { get; private set; } = "";

    protected override void Update()
    {
        if (dataManager?.TakeRefusedPrize() is { } refused)
        {
            Show(refused.Change.Coins);
        }
    }

    /// <summary>Tells of a refused prize of <paramref name="coins"/> coins.</summary>
    public void Show(int coins)
    {
        noticeText = coins > 0
            ? $"Your last prize could not be confirmed: its {MainMenuManager.InsertCommas(coins)} coins were not added."
            : "Your last prize could not be confirmed and was not added.";
        noticePanel.Open(this);
    }

    public void Dismiss() => noticePanel.Close(this);
}
