namespace Stumpora.Game.Platform.Backend;

/// <summary>
/// The outcome of one back-end call. Failures are values, never exceptions: the server's message
/// and its multi-line report (message first, then one line per detail), or why the call could not run.
/// </summary>
public class BackendResult
{
    protected BackendResult(bool success, int status, string errorMessage, string errorReport)
    {
        Success = success;
        Status = status;
        ErrorMessage = errorMessage;
        ErrorReport = errorReport;
    }

    public bool Success { get; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int Status { get; }

    public string ErrorMessage { get; }

    /// <summary>The message, then the detail lines; the second line is the first detail.</summary>
    public string ErrorReport { get; }

    /// <summary>The report's detail lines, without the message.</summary>
    public IReadOnlyList<string> DetailLines => ErrorReport.Split('\n').Skip(1).ToList();

    public static BackendResult Ok(int status = 200) => new(true, status, "", "");

    public static BackendResult Fail(int status, string message, string details) =>
        new(false, status, message, details.Length == 0 ? message : message + "\n" + details);
}
