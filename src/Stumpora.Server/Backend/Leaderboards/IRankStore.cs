namespace Stumpora.Server.Backend.Leaderboards;

/// <summary>Where the ranks of every statistic are kept: this process's memory, or a store a cluster shares.</summary>
public interface IRankStore
{
    /// <summary>The statistic's board, loaded from the table when the store does not hold it yet.</summary>
    Task<IRankedBoard> BoardAsync(string name);

    /// <summary>
    /// A statistic was committed. Called on the writer right after the commit, in commit order;
    /// <paramref name="version"/> grows with every commit of that player's statistic, so a store
    /// that cannot keep the order can still keep the newest value. The update is answered once the
    /// returned task completes.
    /// </summary>
    Task CommittedAsync(string name, string accountId, int value, long version);
}
