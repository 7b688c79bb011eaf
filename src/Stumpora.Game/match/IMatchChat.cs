namespace Stumpora.Game.Match;

/// <summary>The chat (match_effects) as the relay hands it the opponent's items.</summary>
public interface IMatchChat
{
    /// <summary>Phrase <paramref name="buttonNo"/> in the bubble of side <paramref name="side"/>.</summary>
    void ChatClickedServer(int buttonNo, int side);

    /// <summary>Emoji <paramref name="buttonNo"/> in the bubble of side <paramref name="side"/>.</summary>
    void EmojiClickedServer(int buttonNo, int side);
}
