/*
 * Checks how the origin shift calls its registered hooks: in what order, how often, and until
 * when. Each test creates a host and clears the static hook list first, because hooks left by an
 * earlier test would be called too. The hooks only record that they ran, so the results are read
 * from a list or a counter.
 */
using Lanesplit.Game;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

public class FloatingOriginTests
{
    [Fact]
    public void Hooks_run_in_the_fixed_order_whatever_the_order_they_registered_in_and_a_failing_hook_does_not_stop_the_rest()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        LanesplitGame.ResetStatics();
        FloatingOrigin.Reset();
        var calls = new List<string>();
        FloatingOrigin.Register(ShiftOrder.Other, dx => calls.Add("other " + dx));
        FloatingOrigin.Register(ShiftOrder.TutorialCar, dx => calls.Add("tutorial"));
        FloatingOrigin.Register(ShiftOrder.Traffic, dx => throw new InvalidOperationException("broken traffic hook"));
        FloatingOrigin.Register(ShiftOrder.Police, dx => calls.Add("police"));
        FloatingOrigin.Register(ShiftOrder.CoolDriver, dx => calls.Add("cooldriver"));

        FloatingOrigin.Shift(3600f);

        // The two hooks registered last before the shift, police and cool driver, come out first.
        // The throwing hook leaves no entry, the later ones still run, and the distance 3600
        // arrives unchanged.
        Assert.Equal(new[] { "police", "cooldriver", "tutorial", "other 3600" }, calls);
        Assert.Equal(1, FloatingOrigin.ShiftCount);
    }

    [Fact]
    public void A_hook_registered_twice_runs_once_and_a_removed_or_reloaded_scene_hook_no_more()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        LanesplitGame.ResetStatics();
        FloatingOrigin.Reset();
        int n = 0;
        Action<float> hook = _ => n++;
        FloatingOrigin.Register(ShiftOrder.Scenery, hook);
        FloatingOrigin.Register(ShiftOrder.Scenery, hook);
        FloatingOrigin.Shift(3600f);
        Assert.Equal(1, n);

        // Removal needs the same delegate that was registered, hence the variable instead of a
        // lambda written inline.
        FloatingOrigin.Unregister(hook);
        FloatingOrigin.Shift(3600f);
        Assert.Equal(1, n);

        FloatingOrigin.Register(ShiftOrder.Scenery, hook);
        // Creating another host must drop the hook registered just above, so the count stays at 1.
        using var next = GameHost.CreateHeadless(new GameHostOptions());
        FloatingOrigin.Shift(3600f);
        Assert.Equal(1, n);
    }
}
