namespace Stumpora.Game.Online;

/// <summary>What the store and the rewarded video ask of the main menu (menu/), which stands above them.</summary>
public interface IMainMenu
{
    /// <summary>Refreshes the header texts (coins, lives) from the live record.</summary>
    void LoadPlayerData();

    /// <summary>Whether the store panel is open.</summary>
    bool StoreOpen { get; }
}
