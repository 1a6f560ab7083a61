/*
 * Checks the controls that hold state: buttons that report down and up, a slider and a toggle.
 * Input arrives by several routes, namely by control name through the host, as entries in the
 * touch list, and as mouse events at screen positions. The button tests share BuildHud, whose
 * counters show that each press is paired with exactly one release, however the hold ends.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

public class ControlTests
{
    sealed class Hud
    {
        public Button Throttle = null!, Brake = null!;
        public int Down, Up, BrakeDown, BrakeUp;
    }

    /// <summary>
    /// Wires two buttons in opposite bottom corners to the counters, far enough apart that one
    /// finger cannot touch both. The tests call it after UiTestScene.Start.
    /// </summary>
    static Hud BuildHud()
    {
        var h = new Hud();
        var canvas = UiBuild.Canvas("HUD", navigation: false);
        h.Throttle = UiBuild.Button(canvas.transform, "Throttle", UiBuild.BottomRight, new Vector2(-40f, 40f), new Vector2(220f, 220f), "");
        h.Brake = UiBuild.Button(canvas.transform, "Brake", UiBuild.BottomLeft, new Vector2(40f, 40f), new Vector2(220f, 220f), "");
        h.Throttle.onDown.AddListener(() => h.Down++);
        h.Throttle.onUp.AddListener(() => h.Up++);
        h.Brake.onDown.AddListener(() => h.BrakeDown++);
        h.Brake.onUp.AddListener(() => h.BrakeUp++);
        return h;
    }

    [Fact]
    public void Hold_controls_press_and_release_by_name()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var h = BuildHud();
        Assert.True(host.Press("Throttle"));
        // Press still returns true for a control that is held, so the proof that nothing fired
        // twice is the Down count of 1 below.
        Assert.True(host.Press("Throttle"));   // already held: no second press
        host.RunFrames(30);
        Assert.True(h.Throttle.isPressed);
        Assert.Equal((1, 0), (h.Down, h.Up));
        Assert.True(host.Release("Throttle"));
        Assert.False(h.Throttle.isPressed);
        Assert.Equal((1, 1), (h.Down, h.Up));
        Assert.False(host.Release("Throttle"));
        Assert.Contains("not held", host.LastUiFailure);
    }

    [Fact]
    public void A_held_control_that_is_hidden_lets_go()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var h = BuildHud();
        Assert.True(host.Press("Brake"));
        h.Brake.gameObject.SetActive(false);
        // The release is raised inside SetActive itself, as no frame has run yet.
        Assert.Equal((1, 1), (h.BrakeDown, h.BrakeUp));
        Assert.False(h.Brake.isPressed);
        host.RunFrames(2);
        Assert.False(host.Release("Brake"));
        // Still 1 after two frames and a refused Release: the hold ended when the button was
        // hidden, and nothing raises onUp a second time.
        Assert.Equal(1, h.BrakeUp);
    }

    [Fact]
    public void Two_fingers_hold_two_controls_at_once()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host, 1280, 720);
        var h = BuildHud();
        var t = UiTestScene.Centre(h.Throttle);
        var b = UiTestScene.Centre(h.Brake);
        // Each touch has its own fingerId, which lets one finger lift while the other goes on
        // holding its button.
        host.Input.Touches.Add(new Touch { fingerId = 0, position = t, phase = TouchPhase.Began });
        host.Input.Touches.Add(new Touch { fingerId = 1, position = b, phase = TouchPhase.Began });
        host.RunFrames(5);
        Assert.True(h.Throttle.isPressed && h.Brake.isPressed);
        var lift = host.Input.Touches[0];
        lift.phase = TouchPhase.Ended;
        // The changed touch is stored back in the list so that the next frame reads the Ended
        // phase for finger 0 only.
        host.Input.Touches[0] = lift;
        host.RunFrames(1);
        Assert.False(h.Throttle.isPressed);
        Assert.True(h.Brake.isPressed);
        host.Input.Touches.Clear();          // the finger vanished without an end
        host.RunFrames(1);
        Assert.False(h.Brake.isPressed);
        // One down and one up per button: a lifted finger and a vanished one both count as a
        // single release.
        Assert.Equal((1, 1, 1, 1), (h.Down, h.Up, h.BrakeDown, h.BrakeUp));
    }

    [Fact]
    public void A_whole_number_slider_snaps_clamps_and_follows_the_pointer()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Settings");
        var s = UiBuild.Slider(canvas.transform, "Volume", UiBuild.Center, Vector2.Zero, new Vector2(1000f, 40f), 0f, 10f, 5f, wholeNumbers: true);
        // The listener is added after the slider is built, so the starting value of 5 is not in
        // this list.
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        // Assigning in code follows the same rules as dragging: 3.6 rounds to 4, and 42 is clamped
        // to the maximum of 10.
        s.value = 3.6f;
        Assert.Equal(4f, s.value);
        s.value = 42f;
        Assert.Equal(10f, s.value);
        s.value = 10f;                                   // no change, no event
        Assert.Equal(new[] { 4f, 10f }, seen);
        // The fill's right anchor is the value as a fraction of the range, here 10 / 10 = 1.
        Assert.Equal(1f, s.fillRect!.anchorMax.X);

        // Press at 30 % of the track, drag to 71 %: the value follows in whole steps.
        var r = s.GetComponent<Image>()!.canvasRect;
        // Turns a fraction of the track's width into a screen position. canvasRect is in canvas
        // units, hence the conversion; a fraction above 1 gives a point beyond the right end.
        Vector2 At(float f) => canvas.CanvasToScreen(new Vector2(r.x + r.width * f, r.center.Y), host.Input.ScreenSize);
        UiTestScene.MouseDown(host, At(0.3f));
        Assert.Equal(3f, s.value);
        UiTestScene.MouseMove(host, At(0.71f));
        // 0.71 of a 0 to 10 range is 7.1, which snaps to 7. Fill and handle then sit at the
        // snapped 0.7, not under the pointer at 0.71.
        Assert.Equal(7f, s.value);
        Assert.Equal(0.7f, s.fillRect.anchorMax.X, 4);
        Assert.Equal(0.7f, s.handleRect!.anchorMin.X, 4);
        UiTestScene.MouseMove(host, At(2f));            // dragging past the end stays at the end
        Assert.Equal(10f, s.value);
        UiTestScene.MouseUp(host, At(2f));
        // The left end would set the value to 0 if the drag were still going on.
        UiTestScene.MouseMove(host, At(0f));            // released: no more dragging
        Assert.Equal(10f, s.value);
    }

    [Fact]
    public void A_toggle_flips_and_shows_its_tick_only_when_on()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Settings");
        var box = UiBuild.Panel(canvas.transform, "Music", UiBuild.Center, Vector2.Zero, new Vector2(80f, 80f), Color.white);
        var tick = UiBuild.Panel(box.transform, "Tick", UiBuild.Center, Vector2.Zero, new Vector2(50f, 50f), Color.black);
        // The callback hands the tick image to the toggle while it is being added. The toggle
        // starts off and has already disabled the image by the first assert, without a frame in
        // between.
        var toggle = box.gameObject.AddComponent<Toggle>(t => t.graphic = tick);
        // Null tells "no event came" apart from an event that carried false.
        bool? last = null;
        toggle.onValueChanged.AddListener(v => last = v);
        Assert.False(tick.enabled);
        Assert.True(host.Click("Music"));
        Assert.True(toggle.isOn);
        Assert.True(last);
        Assert.True(tick.enabled);
    }
}
