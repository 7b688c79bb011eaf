using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Account;

public sealed partial class ServerLogin
{
    [Resolved] private GameServiceSettings? _gameServiceSettings { get; set; }
    [Resolved] private My_FB_Initializer? _fbInitializer { get; set; }

    /// <summary>The back-end's title id (a setting); sent with a social sign-in.</summary>
    public string TitleId => _gameServiceSettings?.TitleId ?? GameServiceSettings.DefaultTitleId;

    public bool FBIntialized() => _fbInitializer?.IsInitialized ?? false;

    public string GetAvatarUrl() => _fbInitializer?.url ?? "";

    /// <summary>Back-end sign-in with the network's access token, which the server checks with the network.</summary>
    public void OnFacebookLogin(string accessToken)
    {
        var fb = _fbInitializer;
        if (fb is not { IsInitialized: true, IsLoggedIn: true })
        {
            return;
        }
        Server.Send(b => b.LoginWithSocialAsync(TitleId, accessToken, createAccount: true), BackendResult<BackendLogin>.Fail, result =>
        {
            if (result is not { Success: true, Value: { } login })
            {
                Log.Info(result.ErrorReport);
                loginWindowManager?.OnLoginFail(null);
                return;
            }
            _constants.MY_PLAY_FAB_ID = login.AccountId;
            _settings.SetInt(StoredKeys.GuestLogin, 0);
            _settings.Save();
            Server.Send(b => b.GetPlayerProfileAsync(login.AccountId), BackendResult<BackendProfile>.Fail, profile =>
            {
                if (profile is { Success: true, Value: { } p })
                {
                    Log.Info("Result = " + p.DisplayName);
                    Log.Info(string.IsNullOrEmpty(p.DisplayName) && string.IsNullOrEmpty(p.AvatarUrl) ? "Account Intialized" : "Account Created");
                }
                else
                {
                    Log.Info("Account Created 1");
                }
                // Whether to set up a new account is the sign-in's answer, not the profile's: a
                // failed profile request must not reset a returning player's record.
                if (login.NewlyCreated)
                {
                    loginWindowManager?.PlayerSetInitialInfoOnSignup();
                }
                SaveAvatarURL(fb.url);
                SaveDisplayNameUser(fb.Name);
                Player.player_Name = fb.Name;
                loginWindowManager?.OnFacebookSuccess();
            });
        });
    }
}
