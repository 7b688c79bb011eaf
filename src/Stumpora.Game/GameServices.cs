using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;
using Stumpora.Game.Platform;
using Stumpora.Game.Platform.Analytics;
using Stumpora.Game.Platform.Backend;
using Stumpora.Game.Platform.Pictures;
using Stumpora.Game.Platform.Store;

namespace Stumpora.Game;

/// <summary>Wires one game instance: its scenes, its shared assets and its long-lived controllers.</summary>
public static class GameServices
{
    // One client for every picture download of the process: it holds no state of a player.
    private static readonly HttpClient PictureHttp = new(new SocketsHttpHandler { MaxAutomaticRedirections = 3, ConnectTimeout = TimeSpan.FromSeconds(5) })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    /// <summary>The scenes by build index: LogIn 0, MainMenu 1, LobbyWaiting 2, Stumpora 3.</summary>
    public static SceneCatalog Scenes() => new SceneCatalog()
        .Register(LoginScene.Name, LoginScene.Build)
        .Register(Menu.MainMenuManager.SceneName, Menu.MainMenuScene.Build)
        .Register(LobbyManager.SceneName, LobbyScene.Build)
        .Register(MatchScene.Name, BuildMatch);

    /// <summary>The match scene; online it gets the event protocol, which the match finds as its network, and a private room's code panel.</summary>
    private static void BuildMatch(Scene scene)
    {
        MatchScene.Build(scene);
        // A recorded match against the computer whose stake the back-end books takes its dice from the back-end.
        if (scene.Find<GameManager>() is { isAI: true } && scene.Find<MatchRecorder>() is not null && scene.Host.TryGetService<BackendClient>() is not null
            && scene.Host.GetService<DataManagerScriptable>().PlayerData.Wallet.CurrentMatch is { } staked && staked.StartsWith(Protocol.Wallet.WalletBooking.ComputerMatch, StringComparison.Ordinal))
        {
            scene.Find<DiceManager>()!.Source = scene.Add(new VouchedDiceSource(staked));
        }
        if ((scene.Host.TryGetService<Launcher>() ?? scene.Host.TryGetService<IMatchRoom>()) is not null && scene.Find<GameManager>() is { isAI: false })
        {
            scene.Add(new MultiPlayerController());
            // The die draws from the room: its source is set before the die's controller starts.
            // A replay has no room: its die shows the recorded faces (drawing from a stream of its own).
            // A replay has no room either to offer a rematch in or to mute in.
            if (scene.Host.TryGetService<Launcher>() is not null)
            {
                scene.Find<DiceManager>()!.Source = scene.Add(new RoomDice());
                scene.Add(new RematchOffer());
                scene.Add(new OpponentMute());
            }
            scene.Add(new PictureExchange());
        }
        if (scene.Host.Presentation)
        {
            scene.Add(new ShareScript());
            scene.Add(new PrivateRoomCodeView());
        }
    }

    /// <summary>
    /// Gives the host the services' clients: the back-end, the social network, the store, the room
    /// service and the reachability probe. The store has its own connection, as a platform store is
    /// reached apart from our back-end; the room service is on the back-end's host unless <paramref name="rooms"/> names it.
    /// </summary>
    public static void UseServices(GameHost host, BackendClient backend, SocialNetworkClient? social = null, GameServiceSettings? settings = null, IReceiptIssuer? store = null, Uri? rooms = null)
    {
        host.SetService(backend);
        if (social is not null)
        {
            host.SetService(social);
        }
        host.SetService(settings ?? new GameServiceSettings());
        backend.SessionRenewal = new SessionRenewal(host.GetService<StoredSettings>(), host.GetService<MainLoopQueue>(), social,
            (settings ?? new GameServiceSettings()).TitleId, host.Log).RenewAsync;
        var reachability = new ServiceReachability(backend);
        host.SetService(reachability);
        host.AddSystem(reachability);
        // Until the first probe answers the services count as reachable, as a phone's radio would:
        // the requests themselves still fail on their own if they are not.
        var network = host.TryGetService<NetworkReachability>() ?? new NetworkReachability();
        network.UseProbe(() => !reachability.HasAnswered || reachability.IsReachable, () => _ = reachability.RefreshAsync());
        host.SetService(network);
        host.SetService<IReceiptCheck>(new BackendReceiptCheck(backend, host.GetService<MainLoopQueue>(), host.Log));
        host.SetService(store ?? new StoreReceiptIssuer(new HttpClient { Timeout = TimeSpan.FromSeconds(10) }, new Uri(backend.BaseAddress, "store/"), host.GetService<MainLoopQueue>(), host.Log));
        host.SetService(new ProfilePictures(new PictureDownloader(PictureHttp), host.GetService<MainLoopQueue>(), host.Log));
        UseRooms(host, backend, rooms);
    }

