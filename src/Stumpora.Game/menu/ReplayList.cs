using System.Globalization;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Protocol;

namespace Stumpora.Game.Menu;

/// <summary>The replays panel: the last matches' records, Watch on one, and an online record's code to the clipboard.</summary>
public sealed class ReplayList : Behaviour
{
    [Resolved] private ReplayStore? _replayStore { get; set; }
    [Resolved] private ReplayViewer? _replayViewer { get; set; }

    public readonly MenuPanel replaysPanel = new("replays");

    /// <summary>The last matches' records, newest first, as the replays panel lists them.</summary>
    public IReadOnlyList<MatchReplay> replayRows = [];

    /// <summary>Opens the list of the last matches, read from the replay store as it is now.</summary>
    public void OpenReplaysPanel()
    {
        replayRows = _replayStore is { } store ? [.. store.List(Log).Select(e => e.Record)] : [];
        replaysPanel.Open(this);
    }

    public void CloseReplaysPanel() => replaysPanel.Close(this);

    /// <summary>Watch on a row: the game plays that record in the match scene, and comes back here.</summary>
    public void WatchReplay(int row)
    {
        if (row < 0 || row >= replayRows.Count || _replayViewer is not { } viewer)
        {
            return;
        }
        viewer.Watch(replayRows[row]);
    }

    /// <summary>Code on a row of an online match: its code goes to the clipboard, for a friend to open it with.</summary>
    public void CopyReplayCode(int row)
    {
        if (row >= 0 && row < replayRows.Count && replayRows[row].Code is { Length: > 0 } code)
        {
            Host.Platform.SetClipboard(code);
            copiedCode = code;
        }
    }

    /// <summary>The code last put on the clipboard from the list (the row says "Copied").</summary>
    public string? copiedCode;

    /// <summary>An online match's row whose record the back-end would not keep: no code to share will come.</summary>
    public const string NotKeptText = "not kept online";

    /// <summary>One row of the list: when, against whom, the result, and an online record's code (or that it is not kept).</summary>
    public static (string When, string Who, string Result) DescribeReplay(MatchReplay r, DateTime nowUtc)
    {
        var at = DateTimeOffset.FromUnixTimeMilliseconds(r.PlayedAt).ToLocalTime();
        var today = new DateTimeOffset(nowUtc, TimeSpan.Zero).ToLocalTime().Date;
        var when = at.Date == today ? "Today " + at.ToString("HH:mm", CultureInfo.InvariantCulture) : at.ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
        var who = (r.IsOnline ? "Online vs " : "vs ") + (r.OpponentName.Length > 0 ? r.OpponentName : "Computer");
        var result = r.Result.Length > 0 ? r.Result : "Left early";
        // On the time's line, which has the room: the result's line also holds a code.
        if (r.IsOnline && r.NotKept && r.Code.Length == 0)
        {
            when += " · " + NotKeptText;
        }
        return (when, who, r.Code.Length > 0 ? result + " · " + r.Code : result);
    }
}
