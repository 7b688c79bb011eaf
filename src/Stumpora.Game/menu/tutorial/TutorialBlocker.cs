using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;

namespace Stumpora.Game.Menu;

/// <summary>Covers the screen during the walk-through and takes every click except on the control under the highlight.</summary>
public sealed class TutorialBlocker(Rect rect, Mainmenututorial tutorial) : UiElement(rect)
{
    protected override bool AcceptsPoint(Vector2 canvasPoint) =>
        tutorial.blocking && !(tutorial.clickable is { } hole && hole.Contains(canvasPoint));
}
