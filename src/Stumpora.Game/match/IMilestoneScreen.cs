namespace Stumpora.Game.Match;

/// <summary>The stadium's big screen (match_effects): the clips of the 50 and 100 milestones.</summary>
public interface IMilestoneScreen
{
    void Show50th();

    void Show100th();
}
