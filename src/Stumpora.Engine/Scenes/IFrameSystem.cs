using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Scenes;

/// <summary>A host-wide service updated once per frame after the controllers (tweens, sound).</summary>
public interface IFrameSystem
{
    void Update(GameTime time);
}
