namespace Stumpora.Server.Backend.Security;

/// <summary>At most <see cref="Ceiling"/> hits per <see cref="Window"/>; read from the "Backend:Limits" section.</summary>
public sealed class RateLimit
{
    public RateLimit()
    {
    }

    public RateLimit(int ceiling, TimeSpan window)
    {
        Ceiling = ceiling;
        Window = window;
    }

    public int Ceiling { get; set; }

    public TimeSpan Window { get; set; }
}
