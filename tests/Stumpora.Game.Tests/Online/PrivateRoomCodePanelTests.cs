/*
 * Opens a private match as the room's creator would see it and checks the code panel, its share
 * button and when the panel goes away. PrivateMatch sets up settings, services and flags first and
 * loads the match scene last, so the scene starts with them in place. Sharing is observed through
 * the headless platform's clipboard and its list of opened links.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;
using Stumpora.Game.Platform;

namespace Stumpora.Game.Tests.Online;

public sealed class PrivateRoomCodePanelTests
{
    /// <summary>
    /// Returns after the first frame with the intro up. The messenger argument is the link template
    /// under test, and the caller disposes the host.
    /// </summary>
    private static (Engine.Scenes.GameHost Host, HeadlessPlatform Platform) PrivateMatch(string messenger)
    {
        var platform = new HeadlessPlatform();
        var settings = StoredSettings.InMemory();
        settings.SetInt(StoredKeys.IsAi, 0);
        settings.SetString(StoredKeys.RoomName, "4821370");
        var host = GameServices.CreateHost(platform, settings, 5);
        host.SetService(new GameServiceSettings { MessengerAddress = messenger, StorePageAddress = "https://stumpora.example/get" });
        host.GetService<MatchFlags>().isPrivateRoom = true;
        host.LoadScene(host.Scenes.IndexOf(MatchScene.Name), GameServices.AddLongLived);
        host.RunFrame();
        return (host, platform);
    }

    [Fact]
    public void The_creator_sees_the_code_shares_it_through_the_clipboard_and_the_messenger_and_it_goes_when_the_match_starts()
    {
        var (host, platform) = PrivateMatch("https://wa.me/?text={text}");
        using var _ = host;
        var ui = host.CurrentScene!.Find<UIController>()!;
        Assert.True(ui.introPanel && ui.PrivateRoomPanel);
        Assert.Equal("4821370", ui.RoomCode);
        Assert.True(ui.player2Picture is { IsBlank: true });

        // The creator waits: nothing starts the match on its own.
        host.RunFor(5);
        // Five seconds pass with no opponent, so a timer that started the match would have closed
        // the panel.
        Assert.True(ui.PrivateRoomPanel);

        // The button's place is computed from the canvas size, the same way for the view and the
        // test.
        platform.ScriptedInput.Click(PrivateRoomCodeView.ShareButton(platform.Canvas.Size).Center);
        host.RunFrame();
        const string message = "Join me in my private room using my Code = 4821370  Or download game using link. \nCheers\n\nhttps://stumpora.example/get";
        Assert.Equal(message, platform.Clipboard);
        // The message is percent-encoded in place of {text}: a space becomes %20 and a line break
        // %0A, so the whole message stays one query value.
        Assert.Equal("https://wa.me/?text=" + Uri.EscapeDataString(message), Assert.Single(platform.OpenedUrls));

        // The friend came: the match starts, and the code panel and the blank picture go.
        host.CurrentScene!.Find<GameManager>()!.StartTheGame();
        host.RunFrame();
        Assert.False(ui.PrivateRoomPanel || ui.introPanel);
        Assert.Null(ui.player2Picture);
    }

    /// <summary>
    /// Three templates that must open nothing: an empty one, a web address without the {text} slot,
    /// and one with the slot but a file scheme.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("https://wa.me/")]
    [InlineData("file:///usr/bin/{text}")]
    public void Without_a_messenger_set_up_the_code_only_goes_to_the_clipboard(string messenger)
    {
        var (host, platform) = PrivateMatch(messenger);
        using var _ = host;
        platform.ScriptedInput.Click(PrivateRoomCodeView.ShareButton(platform.Canvas.Size).Center);
        host.RunFrame();
        // The clipboard copy does not depend on the messenger, so the code can still be shared by
        // hand.
        Assert.Contains("Code = 4821370", platform.Clipboard, StringComparison.Ordinal);
        Assert.Empty(platform.OpenedUrls);
    }
}
