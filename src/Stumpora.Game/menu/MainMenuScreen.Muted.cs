using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuScreen
{
    /// <summary>Rows the muted-players panel shows; the most recent mutes, the rest counted under them.</summary>
    public const int MutedRows = 6;

    private void BuildMuted()
    {
        Modal(_settings.mutedPanel, "Muted Players", 460, 560, _settings.CloseMutedPanel, out var card);
        card.Add(new UiImage(new Rect(30, 40, 400, 44), (c, r, o) =>
        {
            // Wrapped to the card: the empty list's line is longer than one row of it.
            var text = _settings.Muted.All.Count == 0 ? "Nobody is muted. In a match, the chat box mutes a player." : "Their chat and emoji do not show in your matches";
            var lines = TextLayout.Wrap(c, text, 17, r.Width);
            for (var i = 0; i < lines.Count && i < 2; i++)
            {
                Paint.LabelCentered(c, lines[i], new System.Numerics.Vector2(r.Center.X, r.Y + 11 + (i * 22) + (lines.Count == 1 ? 10 : 0)), 17, Palette.TextDim, o);
            }
        }));
        for (var i = 0; i < MutedRows; i++)
        {
            var row = i;
            var y = 86 + (row * 66);
            card.Add(new UiImage(new Rect(30, y, 400, 56), (c, r, o) =>
            {
                if (Shown(row) is { } m)
                {
                    c.FillRoundedRect(r, 14, Rgba.Hex(0x0A1128).Faded(o));
                    Paint.Label(c, m.Name.Length > 0 ? m.Name : "A player", new System.Numerics.Vector2(r.X + 18, r.Y + 16), 20, Rgba.White, TextAlign.Left, o);
                }
            }));
            var unmute = card.Add(MenuWidgets.TextButton(new Rect(300, y + 8, 120, 40), "Unmute", () =>
            {
                if (Shown(row) is { } m)
                {
                    _settings.Muted.Unmute(m.Account);
                }
            }, ButtonStyle.Secondary, 18));
            _unmuteButtons.Add(unmute);
        }
        card.Add(Text(new Rect(30, 486, 400, 30), () => _settings.Muted.All.Count > MutedRows ? "and " + (_settings.Muted.All.Count - MutedRows) + " more" : "", 18, Palette.TextDim));
    }

    private readonly List<Button> _unmuteButtons = [];

    /// <summary>Each row's Unmute shows only beside a muted player.</summary>
    private void ShowMutedRows()
    {
        if (!_settings.mutedPanel.IsShown)
        {
            return;
        }
        var count = _settings.Muted.All.Count;
        for (var i = 0; i < _unmuteButtons.Count; i++)
        {
            _unmuteButtons[i].SetActive(i < count);
        }
    }

    // Newest first: the player most likely to be looked for is the one muted last.
    private (string Account, string Name)? Shown(int row)
    {
        var all = _settings.Muted.All;
        return row < all.Count ? all[all.Count - 1 - row] : null;
    }
}
