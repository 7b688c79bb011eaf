/*
 * Adds a typed value to the base outcome. The constructor is private, so instances come from Ok or
 * Fail, and a failure holds default(T): null for a class, 0 for an int.
 */
namespace Stumpora.Game.Platform.Backend;

/// <summary>A back-end call's outcome with its value on success.</summary>
public sealed class BackendResult<T> : BackendResult
{
    private BackendResult(bool success, int status, T? value, string errorMessage, string errorReport)
        : base(success, status, errorMessage, errorReport)
    {
        Value = value;
    }

    /// <summary>Set when <see cref="BackendResult.Success"/>.</summary>
    public T? Value { get; }

    public static BackendResult<T> Ok(T value, int status = 200) => new(true, status, value, "", "");

    /// <summary>
    /// Hides the base Fail so that the typed name returns a typed result.
    /// </summary>
    public static new BackendResult<T> Fail(int status, string message, string details) =>
        new(false, status, default, message, details.Length == 0 ? message : message + "\n" + details);
}
