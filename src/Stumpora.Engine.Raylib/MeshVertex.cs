using System.Numerics;

namespace Stumpora.Engine.Raylib;

/// <summary>A corner of a mesh triangle: where it is and how much of the colour's alpha it keeps.</summary>
public readonly record struct MeshVertex(Vector2 Position, float Coverage);
