using Stumpora.Game.Content;

namespace Stumpora.Game.Account;

/// <summary>The shared player data asset: the live record, the opponent and the computer's names. One per run.</summary>
public sealed class DataManagerScriptable
{
    public readonly PlayerData PlayerData = new();
    public readonly GuestPlayerData GuestPlayerData = new();
    public RandomAiThings AiThings { get; init; } = new();
}
