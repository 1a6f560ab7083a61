/*
 * Measures how far and how steadily the bike moves sideways when a steering key is held for a set
 * time. One helper does the riding and returns the measurements, and the tests judge them for
 * short taps and for longer holds. Each measurement uses a new ride, so no sideways movement or
 * lean carries over from the one before.
 */
using Lanesplit.Platform;
using Xunit.Abstractions;

namespace Lanesplit.Tests.RidingTests;

/// <summary>Steering from the keys on the real highway: a tap nudges the bike, a hold changes lanes, and both settle.</summary>
public class KeySteeringTests(ITestOutputHelper output)
{
    record Run(float MostAside, float Aside, float Yaw, float Lean, float Steer);

    /// <summary>Rides up to a speed with the throttle held, holds a steering key, lets go and follows the bike.</summary>
    Run Steer(Key key, float holdSeconds, float afterSeconds, float speed = 100f)
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        var input = ride.Host.Input;
        input.SetKey(Key.W, true);
        Assert.True(ride.Until(() => bike.speed >= speed, 30f), "the bike never got up to speed");
        // Taken once the speed is reached, so drift during the run-up does not count as steering.
        float z0 = bike.transform.position.Z;
        input.SetKey(key, true);
        ride.Seconds(holdSeconds);
        input.SetKey(key, false);
        // The peak is sampled from the release onwards, one frame at a time: 1 s afterwards gives
        // 60 samples.
        float most = 0f;
        for (int i = 0; i < (int)MathF.Round(afterSeconds * 60f); i++)
        {
            ride.Host.RunFrames(1);
            most = MathF.Max(most, MathF.Abs(bike.transform.position.Z - z0));
        }
        // Yaw is measured from 270 degrees, the heading straight down the road, so 0 means the
        // bike is aligned with it.
        var r = new Run(most, bike.transform.position.Z - z0, GameMath.AngleDiff(270f, bike.transform.eulerAngles.Y), bike.MotorRotation, bike.steer);
        output.WriteLine($"{key} {holdSeconds:0.0} s from {speed:0}, {afterSeconds:0} s later: {r}");
        Assert.Equal(0, Engine.Current.ExceptionCount);
        return r;
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.Right, 1)]
    public void A_short_tap_at_100_moves_the_bike_a_fraction_of_a_lane_and_it_is_upright_a_second_later(Key key, int side)
    {
        var r = Steer(key, 0.2f, 1f);
        Assert.True(r.MostAside < 1f, $"the bike went {r.MostAside:0.00} sideways (a lane is 4)");
        // Right is positive Z. A left tap ending at -0.4 gives -0.4 * -1 = 0.4 and passes, while
        // no movement at all fails.
        Assert.True(r.Aside * side > 0f, "the bike went the wrong way");
        Assert.True(MathF.Abs(r.Yaw) < 1f, $"heading {r.Yaw:0.00}° off the road");
        Assert.True(MathF.Abs(r.Lean) < 1f, $"still leaning {r.Lean:0.00}°");
        Assert.True(MathF.Abs(r.Steer) < 0.02f, $"bars at {r.Steer:0.000}");
    }

    [Fact]
    public void Holding_a_key_changes_lanes_by_about_a_lane_a_second_and_the_bike_rides_straight_after()
    {
        float before = 0f;
        foreach (float hold in new[] { 0.5f, 0.8f, 1.1f })
        {
            var r = Steer(Key.D, hold, 2f);
            // Each hold must beat the previous one by more than 0.5: if the first ends at 1.2, the
            // second has to pass 1.7.
            Assert.True(r.Aside > before + 0.5f, $"a hold of {hold} s went {r.Aside:0.00}, no further than a shorter one ({before:0.00})");
            Assert.True(MathF.Abs(r.Yaw) < 1f && MathF.Abs(r.Lean) < 2f, $"after a hold of {hold} s: heading {r.Yaw:0.00}°, lean {r.Lean:0.00}°");
            before = r.Aside;
            if (hold == 0.8f) Assert.InRange(r.Aside, 2f, 5f);
        }
    }
}

