/*
 * Plays a chase through to the arrest and checks that the bust scene shows the rider as the player
 * dressed them. The outfit is chosen in the callback given to Chase, the ride is then driven until
 * the police catch the player and the results panel opens, and the figure is compared with the
 * skin's palette. Two helpers read the visible heads and the mesh colours.
 */
using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Game.Content.Scenes.Desert;
using Lanesplit.Game.Data;
using Lanesplit.Game.Scenes;
using Lanesplit.Platform;

namespace Lanesplit.Tests.PoliceTests;

public class BustedFigureTests
{
    [Theory]
    [InlineData(5)] // street racer
    [InlineData(1)] // street racer, with a ponytail
    [InlineData(4)] // city rider
    public void The_bust_scene_shows_the_caught_rider_in_the_chosen_outfit_and_head(int id)
    {
        using var c = new Chase(() => SettingsStore.SetString(Skins.ChosenKey(id), Skins.ChosenToken(id)), realRace: true);
        var skin = Skins.All[id];
        var race = Manager.Instance!;
        c.StartChaseAhead();
        c.Ride(2f);
        c.speed = 30f;
        // Both waits are bounded, so a bust or results panel that never comes fails the test
        // instead of hanging it.
        Assert.True(c.RideUntil(() => c.Police.catchedByPolice, 20f));
        Assert.True(c.RideUntil(() => race.isPanelResults, 8f), "no results after the bust");
        c.Ride(0.2f);

        var place = GameObject.Find(PoliceSetup.BustPlaceName);
        Assert.NotNull(place);
        Assert.False(race.DefaultCamera!.activeSelf);
        Assert.Equal(place!.transform, Camera.main!.transform.parent);

        // Only the chosen model's figure is left, wearing the outfit's colours and only the outfit's head.
        var figure = Assert.Single(place.GetComponentsInChildren<RiderOutfit>(true));
        Assert.Equal(BustedRider.NameOf(skin.Model), figure.name);
        Assert.True(figure.gameObject.activeInHierarchy);
        Assert.Contains(skin.Palette.Jacket, Colours(figure.figure!.Spine));
        Assert.Contains(skin.Palette.Trousers, Colours(figure.figure.LeftUpperLeg));
        Assert.Equal(new[] { RiderHeads.Name(id) }, ShownHeads(figure.figure.Head));
        var head = figure.figure.Head.Find(RiderHeads.Name(id))!;
        Assert.Contains(skin.Palette.Helmet, Colours(head));
        // An equality checks both directions: the city rider's head must show the skin tone, and
        // the other model's must not.
        Assert.Equal(skin.Model == RiderModel.CityRider, Colours(head).Contains(skin.Palette.SkinTone));

        // The riding figure wears the same head.
        var rider = GameObject.Find("player", true)!.transform;
        Assert.Equal(new[] { RiderHeads.Name(id) }, ShownHeads(rider.Find("Hips/Spine/Head")!));
        Assert.Equal(0, c.Host.Engine.ExceptionCount);
    }

    /// <summary>
    /// Looks at direct children that are switched on and have a renderer, so comparing the whole
    /// array also catches a second head left visible.
    /// </summary>
    static string[] ShownHeads(Transform neck) =>
        neck.children.Where(h => h.gameObject.activeSelf && h.GetComponent<MeshRenderer>() != null).Select(h => h.name).ToArray();

    /// <summary>
    /// Colours are read from the mesh's own colour list, with duplicates removed, so a part passes
    /// if the palette colour occurs anywhere on it.
    /// </summary>
    static Color[] Colours(Transform part) => part.GetComponent<MeshRenderer>()!.mesh!.colors!.Distinct().ToArray();
}
