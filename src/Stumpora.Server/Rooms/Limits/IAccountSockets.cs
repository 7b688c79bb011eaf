namespace Stumpora.Server.Rooms.Limits;

/// <summary>
/// The places each account holds for its room connections. One process counts its own; a cluster
/// counts over all its processes, and the places of a process that dies lapse on their own.
/// </summary>
public interface IAccountSockets
{
    /// <summary>Takes a place for the connection; false when the account already holds <paramref name="max"/>.</summary>
    ValueTask<bool> TryTakeAsync(string account, Guid connection, int max);

    /// <summary>Gives back the place <see cref="TryTakeAsync"/> took for the connection.</summary>
    ValueTask ReturnAsync(string account, Guid connection);
}
