using System.Numerics;

namespace Stumpora.Game.Menu;

/// <summary>Where the main menu draws the controls its first-visit walk-through points at (canvas units).</summary>
public static class MenuTargets
{
    public static readonly Vector2 LuckyRollButton = new(58, 918);
    public static readonly Vector2 RollButton = new(270, 795);
    public static readonly Vector2 LuckyRollClose = new(490, 243);
    public static readonly Vector2 FirstMatchButton = new(429, 308);
    public static readonly Vector2 HowToPlayButton = new(505, 96);
}
