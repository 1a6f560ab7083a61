using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Tests.RaceScene;

namespace Lanesplit.Tests.RidingTests;

/// <summary>The real bike put back on the road after a crash in a timed ride.</summary>
public class RespawnTests
{
    [Theory]
    [InlineData(6f, 90f, 80f)]
    [InlineData(2f, 200f, 80f)]
    [InlineData(6f, 0f, 80f)]
    [InlineData(2f, 275f, 150f)]
    public void After_a_crash_the_bike_faces_the_road_in_its_own_lane_whichever_way_it_tumbled(float lane, float tumbledYaw, float tumbledRoll)
    {
        using var host = GameHost.CreateHeadless(RaceScene.Ride.Options);
        var (race, _, bike) = RaceScene.Ride.RideReal(host, GameModes.TimeTrial, () => VelocityManager.timeLeft = 300f, lanes: [lane], traffic: 0);
        CarSpawner.Instance!.enabled = false;
        foreach (var car in CarSpawner.Instance.carsPooling) car.SetActive(false);
        Assert.True(host.RunUntil(() => bike.speed > 80f && MathF.Abs(bike.transform.position.Z - lane) < 0.5f, 20f));

        // Thrown off: the bike lies turned however the tumble left it.
        BikeAnimation.Instance!.CrashStartSettings();
        Assert.True(host.RunUntil(() => bike.crash, 1f));
        float crashZ = bike.transform.position.Z;
        host.RunUntil(() =>
        {
            bike.rigid!.rotation = GameMath.EulerRotation(0f, tumbledYaw, tumbledRoll);
            return !bike.crash;
        }, 5f);
        Assert.False(bike.crash, "the bike was not put back");
        host.RunSeconds(0.25f);
        Assert.InRange(GameMath.AngleDiff(270f, bike.transform.eulerAngles.Y), -8f, 8f);
        // Wheels down, not left lying on its back.
        Assert.InRange(GameMath.AngleDiff(0f, bike.transform.eulerAngles.Z), -20f, 20f);
        host.RunSeconds(0.75f);
        // The lane the bike crashed in, not the lane it started in.
        Assert.InRange(bike.transform.position.Z, crashZ - 1.2f, crashZ + 1.2f);
        float x = bike.transform.position.X;
        host.RunSeconds(2f);
        Assert.True(bike.transform.position.X < x - 5f, "the bike does not ride on down the road");
        Assert.Equal(0, Engine.Current.ExceptionCount);
    }

    [Fact]
    public void After_a_crash_at_speed_the_gearbox_starts_again_from_the_low_gears()
    {
        using var host = GameHost.CreateHeadless(RaceScene.Ride.Options);
        var (_, _, bike) = RaceScene.Ride.RideReal(host, GameModes.TimeTrial, () => VelocityManager.timeLeft = 300f, lanes: [2f], traffic: 0);
        CarSpawner.Instance!.enabled = false;
        foreach (var car in CarSpawner.Instance.carsPooling) car.SetActive(false);
        Assert.True(host.RunUntil(() => bike.currentGear >= 4, 40f), $"gear {bike.currentGear} at {bike.speed:0}");

        BikeAnimation.Instance!.CrashStartSettings();
        Assert.True(host.RunUntil(() => bike.crash, 1f));
        Assert.True(host.RunUntil(() => !bike.crash, 5f), "the bike was not put back");
        // Riding off from a standstill: the box steps down instead of staying in the gear of the crash.
        host.RunSeconds(0.3f);
        Assert.True(host.RunUntil(() => bike.currentGear <= 2, 2f), $"still in gear {bike.currentGear} at {bike.speed:0}, engine {bike.motorRPM:0}");
        float x = bike.transform.position.X;
        host.RunSeconds(3f);
        Assert.True(bike.transform.position.X < x - 20f, $"the bike does not pull away: {x - bike.transform.position.X:0.0} m, {bike.speed:0} km/h, gear {bike.currentGear}");
    }
}
