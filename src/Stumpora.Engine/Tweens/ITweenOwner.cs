namespace Stumpora.Engine.Tweens;

/// <summary>
/// An owner whose end the tweener can see: its tweens die with it. Scene controllers
/// (<see cref="Scenes.Behaviour"/>) are recognised without this.
/// </summary>
public interface ITweenOwner
{
    bool IsDestroyed { get; }
}
