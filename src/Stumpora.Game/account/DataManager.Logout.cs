using Stumpora.Engine.Scenes;
namespace Stumpora.Game.Account;

public sealed partial class DataManager
{
    [Resolved] private MyConstants _myConstants { get; set; } = null!;
    [Resolved] private My_FB_Initializer? _fbInitializer { get; set; }

    /// <summary>Logout: ends the session with the back-end, deletes every stored key, leaves the social network and returns to "LogIn".</summary>
    public void LogOut()
    {
        if (Server()?.Backend is { } backend)
        {
            _ = backend.LogoutAsync();
        }
        _settings.DeleteAll();
        _settings.Save();
        var constants = _myConstants;
        constants.MY_PLAY_FAB_ID = "";
        constants.IS_LOGGED_IN = false;
        _fbInitializer?.LogOut();
        _serverLogin?.LogOutEmail();
        Host.LoadScene(LoginScene.Name);
    }
}
