/*
 * Drives the controls page through taps and key presses, then checks the captions, the saved
 * strings and what the bike does with them. Key_ sends a key and lets the game run so it is
 * handled, and Cell reads the caption of one binding slot. A binding is saved as three names
 * joined by "|": first key, second key, gamepad button. The other tests call RideBindings directly
 * to check parsing, fallback and defaults.
 */
using Lanesplit.Game;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Tests.MenuScreens;

/// <summary>The settings' keys and gamepad page: rebinding with the keys, swaps, reset, and what the ride then reads.</summary>
public class ControlsPageTests
{
    /// <summary>
    /// The wait matters: a key only takes effect once frames run, so an assertion straight after
    /// Input.Tap would see the old state.
    /// </summary>
    static void Key_(GameHost host, Key k, float wait = 0.1f)
    {
        host.Input.Tap(k);
        host.RunSeconds(wait);
    }

    /// <summary>
    /// Slot 0 is the first key and slot 1 the second, in the same order as in the saved string.
    /// </summary>
    static string Cell(RideAction a, int slot) => GameObject.Find($"Bind_{a}_{slot}")!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void Throttle_rebound_with_the_keys_on_the_controls_page_rides_the_bike_after_a_restart_on_the_same_save()
    {
        // Both hosts get this one store, which is what makes the second start a restart on the
        // same save.
        var store = SettingsStore.InMemory();
        using (var host = Menu.Start(store))
        {
            var ui = UiSystem.Current;
            host.Tap("Button_Settings", 1.5f);
            Assert.True(returnButton.Instance!.inSettings);
            host.Tap("Button_ControlsPage", 0.3f);
            Assert.True(host.Shown("ControlsPanel"));
            Assert.Equal("Bind_Throttle_0", ui.Focused?.name);
            Assert.Equal("W", Cell(RideAction.Throttle, 0));

            // Enter waits for a key; the key pressed is not taken by the menu
            Key_(host, Key.Enter);
            Assert.True(host.Shown("CapturePanel"));
            Key_(host, Key.I);
            Assert.False(host.Shown("CapturePanel"));
            Assert.Equal("I", Cell(RideAction.Throttle, 0));
            Assert.Equal("Bind_Throttle_0", ui.Focused?.name);

            // a key another action uses asks first: cancel keeps both, swap trades them
            Key_(host, Key.Down);
            Assert.Equal("Bind_Brake_0", ui.Focused?.name);
            Key_(host, Key.Enter);
            Key_(host, Key.I);
            Assert.True(host.Shown("ConflictPanel"));
            Assert.Contains("I", GameObject.Find("ConflictText")!.GetComponent<Text>()!.text);
            // Cancelling must also put the focus back on the brake's cell, because the Enter that
            // follows opens the wait again without choosing a cell.
            Assert.True(host.Click("Button_SwapCancel"));
            host.RunFrames(2);
            Assert.Equal("S", Cell(RideAction.Brake, 0));
            Assert.Equal("I", Cell(RideAction.Throttle, 0));
            Key_(host, Key.Enter);
            // Left is the second key of SteerLeft, so it raises the conflict too. While a key is
            // awaited it is captured and does not move the focus.
            Key_(host, Key.Left);
            Assert.True(host.Shown("ConflictPanel"));
            Assert.Equal("Button_Swap", ui.Focused?.name);
            Key_(host, Key.Enter);
            // The swap is a trade: Brake takes LEFT, and its old S goes into the slot LEFT came
            // from, SteerLeft's slot 1.
            Assert.Equal("LEFT", Cell(RideAction.Brake, 0));
            Assert.Equal("S", Cell(RideAction.SteerLeft, 1));

            // Escape cancels a wait, then closes the page and leaves the settings open
            Key_(host, Key.Enter);
            Key_(host, Key.Escape, 0.2f);
            Assert.False(host.Shown("CapturePanel"));
            Assert.True(host.Shown("ControlsPanel"));
            Key_(host, Key.Escape, 0.2f);
            Assert.False(host.Shown("ControlsPanel"));
            Assert.True(returnButton.Instance!.inSettings);
            // Only the first name has changed; the second key and the gamepad button keep their
            // places.
            Assert.Equal("I|Up|PadRightTrigger", SettingsStore.GetString(Keys.Binding("Throttle")));
        }

        // a new start on the same save rides with the new keys
        using (var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store, StartScene = LanesplitGame.Desert }))
        {
            // This start goes straight to the desert scene, so the steps of Menu.Start are done by
            // hand. The mode and the traffic level are set after the reset and before the first
            // frame.
            LanesplitGame.ResetStatics();
            LanesplitGame.Register(host);
            VelocityManager.gameMode = GameModes.Race;
            VelocityManager.trafficLevel = 0;
            host.RunFrames(1);
            host.RunSeconds(1f);
            var bike = BikeControl.Instance!;
            // W is tried first: the old key must have stopped working, not merely been joined by
            // the new one.
            host.Input.SetKey(Key.W, true);
            host.RunSeconds(1f);
            Assert.Equal(0f, bike.accelFwd);
            host.Input.SetKey(Key.W, false);
            host.Input.SetKey(Key.I, true);
            host.RunSeconds(2f);
            Assert.Equal(1f, bike.accelFwd);
            Assert.True(bike.speed > 20f, $"speed {bike.speed}");
            host.Input.SetKey(Key.I, false);
            host.Input.SetKey(Key.Left, true);
            host.RunSeconds(0.2f);
            Assert.Equal(-1f, bike.accelBack);
        }
    }

    [Fact]
    public void Reset_puts_every_default_back_and_leaves_no_binding_in_the_save()
    {
        // The callback writes its values before the first frames run, so the page opens on an
        // already changed binding and dead zone.
        using var host = Menu.Start(before: () =>
        {
            SettingsStore.SetString(Keys.Binding("Horn"), "J|None|PadY");
            SettingsStore.SetFloat(Keys.StickDeadZone, 0.4f);
        });
        host.Tap("Button_Settings", 1.5f);
        host.Tap("Button_ControlsPage", 0.3f);
        Assert.Equal("J", Cell(RideAction.Horn, 0));
        Assert.Equal("0.40", GameObject.Find("DeadZoneValue")!.GetComponent<Text>()!.text);
        host.Tap("Button_DeadZoneUp", 0.1f);
        // One tap adds 0.05, from 0.40 to 0.45, and stores it at once.
        Assert.Equal(0.45f, SettingsStore.GetFloat(Keys.StickDeadZone), 3);
        host.Tap("Button_ControlsReset", 0.1f);
        Assert.Equal("H", Cell(RideAction.Horn, 0));
        // Reset removes the keys instead of saving the defaults under them, so each one must be
        // absent.
        foreach (var a in RideBindings.Actions) Assert.False(SettingsStore.HasKey(Keys.Binding(a.ToString())), a.ToString());
        Assert.False(SettingsStore.HasKey(Keys.StickDeadZone));
    }

    /// <summary>
    /// Valid text has exactly three fields. The second key and the button may be None, as in
    /// "I|None|None"; "W|Up" fails for having two fields and the empty text for having one.
    /// </summary>
    [Theory]
    [InlineData("I|Up|PadRightTrigger", true)]
    [InlineData("I|None|None", true)]
    [InlineData("Banana|Up|PadA", false)]      // not a key
    [InlineData("PadA|Up|PadB", false)]        // a gamepad button in a key's place
    [InlineData("W|Up|S", false)]              // a key in the gamepad's place
    [InlineData("Escape|Up|PadA", false)]      // the back key is the menus'
    [InlineData("3|Up|PadA", false)]           // a number is not a key name
    [InlineData("W|Up", false)]
    [InlineData("", false)]
    public void A_saved_binding_reads_back_only_as_keys_in_their_places(string text, bool valid) =>
        Assert.Equal(valid, RideBindings.TryParse(text, out _));

    /// <summary>
    /// Each value is judged on its own: the unknown name costs Throttle its binding and 7 is
    /// refused as a dead zone, while the sound Brake entry is kept as saved.
    /// </summary>
    [Fact]
    public void A_damaged_saved_binding_falls_back_to_the_default_with_a_line_in_the_log()
    {
        using var host = Menu.Start(before: () =>
        {
            SettingsStore.SetString(Keys.Binding("Throttle"), "Banana|Up|PadA");
            SettingsStore.SetString(Keys.Binding("Brake"), "J|None|PadX");
            SettingsStore.SetFloat(Keys.StickDeadZone, 7f);
        });
        var b = RideBindings.Load();
        Assert.Equal(RideBindings.Default(RideAction.Throttle), b[RideAction.Throttle]);
        Assert.Equal(new Binding(Key.J, Key.None, Key.PadX), b[RideAction.Brake]);
        Assert.Equal(RideBindings.DefaultDeadZone, b.deadZone);
        // The log line must name both the action and the refused text, so that a damaged save can
        // be traced.
        Assert.Contains(Log.Recent, l => l.Contains("Throttle") && l.Contains("Banana"));
        Assert.Contains(Log.Recent, l => l.Contains("dead zone"));
    }

    [Fact]
    public void The_default_bindings_use_every_key_and_button_once_and_every_text_exists_in_every_language()
    {
        var seen = new Dictionary<Key, RideAction>();
        foreach (var a in RideBindings.Actions)
        {
            var d = RideBindings.Default(a);
            // Each default must survive being formatted and parsed again, otherwise saving it
            // would change it.
            Assert.True(RideBindings.TryParse(RideBindings.Format(d), out var back) && back == d, a.ToString());
            foreach (var k in new[] { d.Key, d.Key2, d.Pad })
            {
                // None means an empty slot and may repeat, so it is left out of the check for
                // duplicates.
                if (k == Key.None) continue;
                Assert.False(seen.TryGetValue(k, out var other), $"{k} is {other}'s and {a}'s");
                seen[k] = a;
            }
        }
        Assert.Null(DeviceTexts.Problem(Lanesplit.Game.Content.Scenes.Garage.DevicePanels.UsedTexts));
    }
}
