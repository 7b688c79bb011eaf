/*
 * Shows a progress task's speed as a rounded whole number with invariant-culture thousands
 * separators, so 12345.6 reads "12,346 matches/s" and a speed not yet known reads as 0.
 */
using System.Globalization;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace Stumpora;

/// <summary>The progress bar's rate, in matches a second.</summary>
internal sealed class MatchRateColumn : ProgressColumn
{
    public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime) =>
        new Text(string.Create(CultureInfo.InvariantCulture, $"{task.Speed ?? 0:N0} matches/s"), new Style(Color.Aqua));
}
