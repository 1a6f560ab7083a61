/*
 * Rides a simulated bike with physics running and checks three things: the world shift near x
 * -3600, the crash and return of bike and rider, and the bike section of the run report. The bike
 * travels towards negative X, so "ahead" means a smaller X. Each test builds its own Ride, and
 * those that need speed open the throttle through the camera and poll with Until. PlaceBike skips
 * the long approach to the line. The shift counter is compared with a value read beforehand, while
 * RideStats.crashes is expected to start at zero for a new ride.
 */
using System.Numerics;
using Lanesplit.Game.Content.Road;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

public class RideFlowTests
{
    /// <summary>
    /// Moves only the rigid body along X and keeps height and lane. Run at least one frame before
    /// reading the transform, as the callers do.
    /// </summary>
    static void PlaceBike(BikeControl bike, float x)
    {
        var rb = bike.rigid!;
        var p = bike.transform.position;
        rb.position = new Vector3(x, p.Y, p.Z);
    }

    [Fact]
    public void Past_minus_3600_the_world_moves_back_and_every_hook_moves_its_objects_by_exactly_3600()
    {
        using var ride = new Ride(race: true);
        var bike = ride.Bike;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed > 60f, 20f));

        // The bike is left 30 units short of the line and still moving, so it crosses by riding.
        PlaceBike(bike, -3570f);
        ride.Host.RunFrames(5);
        var road = GameObject.FindObjectOfType<RoadPieces>()!;
        var marker = new GameObject("ShiftMarker");
        marker.transform.position = new Vector3(-3700f, 1f, 6f);
        float hooked = 0f;
        Action<float> hook = dx => { hooked += dx; marker.transform.position += new Vector3(dx, 0f, 0f); };
        // The hook is registered outside the ride, hence the Unregister at the end. It must carry
        // the marker itself: -3700 + 3600 = -100.
        FloatingOrigin.Register(ShiftOrder.Traffic, hook);

        int shiftsBefore = FloatingOrigin.ShiftCount;
        var piecesBefore = road.pieces.Select(p => p.position.X).ToArray();
        float camOffsetBefore = ride.Cam.transform.position.X - bike.transform.position.X;
        float bikeBefore = bike.transform.position.X;
        Assert.True(ride.Until(() => FloatingOrigin.ShiftCount > shiftsBefore, 5f));

        // One crossing gives exactly one shift; a second would also double the sum in hooked.
        Assert.Equal(shiftsBefore + 1, FloatingOrigin.ShiftCount);
        Assert.Equal(3600f, hooked);
        Assert.Equal(-100f, marker.transform.position.X, 3);
        var after = road.pieces.Select(p => p.position.X).ToArray();
        for (int i = 0; i < after.Length; i++)
        {
            float d = after[i] - piecesBefore[i];
            // a piece may also have been moved ahead by whole piece lengths in the same frames
            float rest = d - 3600f;
            // Removes whole piece lengths before comparing. A piece moved ahead by two lengths has
            // d = 3600 - 2 × PieceLength, so rest is -2 × PieceLength and the remainder is 0; a
            // shift of the wrong size leaves something over.
            Assert.Equal(0f, rest - MathF.Round(rest / RoadBuilder.PieceLength) * RoadBuilder.PieceLength, 2);
        }
        // The shift comes just after the crossing, so a bike at -3604 would stand at -4.
        Assert.InRange(bike.transform.position.X, -10f, 0.5f);
        // the camera follows without a jump
        Assert.InRange(ride.Cam.transform.position.X - bike.transform.position.X, camOffsetBefore - 1f, camOffsetBefore + 1f);
        // The net move is 3600 less the distance ridden since the snapshot, some 30 units here, so
        // it stays below 3600.
        Assert.InRange(bike.transform.position.X - bikeBefore, 3500f, 3600f);
        Assert.Contains("CoolDriverFake", ride.Race!.Calls);
        // the road is still under the bike
        var (min, max) = road.Extent();
        Assert.InRange(bike.transform.position.X, min, max);
        ride.Seconds(1f);
        Assert.True(bike.grounded);
        FloatingOrigin.Unregister(hook);
    }

    [Fact]
    public void Demolition_rides_on_past_minus_3600_without_a_shift()
    {
        using var ride = new Ride(mode: 1);
        var bike = ride.Bike;
        // Starts already beyond the line, so ten frames are enough for a shift to show itself if
        // this mode had one.
        PlaceBike(bike, -3605f);
        int before = FloatingOrigin.ShiftCount;
        ride.Host.RunFrames(10);
        Assert.Equal(before, FloatingOrigin.ShiftCount);
        Assert.True(bike.transform.position.X < -3600f);
    }

    /// <summary>
    /// The second value is the delay in seconds before the bike is put back. The negative one marks
    /// mode 0, where the test checks that the bike stays down and returns early.
    /// </summary>
    [Theory]
    [InlineData(2, 3f)]
    [InlineData(3, 3f)]
    [InlineData(1, 3f)]
    [InlineData(0, -1f)]
    public void Hitting_a_solid_obstacle_throws_the_rider_reports_the_crash_once_and_puts_the_bike_back_after_the_mode_delay(int mode, float respawnAfter)
    {
        using var ride = new Ride(mode: mode, race: true);
        var bike = ride.Bike;
        var rider = BikeAnimation.Instance!;
        // Taken before the crash, because the throw clears the rider's parent and the return must
        // restore this same object.
        var seat = rider.player!.parent;
        float seatedHeight = rider.player.position.Y - bike.transform.position.Y;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed > 50f, 20f));
        var p = bike.transform.position;
        var wall = new GameObject("TestObstacle");
        // Centred at height 1 and 2 tall, the box stands from the road level 0 up to 2, straight
        // ahead in the bike's lane.
        wall.transform.position = new Vector3(p.X - 30f, 1f, p.Z);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 2f, 3f));

        Assert.True(ride.Until(() => bike.crash, 5f), "crashed into the obstacle");
        // Read when polling first sees the crash, which can be slightly late; the range on the
        // delay below allows for that, 2.8 to 3.5 s for a delay of 3.
        float crashTime = Time.time;
        ride.Host.RunFrames(2);
        Vector3 crashSpot = bike.afterCrashPos;
        Assert.Equal(1, ride.Race!.crashes);
        Assert.Equal(1, RideStats.crashes);
        Assert.Null(rider.player!.parent);
        Assert.False(rider.animator!.enabled);
        Assert.Contains(rider.player.gameObject.GetComponentsInChildren<Rigidbody>(true), rb => !rb.isKinematic);
        Assert.True(bike.crashProtection);
        // The bike returns to the crash spot, so a wall left there could cause a second crash and
        // spoil the counts of one.
        GameObject.Destroy(wall);

        if (respawnAfter < 0f)
        {
            // a Race ride stays crashed until the player continues
            ride.Seconds(5f);
            Assert.True(bike.crash);
            Assert.Equal(1, ride.Race.crashes);
            return;
        }
        Assert.True(ride.Until(() => !bike.crash, respawnAfter + 2f), "put back");
        Assert.InRange(Time.time - crashTime, respawnAfter - 0.2f, respawnAfter + 0.5f);
        Assert.Equal(1, ride.Race.crashes);
        Assert.Equal(1, ride.Race.respawns);
        ride.Host.RunFrames(2);
        // back on its seat, as high above the bike as when the ride began
        Assert.Same(seat, rider.player.parent);
        Assert.Equal(seatedHeight, rider.player.position.Y - bike.transform.position.Y, 1);
        Assert.True(rider.animator.enabled);
        // Bodies already destroyed can still be listed, so they are passed over; what remains must
        // be kinematic again for the rider to follow the seat.
        Assert.DoesNotContain(rider.player.gameObject.GetComponentsInChildren<Rigidbody>(true), rb => !rb.destroyed && !rb.isKinematic);
        // Precision 0 compares the positions rounded to whole units.
        Assert.Equal(crashSpot.X, bike.transform.position.X, 0);
        Assert.Equal(crashSpot.Z, bike.transform.position.Z, 0);
        ride.Seconds(2f);
        Assert.True(bike.grounded);
        Assert.Equal(1, RideStats.crashes);
        Assert.False(RideStats.nanSeen);
    }

    [Fact]
    public void A_crashed_bike_that_slides_past_minus_3600_comes_back_where_the_world_now_is()
    {
        using var ride = new Ride(mode: 2, race: true);
        var bike = ride.Bike;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed > 50f, 20f));
        PlaceBike(bike, -3560f);
        ride.Host.RunFrames(2);
        var p = bike.transform.position;
        var wall = new GameObject("TestObstacle");
        wall.transform.position = new Vector3(p.X - 20f, 1f, p.Z);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 2f, 3f));
        Assert.True(ride.Until(() => bike.crash, 5f));
        GameObject.Destroy(wall);
        // Counted after the crash, so the one extra shift below belongs to the time the bike was
        // down.
        int shifts = FloatingOrigin.ShiftCount;
        // the sliding bike and the thrown rider cross the line while crashed
        PlaceBike(bike, -3601f);
        ride.Host.RunFrames(2);
        Assert.Equal(shifts + 1, FloatingOrigin.ShiftCount);
        Assert.True(ride.Until(() => !bike.crash, 5f));
        ride.Host.RunFrames(2);
        // The crash happened near -3580, which is about 20 after the shift. A crash spot kept in
        // the old coordinates would put the bike far outside this range.
        Assert.InRange(bike.transform.position.X, -100f, 100f);
        var rider = BikeAnimation.Instance!;
        Assert.InRange(rider.player!.position.X, -100f, 100f);
    }

    [Fact]
    public void The_run_report_has_the_bike_section()
    {
        using var ride = new Ride();
        ride.Cam.BikeAccelForward(1f);
        ride.Seconds(10f);
        var report = GameReport.Collect();
        var bike = Assert.IsType<Dictionary<string, object?>>(report["bike"]);
        // These casts unbox, so the report must hold exactly a float, a double and an int; another
        // numeric type would throw.
        Assert.True((float)bike["topSpeed"]! > 50f);
        Assert.True((double)bike["distanceKm"]! > 0.05);
        Assert.True((int)bike["gearChanges"]! >= 2);
        // Compares with a boxed int, and the message names the cause if the ride did crash.
        Assert.True(0.Equals(bike["crashes"]), "crashed into " + BikeAnimation.Instance!.lastCrashCause);
        Assert.Equal(false, bike["nanSeen"]);
        Assert.True(bike.ContainsKey("originShifts"));
    }
}
