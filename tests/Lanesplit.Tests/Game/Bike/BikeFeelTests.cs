/*
 * Measures every bike on a full-throttle run from rest and compares the figures with its garage
 * entry. Measure rides one bike for a fixed time and returns a FeelRun; the test walks the bikes
 * in index order, holding each run against the previous one. Misses are collected rather than
 * asserted at once, so one failure lists the faults of all bikes.
 */
using Lanesplit.Game.Data;
using Lanesplit.Platform;
using Xunit.Abstractions;

namespace Lanesplit.Tests.RidingTests;

/// <summary>What a full-throttle run from rest on an empty road gives.</summary>
record FeelRun(int Bike, float ZeroTo100, float ToNinetyPercent, float Top, int GearChanges, int HighestGear, float WorstSpin);

/// <summary>Every bike rides as the garage promises: its 0–100 time, its top speed reached soon, and each dearer bike quicker.</summary>
public class BikeFeelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Longer than the 30 s allowed for reaching 90 %, so a bike that is a little late is reported
    /// with its real time.
    /// </summary>
    const float RunSeconds = 35f;

    /// <summary>
    /// A speed that is not reached leaves its time at NaN. Times advance by one frame, so they are
    /// exact to about 1/60 s.
    /// </summary>
    static FeelRun Measure(int bikeIndex)
    {
        using var ride = new Ride(bike: bikeIndex);
        var bike = ride.Bike;
        float limit = bike.bikeSetting.LimitForwardSpeed;
        var rear = bike.wheels[1].collider;
        ride.Cam.BikeAccelForward(1f);
        float t = 0f, to100 = float.NaN, to90 = float.NaN, top = 0f, spin = 0f;
        int changes = 0, gear = bike.currentGear, highest = gear;
        while (t < RunSeconds)
        {
            ride.Host.RunFrames(1);
            t += GameHost.HeadlessFrame;
            top = MathF.Max(top, bike.speed);
            // Counts changes down as well as up, so hunting between two gears raises the count.
            if (bike.currentGear != gear) { changes++; gear = bike.currentGear; highest = Math.Max(highest, gear); }
            if (float.IsNaN(to100) && bike.speed >= 100f) to100 = t;
            if (float.IsNaN(to90) && bike.speed >= 0.9f * limit) to90 = t;
            // once rolling, how far the rear tyre turns faster than the road (1 = spinning on the spot)
            if (t > 1f && rear.GetGroundHit(out var hit)) spin = MathF.Max(spin, -hit.forwardSlip);
        }
        return new FeelRun(bikeIndex, to100, to90, top, changes, highest, spin);
    }

    [Fact]
    public void Every_bike_reaches_100_in_its_garage_time_and_its_top_speed_within_half_a_minute_each_one_quicker_than_the_last()
    {
        var problems = new List<string>();
        FeelRun? previous = null;
        for (int i = 0; i < Bikes.Count; i++)
        {
            var b = Bikes.GetOrDefault(i);
            var r = Measure(i);
            output.WriteLine($"{i} {b.Name,-13} garage {b.Acceleration,4} s / {b.MaxSpeed}: 0-100 {r.ZeroTo100,5:F2} s, 90 % {r.ToNinetyPercent,5:F2} s, top {r.Top,5:F1}, {r.GearChanges} changes (to {r.HighestGear}), spin {r.WorstSpin:F2}");
            int last = b.Setting.gears.Length - 1;
            // Written as a negated "within" test because comparisons with NaN are false: a bike
            // that never got to 100 is reported too. A garage time of 4 s accepts 3 to 5 s.
            if (!(MathF.Abs(r.ZeroTo100 - b.Acceleration) <= 0.25f * b.Acceleration)) problems.Add($"{b.Name}: 0-100 in {r.ZeroTo100:F2} s, the garage says {b.Acceleration} s");
            if (!(r.ToNinetyPercent <= 30f)) problems.Add($"{b.Name}: 90 % of {b.MaxSpeed} after {r.ToNinetyPercent:F1} s");
            // The band is lopsided: for a garage speed of 200 it runs from 194 to 202.
            if (r.Top < 0.97f * b.MaxSpeed || r.Top > 1.01f * b.MaxSpeed) problems.Add($"{b.Name}: top speed {r.Top:F1}, the garage says {b.MaxSpeed}");
            // Gear 0 is reverse, so the last index equals the number of forward gears. With six of
            // them, up to 12 changes pass.
            if (r.HighestGear != last || r.GearChanges > 2 * last) problems.Add($"{b.Name}: {r.GearChanges} gear changes up to gear {r.HighestGear} of {last}");
            if (r.WorstSpin > 0.7f) problems.Add($"{b.Name}: the rear tyre spins (slip {r.WorstSpin:F2}) once rolling");
            if (previous != null && !(r.ZeroTo100 < previous.ZeroTo100)) problems.Add($"{b.Name} is no quicker to 100 than the bike before it");
            previous = r;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
