// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using System.Net;
using System.Net.Http.Headers;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Platform.Pictures;
using Stumpora.Tests.Account;

namespace Stumpora.Tests.Online;

public sealed class ProfilePictureTests
{
    [Fact]
    public void A_social_login_shows_the_networks_picture_on_the_menus_profile_button()
    {
        using var h = new LoginHarness();
        var menu = SignedIn(h, w => w.facebookButton);
        LoginHarness.Pump(menu.Host, () => menu.profilePic is not null);
        Assert.Equal(PictureDownloader.FaceSize, menu.profilePic!.Size);
        // The stand-in network's pictures are not one flat colour: the drawn face was replaced by a photo.
        Assert.True(menu.profilePic.Pixels.Distinct().Count() > 1);

        // The same picture heads the match; an opponent's address (event 8) is checked before it is fetched.
        var game = menu.Host;
        menu.Player.Wallet.Restore(menu.Player.Wallet.Balances with { Coins = 1000, Lives = 5 });
        menu.PlayGame(1);
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MatchScene.Name);
        game.RunFrame();
        var ui = game.CurrentScene!.Find<UIController>()!;
        LoginHarness.Pump(game, () => ui.player1Picture is not null);
        Assert.Equal(game.CurrentScene!.Find<My_FB_Initializer>()!.url, ui.OwnPictureUrl);
        ui.SetOpponentProfilePicture("file:///etc/passwd");
        game.RunFor(0.5);
        Assert.Null(ui.player2Picture);
        ui.SetOpponentProfilePicture(ui.OwnPictureUrl);
        LoginHarness.Pump(game, () => ui.player2Picture is not null);
    }

    [Fact]
    public void A_guest_has_no_picture_and_keeps_the_drawn_face()
    {
        using var h = new LoginHarness();
        var menu = SignedIn(h, w => w.guestLogin);
        menu.Host.RunFor(1);
        Assert.Null(menu.profilePic);
    }

    /// <summary>A first start with the terms accepted, signed in with the login screen's <paramref name="button"/>, at the main menu.</summary>
    private static MainMenuManager SignedIn(LoginHarness h, Func<LoginWindow, Stumpora.Engine.UI.Button> button)
    {
        var game = h.StartGame(s =>
        {
            s.SetInt(StoredKeys.Terms, 1);
            s.SetInt(StoredKeys.StartTutorial, 1);
        });
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        // Generous real-time bounds: the whole suite runs beside these sign-ins.
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active, 60);
        button(window).Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName, 60);
        game.RunFrame();
        return game.CurrentScene!.Find<MainMenuManager>()!;
    }

    [Theory]
    [InlineData("file:///etc/passwd", "not an http(s) address")]
    [InlineData("javascript:alert(1)", "not an http(s) address")]
    [InlineData("", "not an http(s) address")]
    [InlineData("http://pictures.test/page", "not a PNG picture")]
    [InlineData("http://pictures.test/huge", "too large")]
    [InlineData("http://pictures.test/unannounced-huge", "too large")]
    [InlineData("http://pictures.test/wide", "too many pixels")]
    [InlineData("http://pictures.test/broken", "a broken PNG")]
    [InlineData("http://pictures.test/missing", "answered 404")]
    public async Task A_picture_that_is_not_a_small_png_from_an_http_address_is_refused(string url, string failure)
    {
        using var http = new HttpClient(new PictureServer());
        var (picture, why) = await new PictureDownloader(http).DownloadAsync(url);
        Assert.Null(picture);
        Assert.StartsWith(failure, why, StringComparison.Ordinal);
    }

    /// <summary>Answers like a web server would for each case; nothing leaves the process.</summary>
    private sealed class PictureServer : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 };
            HttpContent content = request.RequestUri!.AbsolutePath switch
            {
                "/page" => new StringContent("<html></html>", System.Text.Encoding.UTF8, "text/html"),
                "/huge" => new ByteArrayContent(new byte[PictureDownloader.MaxBytes + 1]),
                "/unannounced-huge" => new StreamContent(new MemoryStream(new byte[PictureDownloader.MaxBytes * 2])),
                // 20000 by 20000 pixels claimed in the header: refused before anything is unpacked.
                "/wide" => new ByteArrayContent([.. png, 0, 0, 0x4E, 0x20, 0, 0, 0x4E, 0x20, 8, 6, 0, 0, 0]),
                "/broken" => new ByteArrayContent([.. png, 0, 0, 0, 10, 0, 0, 0, 10, 8, 6, 0, 0, 0, 1, 2, 3]),
                _ => new StringContent(""),
            };
            if (request.RequestUri.AbsolutePath != "/page")
            {
                content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
            }
            if (request.RequestUri.AbsolutePath == "/unannounced-huge")
            {
                content.Headers.ContentLength = null;
            }
            var status = request.RequestUri.AbsolutePath == "/missing" ? HttpStatusCode.NotFound : HttpStatusCode.OK;
            return Task.FromResult(new HttpResponseMessage(status) { Content = content });
        }
    }
}
