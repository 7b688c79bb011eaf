namespace Stumpora.Game.Content;

/// <summary>The chat box's phrases and emoji names, by index (the emoji art draws them by the same index).</summary>
public static class ChatContent
{
    public static readonly IReadOnlyList<string> Phrases =
    [
        "Well played!",
        "Howzat!",
        "Nice shot!",
        "Good luck!",
        "That was close!",
        "Hit it for six!",
        "Unlucky!",
        "Good game!",
    ];

    public static readonly IReadOnlyList<string> EmojiNames =
    [
        "Smile", "Laugh", "Wink", "Cool", "Love", "Shocked", "Sad", "Crying",
        "Angry", "Thinking", "Cheeky", "Sleepy", "Thumbs up", "Clap", "Fire", "Trophy",
    ];
}
