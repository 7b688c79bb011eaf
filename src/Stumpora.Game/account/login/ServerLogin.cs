/*
 * Sends sign-in, registration and profile requests to the back-end through DataManagerServer.Send,
 * and handles each answer in a callback that updates the stored settings, the shared constants and
 * the login window. Check picks the automatic sign-in from what earlier successes stored.
 * Registration chains into the e-mail sign-in and then sends the display name. The login window is
 * optional, so the same calls also work in a scene without one, such as the main menu.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Platform.Analytics;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Account;

/// <summary>The login scene's back-end calls: e-mail, guest, device and social sign-in, registration, display name and avatar.</summary>
public sealed partial class ServerLogin : Behaviour
{
    [Resolved] private DataManagerServer? _dataManagerServer { get; set; }
    [Resolved] private DataManagerScriptable _dataManagerScriptable { get; set; } = null!;
    [Resolved] private AnalyticsController? _analyticsController { get; set; }
    [Resolved] private DataManager? _dataManager { get; set; }

    /// <summary>
    /// Stays at the "none" marker until LoginWithCustomIDRequest loads or creates an id; the e-mail
    /// sign-in resets only the stored value, not this one.
    /// </summary>
    public string CustomID { get; private set; } = StoredKeys.CustomIDNone;
    public string Email { get; private set; } = "";
    public string Password { get; private set; } = "";

    /// <summary>The account id of the last e-mail sign-in.</summary>
    public string PlayFabID { get; private set; } = "";

    [Resolved] public LoginWindow? loginWindowManager;

    /// <summary>Kept for callers that pass a completion; nothing invokes it.</summary>
    public Action? CallbackLogin;

    [Resolved] private StoredSettings _settings { get; set; } = null!;
    [Resolved] private MyConstants _constants { get; set; } = null!;
    [Resolved] private DataManagerServer? _server { get; set; }

    /// <summary>
    /// Resolved on first use and then kept in _server; throws when neither injected reference is
    /// present, so every request needs a DataManagerServer.
    /// </summary>
    private DataManagerServer Server => _server ??= _dataManagerServer ?? throw new InvalidOperationException("No DataManagerServer in the scene.");

    private PlayerData Player => _dataManagerScriptable.PlayerData;

    public void Login(Action callbackLogin) => CallbackLogin = callbackLogin;

    /// <summary>Automatic login with the stored way of the last login; false when none is stored.</summary>
    public bool Check()
    {
        var email = _settings.GetString(StoredKeys.Email);
        var password = _settings.GetString(StoredKeys.Password);
        var customId = _settings.GetString(StoredKeys.CustomID, StoredKeys.CustomIDNone);
        // A stored e-mail wins over a guest id when both exist. True means only that a sign-in was
        // started; its outcome reaches the login window later.
        if (email.Length > 0)
        {
            LoginWithEmail(email, password);
            return true;
        }
        if (customId != StoredKeys.CustomIDNone)
        {
            LoginWithCustomIDRequest();
            return true;
        }
        return false;
    }

    public void LoginWithEmail(string email, string password)
    {
        Email = email;
        Password = password;
        Server.Send(b => b.LoginWithEmailAsync(email, password), BackendResult<BackendLogin>.Fail, result =>
        {
            if (result is { Success: true, Value: { } login })
            {
                PlayFabID = login.AccountId;
                _constants.MY_PLAY_FAB_ID = login.AccountId;
                // The pair is stored only once the back-end has accepted it, so a mistyped
                // password does not replace the one Check uses.
                _settings.SetString(StoredKeys.Email, email);
                _settings.SetString(StoredKeys.Password, password);
                _settings.SetInt(StoredKeys.GuestLogin, 0);
                _settings.Save();
                loginWindowManager?.OnLoginSuccess();
                // Drops the guest id so that Check no longer has a guest account to fall back on;
                // the second Save is needed because this change comes after the first.
                _settings.SetString(StoredKeys.CustomID, StoredKeys.CustomIDNone);
                _settings.Save();
                return;
            }
            Log.Info("Login Failed With Email");
            // Only status 429 passes the back-end's own message to the window; any other failure
            // passes null.
            loginWindowManager?.OnLoginFail(result.Status == 429 ? result.ErrorMessage : null);
        });
    }

    public void RegisterWithEmail(string email, string password, string UserName, string PhoneNumber)
    {
        _ = PhoneNumber; // collected on the form, never sent
        // The account's user name goes without spaces, while the display name sent below keeps
        // them: "Ann Lee" registers as "AnnLee" but is shown as "Ann Lee".
        var username = new string(UserName.Where(c => c != ' ').ToArray());
        if (username.Length == 0 || email.Length == 0)
        {
            Log.Info("username and email not available");
        }
        Server.Send(b => b.RegisterAsync(email, password, username), BackendResult<BackendLogin>.Fail, result =>
        {
            if (!result.Success)
            {
                Log.Info(result.ErrorReport);
                // The first detail line is preferred, with the general message used when the
                // answer has none.
                loginWindowManager?.RegistrationFail(result.DetailLines.FirstOrDefault() ?? result.ErrorMessage);
                return;
            }
            Log.Info("Congratulations, OnRegisterSuccess");
            // Stored before the sign-in that follows, so Check can use the new account on a later
            // start even if that sign-in fails.
            _settings.SetString(StoredKeys.Email, email);
            _settings.SetString(StoredKeys.Password, password);
            _settings.Save();
            LoginWithEmail(email, password);
            loginWindowManager?.RegistrationSuccessful();
            SaveDisplayNameUser(UserName);
            Player.player_Name = UserName;
            loginWindowManager?.PlayerSetInitialInfoOnSignup();
            _analyticsController?.LogCustomEvent("SignUp");
        });
    }

    /// <summary>Sends the display name; on success it becomes "PlayerName", on failure the main menu restores the last accepted one.</summary>
    public void SaveDisplayNameUser(string playerName)
    {
        Server.Send(b => b.UpdateDisplayNameAsync(playerName), BackendResult<string>.Fail, result =>
        {
            // Read when the answer arrives, not when the request is sent, so a scene change in
            // between decides which branch runs.
            var menu = Scene.Name == LoginScene.MainMenuName;
            if (result is { Success: true, Value: { } accepted })
            {
                if (menu)
                {
                    _dataManager?.SavePlayerData(true);
                }
                // Stores the name as the back-end returned it, not as typed; this is the value a
                // later refusal falls back to.
                _settings.SetString(StoredKeys.PlayerName, accepted);
                _settings.Save();
                Log.Info(accepted + " is your new display name");
                return;
            }
            Log.Info(result.ErrorReport);
            if (menu)
            {
                DisplayNameFailed?.Invoke(result.ErrorMessage);
                // Puts back the last accepted name, or the default when none was ever accepted, so
                // the refused one does not stay in the player's record.
                Player.player_Name = _settings.GetString(StoredKeys.PlayerName, StoredKeys.PlayerNameDefault);
                _dataManager?.SavePlayerData(false);
            }
        });
    }

    /// <summary>Raised in the main menu when the back-end refuses a display name, with its message.</summary>
    public event Action<string>? DisplayNameFailed;

    /// <summary>
    /// A refusal is only logged, and the caller gets no sign of it.
    /// </summary>
    public void SaveAvatarURL(string avatarUrl) =>
        Server.Send(b => b.UpdateAvatarUrlAsync(avatarUrl), BackendResult.Fail, result =>
        {
            if (!result.Success)
            {
                Log.Info(result.ErrorReport);
            }
        });

    /// <summary>Forgets the e-mail pair in memory.</summary>
    public void LogOutEmail()
    {
        // The stored pair is left alone, so Check can still sign in with it.
        Email = "";
        Password = "";
    }
}
