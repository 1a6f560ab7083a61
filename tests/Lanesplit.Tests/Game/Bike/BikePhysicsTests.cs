/*
 * Checks the bike's drive, brakes, boost, steering and airborne handling by riding it in a
 * headless scene. Each test builds its own Ride, sends requests through the camera's Bike methods
 * as the controls do, and then runs frames, because wheel torques, gears and angles are read only
 * after the simulation has acted on a request. Waits are bounded in simulated time, so a bike that
 * never reaches a state fails the test instead of hanging it.
 */
using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

/// <summary>
/// Gear 0 is reverse and forward gears count from 1. The bike faces toward -x, and its lane lies at
/// z = 4.
/// </summary>
public class BikePhysicsTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(8)]
    public void Full_throttle_from_rest_shifts_up_through_the_gears_to_top_speed_and_no_further(int bikeIndex)
    {
        using var ride = new Ride(bike: bikeIndex);
        var bike = ride.Bike;
        float limit = bike.bikeSetting.LimitForwardSpeed;

        ride.Cam.BikeAccelForward(1f);
        int highestGear = 0;
        var gearsSeen = new HashSet<int>();
        float t = 0f;
        // the last stretch is slow: the engine's torque falls away at the top of its revs
        while (bike.speed < limit * 0.995f && t < 200f)
        {
            // One frame at a time, so that a gear held only briefly is still recorded.
            ride.Host.RunFrames(1);
            t += GameHost.HeadlessFrame;
            gearsSeen.Add(bike.currentGear);
            highestGear = Math.Max(highestGear, bike.currentGear);
        }
        Assert.True(bike.speed >= limit * 0.995f, $"{bike.speed} of {limit} after {t} s");
        int last = bike.bikeSetting.gears.Length - 1;
        Assert.Equal(last, highestGear);
        // The highest gear alone would not show a skipped one; each forward gear must have been
        // seen.
        for (int g = 1; g <= last; g++) Assert.Contains(g, gearsSeen);
        float top = 0f;
        // Another 20 s at full throttle, to show that the speed settles at the limit instead of
        // creeping past it.
        for (int i = 0; i < 60 * 20; i++) { ride.Host.RunFrames(1); top = MathF.Max(top, bike.speed); }
        Assert.True(top <= limit * 1.005f, $"top speed {top} passes the limit {limit}");
        Assert.False(RideStats.nanSeen);
        Assert.True(MathF.Abs(bike.transform.position.Z - 4f) < 1.5f, "rode straight down its lane");
    }

    [Fact]
    public void Coasting_with_every_control_at_rest_slows_the_bike_to_a_stop()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed > 90f, 30f));
        ride.Cam.BikeAccelForward(0f);
        ride.Seconds(0.2f);
        // With no request at all, coasting still puts a brake torque on both wheels; this is what
        // brings the bike to rest.
        Assert.All(bike.wheels, w => Assert.Equal(3000f, w.collider.brakeTorque));
        Assert.Equal(0f, bike.wheels.First(w => w.drive).collider.motorTorque);
        Assert.True(ride.Until(() => bike.speed < 0.5f, 60f), $"still at {bike.speed}");
        ride.Seconds(2f);
        Assert.True(bike.speed < 0.5f, "stays stopped without creeping");
    }

    [Fact]
    public void Braking_in_first_gear_stops_then_the_same_request_reverses_up_to_the_backward_limit()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed > 7f, 10f));
        Assert.Equal(1, bike.currentGear);
        ride.Cam.BikeAccelForward(0f);
        // The backward request is negative: -1 is full braking or reverse, while the forward
        // request runs up to +1.
        ride.Cam.BikeAccelBack(-1f);
        ride.Seconds(0.1f);
        // still moving forward: this is braking, not a gear change
        Assert.True(bike.speed > 1f);
        Assert.Equal(1, bike.currentGear);
        // The full brake power, not the 3000 of coasting, shows that the request is treated as
        // braking.
        Assert.All(bike.wheels, w => Assert.Equal(bike.bikeSetting.brakePower, w.collider.brakeTorque));

        // The backward request is still held from above; no second press is needed to go from
        // braking to reverse.
        Assert.True(ride.Until(() => bike.currentGear == 0, 15f), "drops into reverse once stopped");
        Assert.True(bike.Backward);
        float x0 = bike.transform.position.X;
        float top = 0f, sum = 0f;
        int n = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            ride.Host.RunFrames(1);
            top = MathF.Max(top, bike.speed);
            // Only the last 5 s of the 20 s are averaged, leaving out the run-up to the limit; the
            // peak covers the whole run.
            if (i >= 60 * 15) { sum += bike.speed; n++; }
        }
        float limit = bike.bikeSetting.LimitBackwardSpeed;
        Assert.True(bike.transform.position.X > x0 + 5f, "rolls backwards (toward +x)");
        // it hovers at the limit: over it the motor lets go and the brake holds, under it the motor pulls again
        Assert.InRange(sum / n, limit * 0.9f, limit * 1.08f);
        Assert.True(top <= limit * 1.15f, $"reverse speed {top}");
    }

    [Fact]
    public void Boost_from_a_full_charge_drops_two_gears_lasts_about_five_seconds_and_refills_in_about_ten()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        ride.Cam.BikeAccelForward(1f);
        // Fourth gear or higher leaves room for the boost to drop two gears and still land in a
        // forward one.
        Assert.True(ride.Until(() => bike.currentGear >= 4 && bike.speed > 80f, 40f), $"gear {bike.currentGear} at {bike.speed}");
        // a press while the ring is not full is ignored
        ride.Cam.BikeShift(true);
        Assert.False(bike.shift_wheelie);

        ride.FillNitroRing();
        int gearBefore = bike.currentGear;
        Assert.Equal(100f, bike.powerShift);
        ride.Cam.BikeShift(true);
        Assert.True(bike.shift_wheelie);
        ride.Host.RunFrames(2);
        Assert.True(bike.shifting);
        Assert.Equal(gearBefore - 2, bike.currentGear);

        float t = 0f;
        // A charge of 100 gone in about 5 s is a drain of roughly 20 a second. The 10 s cap ends
        // the loop if the charge never empties, and the range check then fails.
        while (bike.powerShift > 0f && t < 10f) { ride.Host.RunFrames(1); t += GameHost.HeadlessFrame; }
        Assert.InRange(t, 4.5f, 5.5f);
        ride.Host.RunFrames(3);
        Assert.False(bike.shifting);
        ride.Cam.BikeShift(false);

        t = 0f;
        // The refill runs at about half the drain rate: 100 in 10 s is roughly 10 a second.
        while (bike.powerShift < 100f && t < 20f) { ride.Host.RunFrames(1); t += GameHost.HeadlessFrame; }
        Assert.InRange(t, 9.5f, 10.5f);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(90f, 10f)]
    public void Full_steering_turns_the_front_wheel_less_as_the_speed_grows(float atSpeed, float expectedLock)
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        if (atSpeed > 0f)
        {
            ride.Cam.BikeAccelForward(1f);
            Assert.True(ride.Until(() => bike.speed >= atSpeed, 30f));
            ride.Cam.BikeAccelForward(0f);
        }
        ride.Cam.BikeSteer(1f);
        Assert.Equal(1f, bike.steerAmount);
        // the steering approaches its request by 0.07 per physics step
        ride.Host.RunFrames(20);
        // Twenty frames are a third of a second, about 16 physics steps at 50 a second; 16 × 0.07
        // = 1.12, so the request of 1 has been reached.
        Assert.Equal(1f, bike.steer);
        // Full lock is divided by the speed over 30, never by less than 1: at a standstill 30 / 1
        // = 30 degrees, at 90 it is 30 / 3 = 10.
        float k = Math.Clamp(bike.speed / 30f, 1f, 30f);
        float front = bike.wheels[0].collider.steerAngle;
        Assert.Equal(30f / k, front, 3);
        // A wider check against the table's figure, since the speed has drifted from the requested
        // one after the throttle was released.
        Assert.InRange(front, expectedLock * 0.85f, expectedLock * 1.15f);
        Assert.Equal(0f, bike.wheels[1].collider.steerAngle);
        Assert.Equal(front / 3f, bike.steerAngle_LessAngle, 3);
    }

    [Fact]
    public void Off_the_ground_the_bike_gets_the_down_force_and_the_raised_centre_of_mass()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        var rb = bike.rigid!;
        var p = bike.transform.position;
        rb.position = new Vector3(p.X, 5f, p.Z);
        rb.velocity = Vector3.Zero;
        // Gives the bike time to notice that it has left the ground before the fall is measured.
        ride.Host.RunFrames(3);
        Assert.False(bike.grounded);
        Assert.Equal(new Vector3(0f, 0.2f, 0f), rb.centerOfMass);
        Assert.Equal(1f, rb.angularDrag);
        // Taken after those frames, so only the velocity gained during the next 0.1 s counts.
        float vy0 = rb.velocity.Y;
        ride.Host.RunFrames(6); // 0.1 s = 5 physics steps, still in the air
        float accel = (rb.velocity.Y - vy0) / 0.1f;
        // gravity plus 10000 N on a 1000 kg body
        Assert.InRange(accel, -(9.81f + 10f) * 1.1f, -(9.81f + 10f) * 0.9f);

        Assert.True(ride.Until(() => bike.grounded, 5f));
        // Drag and centre of mass are switched by the bike as it runs, so it gets two frames after
        // touching down.
        ride.Host.RunFrames(2);
        Assert.Equal(10f, rb.angularDrag);
        Assert.Equal(bike.bikeSetting.shiftCentre, rb.centerOfMass);
    }
}
