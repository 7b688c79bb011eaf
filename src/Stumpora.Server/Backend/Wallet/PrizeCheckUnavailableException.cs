namespace Stumpora.Server.Backend.Wallet;

/// <summary>The checker of prizes could not run (missing, busy, failed or too slow): the claim is not judged and may come again.</summary>
public sealed class PrizeCheckUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
