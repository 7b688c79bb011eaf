using System.Numerics;

namespace Stumpora.Game.Match;

/// <summary>A crash-point marker on the board (its tag is its kind) and its copy on the mini-map.</summary>
public sealed record CrashPointMarker(int BoxIndex, Vector2 Position, string tag, string LegendPicture, float LegendScale);
