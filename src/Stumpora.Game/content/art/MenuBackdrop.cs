using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>
/// The menus' backdrop as one still picture: the stars twinkle a step at a time, twice a second,
/// so a menu left alone is drawn twice a second instead of every frame.
/// </summary>
public sealed class MenuBackdrop
{
    public const double StepsPerSecond = 2;

    private readonly object _picture = new();
    private readonly Action<ICanvas> _paint;
    private int _step;

    public MenuBackdrop() => _paint = c => MenuArt.Backdrop(c, (float)(_step / StepsPerSecond));

    /// <summary>Draws the backdrop as it is at <paramref name="realTime"/> seconds.</summary>
    public void Draw(ICanvas c, double realTime)
    {
        ArgumentNullException.ThrowIfNull(c);
        _step = (int)Math.Floor(realTime * StepsPerSecond);
        c.DrawBackdrop(_picture, _step, _paint);
    }
}
