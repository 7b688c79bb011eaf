using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Menu;

/// <summary>
/// Sends a name edited in the profile to the back-end. Accepted: it becomes "PlayerName" and the
/// record goes to the back-end. Refused: the menu shows the back-end's message and the last
/// accepted name comes back, saved on the device only.
/// </summary>
public sealed class MenuDisplayName(ProfileScreen profile)
{
    public void Send(string name)
    {
        var menu = profile.menu;
        var server = profile.DataServer;
        var settings = menu.Settings;
        if (server is null)
        {
            menu.dataManager?.SavePlayerData(false);
            return;
        }
        server.Send(b => b.UpdateDisplayNameAsync(name), BackendResult<string>.Fail, result =>
        {
            if (profile.IsDestroyed)
            {
                return;
            }
            if (result is { Success: true, Value: { } accepted })
            {
                settings.SetString(StoredKeys.PlayerName, accepted);
                settings.Save();
                menu.dataManager?.SavePlayerData(true);
                profile.Log.Info(accepted + " is your new display name");
                return;
            }
            profile.Log.Info(result.ErrorReport);
            profile.NameRefused(result.ErrorMessage, settings.GetString(StoredKeys.PlayerName, StoredKeys.PlayerNameDefault));
            menu.dataManager?.SavePlayerData(false);
            menu.LoadPlayerData();
        });
    }
}
