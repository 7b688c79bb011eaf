using Stumpora.Protocol.Wallet;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>Plays a match against the computer again with the game's own rules and says whether its record ends in the claimed win.</summary>
public interface IPrizeChecker
{
    /// <summary>The verdict; throws <see cref="PrizeCheckUnavailableException"/> when no check could run (the claim may come again).</summary>
    Task<PrizeVerdict> CheckAsync(PrizeCheck check, CancellationToken cancellationToken);
}
