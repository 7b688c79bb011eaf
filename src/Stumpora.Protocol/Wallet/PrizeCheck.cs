namespace Stumpora.Protocol.Wallet;

/// <summary>
/// What the checker of a prize gets: the match's record file, the seed the back-end drew for it,
/// the seed of the match scene the game named before the first roll, the match the prize is claimed
/// for, the entry its stake paid and the rolls whose keys it handed out.
/// </summary>
public sealed record PrizeCheck(byte[] Record, byte[] Seed, ulong Scene, string Reference, int Entry, IReadOnlyList<VouchedRoll> Rolls);

/// <summary>The checker's answer: whether the record, played again, is that match and ends in this player's win (or a draw).</summary>
public sealed record PrizeVerdict(bool Vouched, string Why);
