using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>One match type's ground: its sky, stands, outfield stripes and boundary boards.</summary>
public sealed record Arena(string Name, Rgba SkyTop, Rgba SkyBottom, Rgba StandRoof, Rgba Stand, Rgba GrassLight, Rgba GrassDark, Rgba Boards, Rgba BoardsText);
