namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The buttons of a replay's control bar.</summary>
public enum ReplayControl
{
    Pause,
    Speed1,
    Speed4,
    Speed16,
    NextBall,
    Leave,
}
