using Stumpora.Engine.Scenes;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>A view of the match: reads the controllers' state and draws it, never changes the rules.</summary>
public abstract class MatchView : Behaviour
{
    private MatchViewState? _state;

    /// <summary>The controllers, found on first use (views may draw before their own Start).</summary>
    protected MatchViewState State => _state ??= new MatchViewState(Scene);

    /// <summary>Game time as a float, for animation phases.</summary>
    protected float Now => (float)Time.Time;
}
