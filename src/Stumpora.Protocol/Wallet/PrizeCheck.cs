namespace Stumpora.Protocol.Wallet;

/// <summary>
/// What the checker of a prize gets: the match's record file, the seed the back-end drew for it,
/// the rolls whose keys it handed out, the match the prize is claimed for and the entry its stake paid.
/// </summary>
public sealed record PrizeCheck(byte[] Record, byte[] Seed, string Reference, int Entry, IReadOnlyList<VouchedRoll> Rolls);

/// <summary>The checker's answer: whether the record, played again, is that match and ends in this player's win (or a draw).</summary>
public sealed record PrizeVerdict(bool Vouched, string Why);
