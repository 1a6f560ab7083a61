using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Game.Content.Scenes.Desert;
using Lanesplit.Game.Data;
using Lanesplit.Game.Police;
using Lanesplit.Game.Race;
using Lanesplit.Platform;
using Lanesplit.Tests.CityTests;

namespace Lanesplit.Tests.PoliceTests;

/// <summary>The caught rider of the bust scene wears the chosen outfit and its head, on the highway and in the city.</summary>
public class BustedFigureTests
{
    static void Choose(int id) => SettingsStore.SetString(Skins.ChosenKey(id), Skins.ChosenToken(id));

    [Theory]
    [InlineData(5)] // street racer
    [InlineData(1)] // street racer, with a ponytail
    [InlineData(4)] // city rider
    public void On_the_highway(int id)
    {
        using var c = new Chase(() => Choose(id), realRace: true);
        var race = Manager.Instance!;
        c.StartChaseAhead();
        c.Ride(2f);
        c.speed = 30f;
        Assert.True(c.RideUntil(() => c.Police.catchedByPolice, 20f));
        Assert.True(c.RideUntil(() => race.isPanelResults, 8f), "no results after the bust");
        c.Ride(0.2f);

        Assert.False(race.DefaultCamera!.activeSelf);
        AssertCaughtRiderWears(id, GameObject.Find(PoliceSetup.BustPlaceName));
        Assert.Equal(0, c.Host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(3)] // city rider
    [InlineData(8)] // street racer, with a ponytail
    public void In_the_city(int id)
    {
        using var city = new CityRun(settings: () => Choose(id));
        var chase = policeChaseManager.Instance!;
        chase.StartChase();
        Assert.True(city.Until(() => city.Bike.timerExceededBust, 1.5f));
        chase.MaxDist = 2;
        chase.policeDist = 2f;
        Assert.True(city.Until(() => city.Map.bustedShown, 30f), "no bust");
        city.Host.RunFrames(2);

        Assert.False(city.Map.DefaultCamera!.activeSelf);
        AssertCaughtRiderWears(id, city.Map.PoliceBustedPlace);
        Assert.Equal(0, city.Host.Engine.ExceptionCount);
    }

    /// <summary>
    /// Only the chosen model's figure is left in the shown bust place, seen by its camera, painted in the
    /// outfit's colours and showing only the outfit's head — the head the riding figure wears too.
    /// </summary>
    static void AssertCaughtRiderWears(int id, GameObject? place)
    {
        var skin = Skins.All[id];
        Assert.NotNull(place);
        Assert.True(place!.activeInHierarchy);
        Assert.Equal(place.transform, Camera.main!.transform.parent);

        var figure = Assert.Single(place.GetComponentsInChildren<RiderOutfit>(true));
        Assert.Equal(BustedRider.NameOf(skin.Model), figure.name);
        Assert.True(figure.gameObject.activeInHierarchy);
        var f = figure.figure!;
        Assert.Contains(skin.Palette.Jacket, Colours(f.Spine));
        Assert.Contains(skin.Palette.Trousers, Colours(f.LeftUpperLeg));
        Assert.Equal(new[] { RiderHeads.Name(id) }, ShownHeads(f.Head));
        var head = f.Head.Find(RiderHeads.Name(id))!;
        Assert.Contains(skin.Palette.Helmet, Colours(head));
        Assert.Equal(skin.Model == RiderModel.CityRider, Colours(head).Contains(skin.Palette.SkinTone));

        var rider = GameObject.Find("player", true)!.transform;
        Assert.Equal(new[] { RiderHeads.Name(id) }, ShownHeads(rider.Find("Hips/Spine/Head")!));
    }

    static string[] ShownHeads(Transform neck) =>
        neck.children.Where(h => h.gameObject.activeSelf && h.GetComponent<MeshRenderer>() != null).Select(h => h.name).ToArray();

    static Color[] Colours(Transform part) => part.GetComponent<MeshRenderer>()!.mesh!.colors!.Distinct().ToArray();
}
