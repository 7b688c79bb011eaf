namespace Stumpora.Game.Account;

public sealed partial class DataManager
{
    /// <summary>Logout: ends the session with the back-end, deletes every stored key, leaves the social network and returns to "LogIn".</summary>
    public void LogOut()
    {
        if (Server()?.Backend is { } backend)
        {
            _ = backend.LogoutAsync();
        }
        _settings.DeleteAll();
        _settings.Save();
        var constants = Host.GetService<MyConstants>();
        constants.MY_PLAY_FAB_ID = "";
        constants.IS_LOGGED_IN = false;
        FindObjectOfType<My_FB_Initializer>()?.LogOut();
        FindObjectOfType<ServerLogin>()?.LogOutEmail();
        Host.LoadScene(LoginScene.Name);
    }
}
