using Stumpora.Game.Content;

namespace Stumpora.Game.Account;

/// <summary>The shared match-type asset: the ordered list whose 0-based position "MatchNo" stores.</summary>
public sealed class GameDataScriptable
{
    public List<MatchSelection> MatchSelectionType { get; init; } = [];
}
