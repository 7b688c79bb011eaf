using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Scenes;

/// <summary>A host-wide service updated once per frame after the controllers (tweens, sound).</summary>
public interface IFrameSystem
{
    void Update(GameTime time);

    /// <summary>Real seconds until the system next has something to do; 0 (the default) means every frame.</summary>
    double SecondsToDue(GameTime time) => 0;
}
