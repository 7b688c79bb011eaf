using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The match's controllers as the views read them, found once when the views start.</summary>
public sealed class MatchViewState
{
    public MatchViewState(Engine.Scenes.Scene scene)
    {
        Game = scene.Find<GameManager>()!;
        Board = scene.Find<BoardManager>()!;
        Players = scene.Find<PlayerManager>()!;
        Score = scene.Find<ScoreManager>()!;
        Dice = scene.Find<Dice>()!;
        DiceManager = scene.Find<DiceManager>()!;
        Timer = scene.Find<TimeManager>()!;
        Ui = scene.Find<UIController>()!;
        Effects = scene.Find<AnimManager>()!;
        Zoom = scene.Find<Zoom>()!;
        Powers = scene.Find<PowerManager>()!;
        SubBoard = scene.Find<boardSub>()!;
        Shake = scene.Find<BoardShake>();
    }

    /// <summary>The board's shake, when the views have one.</summary>
    public BoardShake? Shake { get; }

    public GameManager Game { get; }

    public BoardManager Board { get; }

    public boardSub SubBoard { get; }

    public PlayerManager Players { get; }

    public ScoreManager Score { get; }

    public Dice Dice { get; }

    public DiceManager DiceManager { get; }

    public TimeManager Timer { get; }

    public UIController Ui { get; }

    public AnimManager Effects { get; }

    public Zoom Zoom { get; }

    public PowerManager Powers { get; }
}
