using Stumpora.Engine.UI;

namespace Stumpora.Game.Account;

/// <summary>Builds the rows: one <see cref="LeaderboardEntry"/> per row of the list, stacked under <see cref="contentParent"/>.</summary>
public sealed class LeaderboardDisplay
{
    /// <summary>Where rows go (the list's content).</summary>
    public UiElement? contentParent;

    /// <summary>Makes an empty row; the panel gives one sized to its list.</summary>
    public Func<LeaderboardEntry> presetItem = () => new LeaderboardEntry(480);

    public List<LeaderboardEntry> Entries { get; } = [];

    /// <summary>Destroys the rows on screen and makes one per list entry, in order.</summary>
    public void Show(IReadOnlyList<LeaderboardData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        foreach (var entry in Entries)
        {
            entry.Destroy();
        }
        Entries.Clear();
        if (contentParent is null)
        {
            return;
        }
        for (var i = 0; i < rows.Count; i++)
        {
            var entry = contentParent.Add(presetItem());
            entry.Position = new(0, i * LeaderboardEntry.Height);
            entry.Scale = 1;
            entry.Setup(rows[i]);
            Entries.Add(entry);
        }
    }
}
