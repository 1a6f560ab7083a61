/*
 * Checks when the touch buttons and the key prompt bar are visible during a ride. Visibility is
 * read from the scene objects, while input goes in through the host as pointer, key and button
 * presses. Settings are passed to the ride's constructor, which applies them before the first
 * frame, so the scene starts with them in place. The timed checks depend on order, since a press
 * on the screen and the riding after it decide what is shown.
 */
using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

/// <summary>The ride's on-screen buttons show when the screen is used, and the prompt bar shows the keys.</summary>
public class OnScreenControlsTests
{
    /// <summary>
    /// A layer that does not exist counts as hidden, and so does one whose parent is inactive.
    /// </summary>
    static bool ButtonsShown() =>
        GameObject.Find(Lanesplit.Game.Content.Scenes.Desert.BikeSetup.OnScreenLayerName, true) is { } o && o.activeInHierarchy;

    /// <summary>
    /// A press takes two frames, one with the pointer down and held and one with it up, so the game
    /// sees both edges.
    /// </summary>
    static void PressScreen(GameHost host, Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.PointerDown = true;
        host.Input.PointerHeld = true;
        host.RunFrames(1);
        host.Input.PointerHeld = false;
        host.Input.PointerUp = true;
        host.RunFrames(1);
    }

    [Fact]
    public void In_auto_the_buttons_come_with_a_press_on_the_ride_and_go_after_some_seconds_of_keyboard_riding()
    {
        using var ride = new Ride();
        var host = ride.Host;
        Assert.False(host.Press("Button_Throttle"), "the buttons show before the screen was touched");
        // The key is never released, so the keyboard stays in use for the rest of the test.
        host.Input.SetKey(Key.Up, true);
        ride.Seconds(3f);
        Assert.False(ButtonsShown());

        // a press on the road (the middle of the window) brings them
        PressScreen(host, host.Input.ScreenSize * 0.5f);
        host.RunFrames(2);
        Assert.True(host.Press("Button_Throttle"), host.LastUiFailure);
        host.Release("Button_Throttle");

        // riding on with the keys only, they go again after some seconds
        ride.Seconds(2f);
        // Still shown after 2 s and gone after 8 s in total, so the hiding delay may be tuned
        // between those limits without breaking the test.
        Assert.True(ButtonsShown());
        ride.Seconds(6f);
        Assert.False(ButtonsShown());
    }

    [Theory]
    [InlineData(OnScreenMode.On, true)]
    [InlineData(OnScreenMode.Off, false)]
    public void The_setting_keeps_the_buttons_on_or_off_whatever_is_pressed(OnScreenMode mode, bool shown)
    {
        using var ride = new Ride(settings: () => OnScreenControls.Set(mode));
        Assert.Equal(shown, ButtonsShown());
        // The same press and 8 s of key riding that show and then hide the buttons in auto must
        // change nothing here.
        PressScreen(ride.Host, ride.Host.Input.ScreenSize * 0.5f);
        ride.Host.Input.SetKey(Key.Up, true);
        ride.Seconds(8f);
        Assert.Equal(shown, ButtonsShown());
    }

    [Fact]
    public void The_prompt_bar_shows_the_current_keys_at_the_start_then_goes_and_comes_back_in_the_pause()
    {
        // Pause is rebound to O before the scene loads, so the bar has to read the current binding
        // and not a fixed text.
        using var ride = new Ride(settings: () => SettingsStore.SetString(Lanesplit.Game.Core.Keys.Binding("Pause"), "O|None|PadStart"));
        var bar = GameObject.Find("PromptBar", true)!;
        var text = GameObject.Find("PromptText")!.GetComponent<Text>()!;
        Assert.True(bar.activeInHierarchy);
        Assert.Contains("W / UP", text.text);
        Assert.Contains(DeviceTexts.Get("PromptThrottle"), text.text);
        Assert.Contains("<color=#FFD040>O</color> " + DeviceTexts.Get("PromptPause"), text.text);
        ride.Seconds(8f);
        Assert.False(bar.activeInHierarchy);

        // the rebound pause key pauses, and the pause shows the bar again
        ride.Host.Input.Tap(Key.O);
        ride.Host.RunFrames(3);
        // A time scale of zero is the sign that the rebound key really paused the ride.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(bar.activeInHierarchy);
    }
}
