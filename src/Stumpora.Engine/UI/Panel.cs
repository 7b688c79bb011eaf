using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>A rounded card or backdrop, optionally with a shadow, a vertical gradient and a border. Blocks clicks behind it.</summary>
public class Panel : UiElement
{
    public Panel(Rect rect, UiTheme? theme = null)
        : base(rect)
    {
        var t = theme ?? UiTheme.Default;
        Color = t.Cream;
        Radius = t.CornerRadius;
        ShadowColor = t.Shadow;
        ShadowOffset = t.ShadowOffset;
        raycastTarget = true;
    }

    public Rgba Color { get; set; }

    /// <summary>When set, the panel shades from <see cref="Color"/> at the top to this at the bottom.</summary>
    public Rgba? GradientBottom { get; set; }

    public float Radius { get; set; }

    public bool Shadow { get; set; }

    public Rgba ShadowColor { get; set; }

    public float ShadowOffset { get; set; }

    public Rgba? BorderColor { get; set; }

    public float BorderThickness { get; set; } = 3;

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        var radius = Radius * scale;
        if (Shadow)
        {
            UiDraw.Shadow(canvas, rect, radius, ShadowOffset * scale, ShadowColor.Faded(opacity));
        }
        if (GradientBottom is { } bottom)
        {
            UiDraw.RoundedGradient(canvas, rect, radius, Color.Faded(opacity), bottom.Faded(opacity));
        }
        else
        {
            canvas.FillRoundedRect(rect, radius, Color.Faded(opacity));
        }
        if (BorderColor is { } border)
        {
            canvas.StrokeRoundedRect(rect, radius, BorderThickness * scale, border.Faded(opacity));
        }
    }
}
