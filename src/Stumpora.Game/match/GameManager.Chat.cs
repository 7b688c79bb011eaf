namespace Stumpora.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Sends a chat item of this device's player to the opponent (nothing against the computer).</summary>
    public void SendChatMessageToServer(int chat, int playerNo, bool isEmoji)
    {
        chatSent++;
        Network?.SendChat(chat, playerNo, isEmoji);
    }

    /// <summary>The opponent's chat item: it shows in side 2's bubble.</summary>
    public void RecieveChatMessageFromServer(int chat, int playerNo, bool isEmoji)
    {
        var chatManager = Scene.Find<MatchEffects.ChatManager>();
        if (isEmoji)
        {
            chatManager?.EmojiClickedServer(chat, 2);
        }
        else
        {
            chatManager?.ChatClickedServer(chat, 2);
        }
    }

    /// <summary>Chat items sent by this device in this match.</summary>
    public int chatSent;
}
