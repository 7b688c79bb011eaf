/*
 * Draws the lines at a height worked out afresh from the position callback, and reports presses
 * through the hold and release callbacks, keeping no scroll state itself.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

/// <summary>The credits text scrolling up from the manager's position; pressing holds it.</summary>
public sealed class CreditsRoll(Rect rect, IReadOnlyList<string> lines, Func<float> position, Action hold, Action release) : UiElement(rect)
{
    private bool _held;

    public CreditsRoll Blocking()
    {
        raycastTarget = true;
        return this;
    }

    protected override bool ClipsChildren => true;

    protected override bool HandlesPointer => true;

    protected override void OnUpdate(float deltaTime)
    {
        // Acts only when the pressed state changes, so a long press calls hold once and letting go
        // calls release once.
        if (IsPressed != _held)
        {
            _held = IsPressed;
            (_held ? hold : release)();
        }
    }

    protected override void OnDraw(ICanvas canvas, Rect r, float scale, float opacity)
    {
        canvas.PushClip(r);
        // The remainder loops the roll: at 0 the first line sits on the bottom edge, and ten lines
        // in a height of 500 start again after 940.
        var y = r.Bottom - (position() % (r.Height + (lines.Count * 44)));
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Capitals head a section; the first line is the game's own title, larger.
            var heading = line == line.ToUpperInvariant() && line.Length > 0;
            var size = !heading ? 22 : i == 0 ? 34 : 24;
            Paint.LabelCentered(canvas, line, new Vector2(r.Center.X, y), size, heading ? Palette.Gold : Rgba.White, opacity);
            y += 44;
        }
        canvas.PopClip();
    }
}
