/*
 * Builds a fixed pool of ReplayStore.Keep rows once in Awake, then matches it to the replay list's
 * current records on each update while the panel is shown. Painters and button handlers hold a row
 * index and look the record up when they run, so reopening the panel with new records needs no
 * rebuilding. Watch, copy and close go back to ReplayList, which holds the records and the copied
 * code.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Account;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

/// <summary>Draws the replays panel: a row for each record with Watch and, online, Copy code; the empty text when there are none.</summary>
public sealed class ReplayListView : Behaviour
{
    private const float ReplayRowHeight = 108;
    private const float ReplaysWidth = 500;

    // The empty text first, then one row per record the store keeps.
    private readonly List<UiElement> _replayRows = [];
    private readonly List<UiElement> _codeButtons = [];
    private ScrollView _replayList = null!;

    [Resolved] private UiLayer _layer { get; set; } = null!;
    [Resolved] private ReplayList _replays { get; set; } = null!;

    protected override void Awake() => BuildReplays();

    protected override void Update() => SyncReplayRows();

    private void BuildReplays()
    {
        MenuWidgets.ModalOn(_layer.Root, _replays.replaysPanel, "Replays", ReplaysWidth, 700, _replays.CloseReplaysPanel, out var card);
        card.Add(MenuWidgets.Text(new Rect(0, 44, ReplaysWidth, 30), () => _replays.replayRows.Count == 0 ? "" : "Your last matches, newest first", 18, Palette.TextDim));
        card.Add(new Label(new Rect(40, 200, ReplaysWidth - 80, 200), "No matches yet. Every match you play is kept here, the last " + ReplayStore.Keep + " of them.")
        {
            WordWrap = true,
            Color = Rgba.White,
            Size = 22,
        });
        // Takes the label just added, so this must run before anything else joins the card. As
        // element 0 it shifts record n to _replayRows[n + 1].
        var empty = card.Children[^1];
        _replayRows.Add(empty);
        _replayList = card.Add(new ScrollView(new Rect(16, 84, ReplaysWidth - 32, 596)));
        for (var i = 0; i < ReplayStore.Keep; i++)
        {
            // The lambdas need a copy per pass: they would otherwise share the loop variable and
            // see its final value, ReplayStore.Keep.
            var n = i;
            var row = _replayList.Content.Add(new UiElement(new Rect(0, i * ReplayRowHeight, ReplaysWidth - 52, ReplayRowHeight - 10)));
            row.Add(MenuWidgets.Painted(new Rect(0, 0, row.Rect.Width, row.Rect.Height), (c, r) =>
            {
                // Pooled rows beyond the records have nothing to paint, and indexing for them
                // would throw.
                if (n >= _replays.replayRows.Count)
                {
                    return;
                }
                var record = _replays.replayRows[n];
                var (when, who, result) = ReplayList.DescribeReplay(record, Host.Clock.UtcNow);
                c.FillRoundedRect(r, 16, Rgba.Hex(0x0A1128));
                var copied = record.Code.Length > 0 && record.Code == _replays.copiedCode;
                Paint.Label(c, copied ? when + " · code copied" : when, new Vector2(r.X + 16, r.Y + 12), 16, copied ? Palette.Good : Palette.TextDim, TextAlign.Left);
                // Text starts at 16 and is fitted to the width less 160, so it ends 16 short of
                // the buttons, which begin 128 from the right edge.
                Paint.Label(c, Paint.Fit(c, who, r.Width - 160, 20), new Vector2(r.X + 16, r.Y + 38), 20, Rgba.White, TextAlign.Left);
                Paint.Label(c, Paint.Fit(c, result, r.Width - 160, 18), new Vector2(r.X + 16, r.Y + 68), 18, Palette.Gold, TextAlign.Left);
            }));
            row.Add(MenuWidgets.TextButton(new Rect(row.Rect.Width - 128, 8, 116, 48), "Watch", () => _replays.WatchReplay(n), ButtonStyle.Primary, 22));
            _codeButtons.Add(row.Add(MenuWidgets.TextButton(new Rect(row.Rect.Width - 128, 62, 116, 32), "Copy code", () => _replays.CopyReplayCode(n), ButtonStyle.Secondary, 16)));
            _replayRows.Add(row);
        }
    }

    /// <summary>As many rows as records; the empty text when there are none.</summary>
    private void SyncReplayRows()
    {
        if (!_replays.replaysPanel.IsShown)
        {
            return;
        }
        var count = _replays.replayRows.Count;
        _replayRows[0].active = count == 0;
        for (var i = 1; i < _replayRows.Count; i++)
        {
            // With 2 records, elements 1 and 2 are active and the rest are off; the same test
            // guards the record lookup for the code button.
            _replayRows[i].active = i <= count;
            _codeButtons[i - 1].active = i <= count && _replays.replayRows[i - 1].Code.Length > 0;
        }
        // Height follows the records, not the pool: 3 records give 3 * 108 = 324.
        _replayList.ContentHeightOverride = count * ReplayRowHeight;
    }
}
