/*
 * Checks the traffic on the highway: how vehicles are spawned from a fixed pool, drive, change
 * lane, hoot, crash and switch off again. Each test starts its own headless host on the Desert
 * scene, lets Highway.Start set up the ride, then either rides for a while and samples the
 * spawner, or places single vehicles by hand and reads their flags. The bike rides toward negative
 * x, so a smaller x is further ahead. Same-direction vehicles face 270 degrees and oncoming ones
 * 90. Tests that place vehicles start with traffic at 0, and several also switch off whatever is
 * still driving after four seconds.
 */
using System.Numerics;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.WorldTests;

public class TrafficTests
{
    [Fact]
    public void The_pool_never_grows_and_vehicles_come_back_through_it()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        var spawner = CarSpawner.Instance!;
        int pool = spawner.carsPooling.Count;
        Assert.True(pool >= 30);
        int most = 0;
        // The callback samples during the ride, because the peak number of active vehicles can't
        // be read from the spawner's state at the end.
        Highway.Ride(host, 120f, 90f, () => most = Math.Max(most, spawner.activeTraffic));
        Assert.Equal(pool, spawner.carsPooling.Count);
        // Passing true counts inactive vehicles too, so a vehicle created outside the pool list
        // would show up here even while switched off.
        Assert.Equal(pool, GameObject.FindObjectsOfType<MoveObject>(true).Length);
        // With the pool size unchanged, more spawns than vehicles means at least one vehicle was
        // used twice.
        Assert.True(spawner.spawnedCount > pool, $"only {spawner.spawnedCount} spawns: vehicles are not coming back");
        Assert.True(most >= 6, $"at most {most} vehicles on the road");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_vehicle_switched_on_again_starts_clean_and_faces_its_new_way()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, traffic: 0);
        host.RunSeconds(4f);
        // ToList takes a snapshot first, since Switch_Off changes which vehicles count as driving
        // while the loop runs.
        foreach (var v in Highway.Driving().ToList()) v.Switch_Off();
        var car = Highway.Place(new Vector3(-60f, 0f, 2f), sameDirection: true);
        Assert.Equal(270f, car.transform.eulerAngles.Y, 0.5f);
        // Leaves as much state behind as possible, a lane change and then a crash, so the checks
        // after reactivation have something to find if a flag, a light or the fire is not reset.
        car.otherLine();
        car.PerformCrash();
        host.RunSeconds(1f);
        Assert.True(car.collisionStopEverything);
        car.Switch_Off();

        // Position and direction are set while the vehicle is inactive, because switching it on is
        // what must take them up: the heading turns from 270 to 90 and spawnPos becomes the new
        // place.
        car.transform.position = new Vector3(-80f, 0f, -6f);
        car.sameDirection = false;
        car.gameObject.SetActive(true);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.False(car.collisionStopEverything);
        Assert.False(car.stopMultipleCrash);
        Assert.False(car.blinkFront || car.isMovingLeft || car.isMovingRight || car.isCrashWithBike);
        Assert.True(body.isKinematic);
        Assert.False(car.fireExplosions!.activeSelf);
        Assert.False(car.lightLeft!.activeSelf || car.lightRight!.activeSelf);
        Assert.Equal(90f, car.transform.eulerAngles.Y, 0.5f);
        Assert.Equal(new Vector3(-80f, 0f, -6f), car.spawnPos);
        float x0 = car.transform.position.X;
        host.RunSeconds(1f);
        // Oncoming traffic drives toward positive x, so one second adds OncomingSpeed to x. The
        // half unit of tolerance absorbs frame timing.
        Assert.Equal(x0 + MoveObject.OncomingSpeed, car.transform.position.X, 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(100)]
    public void Traffic_follows_the_level_percentage(int percent)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, traffic: percent);
        var spawner = CarSpawner.Instance!;
        Highway.Ride(host, 100f, 3f);
        int afterBurst = spawner.spawnedCount;
        // The start of a ride brings between 1 and 7 vehicles whatever the percentage, even at 0.
        // They are counted apart so that the steady figure holds only later spawns.
        Assert.InRange(afterBurst, 1, 7);
        Highway.Ride(host, 100f, 60f);
        int steady = spawner.spawnedCount - afterBurst;
        // At speed 100 and density 40 the spawner tries every 0.4 s: 150 attempts in a minute.
        Assert.Equal(0.4f, spawner.NextWait(100f), 3);
        switch (percent)
        {
            case 0: Assert.Equal(0, steady); break;
            // Half of the 150 attempts is 75, the upper bound. The lower bounds here and at 100 %
            // sit well under the number of attempts, so attempts that place no vehicle don't fail
            // the test.
            case 50: Assert.InRange(steady, 20, 75); break;
            default: Assert.True(steady >= 60, $"{steady} spawns at 100 %"); break;
        }
    }

    [Theory]
    [InlineData(100f, 0.4f)]
    [InlineData(5f, 5f)]
    [InlineData(0f, 5f)]
    public void The_wait_between_attempts_follows_the_bike_speed(float speed, float wait)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        Assert.Equal(wait, CarSpawner.Instance!.NextWait(speed), 3);
    }

    [Fact]
    public void Career_rides_use_density_40_and_free_rides_the_remote_value()
    {
        // Each case gets a host of its own, disposed before the next starts, and writes its
        // settings through the callback of Highway.Start so that they are there for the spawner it
        // reads afterwards.
        using (var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" }))
        {
            Highway.Start(host, settings: () => SettingsStore.SetInt("RCONF_TRAFFIC_DENSITY", 25));
            Assert.Equal(25, CarSpawner.Instance!.trafficDensity);
        }
        using (var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" }))
        {
            // The remote value of 25 is stored here as well, which shows that career mode takes
            // precedence over it and not merely that 40 is used when nothing is stored.
            Highway.Start(host, settings: () => { SettingsStore.SetInt("RCONF_TRAFFIC_DENSITY", 25); Lanesplit.Game.Core.VelocityManager.isCareerMode = true; });
            Assert.Equal(40, CarSpawner.Instance!.trafficDensity);
        }
        using (var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" }))
        {
            // A stored density of -3 must not reach the spawner, which is expected to hold 40
            // instead.
            Highway.Start(host, settings: () => SettingsStore.SetInt("RCONF_TRAFFIC_DENSITY", -3));
            Assert.Equal(40, CarSpawner.Instance!.trafficDensity);
        }
    }

    [Fact]
    public void Lanes_carry_traffic_both_ways_and_lane_changes_keep_to_the_road()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        // Holds vehicles already seen moving to either side. A lane change lasts many frames, so
        // without the set one change would be counted again on every frame; with it, each vehicle
        // counts once at most.
        var seenLeft = new HashSet<MoveObject>();
        int changes = 0;
        Highway.Ride(host, 90f, 120f, () =>
        {
            foreach (var v in Highway.Driving())
            {
                // A crashed vehicle is a free body that may slide or spin anywhere, so the lane
                // and heading rules apply only to the others.
                if (v.collisionStopEverything) continue;
                float z = v.transform.position.Z;
                Assert.InRange(z, -6.01f, 6.01f);
                // Same-direction traffic keeps to the +z half, oncoming to the −z half, on this two-way road.
                if (v.sameDirection) Assert.True(z > 0f, $"{v.name} crossed the centre line at z {z}");
                else Assert.True(z < 0f);
                Assert.Equal(v.sameDirection ? 270f : 90f, v.transform.eulerAngles.Y, 0.5f);
                if ((v.isMovingLeft || v.isMovingRight) && seenLeft.Add(v)) changes++;
            }
        });
        Assert.True(changes > 0, "no vehicle changed lane in two minutes");
    }

    [Fact]
    public void A_lane_change_shows_its_indicator_and_ends_one_lane_over()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, traffic: 0);
        host.RunSeconds(4f);
        foreach (var v in Highway.Driving().ToList()) v.Switch_Off();
        // Two-way road: a same-direction car at z = 2 may only move right, to z = 6.
        int movedRight = 0;
        // Not every placed car plans a lane change, and a planned one may not happen, so the test
        // tries up to 30 cars and stops once two have moved over.
        for (int attempt = 0; attempt < 30 && movedRight < 2; attempt++)
        {
            var car = Highway.Place(new Vector3(Highway.Rider.playerPosXstatic - 200f, 0f, 2f), sameDirection: true);
            // Held at zero speed, the car can't drive away from its place ahead of the player
            // while the test waits for the change.
            car.trafficSpeed = 0;
            if (!car.laneChangePending) { car.Switch_Off(); continue; }
            bool blinked = false, movedLeft = false, moving = false;
            // Flags and lights are gathered frame by frame because they are off again by the end.
            // The wait ends when no change is pending or under way, or after 12 s.
            host.RunUntil(() =>
            {
                blinked |= car.lightRight!.activeSelf;
                movedLeft |= car.isMovingLeft;
                moving |= car.isMovingRight;
                return !car.laneChangePending && !car.isMovingRight;
            }, 12f);
            Assert.False(movedLeft);
            float z = car.transform.position.Z;
            if (moving)
            {
                movedRight++;
                Assert.True(blinked);
                // The car starts at z = 2 and must arrive at 6. The range allows a small overshoot
                // from the last step but no stopping short.
                Assert.InRange(z, 6f, 6.1f);
                Assert.False(car.lightRight!.activeSelf);
            }
            else Assert.Equal(2f, z);
            car.Switch_Off();
        }
        Assert.True(movedRight > 0, "no car moved over in thirty tries");
    }

    [Fact]
    public void An_oncoming_vehicle_hoots_and_flashes_once()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, traffic: 0);
        host.RunSeconds(4f);
        foreach (var v in Highway.Driving().ToList()) v.Switch_Off();
        var wall = new GameObject("Wall");
        // The wall stands in the oncoming lane, 50 units in front of the car at x = -200, which
        // faces positive x. It gives the car something to hoot at without a bike.
        wall.transform.position = new Vector3(-150f, 1f, -6f);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 2f, 1f));
        var car = Highway.Place(new Vector3(-200f, 0f, -6f), sameDirection: false);
        car.trafficSpeed = 0;
        int horns = 0;
        bool lightsOn = false;
        var source = car.audioSource!;
        AudioClip? last = source.clip;
        host.RunUntil(() =>
        {
            // Counts switches to the horn clip, not frames that play it, so one long hoot is one
            // horn.
            if (source.clip != last) { if (source.clip == car.horn) horns++; last = source.clip; }
            lightsOn |= car.frontLights!.activeSelf;
            // Never ends the run early: the full 3 s must pass so that a second hoot would be
            // counted and the lights have time to go off.
            return false;
        }, 3f);
        Assert.True(car.blinkFront);
        Assert.Equal(1, horns);
        Assert.True(lightsOn);
        Assert.False(car.frontLights!.activeSelf); // by day the flash goes off again
        Assert.Equal(car.engine_default, source.clip);
    }

    [Fact]
    public void A_vehicle_hit_by_the_bike_crashes_into_a_free_body_and_returns_to_the_pool()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, traffic: 0);
        host.RunSeconds(4f);
        foreach (var v in Highway.Driving().ToList()) v.Switch_Off();
        var car = Highway.Place(new Vector3(-30f, 0f, 2f), sameDirection: true);
        car.trafficSpeed = 0;
        var bike = new GameObject("TestBike") { tag = "bike" };
        bike.transform.position = new Vector3(-20f, 0.8f, 2f);
        bike.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 1.2f, 0.8f));
        var rb = bike.AddComponent<Rigidbody>();
        rb.mass = 250f;
        // Without gravity the bike body keeps its height of 0.8 and flies straight at the car, 10
        // units away. At speed 30 it arrives in about a third of a second, well inside the 2 s
        // limit.
        rb.useGravity = false;
        host.RunFrames(2);
        rb.velocity = new Vector3(-30f, 0f, 0f);
        Assert.True(host.RunUntil(() => car.collisionStopEverything, 2f), "the bike never hit the car");
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(car.isCrashWithBike);
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        Assert.True(car.fireExplosions!.activeSelf);
        // After 6.2 s the wreck must be inactive and back at spawnPos, ready for its next use.
        host.RunSeconds(6.2f);
        Assert.False(car.gameObject.activeSelf);
        Assert.Equal(car.spawnPos, car.transform.position);
    }

    [Fact]
    public void A_vehicle_nudged_off_the_road_crashes_and_crashes_only_once()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, traffic: 0);
        host.RunSeconds(4f);
        // The lane is a normal one, z = 6. What differs from the other placements is the height of
        // 0.1 instead of 0, and a single frame is enough to turn that into a crash.
        var car = Highway.Place(new Vector3(-100f, 0.1f, 6f), sameDirection: true);
        host.RunFrames(1);
        Assert.True(car.collisionStopEverything);
        Assert.True(car.stopMultipleCrash);
        Assert.False(car.isCrashWithBike);
        // A second call while stopMultipleCrash is set must leave the running crash as it is.
        car.PerformCrash();
        Assert.True(car.crashRunning);
    }

    [Fact]
    public void A_vehicle_well_behind_the_player_switches_off_and_not_before()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, traffic: 0);
        host.RunSeconds(4f);
        float px = Highway.Rider.playerPosXstatic;
        // Behind the player means a larger x. The two distances, 44.7 and 45.3, bracket the
        // switch-off limit closely, and zero speed keeps both cars from crossing it during the one
        // frame.
        var stays = Highway.Place(new Vector3(px + 44.7f, 0f, 2f), sameDirection: true);
        var goes = Highway.Place(new Vector3(px + 45.3f, 0f, 6f), sameDirection: true);
        stays.trafficSpeed = goes.trafficSpeed = 0;
        host.RunFrames(1);
        Assert.True(stays.gameObject.activeSelf);
        Assert.False(goes.gameObject.activeSelf);
    }

    [Fact]
    public void A_vehicle_is_heard_only_near_the_player()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, traffic: 0);
        host.RunSeconds(4f);
        float px = Highway.Rider.playerPosXstatic;
        // One car is 40 ahead and one 120 ahead, so the hearing distance lies somewhere between.
        // The far car must have its source disabled, not just silent.
        var near = Highway.Place(new Vector3(px - 40f, 0f, 2f), sameDirection: true);
        var far = Highway.Place(new Vector3(px - 120f, 0f, 6f), sameDirection: true);
        near.trafficSpeed = far.trafficSpeed = 0;
        host.RunFrames(1);
        Assert.True(near.audioSource!.enabled && near.audioSource.isPlaying);
        Assert.Equal(near.engine_default, near.audioSource.clip);
        Assert.False(far.audioSource!.enabled);
    }

    [Fact]
    public void The_run_report_tells_the_world_state()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, settings: () => SettingsStore.SetString("Weather_Sunset", "ws"));
        Highway.Ride(host, 100f, 20f);
        var world = (Dictionary<string, object?>)GameReport.Collect()["world"]!;
        Assert.Equal(CarSpawner.Instance!.activeTraffic, world["activeTraffic"]);
        // The maximum must also be above zero, otherwise a report with no traffic at all would
        // pass.
        Assert.True((int)world["maxActiveTraffic"]! >= (int)world["activeTraffic"]! && (int)world["maxActiveTraffic"]! > 0);
        Assert.Equal(EnvironmentSpawner.Instance!.aliveCount, world["sceneryObjects"]);
        Assert.True((int)world["objectCount"]! > 500);
        Assert.Equal("Sunset", world["weather"]);
        Assert.Contains(world["theme"], new object[] { "city", "desert", "green" });
    }
}
