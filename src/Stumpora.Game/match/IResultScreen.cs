namespace Stumpora.Game.Match;

/// <summary>The HUD's result screen (match_effects).</summary>
public interface IResultScreen
{
    /// <summary>Shows the result (and books it into the player record).</summary>
    void GameComplete(int player, string playerAnim, string status);
}
