using Raylib_cs;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.Raylib;

/// <summary>A sound loaded into the audio device, or only its name and length when there is no device.</summary>
public sealed class RaylibSound : ISound
{
    internal RaylibSound(string name, double seconds, Sound? native)
    {
        Name = name;
        Seconds = seconds;
        Native = native;
    }

    public string Name { get; }

    public double Seconds { get; }

    internal Sound? Native { get; private set; }

    internal void Release()
    {
        if (Native is { } sound)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
            Native = null;
        }
    }
}
