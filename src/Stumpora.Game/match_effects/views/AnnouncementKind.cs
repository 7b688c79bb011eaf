namespace Stumpora.Game.MatchEffects.Views;

/// <summary>What an announcement over the board says.</summary>
public enum AnnouncementKind
{
    FreeHit,
    FreeHitOpponent,
    Crash,
    Milestone,
}
