using Stumpora.Game.Content;

namespace Stumpora.Game.Account;

/// <summary>The shared player data asset: the live record, the opponent and the computer's names. One per run.</summary>
public sealed class DataManagerScriptable
{
    public PlayerData PlayerData = new();
    public GuestPlayerData GuestPlayerData = new();
    public RandomAiThings AiThings = new();
}
