namespace Stumpora.Game.Content;

/// <summary>Names and avatar indices from which the lobby dresses a computer opponent.</summary>
public sealed class RandomAiThings
{
    public List<string> aiMaleNames = [];
    public List<string> aiFemaleNames = [];
    public List<int> aiMaleImages = [];
    public List<int> aiFemaleImages = [];
}
