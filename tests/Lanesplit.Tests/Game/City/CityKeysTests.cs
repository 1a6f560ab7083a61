using Lanesplit.Platform;

namespace Lanesplit.Tests.CityTests;

/// <summary>The city's ride keys: the arrows steer while riding and move the menus' focus only when paused.</summary>
public class CityKeysTests
{
    [Fact]
    public void Arrow_keys_held_and_tapped_in_a_city_ride_leave_the_focus_off_the_map_button_and_move_it_once_paused()
    {
        using var run = new CityRun();
        var ui = UiSystem.Current;
        var input = run.Host.Input;
        var before = ui.Focused;
        input.SetKey(Key.Up, true);
        run.Host.RunSeconds(1f);
        foreach (var k in new[] { Key.Left, Key.Right, Key.Down, Key.PadLeft, Key.PadDown, Key.Enter })
        {
            input.SetKey(k, true);
            run.Host.RunFrames(3);
            input.SetKey(k, false);
            run.Host.RunFrames(3);
            Assert.Same(before, ui.Focused);
            Assert.False(ui.FocusDrawn);
        }
        input.SetKey(Key.Up, false);
        Assert.True(run.Bike.speed > 10f);
        Assert.False(run.Map.isPaused);

        // paused, the same keys move a visible focus over the pause panel
        input.Tap(Key.P);
        run.Host.RunFrames(3);
        Assert.True(run.Map.isPaused);
        input.Tap(Key.Down);
        run.Host.RunFrames(1);
        Assert.NotNull(ui.Focused);
        Assert.True(ui.FocusVisible);
    }
}
