/*
 * Checks the canvas layout arithmetic against rectangles worked out by hand: how a window size
 * becomes a scale, how anchors, size deltas and transforms combine into a canvas rectangle, and
 * what a turned element puts in the draw list. Tests that need a scene create a headless host,
 * call UiTestScene.Start to fix the window size, and then build elements under a canvas. Canvas
 * units count upwards from the lower-left corner while screen pixels count downwards from the top,
 * so expected Y values differ between the two.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

public class LayoutTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    [InlineData(1024, 768)]
    public void Anchored_panels_stay_on_screen_at_any_size_and_aspect(int w, int h)
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host, w, h);
        var canvas = UiBuild.Canvas("HUD");
        var corner = UiBuild.Panel(canvas.transform, "Corner", UiBuild.TopRight, new Vector2(-20f, -20f), new Vector2(300f, 100f), Color.white);
        var reference = UiBuild.Panel(canvas.transform, "Reference", UiBuild.Center, Vector2.Zero, new Vector2(1920f, 1080f), Color.white);
        var screen = new Vector2(w, h);
        // The smaller ratio wins so that neither axis overflows. 1024×768 gives min(0.533, 0.711)
        // = 0.533 and a canvas of 1920×1440 units; 2560×1080 gives 1 and a canvas of 2560×1080.
        float scale = MathF.Min(w / 1920f, h / 1080f);
        Assert.Equal(scale, canvas.ScaleFor(screen), 4);

        // The corner panel hugs the top-right corner by 20 reference units, whatever the window.
        var r = corner.canvasRect;
        var size = canvas.SizeFor(screen);
        // The rectangle's x and y are its lower-left corner, so 320 is the 20 margin plus the 300
        // width, and 120 is the 20 margin plus the 100 height.
        Assert.Equal(size.X - 320f, r.x, 2);
        Assert.Equal(size.Y - 120f, r.y, 2);
        var topRight = canvas.CanvasToScreen(r.max, screen);
        Assert.Equal(w - 20f * scale, topRight.X, 1);
        Assert.Equal(20f * scale, topRight.Y, 1);

        // The whole 1920×1080 reference area always fits in the window.
        var full = reference.canvasRect;
        var lo = canvas.CanvasToScreen(full.min, screen);
        var hi = canvas.CanvasToScreen(full.max, screen);
        // On the tighter axis the reference edges land exactly on the window's edges, so half a
        // pixel of slack absorbs float rounding.
        Assert.InRange(lo.X, -0.5f, w + 0.5f);
        Assert.InRange(hi.X, -0.5f, w + 0.5f);
        Assert.InRange(hi.Y, -0.5f, h + 0.5f);
        Assert.InRange(lo.Y, -0.5f, h + 0.5f);
    }

    [Fact]
    public void Children_nest_inside_stretched_and_scaled_parents()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Menu");
        var frame = UiBuild.Fill(canvas.transform, "Frame", 100f);          // 1720 × 880 from (100, 100)
        Assert.Equal(new UiRect(100f, 100f, 1720f, 880f), frame.canvasRect);

        var bar = UiBuild.Rect(frame.transform, "Bar", UiBuild.Bottom, new Vector2(0f, 50f), new Vector2(400f, 40f));
        bar.anchorMin = new Vector2(0f, 0f);
        bar.anchorMax = new Vector2(1f, 0f);
        bar.sizeDelta = new Vector2(-20f, 40f);                             // stretched across, 10 in from each side
        Assert.Equal(new UiRect(110f, 150f, 1700f, 40f), bar.canvasRect);  // pivot at its bottom, 50 up

        // Scaling the frame by 0.5 about its centre pulls its children with it.
        frame.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var r = bar.canvasRect;
        // Distances from the frame's centre (960, 540) halve. The bar's left edge was 850 away at
        // 110 and is now 425 away at 535; its bottom was 390 below at 150 and is now 195 below at
        // 345.
        Assert.Equal(960f - 425f, r.x, 2);
        Assert.Equal(850f, r.width, 2);
        Assert.Equal(540f - 390f / 2f, r.y, 2);
        Assert.Equal(20f, r.height, 2);

        // The transform's own position moves the element like its anchored position does.
        frame.transform.localScale = Vector3.One;
        bar.transform.localPosition = new Vector3(0f, -20f, 0f);
        Assert.Equal(130f, bar.canvasRect.y, 2);
    }

    [Fact]
    public void Match_mode_blends_width_and_height()
    {
        var c = new GameObject("C").AddComponent<Canvas>();
        c.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        c.matchWidthOrHeight = 1f;
        Assert.Equal(1f, c.ScaleFor(new Vector2(2560, 1080)), 4);
        c.matchWidthOrHeight = 0f;
        Assert.Equal(2560f / 1920f, c.ScaleFor(new Vector2(2560, 1080)), 4);
        // Halfway is the geometric mean of the two ratios, sqrt(1.333 × 1) = 1.155, and not their
        // average of 1.167.
        c.matchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(2560f / 1920f), c.ScaleFor(new Vector2(2560, 1080)), 4);
    }

    [Fact]
    public void A_turned_element_is_drawn_turned_about_its_pivot_and_still_clicks_upright()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Menu");
        int clicks = 0;
        var b = UiBuild.Button(canvas.transform, "Spin", UiBuild.BottomLeft, new Vector2(100f, 100f), new Vector2(200f, 100f), "", () => clicks++);
        b.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        // No frame has run since the button was built, so layout is run by hand to fill the draw
        // list before it is read.
        UiSystem.Current.Layout(new Vector2(1920f, 1080f));
        var e = canvas.drawList[0];
        Assert.Equal(30f, e.rotation, 3);
        Assert.Equal(new Vector2(100f, 100f), e.pivot);           // its pivot is its lower-left corner
        Assert.True(host.Click("Spin"));
        Assert.Equal(1, clicks);
    }
}
