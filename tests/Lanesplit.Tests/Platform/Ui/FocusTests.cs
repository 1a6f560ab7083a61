/*
 * Checks keyboard and gamepad focus: which control a direction key picks, which canvas may hold
 * the focus, and when a key changes a value instead of moving on. Tap sends one key and runs one
 * frame, after which the tests read UiSystem.Current.Focused. In each test the first direction key
 * only shows the focus, and later ones move it or step the slider.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

public class FocusTests
{
    /// <summary>
    /// Runs a frame after the key, because the focus changes only when the UI processes its input.
    /// </summary>
    static void Tap(GameHost host, Key k)
    {
        host.Input.Tap(k);
        host.RunFrames(1);
    }

    [Fact]
    public void Arrow_keys_move_the_focus_to_the_nearest_button_and_enter_presses_it()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Menu");
        var clicks = new List<string>();
        //   Play      Garage
        //   Settings  Quit
        Button Make(string n, float x, float y) =>
            UiBuild.Button(canvas.transform, n, UiBuild.Center, new Vector2(x, y), new Vector2(300f, 90f), n, () => clicks.Add(n));
        // Rows and columns are 10 units out of line on purpose of the check: Garage is not level
        // with Play, nor Settings directly below it, yet the moves must still find them.
        var play = Make("Play", -200f, 100f);
        var garage = Make("Garage", 200f, 110f);
        var settings = Make("Settings", -210f, -100f);
        var quit = Make("Quit", 200f, -100f);
        var ui = UiSystem.Current;

        Tap(host, Key.Enter);                        // no focus yet: nothing happens
        Assert.Empty(clicks);
        Tap(host, Key.Down);                         // the first key shows the focus on the first button
        Assert.Same(play, ui.Focused);
        Assert.True(ui.FocusVisible);
        Tap(host, Key.Right);
        Assert.Same(garage, ui.Focused);
        Tap(host, Key.Down);
        Assert.Same(quit, ui.Focused);
        // Pad directions move the focus just as the arrow keys do.
        Tap(host, Key.PadLeft);
        Assert.Same(settings, ui.Focused);
        Tap(host, Key.Left);                         // nothing further left: the focus stays
        Assert.Same(settings, ui.Focused);
        Tap(host, Key.PadA);
        Assert.Equal(new[] { "Settings" }, clicks);

        // A disabled button is skipped: right of Play is then Quit, the nearest on that side.
        Tap(host, Key.Up);
        Assert.Same(play, ui.Focused);
        garage.interactable = false;
        // From Play at x = -200, Settings at -210 lies to the left, so Quit at 200 is the only
        // enabled button to the right, although it is a row lower.
        Tap(host, Key.Right);
        Assert.Same(quit, ui.Focused);
    }

    [Fact]
    public void Only_the_top_most_canvas_with_buttons_takes_the_focus()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var menu = UiBuild.Canvas("Menu");
        var play = UiBuild.Button(menu.transform, "Play", UiBuild.Center, new Vector2(-500f, 0f), new Vector2(300f, 90f), "PLAY");
        var dialogCanvas = UiBuild.Canvas("Dialogs", sortingOrder: 3);
        var back = UiBuild.Button(dialogCanvas.transform, "Back", UiBuild.Center, new Vector2(500f, 0f), new Vector2(300f, 90f), "BACK");
        int backs = 0;
        back.onClick.AddListener(() => backs++);
        var ui = UiSystem.Current;
        // Back gets the first focus although Play was created earlier, because its canvas has the
        // higher sorting order.
        Tap(host, Key.Left);
        Assert.Same(back, ui.Focused);
        // Play lies to the left, at -500 against 500, but on the lower canvas, so the focus does
        // not cross over.
        Tap(host, Key.Left);
        Assert.Same(back, ui.Focused);
        Tap(host, Key.Enter);
        Assert.Equal(1, backs);

        dialogCanvas.gameObject.SetActive(false);
        // With the dialog hidden, the menu is the top canvas with buttons, and the next key puts
        // the focus there.
        Tap(host, Key.Right);
        Assert.Same(play, ui.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_as_value_steps()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Settings");
        var s = UiBuild.Slider(canvas.transform, "Sensitivity", UiBuild.Center, Vector2.Zero, new Vector2(600f, 40f), 0f, 4f, 2f, wholeNumbers: true);
        Tap(host, Key.Down);
        Assert.Same(s, UiSystem.Current.Focused);
        Tap(host, Key.Right);
        Tap(host, Key.Right);
        // The steps go 2, 3, 4; this third press is already at the maximum and changes nothing.
        Tap(host, Key.Right);
        Assert.Equal(4f, s.value);
        Tap(host, Key.Left);
        Assert.Equal(3f, s.value);
    }
}
