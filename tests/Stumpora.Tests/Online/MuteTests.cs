// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Engine.Headless;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;

namespace Stumpora.Tests.Online;

public sealed class MuteTests
{
    [Fact]
    public void Muting_the_opponent_hides_their_bubbles_on_this_device_only_and_tells_them_nothing()
    {
        using var pair = new OnlinePair(autoplay: false);
        pair.SignIn();
        pair.A.Record.Rename("Ann");
        pair.B.Record.Rename("Ben");
        pair.Play();
        pair.Pump(() => pair.A.Network is { LocalPlayerNo: > 0 } && pair.B.Network is { LocalPlayerNo: > 0 }, what: "both matches online");
        var (ann, ben) = (pair.A, pair.B);
        pair.Pump(() => ann.Find<GameManager>()!.gameStarted && ben.Find<GameManager>()!.gameStarted && ann.Network!.nickNameOpponent == "Ben", what: "the start");

        // Ann mutes Ben from the chat box; not one event leaves her device for it.
        var sent = 0;
        ann.Launcher.Channel!.Sent += _ => sent++;
        OpenChat(ann);
        PlayerClicks.Click(ann.Host, "Mute Ben");
        Assert.Equal(0, sent);
        Assert.Equal(ben.Launcher.Client.LocalPlayer.ActorNumber, ann.Launcher.OpponentActor);
        Assert.StartsWith(BenAccount(ann) + "\t", ann.Settings.GetString(StoredKeys.MutedPlayers));
        ann.Host.RunFrame();
        Assert.True(PlayerClicks.IsShown(ann.Host, "Unmute Ben"));
        ann.Find<ChatManager>()!.CloseChatBox();

        // Ben's phrase shows on his own device and reaches Ann's, where it stays hidden.
        var phrase = Say(pair, ben);
        Assert.True(ben.Find<ChatManager>()!.chatPopUpPlayer1.visible);
        Assert.False(ann.Find<ChatManager>()!.chatPopUpPlayer2.visible);
        // Ann's own phrases still go to Ben, who sees them as ever.
        Say(pair, ann);
        pair.Pump(() => ben.Find<ChatManager>()!.chatPopUpPlayer2.visible, what: "Ann's phrase on Ben's device");

        // The settings lift the mute; Ben's next phrase shows on Ann's device again.
        pair.Pump(() => !ben.Find<ChatManager>()!.chatPopUpPlayer1.isBusy && !ann.Find<ChatManager>()!.chatPopUpPlayer1.isBusy, what: "the bubbles gone");
        ann.Find<UIController>()!.OpenSetting();
        ann.Host.RunFrame();
        PlayerClicks.Click(ann.Host, "Unmute Ben");
        ann.Find<UIController>()!.closeSettingPanel();
        Assert.DoesNotContain(BenAccount(ann), ann.Settings.GetString(StoredKeys.MutedPlayers));
        Say(pair, ben);
        pair.Pump(() => ann.Find<ChatManager>()!.chatPopUpPlayer2.visible, what: "Ben's phrase on Ann's device");
        Assert.Equal(phrase, ann.Find<ChatManager>()!.chatPopUpPlayer2.textBubble);
    }

    [Fact]
    public void The_menu_settings_list_the_muted_players_newest_first_and_unmute_them()
    {
        using var pair = new OnlinePair(autoplay: false);
        pair.SignIn();
        var muted = new MutedPlayers(pair.A.Settings);
        muted.Mute("acct-ben", "Ben");
        muted.Mute("acct-cat", "Cat");
        var host = pair.A.Host;

        // Esc opens the settings, as the gear does; Muted Players opens the list over them.
        ((HeadlessPlatform)host.Platform).ScriptedInput.Press(Engine.Platform.Key.Escape);
        pair.Pump(() => PlayerClicks.IsShown(host, "Muted Players"), what: "the settings");
        PlayerClicks.Click(host, "Muted Players");
        pair.Pump(() => PlayerClicks.IsShown(host, "Unmute"), what: "the muted players");
        var menu = pair.A.Find<Game.Menu.MainMenuManager>()!;
        Assert.True(menu.mutedPanel.IsOpen);

        // The first row is the newest mute: Cat goes, Ben stays until his own Unmute.
        PlayerClicks.Click(host, "Unmute");
        Assert.Equal([("acct-ben", "Ben")], new MutedPlayers(pair.A.Settings).All);
        PlayerClicks.Click(host, "Unmute");
        host.RunFrame();
        Assert.Empty(new MutedPlayers(pair.A.Settings).All);
        Assert.False(PlayerClicks.IsShown(host, "Unmute"));
    }

    [Fact]
    public void The_muted_list_keeps_accounts_not_names_and_stays_small()
    {
        var settings = Engine.Storage.StoredSettings.InMemory([]);
        var muted = new MutedPlayers(settings);
        muted.Mute("acct-1", "Ben\tthe\nBowler");
        muted.Mute("acct-1", "Ben again");
        Assert.Equal([("acct-1", "Ben the Bowler")], muted.All);
        Assert.False(muted.IsMuted("Ben the Bowler"));
        Assert.False(muted.IsMuted(""));
        for (var i = 0; i < MutedPlayers.MaxEntries + 5; i++)
        {
            muted.Mute("acct-x" + i, new string('n', 100));
        }
        Assert.Equal(MutedPlayers.MaxEntries, new MutedPlayers(settings).All.Count);
        Assert.False(muted.IsMuted("acct-1"));
        Assert.All(muted.All, m => Assert.True(m.Name.Length <= MutedPlayers.MaxNameLength));
        muted.Unmute("acct-x10");
        Assert.False(muted.IsMuted("acct-x10"));
    }

    private static string BenAccount(OnlineGame ann) => ann.Find<OpponentMute>()!.OpponentAccount;

    private static void OpenChat(OnlineGame game)
    {
        var chat = game.Find<ChatManager>()!;
        // A box still closing takes no new opening: the player waits until it has gone.
        for (var frames = 0; chat.chatBoxOpened && frames < 600; frames++)
        {
            game.Host.RunFrame();
        }
        ((HeadlessPlatform)game.Host.Platform).ScriptedInput.Click(chat.chatButton.WorldRect.Center);
        game.Host.RunFrame();
        var until = game.Host.Time.RealTime + 2;
        while (chat.chatPanel.Scale < 1f && game.Host.Time.RealTime < until)
        {
            game.Host.RunFrame();
        }
    }

    /// <summary>The player opens the chat box and taps the first phrase; waits until the other device has taken it in.</summary>
    private static string Say(OnlinePair pair, OnlineGame from)
    {
        var other = ReferenceEquals(from, pair.A) ? pair.B : pair.A;
        OpenChat(from);
        var phrase = from.Find<ChatManager>()!.chatPresets[0].presetText;
        Assert.True(from.Find<ChatManager>()!.chatBoxOpened, "The chat box did not open.");
        PlayerClicks.Click(from.Host, phrase);
        var seq = from.Launcher.Channel!.OutstandingEvents.Max(e => e.Seq);
        pair.Pump(() => other.Launcher.Channel!.AppliedUpTo >= seq, what: "the phrase taken in");
        other.Host.RunFrame();
        return phrase;
    }
}
