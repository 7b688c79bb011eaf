/*
 * Pins down what LayoutCheck.Faults reports by drawing a few texts straight onto a headless
 * canvas, with no game or scene running. Canvas gives a cleared, recording canvas of a chosen
 * window size; a test draws on it and reads the faults from the recorded calls. Draw order
 * matters, since a later fill can hide an earlier text.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;

namespace Stumpora.Tests.Layout;

public class LayoutCheckTests
{
    private static HeadlessCanvas Canvas(int width, int height)
    {
        // Recording is on from the start because no host frame is run here to switch it on.
        var canvas = new HeadlessCanvas(Vector2.Zero) { RecordTexts = true };
        canvas.SetWindow(new Vector2(width, height));
        canvas.Clear(Rgba.Black);
        return canvas;
    }

    [Fact]
    public void Small_cut_off_and_overlapping_labels_are_faults_and_a_card_between_two_hides_the_first()
    {
        var c = Canvas(1280, 720);
        c.Text("Readable", new Vector2(100, 100), 16, Rgba.White);
        Assert.Empty(LayoutCheck.Faults(c));

        // One fault each: 11 is under the minimum of 12, a start at 1250 leaves only 30 units
        // before the edge at 1280, and (110, 102) falls on "Readable".
        c.Text("tiny", new Vector2(100, 200), 11, Rgba.White);
        c.Text("off the edge", new Vector2(1250, 300), 16, Rgba.White);
        c.Text("on top", new Vector2(110, 102), 16, Rgba.White);
        var faults = LayoutCheck.Faults(c);
        Assert.Contains(faults, f => f.Contains("\"tiny\" is 11 px high", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("\"off the edge\" runs out", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("\"Readable\"", StringComparison.Ordinal) && f.Contains("overlaps \"on top\"", StringComparison.Ordinal));

        var covered = Canvas(1280, 720);
        covered.Text("Behind", new Vector2(100, 100), 16, Rgba.White);
        // The card spans 50 to 350 across and 50 to 250 down. It must be drawn between the two
        // texts: before "Behind" it would hide nothing, and the pair would count as overlapping.
        covered.FillRoundedRect(new Rect(50, 50, 300, 200), 20, Rgba.Hex(0x1D2B55));
        covered.Text("On the card", new Vector2(110, 102), 16, Rgba.White);
        Assert.Empty(LayoutCheck.Faults(covered));
    }

    /// <summary>
    /// 8.5 x 1.5 = 12.75 pixels passes, while 7.5 x 1.5 = 11.25 falls short of 12.
    /// </summary>
    [Theory]
    // 1920 x 1080 shows the 1280 x 720 canvas at one and a half pixels a unit.
    [InlineData(1920, 1080, 8.5f, true)]
    [InlineData(1920, 1080, 7.5f, false)]
    [InlineData(1280, 720, 11.5f, false)]
    [InlineData(540, 1110, 12f, true)]
    public void A_text_counts_in_window_pixels(int width, int height, float size, bool readable)
    {
        var c = Canvas(width, height);
        c.Text("Label", new Vector2(100, 100), size, Rgba.White);
        Assert.Equal(readable, LayoutCheck.Faults(c).Count == 0);
    }
}
