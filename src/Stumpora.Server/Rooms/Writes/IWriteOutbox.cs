namespace Stumpora.Server.Rooms.Writes;

/// <summary>
/// Where the room service keeps its back-end writes until the back-end confirms them, somewhere that
/// outlives the process: a write added here is done again by the server that starts next (or, in a
/// cluster, by a living server once its owner is declared dead).
/// </summary>
public interface IWriteOutbox
{
    /// <summary>Keeps <paramref name="write"/> durably; completes once it would survive a crash.</summary>
    Task AddAsync(PendingWrite write);

    /// <summary>The back-end confirmed the write (or it was given up): it is never done again.</summary>
    Task RemoveAsync(PendingWrite write);

    /// <summary>
    /// Whether the servers of a cluster share it: then a server takes over only the writes of servers
    /// not among <see cref="ClaimAsync"/>'s living ones; a store of its own is taken over whole at start.
    /// </summary>
    bool Shared { get; }

    /// <summary>The writes this server takes over: those whose owner is not among <paramref name="living"/> (a store of its own: all).</summary>
    Task<IReadOnlyList<PendingWrite>> ClaimAsync(IReadOnlyCollection<string> living);
}
