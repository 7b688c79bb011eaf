using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>A power's presentation object: it plays for a while, then its end carries the power on and it goes.</summary>
public sealed class OnPowerAnimComplete : Behaviour
{
    [Resolved] private GameManager _gameManager { get; set; } = null!;

    public Power power;
    public PowerEffectEnd end;
    public Vector2 position;
    public string? text;
    public readonly float seconds = 1.1f;

    public double StartedAt { get; private set; }

    protected override void Start()
    {
        StartedAt = Time.Time;
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        yield return new WaitForSeconds(seconds);
        var game = _gameManager;
        switch (end)
        {
            case PowerEffectEnd.PlusOne:
                OnPowerPlusOneComplete(game);
                break;
            case PowerEffectEnd.OutNotout:
                OnOutNotoutPowerComplete(game);
                break;
            default:
                OnBoomerangPowerComplete(game);
                break;
        }
        yield return null;
        Destroy();
    }

    /// <summary>The extra step of a plus one goes exactly as a roll of 1.</summary>
    public static void OnPowerPlusOneComplete(GameManager game) => game.diceRollComplete(1);

    public static void OnOutNotoutPowerComplete(GameManager game) => game.PowerTimerFinish();

    public static void OnBoomerangPowerComplete(GameManager game)
    {
        game.StartBoomerang();
        game.PowerTimerFinish();
    }
}
