using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>The state of a match by player number, as both devices compare it and as a replay is checked against.</summary>
public static class MatchSnapshot
{
    public static MatchState Capture(GameManager g)
    {
        var pm = g.playerManager;
        var s = g.scoreManager;
        int Runs(int n) => g.SideOf(n) == 1 ? s.scoreValueP1 : s.scoreValueP2;
        PowerCounts Powers(int n)
        {
            var c = g.powerManager.Side(g.SideOf(n));
            return new PowerCounts(c.PlusOne, c.Boomerang, c.Shield);
        }
        return new MatchState(pm.player1.currentPlayerPosBox, pm.player2.currentPlayerPosBox, Runs(1), Runs(2), pm.player1.health, pm.player2.health, s.totalBalls, Powers(1), Powers(2));
    }
}
