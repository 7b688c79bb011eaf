namespace Stumpora;

/// <summary>The embedded services could not start for a reason the player can mend (an unusable data folder, say).</summary>
public sealed class ServicesStartException : Exception
{
    public ServicesStartException(string message)
        : base(message)
    {
    }

    public ServicesStartException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
