/*
 * Turns the replay command's argument into a match record, trying it as a file first and as a
 * back-end code only when no such file exists. Both ways end in ReplayFormat.Read. The failures
 * caught here write one line to stderr and give null, which the caller turns into a failing exit;
 * other exceptions pass through.
 */
using Stumpora.Engine.Storage;
using Stumpora.Protocol;

namespace Stumpora;

/// <summary>Where the replay command's record comes from: a file, or a code the back-end keeps it under.</summary>
internal static class ReplaySource
{
    /// <summary>The record, or null after one line on stderr saying why there is none.</summary>
    public static MatchReplay? Load(string what, string? server, GamePaths paths)
    {
        // An existing file wins over a code of the same spelling: with a file abcd1234 in the
        // current folder, that name is read and not fetched.
        if (File.Exists(what))
        {
            try
            {
                return ReplayFormat.Read(File.ReadAllBytes(what));
            }
            catch (ReplayFormatException e)
            {
                Console.Error.WriteLine($"Stumpora: {what} is {e.Message}");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Stumpora: {what} cannot be read: {e.Message}");
                return null;
            }
        }
        // Checked before the services are opened, so a mistyped path costs no connection.
        if (!LooksLikeCode(what))
        {
            Console.Error.WriteLine($"Stumpora: {what} is neither a match record file nor a replay code (eight letters and digits).");
            return null;
        }
        using var services = GameServicesConnection.Open(server, paths);
        var fetched = services.Backend.FetchReplayAsync(what).GetAwaiter().GetResult();
        if (!fetched.Success)
        {
            // A 404 means the service answered but holds no such record, so it is told apart from
            // a fetch that failed.
            Console.Error.WriteLine(fetched.Status == 404
                ? $"Stumpora: no match record is kept under the code {what} at {services.Address}"
                : $"Stumpora: the record {what} could not be fetched from {services.Address}: {fetched.ErrorMessage}");
            return null;
        }
        try
        {
            return ReplayFormat.Read(fetched.Value);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"Stumpora: the record kept under {what} is {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Checks only the shape; whether a record exists under the code is for the back-end to say.
    /// </summary>
    private static bool LooksLikeCode(string text) => text.Length == 8 && text.All(char.IsAsciiLetterOrDigit);
}
