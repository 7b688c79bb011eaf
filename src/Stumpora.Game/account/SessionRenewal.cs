using Stumpora.Engine;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Account;

/// <summary>
/// Signs the player in again, the stored way of the last sign-in (e-mail, guest id, or the social
/// network's live login), when the back-end says the session ended: an expired session is renewed
/// behind the player's back, as the login scene's automatic sign-in would do at the next start.
/// </summary>
public sealed class SessionRenewal(StoredSettings settings, MainLoopQueue loop, SocialNetworkClient? social, string titleId, Log log)
{
    private static readonly TimeSpan MainLoopWait = TimeSpan.FromSeconds(10);

    private sealed record Way(string Email, string Password, string CustomId, bool Guest, string? SocialToken);

    /// <summary>For <see cref="BackendClient.SessionRenewal"/>: the sign-in's result, a 401 when no way is stored.</summary>
    public async Task<BackendResult> RenewAsync(BackendClient backend)
    {
        Way way;
        try
        {
            way = await OnMainLoop(Read).WaitAsync(MainLoopWait);
        }
        catch (TimeoutException)
        {
            return BackendResult.Fail(0, "The game is not running", "Session: the stored sign-in could not be read.");
        }
        BackendResult result = way switch
        {
            { Email.Length: > 0 } => await backend.LoginWithEmailAsync(way.Email, way.Password),
            { Guest: true, CustomId.Length: > 0 } => await backend.LoginWithCustomIdAsync(way.CustomId, createAccount: false),
            { SocialToken: { Length: > 0 } token } => await backend.LoginWithSocialAsync(titleId, token, createAccount: false),
            _ => BackendResult.Fail(401, "Not signed in", "Session: no way of signing in is stored on this device."),
        };
        loop.Post(() =>
        {
            if (result.Success)
            {
                log.Info("The session had ended; the game signed in again");
            }
            else
            {
                log.Warning($"The session had ended and signing in again failed: {result.ErrorReport}");
            }
        });
        return result;
    }

    private Way Read()
    {
        var customId = settings.GetString(StoredKeys.CustomID, StoredKeys.CustomIDNone);
        return new Way(settings.GetString(StoredKeys.Email), settings.GetString(StoredKeys.Password),
            customId == StoredKeys.CustomIDNone ? "" : customId, settings.GetInt(StoredKeys.GuestLogin) == 1, social?.AccessToken);
    }

    // The settings belong to the main loop; the call that found the session ended runs on the pool.
    private Task<T> OnMainLoop<T>(Func<T> read)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        loop.Post(() => done.TrySetResult(read()));
        return done.Task;
    }
}
