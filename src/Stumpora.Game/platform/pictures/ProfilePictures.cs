using Stumpora.Engine;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Platform.Pictures;

/// <summary>
/// The profile pictures of this run by address: each address is downloaded once, on the main
/// loop's terms; a failed one is remembered as failed, so the drawn avatar stays and the address
/// is not asked again.
/// </summary>
public sealed class ProfilePictures(PictureDownloader downloader, MainLoopQueue queue, Log log)
{
    private readonly Dictionary<string, Picture?> _done = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    /// <summary>The picture at <paramref name="url"/> once downloaded; asks for it the first time. Null while loading, after a failure, or for an empty address.</summary>
    public Picture? Get(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }
        if (_done.TryGetValue(url, out var picture))
        {
            return picture;
        }
        if (_loading.Add(url))
        {
            queue.Continue(downloader.DownloadAsync(url), t =>
            {
                _loading.Remove(url);
                var (got, failure) = t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult() : (null, t.Exception?.GetBaseException().Message ?? "cancelled");
                _done[url] = got;
                if (got is null)
                {
                    log.Info("No profile picture from " + url + ": " + failure);
                }
            });
        }
        return null;
    }

    /// <summary>Whether the address is answered (a picture or a failure).</summary>
    public bool IsSettled(string url) => _done.ContainsKey(url);
}
