using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Game;

/// <summary>Builds the match scene "Stumpora": its controllers in the order they wake.</summary>
public static class MatchScene
{
    public const string Name = SceneNames.Match;

    public static void Build(Scene scene)
    {
        // What is added during play, kept for the views that draw it.
        scene.Dependencies.Cache(new Spawned<Warning>()).Cache(new Spawned<LightEffect>()).Cache(new Spawned<OnPowerAnimComplete>());
        var game = scene.Add(new GameManager());
        scene.Add(new TurnFlow());
        scene.Add(new MatchMoves());
        scene.Add(new MatchEnd());
        scene.Add(new ComputerChoices());
        scene.Add(new MatchRelay());
        scene.Add(new boardSub { isAI = game.isAI });
        scene.Add(new BoardManager());
        var p1 = scene.Add(new Player { playerNo = 1 });
        var p2 = scene.Add(new Player { playerNo = 2 });
        scene.Add(new PlayerManager { player1 = p1, player2 = p2 });
        scene.Add(new ScoreManager());
        scene.Add(new Dice());
        scene.Add(new DiceManager { tutorialDiceNumbers = [.. TutorialScript.Faces] });
        scene.Add(new PowerManager());
        scene.Add(new TimeManager());
        scene.Add(new AIManager());
        scene.Add(new UIController());
        scene.Add(new ChatManager());
        scene.Add(new AnimManager());
        scene.Add(new RewindManager());
        scene.Add(new Zoom());
        scene.Add(new SmdManager());
        scene.Add(new warningCollision());
        scene.Add(new NewTutorialManager());
        // A run that never draws (a simulation) has no use for the views and their per-frame work.
        if (scene.Host.Presentation)
        {
            AddViews(scene);
        }
    }

    /// <summary>The views and the input of the match: they read the controllers above and draw them.</summary>
    public static void AddViews(Scene scene)
    {
        scene.Dependencies.Cache(new MatchViewState());
        scene.Add(new Announcements());
        scene.Add(new BoardShake());
        scene.Add(new StadiumView());
        scene.Add(new StadiumScreenView());
        scene.Add(new BoardView());
        scene.Add(new PiecesView());
        scene.Add(new EffectsView());
        scene.Add(new PowerFxView());
        scene.Add(new MiniMapView());
        scene.Add(new TopBarView());
        scene.Add(new ControlsView());
        scene.Add(new BannersView());
        scene.Add(new ChatView());
        scene.Add(new RewindCardView());
        scene.Add(new FlyingPowerView());
        scene.Add(new IntroView());
        scene.Add(new ResultView());
        scene.Add(new DiceDetailsPanel());
        scene.Add(new MatchInput());
        scene.Add(new TutorialView());
    }
}
