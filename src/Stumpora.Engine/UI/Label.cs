using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>Text in a rect: size, colour, alignment, and word wrap within the rect's width.</summary>
public class Label : UiElement
{
    public Label(Rect rect, string text, UiTheme? theme = null)
        : base(rect)
    {
        var t = theme ?? UiTheme.Default;
        Text = text;
        Size = t.BodySize;
        Color = t.TextDark;
    }

    public string Text { get; set; }

    public float Size { get; set; }

    public Rgba Color { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Center;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    public bool WordWrap { get; set; }

    /// <summary>Line height as a multiple of the text size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>A shadow under the letters, for text on busy backgrounds.</summary>
    public Rgba? ShadowColor { get; set; }

    /// <summary>The lines as they would be drawn at scale 1.</summary>
    public IReadOnlyList<string> Lines(ICanvas canvas) =>
        WordWrap ? TextLayout.Wrap(canvas, Text, Size, Rect.Width) : Text.Split('\n');

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        if (Text.Length == 0)
        {
            return;
        }
        var size = Size * scale;
        var lines = WordWrap ? TextLayout.Wrap(canvas, Text, size, rect.Width) : [.. Text.Split('\n')];
        var lineHeight = size * LineSpacing;
        var height = (lineHeight * (lines.Count - 1)) + size;
        var y = VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - height,
            _ => rect.Center.Y - (height / 2),
        };
        var x = Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right,
            _ => rect.Center.X,
        };
        var color = Color.Faded(opacity);
        foreach (var line in lines)
        {
            if (ShadowColor is { } shadow)
            {
                canvas.Text(line, new Vector2(x, y + (2 * scale)), size, shadow.Faded(opacity), Align);
            }
            canvas.Text(line, new Vector2(x, y), size, color, Align);
            y += lineHeight;
        }
    }
}
