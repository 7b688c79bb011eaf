using System.Security.Cryptography;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Platform.Backend;
using Stumpora.Game.Platform.Pictures;

namespace Stumpora.Game.Account;

/// <summary>
/// The social network login for the whole run: signs in to the network with read permissions,
/// keeps the access token, the first name and the picture address. One per run.
/// </summary>
public sealed class My_FB_Initializer : Behaviour
{
    [Resolved] private LoginWindow? _loginWindow { get; set; }
    [Resolved] private ServerLogin? _serverLogin { get; set; }
    [Resolved] private StoredSettings _storedSettings { get; set; } = null!;

    public static readonly string[] ReadPermissions = ["public_profile", "email"];

    public string fbAccessToken = "";

    /// <summary>The network's 100 by 100 profile picture (PNG), once fetched.</summary>
    public byte[]? profilePic { get; private set; }

    public string Name = "";
    public string url = "";

    [Resolved] private SocialNetworkClient? _network { get; set; }
    [Resolved] private MainLoopQueue _queue { get; set; } = null!;
    [Resolved] private ProfilePictures? _pictures { get; set; }

    /// <summary>Set once <see cref="Initialize"/> ran with a network to talk to.</summary>
    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => _network?.IsLoggedIn ?? false;

    public SocialNetworkClient? Network => _network;

    protected override void Awake()
    {
        if (!KeepFirstInstance())
        {
            return;
        }
    }

    protected override void Start() => Initialize();

    /// <summary>
    /// Initialises the network once per run; a user still logged in has the access token
    /// checked again, and one the network has ended is dropped.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized || _network is not { } network)
        {
            return;
        }
        IsInitialized = true;
        Log.Info("Intialized");
        if (network.IsLoggedIn)
        {
            _queue.Continue(network.GraphAsync("me"), t =>
            {
                if (t.IsCompletedSuccessfully && t.GetAwaiter().GetResult() is { Success: false, Status: 401 })
                {
                    LogOut();
                }
            });
        }
    }

    /// <summary>The player's own profile picture from the social login, once downloaded; null without one.</summary>
    public Picture? Picture => IsInitialized && url.Length > 0 ? _pictures?.Get(url) : null;

    /// <summary>The social button: sign in with "public_profile" and "email", then continue the login.</summary>
    public void Login()
    {
        if (_network is not { } network)
        {
            Log.Info("The social network is not available in this run.");
            return;
        }
        var (name, secret) = Identity();
        _queue.Continue(network.LogInWithReadPermissionsAsync(name, secret, ReadPermissions), t =>
        {
            if (t.IsCompletedSuccessfully && network.IsLoggedIn)
            {
                UserLoggedIn();
            }
            else
            {
                Log.Info("auth call back fb is not logged in call login fb again");
                _loginWindow?.OnLoginFail(null);
            }
        });
    }

    /// <summary>Keeps the token, asks for the picture and the first name, and signs in to the back-end.</summary>
    public void UserLoggedIn()
    {
        if (_network?.CurrentLogin is not { } login)
        {
            return;
        }
        fbAccessToken = login.AccessToken;
        url = _network.PictureUrl(login.UserId);
        QueryPicture(3);
        QueryName(3);
        _serverLogin?.OnFacebookLogin(fbAccessToken);
    }

    /// <summary>Ends the network session.</summary>
    public void LogOut()
    {
        if (_network is { } network)
        {
            _ = network.LogOutAsync();
        }
        fbAccessToken = "";
    }

    // Failed queries are sent again, but a few times only: an endless resend would hammer a dead network.
    private void QueryPicture(int triesLeft) =>
        _queue.Continue(_network!.GraphPictureAsync("me/picture?width=100&height=100"), t =>
        {
            if (t.IsCompletedSuccessfully && t.GetAwaiter().GetResult() is { Success: true, Value: { } png })
            {
                profilePic = png;
            }
            else if (triesLeft > 1)
            {
                QueryPicture(triesLeft - 1);
            }
        });

    private void QueryName(int triesLeft) =>
        _queue.Continue(_network!.GraphAsync("me?fields=first_name"), t =>
        {
            if (t.IsCompletedSuccessfully && t.GetAwaiter().GetResult() is { Success: true, Value: { } data } && data.TryGetValue("first_name", out var first))
            {
                Name = first;
            }
            else if (triesLeft > 1)
            {
                QueryName(triesLeft - 1);
            }
        });

    /// <summary>This install's network identity: its device id and a random secret kept encrypted.</summary>
    private (string Name, string Secret) Identity()
    {
        var settings = _storedSettings;
        var device = settings.GetString(StoredKeys.DeviceId);
        if (device.Length == 0)
        {
            device = Guid.NewGuid().ToString("N");
            settings.SetString(StoredKeys.DeviceId, device);
        }
        var secret = settings.GetString(StoredKeys.SocialSecret);
        if (secret.Length == 0)
        {
            secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
            settings.SetString(StoredKeys.SocialSecret, secret);
        }
        settings.Save();
        // The network takes login names of at most 20 characters: the whole device id never fit.
        return ("player-" + device[..Math.Min(device.Length, 13)], secret);
    }
}
