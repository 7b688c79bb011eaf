/*
 * Shows the outcome of the dice check on the result screen and lists the rolls behind it. Start
 * builds a hidden button and a hidden modal card; Update then decides each frame whether the
 * button shows and picks up a new verdict from DiceManager. Open fills the card from the ledger,
 * and Fill rebuilds the whole list through AddEntry and Explain, both then and when the verdict
 * changes while the card is open.
 */
using System.Globalization;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>
/// The result's dice line ("Dice verified", or where the check failed) and, behind it, the details
/// of every roll: the values drawn, the refused ones with the rule's reason, and the value shown.
/// </summary>
public sealed class DiceDetailsPanel : Behaviour
{
    public const float CardWidth = 500f;
    public const float CardHeight = 560f;
    private const float EntryHead = 28f;
    private const float EntryLine = 18f;
    private const float ListTop = 150f;

    public Button diceButton = null!;
    public Panel detailsPanel = null!;
    public Button closeButton = null!;
    public ScrollView list = null!;
    private Label _verdict = null!;
    private Label _commitment = null!;
    [Resolved] private UIController _ui { get; set; } = null!;
    [Resolved] private DiceManager _dice { get; set; } = null!;
    [Resolved] private GameManager _game { get; set; } = null!;
    /// <summary>
    /// The verdict last written on the button. It is compared by reference, so a change is noticed
    /// only when DiceManager hands out another object; null at first makes the first comparison
    /// differ.
    /// </summary>
    private DiceVerdict? _shown;

    public bool IsOpen => detailsPanel.active;

    protected override void Start()
    {
        var root = _ui.Layer.Root;
        diceButton = root.Add(new Button(new Rect(0, 0, 150, 24), "", ButtonStyle.Secondary) { TextSize = 13, Radius = 12, Color = Rgba.Hex(0x1D2B55) });
        diceButton.At(Views.ResultLayout.Dice);
        diceButton.onClick.AddListener(Open);
        diceButton.SetActive(false);
        detailsPanel = root.Add(new Panel(new Rect(0, 0, 540, 1110)) { Color = new Rgba(4, 10, 24, 210), modal = true, raycastTarget = true }.Fill());
        // The one card of every panel: its ribbon and its close button.
        var card = detailsPanel.Add(Cards.Card(new Rect(0, 0, CardWidth, CardHeight)).Centre());
        card.Add(Cards.Ribbon(CardWidth, "Dice"));
        closeButton = card.Add(Cards.CloseButton(CardWidth, Close));
        _verdict = card.Add(new Label(new Rect(24, 60, CardWidth - 48, 28), "") { Size = 20 });
        _commitment = card.Add(new Label(new Rect(24, 94, CardWidth - 48, 44), "") { Size = 13, Color = Palette.TextDim, VerticalAlign = VerticalAlign.Top });
        list = card.Add(new ScrollView(new Rect(16, ListTop, CardWidth - 32, CardHeight - ListTop - 16)));
        detailsPanel.SetActive(false);
    }

    protected override void Update()
    {
        // A replay shows the record's faces and checks nothing of them: the check is the match's own.
        var showing = _game.Replay is null && _ui.result is not null && _ui.gameCompletePanel && !_ui.SettingsOpen;
        diceButton.SetActive(showing);
        // An open card keeps following the verdict even when the button is hidden. With both
        // hidden nothing is read, and _shown stays old, so a change in the meantime is caught when
        // the button shows again.
        if (!showing && !IsOpen)
        {
            return;
        }
        var verdict = _dice.Verdict;
        if (!ReferenceEquals(verdict, _shown))
        {
            _shown = verdict;
            diceButton.Text = verdict.Message;
            diceButton.TextColor = ColourOf(verdict);
            if (IsOpen)
            {
                Fill();
            }
        }
    }

    /// <summary>Opens the details of every roll (the dice line on the result).</summary>
    public void Open()
    {
        // Needs a result; a second call while open would only rebuild the list and lose the scroll
        // position.
        if (IsOpen || _ui.result is null)
        {
            return;
        }
        detailsPanel.SetActive(true);
        detailsPanel.SetAsLastSibling();
        Fill();
    }

    public void Close() => detailsPanel.SetActive(false);

