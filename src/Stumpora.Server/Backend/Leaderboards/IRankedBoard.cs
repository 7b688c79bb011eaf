namespace Stumpora.Server.Backend.Leaderboards;

/// <summary>One statistic's players in rank order: higher value first, then account id.</summary>
public interface IRankedBoard
{
    Task<int> CountAsync();

    /// <summary>The player's 0-based position, or null when the player has no value.</summary>
    Task<int?> PositionOfAsync(string accountId);

    /// <summary>Up to <paramref name="count"/> entries from 0-based <paramref name="start"/>.</summary>
    Task<List<(int Position, RankedBoard.Entry Entry)>> PageAsync(int start, int count);
}
