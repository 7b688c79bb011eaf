/*
 * Draws one leaderboard row and holds the data it shows. The constructor creates empty labels and
 * a picture, and Setup fills them and can be called again to reuse the row. OnDraw paints the
 * striped card and rank medal from what Setup stored, and the picture picks its drawing from
 * AvatarAddress each time it is drawn.
 */
using System.Globalization;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Account;

/// <summary>One leaderboard row on screen: rank, picture, display name and wins, on a background striped by rank.</summary>
public sealed class LeaderboardEntry : UiElement
{
    /// <summary>
    /// Also the spacing of the list: LeaderboardDisplay puts row i at i * Height, and the panel
    /// uses it to find the own row's place while scrolling.
    /// </summary>
    public const float Height = 100;

    public Label Rank, DisplayName, Score;

    /// <summary>The row's picture: drawn from <see cref="AvatarAddress"/>, or <see cref="profileTemp"/> without one.</summary>
    public readonly UiImage picture;

    public readonly Action<ICanvas, Vector2, float, float> profileTemp = LeaderboardAvatar.Default;

    public readonly Rgba colorEven = Palette.PanelLight.Lighter(0.06f);
    public readonly Rgba colorOdd = Palette.Panel.Lighter(0.04f);

    /// <summary>
    /// Name and caption take width - 290, which keeps them clear of the score: at 472 wide they end
    /// at 346 and the score starts at 352.
    /// </summary>
    public LeaderboardEntry(float width)
        : base(new Rect(0, 0, width, Height))
    {
        Rank = Add(new Label(new Rect(14, 26, 56, 48), "") { Size = 26, Color = Palette.Text });
        picture = Add(new UiImage(new Rect(80, 16, 68, 68), (c, r, o) => DrawPicture(c, r, o)));
        DisplayName = Add(new Label(new Rect(164, 18, width - 290, 40), "") { Size = 25, Color = Palette.Text, Align = TextAlign.Left });
        Score = Add(new Label(new Rect(width - 120, 14, 100, 44), "") { Size = 34, Color = Palette.Gold, Align = TextAlign.Right, ShadowColor = Rgba.Black.WithAlpha(0.35f) });
        Add(new Label(new Rect(width - 120, 58, 100, 24), "WINS") { Size = 15, Color = Palette.TextDim, Align = TextAlign.Right });
        Caption = Add(new Label(new Rect(164, 58, width - 290, 26), "") { Size = 17, Color = Palette.TextDim, Align = TextAlign.Left });
    }

    /// <summary>The small line under the name ("You" on the player's own row).</summary>
    public Label Caption { get; }

    /// <summary>The row shown, after <see cref="Setup"/>.</summary>
    public LeaderboardData? Data { get; private set; }

    public Rgba Background { get; private set; }

    public string AvatarAddress { get; private set; } = "";

    /// <summary>Whether the row shows the default picture (no avatar address).</summary>
    public bool ShowsDefaultPicture => AvatarAddress.Length == 0;

    /// <summary>Fills the row: colorOdd for an odd rank, colorEven for an even one.</summary>
    public void Setup(LeaderboardData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Background = data.rank % 2 != 0 ? colorOdd : colorEven;
        Rank.Text = data.rank.ToString(CultureInfo.InvariantCulture);
        // Longer numbers get smaller text to stay within the medal: 26 up to 99, 21 from 100, 18
        // from 1000.
        Rank.Size = data.rank >= 1000 ? 18 : data.rank >= 100 ? 21 : 26;
        Rank.Color = data.rank <= 3 ? Rgba.Hex(0x1B1200) : Palette.Text;
        DisplayName.Text = Fit(data.DisplayName.Length > 0 ? data.DisplayName : "Unnamed player", 20);
        // Tests the raw name, so the "Unnamed player" placeholder is dimmed.
        DisplayName.Color = data.DisplayName.Length > 0 ? Palette.Text : Palette.TextDim;
        Score.Text = data.score.ToString("N0", CultureInfo.InvariantCulture);
        Caption.Text = data.isYourEntry ? "YOU" : "";
        // A name without a caption sits in the middle of the row.
        DisplayName.Position = DisplayName.Position with { Y = Caption.Text.Length > 0 ? 18 : 30 };
        Caption.Color = Palette.Gold;
        AvatarAddress = data.avatarURL;
    }

    /// <summary>
    /// The ellipsis counts towards max: a 25-character name becomes its first 19 characters plus
    /// the ellipsis.
    /// </summary>
    private static string Fit(string text, int max) => text.Length <= max ? text : string.Concat(text.AsSpan(0, max - 1), "…");

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        // The rectangle arrives already scaled, so only the fixed insets are multiplied by scale.
        // Insets of 5 at top and bottom leave a gap of 10 between stacked cards.
        var card = new Rect(rect.X + (4 * scale), rect.Y + (5 * scale), rect.Width - (8 * scale), rect.Height - (10 * scale));
        canvas.FillRoundedRect(card, 18 * scale, Background.Faded(opacity));
        if (Data is { isYourEntry: true })
        {
            canvas.StrokeRoundedRect(card, 18 * scale, 3 * scale, Palette.Gold.Faded(opacity));
        }
        // Data is null until Setup runs, and such a row gets no medal.
        if (Data is { } d)
        {
            var medal = d.rank switch { 1 => Palette.Gold, 2 => Rgba.Hex(0xCFD8E6), 3 => Rgba.Hex(0xD08A4A), _ => Palette.StandRoof };
            // The centre of the Rank label: 14 + 56 / 2 = 42 across and 26 + 48 / 2 = 50 down.
            // Moving one means moving the other.
            var at = new Vector2(rect.X + (42 * scale), rect.Y + (50 * scale));
            // The darker disc goes first, so 3 units of it remain visible as a rim.
            canvas.FillCircle(at, 27 * scale, medal.Darker(0.3f).Faded(opacity));
            canvas.FillCircle(at, 24 * scale, medal.Faded(opacity));
        }
    }

    private void DrawPicture(ICanvas c, Rect r, float opacity)
    {
        var radius = r.Width / 2;
        if (ShowsDefaultPicture)
        {
            profileTemp(c, r.Center, radius, opacity);
        }
        else
        {
            LeaderboardAvatar.Draw(c, AvatarAddress, r.Center, radius, opacity);
        }
    }
}
