/*
 * Walks the login scene through its screens using games started by one LoginHarness, and checks a
 * frame of each with LayoutCheck. Sized gives a started game its window, and LoginHarness.Pump
 * then waits for the panel that a step needs. Stored settings decide where a game begins: without
 * the Terms key it stops at the terms, with it at the login card. The games share the harness's
 * network, so switching that off has to come last.
 */
using System.Numerics;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Tests.Account;

namespace Stumpora.Tests.Layout;

/// <summary>The login scene's screens at the window sizes players use, against a real back-end.</summary>
public class LoginLayoutTests
{
    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void Splash_terms_login_sign_up_loading_leaderboard_and_offline_read_cleanly(int width, int height)
    {
        using var h = new LoginHarness();
        var faults = new List<string>();

        var first = Sized(h.StartGame(), width, height);
        first.RunFor(1);
        faults.AddRange(LayoutCheck.Frame(first).Select(f => "splash: " + f));
        var window = first.CurrentScene!.Find<LoginWindow>()!;
        // An active terms panel is not enough: the splash video has to be gone too, or it would
        // still be part of the frame.
        LoginHarness.Pump(first, () => window.termsAndServicesPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        first.RunFor(1);
        faults.AddRange(LayoutCheck.Frame(first).Select(f => "terms: " + f));

        var game = Sized(h.StartGame(s => s.SetInt(StoredKeys.Terms, 1)), width, height);
        window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        game.RunFor(1);
        faults.AddRange(LayoutCheck.Frame(game).Select(f => "login: " + f));
        window.OpenSignUp();
        game.RunFor(1);
        faults.AddRange(LayoutCheck.Frame(game).Select(f => "sign-up: " + f));
        window.OpenLoadingScreen();
        game.RunFor(0.5);
        faults.AddRange(LayoutCheck.Frame(game).Select(f => "loading: " + f));

        // The leaderboard gets a game of its own, since the previous one was left on its loading
        // screen.
        var boardGame = Sized(h.StartGame(s => s.SetInt(StoredKeys.Terms, 1)), width, height);
        var board = Leaderboard.Open(boardGame.CurrentScene!);
        // Any state other than Loading ends the wait, so the frame shows whatever the request led
        // to.
        LoginHarness.Pump(boardGame, () => board.Controller.State != LeaderboardState.Loading);
        boardGame.RunFor(0.5);
        faults.AddRange(LayoutCheck.Frame(boardGame).Select(f => "leaderboard: " + f));

        // Set before the game starts, so that it meets the missing network on its way in and opens
        // the internet panel.
        h.Network.Offline = true;
        var offline = Sized(h.StartGame(s => s.SetInt(StoredKeys.Terms, 1)), width, height);
        window = offline.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(offline, () => window.internetPanel.activeInHierarchy);
        offline.RunFor(1);
        faults.AddRange(LayoutCheck.Frame(offline).Select(f => "offline: " + f));
        Assert.True(faults.Count == 0, LayoutCheck.Describe(faults));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    public void The_title_stands_whole_beside_the_log_in_card(int width, int height)
    {
        using var h = new LoginHarness();
        var game = Sized(h.StartGame(s => s.SetInt(StoredKeys.Terms, 1)), width, height);
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        game.RunFor(1);
        var canvas = ((HeadlessPlatform)game.Platform).HeadlessCanvas;
        canvas.RecordTexts = true;
        game.RunFrame();
        canvas.RecordTexts = false;
        var card = window.LoginPanel.WorldRect;
        // Taken from the raw recording and not from LayoutCheck.Visible, which would drop a title
        // lying wholly under the card, the very case looked for here.
        var title = canvas.Texts.Where(t => t.Text is "STUMPORA" or "Dice  •  Runs  •  Wickets").ToList();
        // Two different strings give three records, so at least one is drawn more than once. The
        // count also keeps the loop below from passing on an empty list.
        Assert.Equal(3, title.Count);
        foreach (var t in title)
        {
            Assert.True(t.Bounds.Right <= card.X && t.Bounds.X >= 0, $"\"{t.Text}\" at {t.Bounds} runs under the card at {card}");
            // Compared with the full 12 pixels, without the 0.01 of slack that LayoutCheck.Faults
            // allows.
            Assert.True(t.PixelHeight >= LayoutCheck.MinimumPixels, $"\"{t.Text}\" is {t.PixelHeight} px high");
        }
    }

    /// <summary>
    /// The host is already running when its window changes, so one frame is run at the new size
    /// before a test looks at it. The same host is handed back, which lets the call wrap StartGame.
    /// </summary>
    private static GameHost Sized(GameHost host, int width, int height)
    {
        ((HeadlessPlatform)host.Platform).HeadlessCanvas.SetWindow(new Vector2(width, height));
        host.RunFrame();
        return host;
    }
}
