using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

/// <summary>Builds the "MainMenu" scene: the manager and its parts (the match start and the panels), the lucky roll's end, the store's granting side and the screen.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        // With the back-end wired (and no account given to the host), the menu's account is the services'.
        if (scene.Host.TryGetService<IMenuAccount>() is null && scene.Host.TryGetService<Platform.Backend.BackendClient>() is not null)
        {
            scene.Dependencies.Cache(new ServicesMenuAccount());
        }
        scene.Add(new MainMenuManager());
        // The hub's parts come before the screen, which draws them and wires its controls to them.
        Behaviour[] parts =
        [
            new MatchStart(), new VideoReward(), new TeamChoice(), new ProfileScreen(), new MenuStore(), new SettingsScreen(), new Standings(),
            new MenuCredits(), new LuckyRoll(), new PrivateRoomFlow(), new Invitations(), new ReplayList(), new MatchReturn(), new PrizeNotice(),
        ];
        foreach (var part in parts)
        {
            scene.Add(part);
        }
        scene.Add(new Account.LifeTimer());
        scene.Add(new Account.DailyReward());
        scene.Add(new MainMenuAnimComplete());
        scene.Add(new PurchaseScript());
        scene.Add(new UiLayer(new UiRoot(MainMenuScreen.CanvasSize)));
        scene.Add(new MainMenuScreen());
        // The panels built last, after the screen's own.
        scene.Add(new PrivateRoomView());
        scene.Add(new ReplayListView());
        scene.Add(new MatchReturnView());
        scene.Add(new PrizeNoticeView());
        scene.Add(new Mainmenututorial());
        scene.Add(new TutorialManager());
        scene.Add(new MenuTutorialView());
    }
}
