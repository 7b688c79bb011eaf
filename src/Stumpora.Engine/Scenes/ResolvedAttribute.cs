namespace Stumpora.Engine.Scenes;

/// <summary>
/// Marks a member a controller needs: the scene fills it once, from the scene's dependencies,
/// when its wiring has run (and again at each scene start for a long-lived controller). A member
/// declared nullable (<c>T?</c>) may stay empty; any other must be registered, or the scene fails to start.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ResolvedAttribute : Attribute
{
}
