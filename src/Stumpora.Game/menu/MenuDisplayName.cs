using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Menu;

/// <summary>
/// Sends a name edited in the profile to the back-end. Accepted: it becomes "PlayerName" and the
/// record goes to the back-end. Refused: the menu shows the back-end's message and the last
/// accepted name comes back, saved on the device only.
/// </summary>
public sealed class MenuDisplayName(MainMenuManager menu)
{
    public void Send(string name)
    {
        var server = menu.DataServer;
        var settings = menu.Settings;
        if (server is null)
        {
            menu.dataManager?.SavePlayerData(false);
            return;
        }
        server.Send(b => b.UpdateDisplayNameAsync(name), BackendResult<string>.Fail, result =>
        {
            if (menu.IsDestroyed)
            {
                return;
            }
            if (result is { Success: true, Value: { } accepted })
            {
                settings.SetString(StoredKeys.PlayerName, accepted);
                settings.Save();
                menu.dataManager?.SavePlayerData(true);
                menu.Log.Info(accepted + " is your new display name");
                return;
            }
            menu.Log.Info(result.ErrorReport);
            menu.nameErrorText = result.ErrorMessage;
            menu.nameErrorShown = true;
            menu.Player.Rename(settings.GetString(StoredKeys.PlayerName, StoredKeys.PlayerNameDefault));
            menu.profileName = menu.Player.player_Name;
            menu.dataManager?.SavePlayerData(false);
            menu.LoadPlayerData();
        });
    }
}
