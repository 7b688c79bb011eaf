/*
 * Wrap fills each paragraph's line greedily, word by word, measuring with the canvas that is
 * passed in. After each word BreakLongWord moves any overflow into the list and leaves the tail in
 * the line, so the next word can still join it.
 */
using System.Text;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>Breaks text into lines that fit a width, at spaces, and inside a word only when it alone is too wide.</summary>
public static class TextLayout
{
    public static List<string> Wrap(ICanvas canvas, string text, float size, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : $"{line} {word}";
                // An empty line takes its word unmeasured; BreakLongWord handles one that is too
                // wide.
                if (line.Length == 0 || canvas.MeasureText(candidate, size).X <= maxWidth)
                {
                    line.Clear().Append(candidate);
                }
                else
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                BreakLongWord(canvas, line, size, maxWidth, lines);
            }
            // Added even when empty, so a blank paragraph keeps its line.
            lines.Add(line.ToString());
        }
        return lines;
    }

    // A single word wider than the line is cut where it no longer fits.
    private static void BreakLongWord(ICanvas canvas, StringBuilder line, float size, float maxWidth, List<string> lines)
    {
        while (line.Length > 1 && canvas.MeasureText(line.ToString(), size).X > maxWidth)
        {
            var text = line.ToString();
            // Starting at one character guarantees progress however narrow the width is. At 10
            // units a character and width 30, "abcdef" gives "abc" and leaves "def".
            var fits = 1;
            while (fits < text.Length && canvas.MeasureText(text[..(fits + 1)], size).X <= maxWidth)
            {
                fits++;
            }
            // Steps back so the cut does not split a surrogate pair.
            if (char.IsHighSurrogate(text[fits - 1]) && fits > 1)
            {
                fits--;
            }
            lines.Add(text[..fits]);
            line.Clear().Append(text[fits..]);
        }
    }
}
