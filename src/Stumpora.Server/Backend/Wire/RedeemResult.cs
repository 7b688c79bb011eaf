namespace Stumpora.Server.Backend.Wire;

/// <summary>
/// The answer for a receipt: fresh the first time; otherwise yours tells whether the caller is the
/// one who redeemed it, so a game that lost the first answer can still grant what it paid for.
/// </summary>
public sealed record RedeemResult(bool Fresh, bool Yours);
