using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

public sealed partial class RaylibCanvas
{
    /// <summary>
    /// Draws text with its top at <paramref name="position"/>.Y; X is the left edge, the centre
    /// or the right edge by <paramref name="align"/>. Each line of a multi-line text is aligned on its own.
    /// </summary>
    public void Text(string text, Vector2 position, float size, Rgba color, TextAlign align = TextAlign.Left) =>
        Text(text, position, size, color, align, TextFace.Body);

    public void Text(string text, Vector2 position, float size, Rgba color, TextAlign align, TextFace face)
    {
        _print.Add(11).Add(text ?? "").Add(position).Add(size).Add(color).Add((int)align).Add((int)face);
        if (_silent || string.IsNullOrEmpty(text) || size <= 0f || color.A == 0)
        {
            return;
        }
        // The widest line's box, with room for glyphs that reach past their advance.
        var extent = MeasureText(text, size, face);
        var left = align switch
        {
            TextAlign.Center => position.X - (extent.X / 2f),
            TextAlign.Right => position.X - extent.X,
            _ => position.X,
        };
        var box = new Rect(left, position.Y, extent.X, extent.Y);
        if (!Recording)
        {
            if (_painting)
            {
                NoteInk(box, size * 0.35f);
            }
            RenderText(text, position, size, color, align, face);
            return;
        }
        if (Begin(DrawKind.Text, box, size * 0.35f, out var command))
        {
            command.Text = text;
            command.A = position;
            command.F0 = size;
            command.Color = color;
            command.Start = (int)align | ((int)face << 8);
            Push(command);
        }
    }

    private void RenderText(string text, Vector2 position, float size, Rgba color, TextAlign align, TextFace face)
    {
        var c = ToColor(color);
        var font = FaceFont(face);
        var y = position.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0)
            {
                var width = font.MeasureLine(line, size).X;
                var x = align switch
                {
                    TextAlign.Center => position.X - (width / 2f),
                    TextAlign.Right => position.X - width,
                    _ => position.X,
                };
                font.DrawLine(line, SnapToPixel(new Vector2(x, y)), size, c);
            }
            y += size * LineHeight;
        }
    }

    /// <summary>Width of the widest line; height from the top of the first line to the bottom of the last.</summary>
    public Vector2 MeasureText(string text, float size) => MeasureText(text, size, TextFace.Body);

    public Vector2 MeasureText(string text, float size, TextFace face)
    {
        var font = FaceFont(face);
        if (string.IsNullOrEmpty(text) || size <= 0f)
        {
            return new Vector2(0, Math.Max(0f, size));
        }
        var lines = text.Split('\n');
        var width = 0f;
        foreach (var line in lines)
        {
            width = MathF.Max(width, font.MeasureLine(line, size).X);
        }
        return new Vector2(width, size + ((lines.Length - 1) * size * LineHeight));
    }

    private TextFont FaceFont(TextFace face) => face == TextFace.Display && DisplayFont is { } display ? display : Font;

    // Glyphs that start on a whole window pixel stay crisp instead of smeared over two.
    private Vector2 SnapToPixel(Vector2 point)
    {
        var window = Current.Apply(point);
        return Current.Inverse(new Vector2(MathF.Round(window.X), MathF.Round(window.Y)));
    }
}
