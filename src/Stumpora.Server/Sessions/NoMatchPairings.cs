namespace Stumpora.Server.Sessions;

/// <summary>A room service without the back-end on its host: pairings are not kept (no record can be uploaded then).</summary>
public sealed class NoMatchPairings : IMatchPairings
{
    public Task RecordAsync(string room, IReadOnlyList<string> accountIds) => Task.CompletedTask;
}
