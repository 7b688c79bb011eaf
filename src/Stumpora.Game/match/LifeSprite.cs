namespace Stumpora.Game.Match;

/// <summary>One life of a piece's stack: shown, or fading up and away after it was lost.</summary>
public sealed class LifeSprite
{
    public bool visible = true;
    public float opacity = 1f;
    public float offsetY;

    /// <summary>Team counter picture (team index) the life wears.</summary>
    public int sprite;
}
