namespace Stumpora.Engine.Raylib;

/// <summary>
/// A drawn frame's wall time in its three parts, in seconds: the scene's update and recording
/// of its draws; sending the changed draws to the renderer; and presenting them (a software
/// renderer fills its pixels then, before the copy to the window).
/// </summary>
public readonly record struct FrameParts(double Scene, double Submit, double Present);
