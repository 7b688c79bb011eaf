using Stumpora.Game.Account;

namespace Stumpora;

/// <summary>A replay store of a few sample matches in a temporary folder, deleted afterwards (the replays panel's screenshot).</summary>
internal sealed class ReplaySampleStore : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-replays").FullName;

    public ReplaySampleStore(ulong seed)
    {
        Store = new ReplayStore(_folder);
        var log = new Engine.Log();
        for (var i = 0; i < 3; i++)
        {
            if (ReplaySamples.Record(seed + (ulong)i, i) is { } record)
            {
                // Apart in time as matches are, and so ordered in the list.
                Store.Save(record with { PlayedAt = record.PlayedAt - ((3 - i) * 3_600_000L) }, log);
            }
        }
    }

    public ReplayStore Store { get; }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