    /// <summary>The room service (by default on the back-end's host), reached with the back-end's session ticket.</summary>
    private static void UseRooms(GameHost host, BackendClient backend, Uri? rooms)
    {
        var http = backend.BaseAddress;
        var ws = rooms ?? new UriBuilder(new Uri(http, "rooms/ws")) { Scheme = http.Scheme == Uri.UriSchemeHttps ? "wss" : "ws" }.Uri;
        UseRooms(host, new Platform.Rooms.RoomClientSettings { Server = ws, Ticket = () => backend.SessionTicket, Region = Launcher.Region, Clock = host.Clock });
    }

    /// <summary>Gives the host a room client and the connection controller over it (online play).</summary>
    public static Launcher UseRooms(GameHost host, Platform.Rooms.RoomClientSettings settings)
    {
        var client = new Platform.Rooms.RoomClient(settings, host.Log);
        host.AddSystem(client);
        var grace = (host.TryGetService<Platform.GameServiceSettings>() ?? new Platform.GameServiceSettings()).RejoinGraceSeconds;
        var launcher = new Launcher(host, client, host.GetService<MatchFlags>(), host.GetService<DataManagerScriptable>(), host.GetService<GameDataScriptable>(), host.GetService<StoredSettings>(), grace);
        host.SetService(launcher);
        host.SetService<ILobbyConnection>(launcher);
        host.SetService<IMatchRoom>(launcher);
        host.AddSystem(launcher);
        return launcher;
    }

    /// <summary>A host with everything a scene expects; <paramref name="analytics"/> may be null (nothing recorded).</summary>
    public static GameHost CreateHost(IPlatform platform, StoredSettings settings, ulong seed, IAnalyticsChannel? analytics = null)
    {
        var host = new GameHost(platform, Scenes(), seed);
        var gameData = new GameDataScriptable { MatchSelectionType = MatchTypes.Create() };
        MatchTypes.Validate(gameData.MatchSelectionType);
        host.SetService(settings);
        host.SetService(new MatchFlags());
        host.SetService(new DataManagerScriptable { AiThings = AiOpponents.Create() });
        host.SetService(new NetworkReachability());
        host.SetService<ILobbyConnection>(new OfflineConnection(host));
        host.SetService(gameData);
        host.SetService(new MyConstants());
        var queue = new MainLoopQueue();
        host.SetService(queue);
        host.AddSystem(queue);
        if (analytics is not null)
        {
            host.SetService(analytics);
        }
        return host;
    }

    /// <summary>The long-lived controllers every scene finds; added to the first scene that loads.</summary>
    public static void AddLongLived(Scene scene)
    {
        scene.Add(new DataManagerServer());
        scene.Add(new DataManager());
        scene.Add(new GlobalTimerManager());
        scene.Add(new My_FB_Initializer());
        scene.Add(new SoundManager());
        scene.Add(new AnalyticsController());
        scene.Add(new AdsManager());
        scene.Add(new AdmobAds());
        scene.Add(new IAPManager());
        scene.Add(new FirebaseNotificationController());
    }

    /// <summary>
    /// A host that plays <paramref name="replay"/>'s record again in a match scene of its own: the
    /// record's set-up in settings and a player record in memory (nothing of the player's changes),
    /// its seed for the scene, and online the record standing in for the room.
    /// </summary>
    /// <remarks>
    /// A record whose keys came from the back-end gets them in the frames they came in; with
    /// <paramref name="vouched"/> (the back-end's seed and the rolls it handed out) the replay is a check of the record.
    /// </remarks>
    public static GameHost CreateReplayHost(IPlatform platform, ReplayPlayback replay, (byte[] Seed, IReadOnlyList<Protocol.Wallet.VouchedRoll> Rolls)? vouched = null)
    {
        var record = replay.Record;
        var settings = StoredSettings.InMemory(StoredKeys.Secrets);
        settings.SetInt(StoredKeys.IsAi, record.IsOnline ? 0 : 1);
        settings.SetInt(StoredKeys.MatchNo, record.MatchNo);
        settings.SetInt(StoredKeys.Coins, record.EntryCoins);
        settings.SetInt(StoredKeys.Tutorial, 0);
        var host = CreateHost(platform, settings, record.Seed);
        var data = host.GetService<DataManagerScriptable>();
        data.PlayerData.Rename(record.PlayerName);
        data.PlayerData.ChooseTeam(record.PlayerTeam);
        data.GuestPlayerData.NameOpponent(record.OpponentName);
        host.SetService(replay);
        if (record.IsOnline)
        {
            host.SetService<IMatchRoom>(new ReplayRoom(replay));
        }
        host.LoadScene(host.Scenes.IndexOf(MatchScene.Name), scene =>
        {
            if (record.Vouch.Length > 0 || vouched is not null)
            {
                // The viewer has no seed of the back-end's: its die draws its own, and shows the recorded faces.
                scene.Find<DiceManager>()!.Source = scene.Add(new ReplayDice(vouched?.Seed ?? Protocol.DiceStream.NewSeed(), vouched?.Rolls));
            }
            if (record.Autoplay)
            {
                scene.Add(new MatchEffects.MatchAutoplay());
            }
            scene.Add(new MatchEffects.ReplayDriver { late = true });
            scene.Add(new MatchEffects.Views.ReplayControlsView());
        }, record.Seed);
        return host;
    }
}
