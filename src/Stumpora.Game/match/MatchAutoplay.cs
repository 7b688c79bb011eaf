/*
 * Polls the match each frame: the first frame on which the human could roll sets a random
 * deadline, and a later one presses the die once it has passed.
 */
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>Presses the human's die button as a player would, after a short think: screenshots and simulations.</summary>
public sealed class MatchAutoplay : Behaviour
{
    public float minThink = 0.4f;
    public float maxThink = 1.2f;

    private GameManager _game = null!;
    /// <summary>
    /// Due time on the Time.Time clock; NaN means no press is planned.
    /// </summary>
    private double _pressAt = double.NaN;

    public int Presses { get; private set; }

    protected override void Start() => _game = Scene.Find<GameManager>()!;

    protected override void Update()
    {
        var ready = !_game.gameStop && _game.uiController.diceInteractable && _game.isPlayerTurn
            && !_game.isPlayerBusy && !_game.diceManager.rolling;
        if (!ready)
        {
            // Losing readiness drops the plan, so the next opening gets a full new think instead
            // of an overdue press.
            _pressAt = double.NaN;
            return;
        }
        if (double.IsNaN(_pressAt))
        {
            _pressAt = Time.Time + Random.Range(minThink, maxThink);
            return;
        }
        if (Time.Time >= _pressAt)
        {
            // Cleared first, so another press needs a newly drawn deadline.
            _pressAt = double.NaN;
            Presses++;
            _game.DiceButton();
        }
    }
}
