using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Menu;

/// <summary>The store panel (its packs are the store's) and the strength panel with the power inventory.</summary>
public sealed class MenuStore : Behaviour
{
    public const float StoreContentOffset = -302f;

    [Resolved] private MainMenuManager menu { get; set; } = null!;

    public readonly MenuPanel storePanel = new("store");
    public readonly MenuPanel strengthPanel = new("strength");

    public float storeContentOffset { get; private set; }

    public string plusOneT { get; private set; } = "";
    public string shieldT { get; private set; } = "";
    public string superPowerT { get; private set; } = "";

    /// <summary>Whether the store panel is open (the store retries its pending purchases when it opens).</summary>
    public bool StoreOpen => storePanel.IsOpen;

    public void OnStoreButtonClicked()
    {
        menu.Click();
        storeContentOffset = StoreContentOffset;
        storePanel.Open(this);
        menu.Record("Store Open");
    }

    public void OnStorePanelClose() => storePanel.Close(this);

    public void OnStrengthButtonClicked()
    {
        menu.Click();
        var p = menu.Player;
        plusOneT = ProfileScreen.Num(p.plusOne);
        shieldT = ProfileScreen.Num(p.out_Notout);
        superPowerT = ProfileScreen.Num(p.boomerang);
        strengthPanel.Open(this);
    }

    public void OnstrengthPanelClose() => strengthPanel.Close(this);
}
