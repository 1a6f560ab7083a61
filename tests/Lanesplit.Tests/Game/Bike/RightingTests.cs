using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

/// <summary>The stand-in race manager with the close-pass tutorial running, the part of a highway ride in which the bike watches for lying on its side.</summary>
class TutorialStandIn : RaceStandIn, IRaceManagerRide
{
    public new bool cp_tutorial_start => true;

    public static void AddOnLoad()
    {
        void Once(Scene s, LoadSceneMode m) { SceneManager.sceneLoaded -= Once; new GameObject("TutorialStandIn").AddComponent<TutorialStandIn>(); }
        SceneManager.sceneLoaded += Once;
    }
}

/// <summary>Keeps the bike lying still in one pose every physics step until the righting push comes.</summary>
sealed class HoldBike : Behaviour
{
    public Rigidbody? body;
    public Vector3 at;
    public Quaternion pose;
    public bool holding;
    float _lastRest;

    public override void FixedUpdate()
    {
        float rest = BikeCamera.Instance?.restTime ?? 0f;
        bool pushed = rest > _lastRest;
        _lastRest = rest;
        if (!holding || body == null) return;
        if (pushed) { holding = false; return; }
        body.position = at;
        body.rotation = pose;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }
}

public class RightingTests
{
    /// <summary>Runs frame by frame until the camera's righting cool-down restarts (a push) or the time is up; returns the push time.</summary>
    static float? NextPush(Ride ride, float maxSeconds)
    {
        float end = Time.time + maxSeconds;
        float last = ride.Cam.restTime;
        while (Time.time < end)
        {
            ride.Host.RunFrames(1);
            float rest = ride.Cam.restTime;
            if (rest > last) return Time.time;
            last = rest;
        }
        return null;
    }

    /// <summary>Runs until the bike reports itself on its side; returns that time.</summary>
    static float Reported(Ride ride)
    {
        Assert.True(ride.Until(() => ride.Bike.motoOnTheRoof, 1f), "the bike did not report lying on its side");
        return Time.time;
    }

    [Theory]
    [InlineData(90f, 0.3f)]    // on one side, resting on the sides of its wheels
    [InlineData(270f, 0.3f)]   // on the other side
    [InlineData(180f, -0.3f)]  // on its back: the frame hangs below the two wheels
    public void A_crashed_bike_lying_still_is_pushed_upright_once_three_seconds_after_it_reports_it(float roll, float restY)
    {
        using var ride = new Ride(mode: GameModes.Race, settings: TutorialStandIn.AddOnLoad);
        var bike = ride.Bike;
        var rb = bike.rigid!;
        // a real crash: the keeper that holds a riding bike upright is off and the bike tumbles freely
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed > 50f, 20f));
        var p = bike.transform.position;
        var wall = new GameObject("TestObstacle");
        wall.transform.position = new Vector3(p.X - 30f, 1f, p.Z);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 2f, 3f));
        Assert.True(ride.Until(() => bike.crash, 5f), "crashed into the obstacle");
        ride.Cam.BikeAccelForward(0f);
        GameObject.Destroy(wall);
        ride.Seconds(1f);
        Assert.Equal(0f, ride.Cam.restTime);

        // lay it down in the lane, well clear of the thrown rider
        var spot = new Vector3(bike.transform.position.X - 15f, restY, 4f);
        var hold = new GameObject("HoldBike").AddComponent<HoldBike>(h =>
        {
            h.body = rb;
            h.at = spot;
            h.pose = GameMath.EulerRotation(0f, 270f, roll);
            h.holding = true;
        });
        float reported = Reported(ride);

        // a second request while the first one waits changes nothing
        ride.Seconds(1.5f);
        ride.Cam.RestartCar();
        float? push = NextPush(ride, 3f);
        Assert.NotNull(push);
        Assert.InRange(push!.Value - reported, 3f - 0.02f, 3f + 0.05f);
        Assert.InRange(ride.Cam.restTime, 1.9f, 2f);

        // while the cool-down runs, a direct push does nothing
        float cooling = ride.Cam.restTime;
        ride.Cam.RestBike();
        Assert.Equal(cooling, ride.Cam.restTime);

        // upright, rising, and not sinking into the road (crashed, it lies on its wheels again afterwards)
        float? reportedAgain = null;
        float lowest = float.MaxValue;
        void Watch()
        {
            lowest = MathF.Min(lowest, bike.transform.position.Y);
            if (reportedAgain == null && bike.motoOnTheRoof) reportedAgain = Time.time;
        }
        for (int i = 0; i < 3; i++) { ride.Host.RunFrames(1); Watch(); }
        Assert.True(bike.transform.up.Y > 0.95f, $"not upright: up {bike.transform.up}");
        Assert.True(rb.velocity.Y > 3f, $"not pushed up: vy {rb.velocity.Y}");
        ride.Host.RunUntil(() => { Watch(); return false; }, 1.5f);
        Assert.True(lowest > -0.4f, $"the bike sank through the road (lowest y {lowest})");

        // laid down again while the cool-down still runs: the next push comes three seconds after the first
        // report since the push, not as soon as the cool-down ends
        Assert.True(ride.Cam.restTime > 0.2f);
        hold.holding = true;
        ride.Host.RunUntil(() => { Watch(); return reportedAgain != null; }, 1f);
        Assert.NotNull(reportedAgain);
        float? second = NextPush(ride, 4f);
        Assert.NotNull(second);
        Assert.InRange(second!.Value - reportedAgain!.Value, 3f - 0.02f, 3f + 0.05f);
        Assert.True(second.Value - push.Value > 2.5f);
    }

    [Fact]
    public void A_riding_bike_tipped_over_in_the_close_pass_tutorial_is_stood_up_by_the_bike_itself_and_gets_no_push()
    {
        // the real race manager opens a first Close Pass ride with its tutorial
        using var ride = new Ride(mode: GameModes.ClosePass, settings: () => { SettingsStore.DeleteKey(Keys.CPTutorialDone); FirstRides.NoneSeen(); });
        FirstRides.PressStart(ride.Host, "ClosePassDialog");
        var bike = ride.Bike;
        Assert.True(Manager.Instance!.cp_tutorial_start);
        var rb = bike.rigid!;
        rb.rotation = GameMath.EulerRotation(0f, 270f, 100f);
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        Reported(ride);

        Assert.Null(NextPush(ride, 4f));
        Assert.False(bike.motoOnTheRoof);
        Assert.True(bike.transform.up.Y > 0.99f);
        Assert.True(bike.grounded);
    }
}
