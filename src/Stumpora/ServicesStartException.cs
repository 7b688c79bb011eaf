namespace Stumpora;

/// <summary>The embedded services could not start for a reason the player can mend (an unusable data folder, say).</summary>
public sealed class ServicesStartException(string message, Exception inner) : Exception(message, inner);
