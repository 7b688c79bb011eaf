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
        // Painters draw at fixed offsets from the rect's corner: a scaled element (a column
        // fitted to a small window, a pop-in) is painted at its own size through a camera.
        if (MathF.Abs(scale - 1f) > 0.001f)
        {
            var design = new Rect(rect.X, rect.Y, rect.Width / scale, rect.Height / scale);
            canvas.BeginCamera(new Camera2D(rect.Position, rect.Position, scale));
            try
            {
                Paint(canvas, design, opacity);
            }
            finally
            {
                canvas.EndCamera();
            }
            return;
        }
        Paint(canvas, rect, opacity);
    }

    private void Paint(ICanvas canvas, Rect rect, float opacity)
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
