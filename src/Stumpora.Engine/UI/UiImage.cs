using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>
/// A picture drawn by code into its rect. The painter gets the canvas and the rect; one that
/// also takes the opacity can follow fades. Decorative by default: set raycastTarget to block clicks.
/// </summary>
public class UiImage : UiElement
{
    private readonly Action<ICanvas, Rect>? _paint;
    private readonly Action<ICanvas, Rect, float>? _paintFaded;

    public UiImage(Rect rect, Action<ICanvas, Rect> paint)
        : base(rect) => _paint = paint ?? throw new ArgumentNullException(nameof(paint));

    public UiImage(Rect rect, Action<ICanvas, Rect, float> paint)
        : base(rect) => _paintFaded = paint ?? throw new ArgumentNullException(nameof(paint));

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        if (_paintFaded is not null)
        {
            _paintFaded(canvas, rect, opacity);
        }
        else
        {
            _paint!(canvas, rect);
        }
    }
}
