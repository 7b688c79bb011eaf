using System.Numerics;

namespace Stumpora.Game.Match;

/// <summary>A power won on the board flying to the HUD's counters (match_effects).</summary>
public interface IPowerRewards
{
    /// <summary>The century reward flies to the counters (1 in <paramref name="ismulti"/>: the opponent's, as it drew it).</summary>
    void AddPowerReward(Vector2 fromPosition, int ismulti, int powervalue);

    /// <summary>A card's power flies to the counters of the side it favours.</summary>
    void AddPowerRewindCard(Vector2 fromPosition, int ismulti, int powervalue, int tempvalue, int cardState);
}
