/*
 * Checks where elements land when the canvas changes size. Each test builds a small tree, calls
 * ArrangeFor with one or more canvas sizes, and compares the resulting rectangles or scales with
 * hand-worked numbers. Clicks and a recording canvas then confirm that input and drawing use the
 * same placement.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;

namespace Stumpora.Engine.Tests.UI;

public sealed class ArrangeTests
{
    [Fact]
    public void A_centred_card_follows_the_canvas_and_its_button_takes_the_click_where_it_is_drawn()
    {
        var ui = new UiHarness();
        var screen = ui.Root.Add(new UiElement(new Rect(0, 0, 540, 1110)).Fill());
        var card = screen.Add(new Panel(new Rect(50, 330, 440, 300)).Centre());
        var ok = card.Add(new Button(new Rect(120, 200, 200, 70), "OK"));
        var clicks = 0;
        ok.onClick.AddListener(() => clicks++);

        foreach (var canvas in new[] { new Vector2(1280, 720), new Vector2(800, 600), new Vector2(540, 1110) })
        {
            ui.Root.ArrangeFor(canvas);
            Assert.Equal(new Rect(0, 0, canvas.X, canvas.Y), screen.Rect);
            Assert.Equal(canvas / 2, card.WorldRect.Center);
            var before = clicks;
            // The click goes to the place the layout reports, so drawing and hit testing must
            // agree at each size.
            ui.Click(ok.WorldRect.Center.X, ok.WorldRect.Center.Y);
            Assert.Equal(before + 1, clicks);
        }
        // Where the card sat on the portrait canvas is empty on a landscape one.
        ui.Root.ArrangeFor(new Vector2(1280, 720));
        // Centred on 1280 by 720 the card spans x 420 to 860, so x 270 misses it and the count
        // stays at the loop's three.
        ui.Click(270, 565);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_card_taller_than_the_canvas_is_scaled_down_to_fit_and_never_up()
    {
        var ui = new UiHarness();
        var card = ui.Root.Add(new Panel(new Rect(0, 0, 480, 760)).Centre(20));
        ui.Root.ArrangeFor(new Vector2(1280, 720));
        // The margin of 20 applies above and below: 680 / 760 is about 0.895. On the taller canvas
        // 1160 / 760 would exceed 1, so the scale stops at 1.
        Assert.Equal((720 - 40) / 760f, card.Scale, 3);
        Assert.True(card.WorldRect.Y >= 20 - 0.01f && card.WorldRect.Bottom <= 700.01f);
        ui.Root.ArrangeFor(new Vector2(1920, 1200));
        Assert.Equal(1f, card.Scale);
    }

    [Fact]
    public void A_block_keeps_its_design_place_in_portrait_and_its_scaled_corner_lands_on_the_landscape_point()
    {
        var ui = new UiHarness();
        var block = ui.Root.Add(new UiElement(new Rect(14, 210, 512, 640))).Block(_ => new Vector2(20, 100), _ => 0.5f);
        ui.Root.ArrangeFor(new Vector2(640, 1110));
        // In portrait both functions are ignored. The canvas is 100 wider than 540, and half of
        // that moves x from 14 to 64.
        Assert.Equal(new Rect(64, 210, 512, 640), block.WorldRect);
        ui.Root.ArrangeFor(new Vector2(1280, 720));
        // The landscape point is the corner after scaling; 512 by 640 at 0.5 gives 256 by 320.
        Assert.Equal(new Rect(20, 100, 256, 320), block.WorldRect);
    }

    [Fact]
    public void A_painted_picture_of_a_scaled_element_is_drawn_at_its_scale()
    {
        var root = new UiRoot(new Vector2(1280, 720));
        var canvas = new Headless.HeadlessCanvas(new Vector2(1280, 720)) { RecordTexts = true };
        var card = root.Add(new UiElement(new Rect(100, 100, 400, 200)) { Scale = 0.5f });
        card.Add(new UiImage(new Rect(0, 0, 400, 200), (c, r) => c.Text("Title", new Vector2(r.X + 20, r.Y + 40), 24, Rgba.White)));
        root.Draw(canvas);
        var text = Assert.Single(canvas.Texts);
        Assert.Equal(12f, text.PixelHeight, 3);
        // The card shrinks around its centre (300, 200): its corner is at (200, 150).
        Assert.Equal(new Vector2(210, 170), text.Bounds.Position);
    }
}
