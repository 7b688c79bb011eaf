using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;

namespace Stumpora;

/// <summary>Asks for a screenshot while the frame is drawn, so the file holds exactly that frame.</summary>
internal sealed class ScreenshotTaker : Behaviour
{
    private readonly string _path;

    public ScreenshotTaker(string path)
    {
        _path = path;
        DrawOrder = int.MaxValue;
    }

    public bool Taken { get; private set; }

    protected override void Draw(ICanvas canvas)
    {
        if (Taken)
        {
            return;
        }
        Taken = true;
        Host.Platform.SaveScreenshot(_path);
    }
}
