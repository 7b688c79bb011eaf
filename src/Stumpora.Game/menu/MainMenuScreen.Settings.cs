/*
 * Builds the menu's settings, log-out, credits, support, leaderboard and tournament cards, and
 * keeps the two kinds of content that change later in step. BuildSettings and BuildInfoPanels
 * create the elements and wire each button to an operation of the settings, standings or credits
 * objects, which hold the panels and their state. ShowVolumes and RefreshLeaderboardRows then run
 * on every update and write into elements those two methods stored in fields, so the building has
 * to come before the first update.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Account;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuScreen
{
    [Resolved] private SettingsScreen _settings { get; set; } = null!;
    [Resolved] private Standings _standings { get; set; } = null!;
    [Resolved] private MenuCredits _credits { get; set; } = null!;

    private void BuildSettings()
    {
        // Rects below are measured inside the card that Modal hands back: 380 wide buttons at x 40
        // leave 40 on either side of its 460.
        Modal(_settings.settingPanel, "Settings", 460, 580, _settings.OnSettingPanelClose, out var card);
        (_music, _effects) = Cards.VolumeRows(card, 50);
        // Slider changes go to the settings through these listeners. ShowVolumes brings stored
        // values back without notifying, so the two directions do not feed each other.
        _music.onValueChanged.AddListener(_settings.MusicVolumeChanged);
        _effects.onValueChanged.AddListener(_settings.EffectsVolumeChanged);
        card.Add(MenuWidgets.TextButton(new Rect(40, 250, 380, 60), "Privacy Policy", _settings.OpenPrivacyPolicy, ButtonStyle.Secondary, 22));
        card.Add(MenuWidgets.TextButton(new Rect(40, 324, 380, 60), "Website", _settings.PreorderLink, ButtonStyle.Secondary, 22));
        card.Add(MenuWidgets.TextButton(new Rect(40, 398, 380, 60), "Muted Players", _settings.OpenMutedPanel, ButtonStyle.Secondary, 22));
        card.Add(MenuWidgets.TextButton(new Rect(40, 488, 380, 60), "Log Out", _settings.LogOutPanelOpen, ButtonStyle.Danger));
        BuildMuted();

        // The panel's own close and the Cancel button share one operation, so leaving the question
        // either way keeps the player logged in.
        Modal(_settings.logoutPanel, "Log Out", 420, 280, _settings.CloseLogoutPanel, out var logout);
        logout.Add(Text(new Rect(0, 60, 420, 60), () => "Log out of this account?", 22, Rgba.White));
        logout.Add(MenuWidgets.TextButton(new Rect(30, 170, 170, 70), "Log Out", _settings.LogOut, ButtonStyle.Danger));
        logout.Add(MenuWidgets.TextButton(new Rect(220, 170, 170, 70), "Cancel", _settings.CloseLogoutPanel, ButtonStyle.Secondary));
    }

    /// <summary>
    /// Set in BuildInfoPanels and empty until RefreshLeaderboardRows puts entries in it.
    /// </summary>
    private UiElement _leaderboardRows = null!;
    /// <summary>
    /// The list instance the present entries were made from; null until the first refresh has seen
    /// one.
    /// </summary>
    private IReadOnlyList<MenuLeaderboardRow>? _shownRows;

    // The record-only rows change when a fetch answers: the entries are made again then.
    private Slider _music = null!;
    private Slider _effects = null!;

    // In the update, not in a painter: a window that draws only what changed may never paint an empty element.
    private void ShowVolumes()
    {
        // A hidden panel costs nothing here; its sliders catch up in the first update after it is
        // shown.
        if (!_settings.settingPanel.IsShown)
        {
            return;
        }
        // A held slider belongs to the player's hand. Writing the stored value into it then could
        // pull it away from the pointer; after release it follows the settings again.
        if (!_music.IsPressed)
        {
            _music.SetValueWithoutNotify(_settings.musicVolume);
        }
        if (!_effects.IsPressed)
        {
            _effects.SetValueWithoutNotify(_settings.effectsVolume);
        }
    }

    private void RefreshLeaderboardRows()
    {
        // Compares the list object, not its contents: assigning a new list rebuilds the entries,
        // while changing the same list in place would go unnoticed. Two nulls count as equal, so
        // nothing happens before there are rows.
        if (ReferenceEquals(_shownRows, _standings.leaderboardRows))
        {
            return;
        }
        _shownRows = _standings.leaderboardRows;
        // Takes the last child again on each pass, so the collection is not being enumerated while
        // it shrinks.
        while (_leaderboardRows.Children.Count > 0)
        {
            _leaderboardRows.Remove(_leaderboardRows.Children[^1]);
        }
        var i = 0;
        // At most five entries are made, and fewer when the list is shorter.
        foreach (var row in _shownRows.Take(5))
        {
            // The counter is read before it grows: the first entry sits at 0, the second at one
            // entry height plus a gap of 8.
            var entry = _leaderboardRows.Add(new LeaderboardEntry(420) { Position = new Vector2(0, i++ * (LeaderboardEntry.Height + 8)) });
            entry.Setup(LeaderboardData.Of(row.Position, row.Name, row.Wins, row.IsPlayer));
        }
    }

    private void BuildInfoPanels()
    {
        Modal(_credits.creditPanel, "Credits", 460, 700, _credits.CloseCreditpanel, out var credits);
        var lines = new[]
        {
            "STUMPORA", "", "GAME DESIGN", "The Stumpora Team", "", "PROGRAMMING", "The Stumpora Team", "",
            "ART AND ANIMATION", "The Stumpora Team", "", "SOUND", "The Stumpora Team", "",
            "LETTERING", "DejaVu Sans Bold", "under the Bitstream Vera", "and DejaVu fonts licence", "",
            "League Spartan Bold", "by The League of Moveable Type", "under the SIL Open Font Licence", "",
            "BUILT WITH", "Raylib and .NET", "", "Thanks for playing!",
        };
        // The roll asks for its position through the lambda, so the scrolling state stays in the
        // credits object and this element only shows it. Its rect leaves 20 free at the sides and
        // bottom of the 460 by 700 card.
        credits.Add(new CreditsRoll(new Rect(20, 40, 420, 640), lines, () => _credits.creditsPosition, _credits.StopRoutineCredits, _credits.OnDragEnded).Blocking());

        Modal(_credits.supportPanel, "Support", 440, 320, _credits.CloseSupportPanel, out var support);
        support.Add(new Label(new Rect(30, 50, 380, 150), "Something wrong? Write to us from the website and we answer within a day.") { WordWrap = true, Color = Rgba.White, Size = 22 });
        support.Add(MenuWidgets.TextButton(new Rect(110, 220, 220, 64), "Website", _settings.PreorderLink));

        Modal(_standings.leaderboardPanel, "Leaderboard", 460, 640, _standings.LeaderboardClose, out var board);
        // The rows the player record alone knows, drawn as the services' leaderboard draws its own.
        board.Add(new Label(new Rect(0, 38, 460, 30), "Most matches won") { Size = 21, Color = Palette.TextDim });
        // Starts empty. It ends at 84 + 540 = 624, inside the card's height of 640, and the
        // entries are placed relative to its top.
        _leaderboardRows = board.Add(new UiElement(new Rect(20, 84, 420, 540)));

        // Tournaments are not played yet: the panel says so and what counts towards them until they come.
        Modal(_standings.tournamentPanel, "Tournaments", 440, 440, _standings.OnCloseTournamentPanel, out var tour);
        tour.Add(new UiImage(new Rect(0, 40, 440, 110), (c, r, o) => Paint.Star(c, r.Center, 52, 22, 5, -MathF.PI / 2, Palette.Gold.Faded(o))));
        tour.Add(new Label(new Rect(30, 150, 380, 40), "Coming in a future update") { Color = Palette.Gold, Size = 24 });
        tour.Add(new Label(new Rect(30, 192, 380, 110), "Weekly cups with bigger prizes. Every match you win now helps your seeding.") { WordWrap = true, Color = Rgba.White, Size = 20 });
        // The text is a function, so the count is read when it is asked for and not fixed when the
        // panel is built. The invariant culture keeps the number's format independent of the
        // player's system.
        tour.Add(Text(new Rect(30, 300, 380, 34), () => "Your wins so far: " + _m.Player.totalWins.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, Palette.TextDim));
        tour.Add(MenuWidgets.TextButton(new Rect(30, 352, 200, 64), "Leaderboard", _standings.TournamentToLeaderboard, ButtonStyle.Secondary, 22));
        tour.Add(MenuWidgets.TextButton(new Rect(250, 352, 160, 64), "OK", _standings.OnCloseTournamentPanel));
    }
}
