using Lanesplit.Game.Police;
using Lanesplit.Platform;

namespace Lanesplit.Tests.CityTests;

/// <summary>The police in the city: a chase that the rider does not outrun ends in the bust scene with results.</summary>
public class CityPoliceTests
{
    [Fact]
    public void A_patrol_waits_on_a_city_street_and_a_chase_lost_at_low_speed_ends_in_the_busted_panel()
    {
        using var city = new CityRun(settings: () => SettingsStore.SetInt("GSV_MONEY", 10));
        var chase = policeChaseManager.Instance!;
        var patrol = chase.PolicePatrol_OBJ!;
        Assert.True(patrol.activeInHierarchy);
        var at = patrol.transform.position;
        Assert.Contains(Lanesplit.Game.Content.Scenes.MainMap.CityPolice.StartPlaces,
            p => (p.AlongX ? System.MathF.Abs(at.Z - p.Street.Z - 10.8f) : System.MathF.Abs(at.X - p.Street.X - 10.8f)) < 0.01f);

        Lanesplit.Game.Race.Manager.scorePoints = 200f;
        chase.StartChase();
        Assert.True(chase.startChase);
        // the bike stands still: its bust timer runs out while the chase runs
        Assert.True(city.Until(() => city.Bike.timerExceededBust, 1.5f));
        // the car has closed in: the bust, the rider goes down, the bust scene opens
        chase.MaxDist = 2;
        chase.policeDist = 2f;
        Assert.True(city.Until(() => city.Map.bustedShown, 30f), $"no bust: caught {chase.catchedByPolice}, chase {chase.startChase}, crash {city.Bike.crash}");
        Assert.True(chase.catchedByPolice);
        Assert.True(city.Map.PoliceBustedPlace!.activeSelf);
        city.Host.RunSeconds(1f);
        var m = city.Map;
        Assert.True(m.totalPoints >= 200f);
        Assert.Equal((int)(m.totalPoints * 1.5f), (int)m.money);
        Assert.Equal(10 + (int)m.money, SettingsStore.GetInt("GSV_MONEY"));
        Assert.Equal(1, city.Map.busts);
    }

    [Fact]
    public void A_ram_and_an_escape_in_the_city_pay_their_bonus_points_to_the_city_manager()
    {
        using var city = new CityRun();
        var chase = policeChaseManager.Instance!;
        var m = city.Map;
        chase.StartChase();
        Assert.True(chase.startChase);
        float before = m.bonusPoints;
        chase.approachSpeed = 1f; // the car is closing in: a ram counts
        chase.TrafficHit();
        Assert.Equal(before + 10f, m.bonusPoints);
        chase.StopChase_Escaped();
        Assert.False(chase.startChase);
        Assert.Equal(before + 110f, m.bonusPoints);
    }
}
