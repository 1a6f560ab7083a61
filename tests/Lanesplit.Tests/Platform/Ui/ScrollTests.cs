/*
 * Drives a horizontally scrolling strip of buttons through simulated pointer and wheel input, and
 * checks when a press counts as a click, when it becomes a drag, and where the strip stops. Build
 * must come after UiTestScene.Start; it returns the scroll view, its content and a list to which
 * the pins' click handlers add their level. The pointer helpers run one frame per step, so a
 * gesture is a sequence of frames. Content position is 0 at the start and grows more negative as
 * the view moves right.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

public class ScrollTests
{
    /// <summary>
    /// Handles a test needs after Build; Clicked keeps levels in click order, so order and repeats
    /// are checked as well as presence.
    /// </summary>
    sealed class Map
    {
        public ScrollRect Scroll = null!;
        public RectTransform Content = null!;
        public readonly List<int> Clicked = new();
    }

    // A 800-wide window on a 3000-wide strip of 20 level pins, like the career map.
    static Map Build()
    {
        var m = new Map();
        var canvas = UiBuild.Canvas("Menu");
        var view = UiBuild.Panel(canvas.transform, "Career_Viewport", UiBuild.Center, Vector2.Zero, new Vector2(800f, 400f), new Color(0f, 0f, 0f, 0.4f));
        // The mask limits hits as well as drawing: pins beyond the 800-unit window must not take
        // clicks.
        view.gameObject.AddComponent<RectMask>();
        m.Content = UiBuild.Rect(view.transform, "Career_Menu_Background", UiBuild.Left, Vector2.Zero, new Vector2(3000f, 400f));
        for (int k = 0; k < 20; k++)
        {
            // A fresh local for each pass gives each handler its own level. Capturing k itself
            // would share one variable, and a later click would see its final value of 20.
            int level = k + 1;
            UiBuild.Button(m.Content.transform, "Pin" + level, UiBuild.Left, new Vector2(40f + 150f * k, 0f), new Vector2(100f, 100f), level.ToString(), () => m.Clicked.Add(level));
        }
        // Inertia is off so that a drag leaves the strip exactly where the pointer put it; the
        // flick test turns it back on.
        m.Scroll = view.gameObject.AddComponent<ScrollRect>(s => { s.content = m.Content; s.vertical = false; s.inertia = false; });
        return m;
    }

    [Fact]
    public void Pins_outside_the_window_cannot_be_clicked_and_a_tap_inside_clicks()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var m = Build();
        // Pin12 starts at 40 + 150 × 11 = 1690, far outside the 800-wide window, while Pin2 covers
        // 190 to 290.
        Assert.False(host.Click("Pin12"));
        Assert.True(host.Click("Pin2"));
        var px = UiTestScene.Centre(m.Content.transform.Find("Pin3")!.GetComponent<Button>()!);
        UiTestScene.MouseDown(host, px);
        UiTestScene.MouseMove(host, px + new Vector2(5f, 0f));     // a small wobble is still a tap
        UiTestScene.MouseUp(host, px + new Vector2(5f, 0f));
        Assert.Equal(new[] { 2, 3 }, m.Clicked);
    }

    [Fact]
    public void A_drag_that_starts_on_a_pin_scrolls_instead_of_clicking_and_stops_at_the_ends()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host, 1280, 720);
        var m = Build();
        var pin = m.Content.transform.Find("Pin2")!.GetComponent<Button>()!;
        var px = UiTestScene.Centre(pin);
        // Pointer moves are in pixels but the strip moves in canvas units. At 1280×720 one unit is
        // 0.667 pixels, so 400 units need a move of about 267 pixels.
        float scale = 720f / 1080f;

        UiTestScene.MouseDown(host, px);
        Assert.True(pin.isPressed);
        UiTestScene.MouseMove(host, px + new Vector2(-40f, 0f));
        // The strip must end at the full -400, so the distance used up in telling a drag from a
        // tap is not lost.
        UiTestScene.MouseMove(host, px + new Vector2(-400f * scale, 0f));
        Assert.False(pin.isPressed);
        UiTestScene.MouseUp(host, px + new Vector2(-400f * scale, 0f));
        Assert.Empty(m.Clicked);
        Assert.Equal(-400f, m.Content.anchoredPosition.X, 1);
        // Pin7 starts at 940, outside the window before the drag; at -400 it covers 540 to 640.
        Assert.True(host.Click("Pin7"));                          // scrolled into view

        // Dragging back far past the start stops at the start.
        var at = new Vector2(640f, 360f);
        UiTestScene.MouseDown(host, at);
        // 900 pixels are 1350 units, well beyond the 400 needed to get back to the start.
        UiTestScene.MouseMove(host, at + new Vector2(900f, 0f));
        UiTestScene.MouseUp(host, at + new Vector2(900f, 0f));
        Assert.Equal(0f, m.Content.anchoredPosition.X, 1);
        Assert.Equal(0f, m.Scroll.normalizedPosition.X, 3);

        // And the far end: the strip's right edge meets the window's.
        m.Scroll.DragBy(new Vector2(-10000f, 0f));
        // The furthest position is window width minus strip width, 800 - 3000 = -2200. Pin20, at
        // 2890 to 2990, then shows at 690 to 790.
        Assert.Equal(-2200f, m.Content.anchoredPosition.X, 1);
        Assert.Equal(1f, m.Scroll.normalizedPosition.X, 3);
        Assert.True(host.Click("Pin20"));
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var m = Build();
        host.Input.PointerPosition = new Vector2(960f, 540f);
        host.Input.Scroll = -2f;
        host.RunFrames(1);
        // Two wheel steps move the strip 120 units, 60 a step, and they act sideways because
        // vertical scrolling is off.
        Assert.Equal(-120f, m.Content.anchoredPosition.X, 1);
        host.Input.PointerPosition = new Vector2(10f, 10f);       // not over the map
        host.Input.Scroll = -2f;
        host.RunFrames(1);
        Assert.Equal(-120f, m.Content.anchoredPosition.X, 1);
    }

    [Fact]
    public void A_flick_glides_on_and_comes_to_rest_even_while_the_game_is_paused()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var m = Build();
        m.Scroll.inertia = true;
        Time.timeScale = 0f;
        var at = new Vector2(1200f, 540f);
        UiTestScene.MouseDown(host, at);
        // Four moves of 30 pixels in successive frames give the strip a speed to carry on with
        // after release.
        for (int k = 1; k <= 4; k++) UiTestScene.MouseMove(host, at - new Vector2(30f * k, 0f));
        UiTestScene.MouseUp(host, at - new Vector2(120f, 0f));
        float released = m.Content.anchoredPosition.X;
        host.RunFrames(10);
        Assert.True(m.Content.anchoredPosition.X < released - 20f, $"no glide: {released} -> {m.Content.anchoredPosition.X}");
        host.RunSeconds(4f);
        // Velocity has to reach exactly zero, not just become tiny, because the position is then
        // compared without tolerance over five more frames.
        Assert.Equal(Vector2.Zero, m.Scroll.velocity);
        float rest = m.Content.anchoredPosition.X;
        host.RunFrames(5);
        Assert.Equal(rest, m.Content.anchoredPosition.X);
    }
}
