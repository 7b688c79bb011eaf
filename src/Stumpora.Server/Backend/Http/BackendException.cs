namespace Stumpora.Server.Backend.Http;

/// <summary>A refused request: the status, a one-line message and the detail lines of the report.</summary>
public sealed class BackendException(int status, string errorMessage, params string[] details) : Exception(errorMessage)
{
    public int Status { get; } = status;

    public string ErrorMessage { get; } = errorMessage;

    public IReadOnlyList<string> Details { get; } = details;

    /// <summary>For a 429: when the limit lets the caller in again (sent as Retry-After).</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static BackendException Invalid(string message, params string[] details) => new(StatusCodes.Status400BadRequest, message, details);

    public static BackendException NotAuthorized(string details) => new(StatusCodes.Status401Unauthorized, "Not authorized", details);
}
