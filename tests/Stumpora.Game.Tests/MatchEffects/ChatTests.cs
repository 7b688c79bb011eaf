/*
 * Tests the chat bubbles of both sides through ChatManager and GameManager. A bubble is busy from
 * its message until it has shrunk away, and a message that arrives meanwhile is dropped, not
 * queued.
 */
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Tests.MatchEffects;

public class ChatTests
{
    [Fact]
    public void An_emoji_while_the_own_bubble_shows_is_dropped_and_not_sent_and_the_box_still_closes()
    {
        using var match = new MatchHarness();
        var chat = match.Scene.Find<ChatManager>()!;
        chat.OpenChatBox(1);
        chat.EmojiClicked(3);
        Assert.True(chat.chatPopUpPlayer1.isBusy);
        // The picture number is the button index plus one: button 3 shows picture 4.
        Assert.Equal(4, chat.chatPopUpPlayer1.emojiPic);
        Assert.Equal(1, match.Game.chatSent);

        match.Run(0.5);
        chat.OpenChatBox(1);
        chat.EmojiClicked(5);
        // Button 5 would have shown picture 6; picture 4 and a count of 1 prove that it was
        // neither shown nor sent.
        Assert.Equal(4, chat.chatPopUpPlayer1.emojiPic);
        Assert.Equal(1, match.Game.chatSent);
        Assert.True(match.RunUntil(() => !chat.chatBoxOpened, 3));
    }

    [Fact]
    public void The_opponents_phrase_while_their_previous_one_shows_is_lost_and_the_bubble_frees_after_it_shrinks()
    {
        using var match = new MatchHarness();
        var chat = match.Scene.Find<ChatManager>()!;
        var bubble = chat.chatPopUpPlayer2;
        // The message carries player number 1 but appears in the second bubble, the opponent's;
        // the own bubble stays free.
        match.Game.RecieveChatMessageFromServer(1, 1, isEmoji: false);
        Assert.Equal(chat.chatPresets[1].presetText, bubble.textToApear);
        match.Game.RecieveChatMessageFromServer(2, 1, isEmoji: false);
        Assert.Equal(chat.chatPresets[1].presetText, bubble.textToApear);
        Assert.False(chat.chatPopUpPlayer1.isBusy);

        Assert.True(match.RunUntil(() => !bubble.isBusy, 6));
        // The same phrase that was lost before is accepted now, so only the busy bubble had
        // blocked it.
        match.Game.RecieveChatMessageFromServer(2, 1, isEmoji: false);
        Assert.Equal(chat.chatPresets[2].presetText, bubble.textToApear);
    }

    [Fact]
    public void Every_emoji_the_computer_may_send_exists()
    {
        using var match = new MatchHarness();
        var chat = match.Scene.Find<ChatManager>()!;
        // Index 13 is the highest used here, so at least 14 entries are needed.
        Assert.True(chat.emojis.Count >= 14);
        match.Ui.ShowOpponentEmoji(13);
        Assert.True(chat.chatPopUpPlayer2.emojiBubble);
        Assert.Equal(14, chat.chatPopUpPlayer2.emojiPic);
    }
}
