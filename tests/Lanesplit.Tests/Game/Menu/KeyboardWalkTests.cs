using Lanesplit.Game;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Platform;
using Xunit.Abstractions;

namespace Lanesplit.Tests.MenuScreens;

/// <summary>The menus and a ride played with the keyboard (and the gamepad's d-pad and A) only.</summary>
public class KeyboardWalkTests(ITestOutputHelper output)
{
    static void Key_(GameHost host, Key k, float wait = 0.1f)
    {
        host.Input.Tap(k);
        host.RunSeconds(wait);
    }

    /// <summary>
    /// Moves the visible focus onto the named control with arrow keys (each step toward it on screen, the other
    /// axis when one gets nowhere) and presses it with <paramref name="press"/>.
    /// </summary>
    void Go(GameHost host, string target, Key press = Key.Enter, float wait = 0.6f, bool pad = false, bool vertical = false)
    {
        var ui = UiSystem.Current;
        var path = new List<string>();
        for (int step = 0; step < 16; step++)
        {
            var f = ui.Focused;
            if (f != null && ui.FocusVisible && f.gameObject.name == target)
            {
                output.WriteLine($"{target}: {string.Join(" ", path)} {press}");
                Key_(host, press, wait);
                return;
            }
            var goal = GameObject.Find(target)?.GetComponent<Selectable>();
            Assert.True(goal != null, $"{target} is not shown (focus on {f?.gameObject.name})");
            Key k;
            if (f == null || !ui.FocusVisible || !ui.TryScreenCentre(f, out var from) || !ui.TryScreenCentre(goal!, out var to)) k = pad ? Key.PadDown : Key.Down;
            else
            {
                var d = to - from;
                bool across = MathF.Abs(d.X) > MathF.Abs(d.Y);
                // a row of buttons above may sit off to the side: after a step that got nowhere, try the other axis
                if (path.Count > 0 && path[^1].EndsWith('!')) across = !across;
                if (vertical) across = false;
                k = across ? (d.X > 0 ? (pad ? Key.PadRight : Key.Right) : (pad ? Key.PadLeft : Key.Left))
                           : (d.Y > 0 ? (pad ? Key.PadDown : Key.Down) : (pad ? Key.PadUp : Key.Up));
            }
            var before = ui.Focused;
            Key_(host, k, 0.05f);
            path.Add(k + (ui.Focused == before && ui.FocusVisible ? "!" : ""));
        }
        Assert.Fail($"the arrows never reached {target}: {string.Join(" ", path)}, focus on {ui.Focused?.gameObject.name}");
    }

    [Fact]
    public void Garage_bike_mode_ride_results_and_back_to_the_garage_with_keys_only()
    {
        using var host = Menu.Start(before: () => SettingsStore.SetInt(Keys.Money, 1000));
        var ui = UiSystem.Current;
        Assert.Equal("Button_Play", ui.Focused?.name);
        Assert.True(ui.FocusVisible);

        // the garage: ←/→ switch bikes (the focus stays where it is), Escape goes back
        Go(host, "Button_Garage");
        Assert.True(returnButton.Instance!.inGarage);
        var focus = ui.Focused;
        Key_(host, Key.Right, 0.3f);
        Assert.Equal(1, Menu.G.selectedMoto);
        Key_(host, Key.PadLeft, 0.3f);
        Assert.Equal(0, Menu.G.selectedMoto);
        Assert.Same(focus, ui.Focused);
        // buy the second bike and ride it: the rating question after the purchase goes with Escape
        Key_(host, Key.Right, 0.3f);
        // (the arrows across switch bikes here, so the way to the buttons is up and down)
        Go(host, "Button_BuyBike", vertical: true);
        Assert.True(SettingsStore.HasKey(Keys.UnlockedMoto(1)));
        if (host.Shown("RatePanel")) Key_(host, Key.Escape, 0.5f);
        Go(host, "Button_ChooseBike", Key.Enter, 1f, vertical: true);
        Assert.Equal(1, SettingsStore.GetInt(Keys.SelectedBike));
        if (!returnButton.Instance!.inMainMenu) Key_(host, Key.Escape, 0.8f);
        Assert.True(returnButton.Instance!.inMainMenu);

        // a mode and its ride, with the gamepad's d-pad and A
        Go(host, "Button_Play", Key.PadA, pad: true);
        Go(host, "Button_Race", Key.PadA, 1.2f, pad: true);
        Go(host, "Button_Ride", Key.PadA, 0.1f, pad: true);
        Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Desert, 5f));
        host.RunSeconds(0.5f);

        // ride into the traffic with the throttle held until the crash, then let the results come
        host.Input.SetKey(Key.Up, true);
        Assert.True(host.RunUntil(() => BikeControl.Instance!.crash || Manager.gameOver, 120f), "the bike never met the traffic");
        host.Input.SetKey(Key.Up, false);
        Assert.True(host.RunUntil(() => Manager.Instance!.isPanelResults, 20f), "no results after the crash");
        // the results count up, then their buttons take the keys
        host.RunSeconds(4f);
        Go(host, "Button_Results_Menu", Key.Enter, 0.2f);
        Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Garage, 8f));
        host.RunSeconds(1f);
        Assert.NotNull(ui.Focused);
        Assert.Equal(0, Engine.Current.ExceptionCount);
    }

}
