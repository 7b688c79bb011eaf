/*
 * Takes in records of online matches and hands them out again by code. An upload is decoded from
 * base64, parsed, checked and rate limited before ReplayArchive gets it under the session's
 * account. A fetch needs no session, is limited by address, and returns the stored bytes as
 * base64.
 */
using Stumpora.Protocol;
using Stumpora.Server.Backend.Replays;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>Online matches' records: a player of the match uploads, anyone fetches by the code.</summary>
public static class ReplayEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.Post<ReplayUpload, ReplayCode>("/replays", true, async (call, r) =>
        {
            var options = call.Service<BackendOptions>();
            if (r.Record is not { Length: > 0 } text)
            {
                throw BackendException.Invalid("Invalid input parameters", "Record: required.");
            }
            // Base64 is a third larger than the file, so the length alone tells an oversized one.
            if (text.Length > ((options.MaxReplayBytes + 2) / 3 * 4))
            {
                // With a limit of 10 bytes the bound is (10 + 2) / 3 * 4 = 16 characters, the
                // padded base64 length of 10 bytes. Testing the text first avoids decoding an
                // oversized one.
                throw new BackendException(StatusCodes.Status413PayloadTooLarge, "Record too large", $"Record: at most {options.MaxReplayBytes} bytes.");
            }
            var file = Decode(text);
            MatchReplay record;
            try
            {
                // Parsing serves as validation too: a file the format cannot read becomes a 400
                // that carries the reader's message.
                record = ReplayFormat.Read(file);
            }
            catch (ReplayFormatException e)
            {
                throw BackendException.Invalid("Invalid match record", "Record: " + e.Message);
            }
            if (!record.IsOnline || record.Room.Length == 0)
            {
                throw BackendException.Invalid("Invalid match record", "Record: only an online match's record, with its room, is kept.");
            }
            // Taken after the checks, so a malformed record does not use up the upload allowance.
            var limits = call.Service<RateLimitOptions>();
            await call.Service<RateLimiter>().TakeAsync("Replays: too many uploaded",
                (limits.ReplayUploadsPerAccount, "replay-up:account:" + call.AccountId),
                (limits.ReplayUploadsPerAddress, "replay-up:address:" + call.Address));
            // The archive gets both the parsed record and the bytes it was read from.
            return new ReplayCode(await call.Service<ReplayArchive>().UploadAsync(call.AccountId, record, file));
        }).Refuses(StatusCodes.Status403Forbidden).Refuses(StatusCodes.Status409Conflict).Limited();

        // Anyone with the code may watch: no session, limited per address.
        api.MapGet("/replays/{code}", (Func<HttpContext, Task<IResult>>)(http => Api.RunAsync(http, false, async call =>
        {
            var code = http.Request.RouteValues["code"] as string ?? "";
            var limits = call.Service<RateLimitOptions>();
            // The fetch limit comes before the code is looked at, so wrong and malformed codes
            // count too.
            await call.Service<RateLimiter>().TakeAsync("Replays: too many fetched", (limits.ReplayFetchesPerAddress, "replay-get:address:" + call.Address));
            // Codes are matched in upper case, so one typed in lower case still finds its record.
            // Text that is not a code skips the archive and ends in the same 404 as an unknown
            // one.
            var wanted = code.ToUpperInvariant();
            var file = ReplayArchive.IsCode(wanted) ? await call.Service<ReplayArchive>().FetchAsync(wanted) : null;
            if (file is null)
            {
                throw new BackendException(StatusCodes.Status404NotFound, "Replay not found", $"Code: no match record is kept under \"{Clip(code)}\".");
            }
            return Results.Json(new ReplayCode(wanted, Convert.ToBase64String(file)), BodyReader.Json);
        })))
        .Produces<ReplayCode>()
        .Produces<ErrorReply>(StatusCodes.Status404NotFound)
        .Limited()
        .WithName("GetReplay");
    }

    private static byte[] Decode(string text)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw BackendException.Invalid("Invalid match record", "Record: not base64.");
        }
    }

    /// <summary>
    /// Keeps a long code from filling the error message: 20 characters come back as the first 16
    /// and an ellipsis.
    /// </summary>
    private static string Clip(string code) => code.Length <= 16 ? code : code[..16] + "…";
}
