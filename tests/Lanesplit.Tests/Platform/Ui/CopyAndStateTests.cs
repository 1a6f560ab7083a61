/*
 * Checks what a button keeps to itself and what survives a change around it: its listeners after a
 * copy, its image tint in each state, its reaction to Enter after a mouse click, and held controls
 * across a scene load. Each test builds its own headless host and canvas, drives them by control
 * name, mouse or key, and reads the result from counters or from the image.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

public class CopyAndStateTests
{
    [Fact]
    public void A_copied_button_has_its_own_listeners_and_clicks_on_its_own()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Menu");
        int original = 0, copied = 0;
        var pin = UiBuild.Button(canvas.transform, "Pin", UiBuild.Center, new Vector2(-300f, 0f), new Vector2(120f, 120f), "1", () => original++);
        var copyObj = GameObject.Instantiate(pin.gameObject, canvas.transform);
        // Click looks controls up by name, so the copy needs one of its own.
        copyObj.name = "Pin2";
        var copy = copyObj.GetComponent<Button>()!;
        // The copy starts where the original stands. Moving it from x = -300 to 300 keeps the two
        // 120-wide buttons from covering each other.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300f, 0f);
        copy.onClick.AddListener(() => copied++);
        // Adding to the copy left this count at 1: the copy has its own list, even though the
        // listener copied into it still raises the same counter.
        Assert.Equal(1, pin.onClick.Count);

        Assert.True(host.Click("Pin2"));
        Assert.Equal((1, 1), (original, copied));   // the copy carries the original's listener, plus its own
        Assert.True(host.Click("Pin"));
        Assert.Equal((2, 1), (original, copied));
        Assert.Equal("1", copyObj.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void The_target_image_is_tinted_by_the_button_state()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Menu");
        var b = UiBuild.Button(canvas.transform, "Play", UiBuild.Center, Vector2.Zero, new Vector2(300f, 90f), "PLAY");
        var image = b.GetComponent<Image>()!;
        Assert.Equal(b.normalColor, image.stateTint);
        host.Press("Play");
        Assert.Equal(b.pressedColor, image.stateTint);
        // The hold is ended first, so that the disabled tint is seen without a press in progress.
        host.Release("Play");
        b.interactable = false;
        // The tint follows interactable at once, with no frame run after the assignment.
        Assert.Equal(b.disabledColor, image.stateTint);
        b.interactable = true;
        UiTestScene.MouseMove(host, UiTestScene.Centre(b));
        Assert.True(b.isHovered);
        Assert.Equal(b.highlightedColor, image.stateTint);
        // The caption is not the button's target: it keeps its own colour.
        Assert.Equal(Color.white, b.GetComponentInChildren<Text>()!.stateTint);
    }

    [Fact]
    public void Enter_does_nothing_for_a_button_the_mouse_clicked_until_the_keys_show_a_focus()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Menu");
        int clicks = 0;
        var b = UiBuild.Button(canvas.transform, "Play", UiBuild.Center, Vector2.Zero, new Vector2(300f, 90f), "PLAY", () => clicks++);
        var px = UiTestScene.Centre(b);
        UiTestScene.MouseDown(host, px);
        UiTestScene.MouseUp(host, px);
        Assert.Equal(1, clicks);
        // A tapped key is read during a frame, so each Tap is followed by RunFrames(1).
        host.Input.Tap(Key.Enter);
        host.RunFrames(1);
        Assert.Equal(1, clicks);
        // The arrow key only makes the focus visible and does not click; the Enter after it raises
        // the count to 2.
        host.Input.Tap(Key.Down);
        host.RunFrames(1);
        host.Input.Tap(Key.Enter);
        host.RunFrames(1);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_scene_load_forgets_held_controls_and_the_new_scene_clicks()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        int clicks = 0;
        // The callback builds the scene when it is loaded, so its Play button does not exist while
        // Throttle is being held.
        SceneManager.Register("Other", 1, _ =>
        {
            var c = UiBuild.Canvas("Menu");
            UiBuild.Button(c.transform, "Play", UiBuild.Center, Vector2.Zero, new Vector2(300f, 90f), "PLAY", () => clicks++);
        });
        UiTestScene.Start(host);
        var hud = UiBuild.Canvas("HUD");
        UiBuild.Button(hud.transform, "Throttle", UiBuild.Center, Vector2.Zero, new Vector2(200f, 200f), "");
        Assert.True(host.Press("Throttle"));
        host.LoadScene("Other");
        host.RunFrames(1);
        // False here means that the hold taken in the old scene is gone.
        Assert.False(host.Release("Throttle"));
        Assert.True(host.Click("Play"));
        Assert.Equal(1, clicks);
    }
}
