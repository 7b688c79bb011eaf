using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>The computer's seat: it rolls after a short random wait when its turn comes.</summary>
public sealed class AIManager : Behaviour
{
    public float minWait { get; internal set; } = 2f;
    public float maxWait { get; internal set; } = 5f;

    [Resolved] private DiceManager _dice { get; set; } = null!;

    public void PlayHisTurn() => StartCoroutine(WaitForAIToRollDice());

    private IEnumerator WaitForAIToRollDice()
    {
        yield return new WaitForSeconds(Random.Range(minWait, maxWait));
        _dice.diceRoll();
    }
}
