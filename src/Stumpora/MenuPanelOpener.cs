/*
 * Maps panel names to the main menu calls that bring each panel up, and runs the chosen one once.
 * Update looks for the menu in the scene each frame, and on the first frame that has one it marks
 * the work done and invokes the entry. The name is looked up only then, and an unknown one throws,
 * so it has to pass Knows beforehand. Entries that join or return to a room get their answer
 * later, and WaitForRoomService runs the host's frames until it shows.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Backend;

namespace Stumpora;

/// <summary>Opens one of the main menu's panels on the first frame, as the player's tap would (for screenshots).</summary>
internal sealed class MenuPanelOpener(string panel) : Behaviour
{
    private static readonly Dictionary<string, Action<MainMenuManager>> Openers = new(StringComparer.Ordinal)
    {
        ["profile"] = m => m.OnProfileClicked(),
        ["team"] = m => m.TeamClicked(2),
        ["strength"] = m => m.OnStrengthButtonClicked(),
        ["store"] = m => m.OnStoreButtonClicked(),
        ["store-confirm"] = m =>
        {
            m.OnStoreButtonClicked();
            // Skipped when the host has no IAPManager, which leaves the plain store panel open.
            IAPManager.Of(m.Host)?.Buy(BuyType.dealPack4);
        },
        ["settings"] = m => m.OnSettingButtonClicked(),
        ["logout"] = m =>
        {
            m.OnSettingButtonClicked();
            m.logoutPanel.Open(m);
        },
        ["muted"] = m =>
        {
            m.OnSettingButtonClicked();
            m.OpenMutedPanel();
        },
        ["credits"] = m => m.OpenCreditPanel(),
        ["support"] = m => m.OpenSupportPanel(),
        ["leaderboard"] = m => m.LeaderboardOpen(),
        ["tournament"] = m => m.OnOpenTournamnetPanel(),
        ["private"] = m => m.OnOpenPrivatePanel(),
        ["private-create"] = m =>
        {
            m.OnOpenPrivatePanel();
            m.CreateRoom();
        },
        ["private-join"] = m =>
        {
            m.OnOpenPrivatePanel();
            m.OnEnterRoomName("5550010"); // a code that names no room
            m.JoinRoom();
        },
        ["invitation"] = m => m.Scene.Find<FirebaseNotificationController>()?.OnMessageReceived(new BackendPushMessage("shot", "Ann", "Let's play!!!", "You can't defeat me!",
            new Dictionary<string, string> { [FirebaseNotificationController.SenderKey] = "1001", [FirebaseNotificationController.RoomIdKey] = "5550011" })),
        ["return"] = m => OfferReturn(m),
        ["return-failed"] = m =>
        {
            OfferReturn(m);
            m.OnReturnToMatch(); // a room the service does not hold
        },
        ["prize-notice"] = m => m.Scene.Find<PrizeNotice>()?.Show(400),
        ["no-coins"] = m => m.openNotEnoughCoins(),
        ["no-lives"] = m => m.openNotEnoughLife(),
        ["reward"] = m => m.OnRewardedVideoButtonCilcked(),
        ["luckyroll"] = m => m.luckyRollMainButtonClicked(),
        ["luckyroll-roll"] = m =>
        {
            m.luckyRollMainButtonClicked();
            m.OnRollButtonClick();
        },
        ["ad"] = m => m.ShowRewardedVideo(),
        ["replays"] = m => m.OpenReplaysPanel(),
        ["howto"] = m => m.Scene.Find<TutorialManager>()?.OpenTutorial(),
        ["home"] = _ => { },
    };

    private bool _done;

    /// <summary>A match this game was closed in a moment ago, as the stored settings remember it.</summary>
    private static void OfferReturn(MainMenuManager m)
    {
        // Both settings must be in place before the menu is asked to offer the return.
        var settings = m.Host.GetService<Engine.Storage.StoredSettings>();
        settings.SetString(Game.Account.StoredKeys.ReturnRoom, "5550012");
        // Unix time in seconds, set five seconds back. "R" with the invariant culture keeps the
        // number exact and its decimal point the same in every locale.
        settings.SetString(Game.Account.StoredKeys.ReturnSeen, ((m.Host.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds - 5).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        m.OfferReturn();
        // The menu may leave the panel closed at this point, so the offer is then shown directly.
        if (!m.returnPanel.IsOpen)
        {
            m.ShowReturnOffer();
        }
    }

    /// <summary>Runs frames (a bounded real time) until the room service's answer to a join shows in the panel.</summary>
    public static bool WaitForRoomService(GameHost host)
    {
        // Counted in milliseconds since system start, so a change of the wall clock cannot stretch
        // or cut the 20 seconds.
        var deadline = Environment.TickCount64 + 20_000;
        while (Environment.TickCount64 < deadline)
        {
            host.RunFrame(GameHost.FrameStep);
            // A join answers through the warning text and a return through the match-over status;
            // any other return status keeps the loop waiting.
            if (host.CurrentScene?.Find<MainMenuManager>() is { } m && (m.privateWarning.Length > 0 || m.returnStatus == Launcher.MatchOverText))
            {
                return true;
            }
            // The answer arrives in real time, not game time, so the loop pauses between frames
            // instead of spinning.
            Thread.Sleep(2);
        }
        return false;
    }

    public static IEnumerable<string> Names => Openers.Keys;

    public static bool Knows(string name) => Openers.ContainsKey(name);

    protected override void Update()
    {
        if (_done || Scene.Find<MainMenuManager>() is not { } menu)
        {
            return;
        }
        // Set before the action runs, so an action that throws is not tried again on the next
        // frame.
        _done = true;
        Openers[panel](menu);
    }
}
