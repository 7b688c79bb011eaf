using Stumpora.Engine.Storage;
using Stumpora.Game.Account;

namespace Stumpora.Game.Online;

/// <summary>
/// The players whose chat and emoji this player does not want to see, by the account the room
/// service stamps (a name can change, the account cannot), with the name they had for the list.
/// Kept in the stored settings; nothing of it ever goes to the muted player.
/// </summary>
public sealed class MutedPlayers(StoredSettings settings)
{
    /// <summary>Enough for anyone; the oldest mute goes first beyond it, so the stored value stays small.</summary>
    public const int MaxEntries = 200;

    public const int MaxNameLength = 32;

    /// <summary>The muted players, oldest first.</summary>
    public IReadOnlyList<(string Account, string Name)> All => Read();

    public bool IsMuted(string account) => account.Length > 0 && Read().Any(m => m.Account == account);

    public void Mute(string account, string name)
    {
        if (account.Length == 0 || IsMuted(account))
        {
            return;
        }
        var list = Read();
        list.Add((Clean(account), Clean(name.Length > MaxNameLength ? name[..MaxNameLength] : name)));
        Write(list.Count > MaxEntries ? list[^MaxEntries..] : list);
    }

    public void Unmute(string account)
    {
        var list = Read();
        if (list.RemoveAll(m => m.Account == account) > 0)
        {
            Write(list);
        }
    }

    // Tabs and line breaks are the stored value's separators: a name cannot carry them in.
    private static string Clean(string text) => text.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');

    private List<(string Account, string Name)> Read() =>
        [.. settings.GetString(StoredKeys.MutedPlayers)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('\t', 2))
            .Where(parts => parts[0].Length > 0)
            .Select(parts => (parts[0], parts.Length > 1 ? parts[1] : ""))];

    private void Write(IEnumerable<(string Account, string Name)> list)
    {
        settings.SetString(StoredKeys.MutedPlayers, string.Join('\n', list.Select(m => m.Account + "\t" + m.Name)));
        settings.Save();
    }
}
