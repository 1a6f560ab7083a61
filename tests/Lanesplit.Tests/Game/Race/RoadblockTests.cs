using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Game.Police;
using Lanesplit.Game.Race;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

/// <summary>The real bike ridden into what stands on the road: the police roadblock, barriers, road works.</summary>
public class RoadblockTests
{
    /// <summary>A copy of one of the spawner's road obstacles, standing in a lane ahead as the spawner stands them.</summary>
    static GameObject Obstacle(string name, float x, float z)
    {
        var template = EnvironmentSpawner.Instance!.objects.First(o => o != null && o.name == name)!;
        var copy = GameObject.Instantiate(template, new Vector3(x, 1f, z), template.transform.rotation);
        copy.name = name + "(Clone)";
        copy.SetActive(true);
        return copy;
    }

    static (Manager race, BikeControl bike, RideAutopilot pilot) RideInto(GameHost host, string obstacle, float lane, Action? settings = null)
    {
        var (race, _, bike) = Ride.RideReal(host, GameModes.TimeTrial, () =>
        {
            VelocityManager.timeLeft = 300f;
            settings?.Invoke();
        }, lanes: [lane], traffic: 0);
        CarSpawner.Instance!.enabled = false;
        foreach (var car in CarSpawner.Instance.carsPooling) car.SetActive(false);
        Obstacle(obstacle, bike.transform.position.X - 150f, lane);
        return (race, bike, BikeCamera.Instance!.GetComponent<RideAutopilot>()!);
    }

    [Theory]
    [InlineData("PoliceObj", 2f)]
    [InlineData("PoliceObj", 6f)]
    [InlineData("Prop_ConcreteBarrier", 6f)]
    [InlineData("Obstacle_RoadRepair", 2f)]
    [InlineData("FiretruckObj", 2f)]
    [InlineData("Prop_Garbage", 6f)]
    public void Riding_into_a_roadblock_crashes_at_once_and_the_ride_goes_on_past_it(string obstacle, float lane)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, bike, pilot) = RideInto(host, obstacle, lane);
        float blockX = bike.transform.position.X - 150f;

        // Full throttle at it: the rider comes off as the bike meets it, not after a wait against it.
        Assert.True(host.RunUntil(() => bike.crash, 30f), "no crash at the roadblock");
        Assert.InRange(bike.transform.position.X, blockX - 12f, blockX + 10f);
        host.RunFrames(2);
        Assert.Equal(1, race.crashCount);

        // Put back on the road, the rider rides on at once; the bike is not left standing against the block.
        pilot.lookAhead = 35f;
        Assert.True(host.RunUntil(() => !bike.crash, 5f), "the bike was not put back");
        float stoodStill = 0f;
        bool past = host.RunUntil(() =>
        {
            if (bike.speed < 2f) stoodStill += Time.deltaTime;
            return bike.transform.position.X < blockX - 30f;
        }, 15f);
        Assert.True(past, $"the bike stayed at x {bike.transform.position.X:0.0} (block at {blockX:0.0}), still for {stoodStill:0.0} s");
        Assert.True(stoodStill < 3f, $"the bike stood still {stoodStill:0.0} s after it was put back");
        Assert.Equal(1, race.crashCount);
        Assert.False(race.isPanelResults);
    }

    [Fact]
    public void A_chased_rider_who_hits_the_police_roadblock_ends_the_chase_by_the_crash_and_the_chase_display_goes()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, bike, _) = RideInto(host, "PoliceObj", 2f, () => SettingsStore.SetString(Keys.RconfLogBasicEvents, "1"));
        var police = policeChaseManager.Instance!;
        VelocityManager.Instance!.Deploy_PolicePatrol_on_Coordinates(-(bike.transform.position.X - 100f));
        Assert.True(host.RunUntil(() => police.startChase, 20f), "no chase at the patrol");
        // The wanted state is on screen while the chase runs.
        Assert.True(PoliceDisplay.Instance!.label_policetimer!.activeInHierarchy, "the chase timer is not shown");
        Assert.True(host.RunUntil(() => bike.crash, 20f), "no crash at the roadblock");
        host.RunFrames(2);
        Assert.False(police.startChase);
        Assert.False(police.catchedByPolice);
        Assert.False(PoliceDisplay.Instance!.label_policetimer!.activeInHierarchy);
        Assert.Contains("policechase_player_crash", Lanesplit.Game.Services.cloud_init.Sent);
    }

    [Fact]
    public void A_car_the_bike_runs_into_stops_where_it_was_hit_instead_of_driving_on()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (_, _, bike) = Ride.Start(host, GameModes.TimeTrial, () => VelocityManager.timeLeft = 120f, kmh: 150f, laneZ: 2f, traffic: false);
        var car = Ride.PlaceCar(bike.transform.position.X - 120f, 2f);
        var move = car.GetComponent<MoveObject>()!;
        move.trafficSpeed = 60;
        move.switchLine = true;
        Assert.True(host.RunUntil(() => move.collisionStopEverything, 10f), "the bike never met the car");
        float hitX = car.transform.position.X;
        host.RunSeconds(1.5f);
        // Driving on it would have carried the wreck some 35 m further down the road.
        Assert.InRange(car.transform.position.X, hitX - 8f, hitX + 8f);
        Assert.True(bike.crashed);
    }
}
