/*
 * Signs in to the social network through the client held by My_FB_Initializer, asking for the
 * friends permission as well. Login reads the name and secret from the stored settings and creates
 * neither. Once the network reports a login, AskName requests the first name.
 */
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Account;

/// <summary>A second social control: signs in with friends' permission too and asks the first name; no back-end login follows.</summary>
public sealed class LoginWithFacebookController : Behaviour
{
    [Resolved] private My_FB_Initializer? _fbInitializer { get; set; }
    [Resolved] private MainLoopQueue _mainLoopQueue { get; set; } = null!;
    [Resolved] private Engine.Storage.StoredSettings _storedSettings { get; set; } = null!;

    public static readonly string[] Permissions = ["public_profile", "email", "user_friends"];

    public void Login()
    {
        var fb = _fbInitializer;
        if (fb?.Network is not { } network || network.IsLoggedIn)
        {
            return;
        }
        var queue = _mainLoopQueue;
        var name = "player-" + _storedSettings.GetString(StoredKeys.DeviceId);
        var secret = _storedSettings.GetString(StoredKeys.SocialSecret);
        // My_FB_Initializer.Login makes the secret, so until one is stored no request goes out
        // from here.
        if (secret.Length == 0)
        {
            Log.Info("auth call back fb is not logged in call login fb again");
            return;
        }
        queue.Continue(network.LogInWithReadPermissionsAsync(name, secret, Permissions), t =>
        {
            if (!network.IsLoggedIn)
            {
                Log.Info("auth call back fb is not logged in call login fb again");
                return;
            }
            Log.Info("Logged in calling userlogged in");
            AskName(network, queue, 3);
        });
    }

    /// <summary>
    /// The count includes the current request: starting at 3 gives at most three, and the one sent
    /// with 1 is not repeated. The result is read only after successful completion, because
    /// GetResult would rethrow a failed task's exception.
    /// </summary>
    private void AskName(Platform.Backend.SocialNetworkClient network, MainLoopQueue queue, int triesLeft) =>
        queue.Continue(network.GraphAsync("me?fields=first_name"), t =>
        {
            if (!(t.IsCompletedSuccessfully && t.GetAwaiter().GetResult().Success) && triesLeft > 1)
            {
                AskName(network, queue, triesLeft - 1);
            }
        });
}
