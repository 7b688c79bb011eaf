namespace Stumpora.Game.Match;

/// <summary>A face of the die; its name is its value.</summary>
public sealed class DiceFace(string name)
{
    public readonly string name = name;
    public bool visible;
}
