using Stumpora.Server.Backend.Http;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>The refusals of the wallet: a change nothing explains (409), and a malformed booking (400).</summary>
internal static class WalletRefusal
{
    public const string Message = "Not vouched";

    public static BackendException Unexplained(string why) => new(StatusCodes.Status409Conflict, Message, "Wallet: " + why);

    public static BackendException Invalid(string why) => BackendException.Invalid("Invalid input parameters", "Wallet: " + why);
}
