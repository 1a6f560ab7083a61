/*
 * Rides the bike picked in the settings and checks that the level activates that model with the
 * figures from the bike table. The first test writes the index into the settings store in the
 * setup step of a real highway ride, compares model, name and tuning, then lets the bike run up to
 * speed. The second does the same check through a city run, where only the reverse limit is
 * compared with a fixed number.
 */
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Tests.CityTests;

namespace Lanesplit.Tests.RidingTests;

/// <summary>Each of the nine bikes, chosen in the garage, is the level's bike and rides with its own tuning.</summary>
public class EveryBikeTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_chosen_bike_is_the_levels_bike_and_rides_the_highway_with_its_own_tuning(int index)
    {
        using var host = GameHost.CreateHeadless(RaceScene.Ride.Options);
        var (_, level, bike) = RaceScene.Ride.RideReal(host, GameModes.TimeTrial, () =>
        {
            VelocityManager.timeLeft = 300f;
            SettingsStore.SetInt(Keys.SelectedBike, index);
        }, lanes: [2f], traffic: 0);
        var models = GameObject.FindObjectOfType<AddCar>()!;
        Assert.Equal(index, models.chosen);
        Assert.Same(bike.gameObject, models.bikeObj[index]);
        Assert.Same(bike.gameObject, level.activeBike);
        Assert.Equal(Bikes.ObjectName(index), bike.gameObject.name);

        // Exact equality is intended: the bike in the scene must carry the table's figures
        // unscaled, gear ratios included.
        var want = Bikes.All[index].Setting;
        var s = bike.bikeSetting;
        Assert.Equal(want.bikePower, s.bikePower);
        Assert.Equal(want.LimitForwardSpeed, s.LimitForwardSpeed);
        Assert.Equal(want.LimitBackwardSpeed, s.LimitBackwardSpeed);
        Assert.Equal(want.shiftUpRPM, s.shiftUpRPM);
        Assert.Equal(want.gears, s.gears);

        // With the spawner off and the pooled cars inactive, no traffic can cause a crash or slow
        // the run-up.
        CarSpawner.Instance!.enabled = false;
        foreach (var car in CarSpawner.Instance.carsPooling) car.SetActive(false);
        Assert.True(host.RunUntil(() => bike.speed > 100f, 25f), $"{Bikes.ObjectName(index)} reached only {bike.speed:0}");
        Assert.False(bike.crash);
        // The ride starts in the lane at Z 2, so this allows a drift of 1.5 to either side.
        Assert.InRange(bike.transform.position.Z, 0.5f, 3.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void In_the_city_the_chosen_bike_rides_backwards_at_most_at_10(int index)
    {
        using var city = new CityRun(bike: index);
        Assert.Same(city.Bike.gameObject, VelocityManager.Instance!.activeBike);
        Assert.Equal(10f, city.Bike.bikeSetting.LimitBackwardSpeed);
        Assert.Equal(Bikes.ObjectName(index), city.Bike.gameObject.name);
    }
}