    private void Fill()
    {
        var verdict = _dice.Verdict;
        var ledger = _dice.Ledger;
        // The reason is appended only when there is one; past 24 characters the text drops from
        // size 20 to 14 to fit the line.
        _verdict.Text = verdict.Why.Length > 0 ? verdict.Message + ": " + verdict.Why : verdict.Message;
        _verdict.Color = ColourOf(verdict);
        _verdict.Size = verdict.Why.Length > 24 ? 14 : 20;
        // Only the first 16 hex digits, 8 bytes, of each value are shown: a SHA-256 hash has 64.
        // The slice needs at least 8 bytes. The seed line depends on the ledger having a seed, not
        // on the verdict.
        _commitment.Text = ledger.Commitment is { } c
            ? "Committed before the first roll (SHA-256): " + Convert.ToHexStringLower(c)[..16] + "…"
                + (ledger.Seed is { } s ? "\nSeed revealed at the end: " + Convert.ToHexStringLower(s)[..16] + "…" : "\nThe seed is revealed when the match ends.")
            : "No commitment was published for this match.";
        // ToList takes a copy first, because removing a child changes the collection being walked.
        foreach (var child in list.Content.Children.ToList())
        {
            list.Content.Remove(child);
        }
        var y = 0f;
        var failedAt = 0f;
        foreach (var d in ledger.Details())
        {
            // The entry's top is noted before AddEntry moves y on. If roll 3 failed after two
            // one-line entries of 58 each, the list opens at 116; with no failed roll it stays at
            // 0, the top.
            if (verdict.Check == DiceCheck.Failed && d.Number == verdict.Roll)
            {
                failedAt = y;
            }
            y += AddEntry(d, y);
        }
        // A failed check opens at the roll it names.
        list.ScrollOffset = failedAt;
    }

    /// <summary>Adds one roll's entry at <paramref name="y"/> and returns its height.</summary>
    private float AddEntry(DiceRollDetail d, float y)
    {
        var w = list.Rect.Width;
        var lines = Explain(d);
        if (d.Problem is { } problem)
        {
            // The problem goes last, and the loop below relies on that to colour only the final
            // line as bad.
            lines = [.. lines, problem];
        }
        // Two lines give 28 + 2 * 18 + 6 = 70; the caller gets 76, which leaves a gap of 6 before
        // the next entry.
        var height = EntryHead + (lines.Count * EntryLine) + 6;
        var entry = list.Content.Add(new Panel(new Rect(0, y, w - 10, height)) { Color = d.Problem is null ? Rgba.Hex(0x0A1128) : Rgba.Hex(0x3A0E14), Radius = 10 });
        // The ledger's player is mapped to a side first, as the names are held by side; any side
        // but 1 takes player 2's name.
        var who = _game.SideOf(d.Player) == 1 ? _ui.player1Name : _ui.player2Name;
        entry.Add(new Label(new Rect(12, 5, w - 34, 20), $"Roll {N(d.Number)} · {who} · shows {N(d.Shown)}") { Size = 15, Align = TextAlign.Left, Color = Rgba.White });
        for (var i = 0; i < lines.Count; i++)
        {
            var bad = d.Problem is not null && i == lines.Count - 1;
            entry.Add(new Label(new Rect(12, EntryHead + (i * EntryLine), w - 34, EntryLine), lines[i]) { Size = 13, Align = TextAlign.Left, Color = bad ? Palette.Danger : Palette.TextDim });
        }
        return height + 6;
    }

    /// <summary>The lines under a roll: what was drawn, then each refusal's reason ("refused 3, 1: would stay 7+ behind").</summary>
    public static List<string> Explain(DiceRollDetail d)
    {
        if (d.Scripted)
        {
            return ["set by the lesson, nothing drawn"];
        }
        // No draw and no script leaves nothing to explain, so the entry has only its heading, plus
        // a problem if there is one.
        if (d.Drawn.Count == 0)
        {
            return [];
        }
        // A single 4 with no refusal gives "drew 4: it stands". Draws 3, 3, 5 with both 3s refused
        // for one reason give "drew 3, 3, 5" and then one "refused 3" line: refusals are grouped
        // by reason, and Distinct drops repeats within a group.
        var lines = new List<string> { "drew " + string.Join(", ", d.Drawn.Select(N)) + (d.Refused.Count == 0 ? ": it stands" : "") };
        lines.AddRange(d.Refused.GroupBy(r => r.Why).Select(g => "refused " + string.Join(", ", g.Select(r => N(r.Value)).Distinct()) + ": " + DiceRule.Describe(g.Key)));
        return lines;
    }

    /// <summary>
    /// Any outcome other than verified or failed is shown dimmed, so it reads as neither good nor
    /// bad.
    /// </summary>
    private static Rgba ColourOf(DiceVerdict v) => v.Check switch
    {
        DiceCheck.Verified => Palette.Good,
        DiceCheck.Failed => Palette.Danger,
        _ => Palette.TextDim,
    };

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
