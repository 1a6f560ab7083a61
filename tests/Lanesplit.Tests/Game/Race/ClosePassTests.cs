using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

public class ClosePassTests
{
    /// <summary>The outer edge (world z) of a car's right-hand close-pass volume, read from the scene.</summary>
    static float OuterEdge(GameObject car)
    {
        var slot = car.transform.Find("ClosePassRight")!;
        var box = slot.gameObject.GetComponent<BoxCollider>()!;
        // The car faces along x once it is switched on, so the box's local X runs across the road
        // and half of it is added to the slot's world z.
        return slot.position.Z + box.size.X / 2f;
    }

    /// <summary>
    /// Both sides of the edge are tried at 0.05 and 0.3, so a volume only slightly too wide or too
    /// narrow already fails.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, true)]
    [InlineData(-0.05f, true)]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, false)]
    public void A_pass_scores_when_the_bike_touches_the_volume_at_its_edge(float beyondEdge, bool scores)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, GameModes.Race, kmh: 100f, laneZ: 9f, traffic: false);
        var car = Ride.PlaceCar(-80f, 2f);
        host.RunFrames(1);
        // The bike is 0.7 wide: its side reaches 0.35 beyond its centre; a positive gap leaves air between.
        float z = OuterEdge(car) + 0.35f + beyondEdge;
        // Lane and position must change together: TestBike steers toward laneZ on each fixed step,
        // so moving only the body would let it slide back toward z 9 during the approach.
        bike.laneZ = z;
        bike.transform.position = new Vector3(bike.transform.position.X, 0.7f, z);
        // At 100 km/h the bike covers 100 / 2.7, about 37 units a second, so 3.5 s takes it some
        // 130 units, well beyond the car at -80.
        host.RunSeconds(3.5f);
        Assert.True(bike.transform.position.X < car.transform.position.X - 20f);
        Assert.False(bike.crashed);
        Assert.Equal(scores ? 20f : 0f, race.bonusPoints, 0.01f);
        Assert.Equal(scores ? 1 : 0, ComboHit.Instance!.closePasses);
        // A same-direction car passed on its right is on the rider's left.
        if (scores) Assert.Contains(bike.Strikes.Single(), new[] { "Punch_Left", "Kick_Left" });
        else Assert.Empty(bike.Strikes);
    }

    /// <summary>
    /// A pass is worth 20. Two passes 1.5 s apart give 20 + 20 + 2 for the combo = 42, and a
    /// wheelie doubles all of it to 84. At 2.5 s apart no combo forms: the bonus is 40 and
    /// bestCombo stays 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(60f, false, 42f, 2)]
    [InlineData(100f, false, 40f, 0)]
    [InlineData(60f, true, 84f, 2)]
    public void Passes_within_two_seconds_build_a_combo_and_a_wheelie_doubles_the_points(float gap, bool wheelie, float bonus, int best)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        // 108 km/h is 40 units a second: 60 units apart is 1.5 s, 100 units 2.5 s.
        var (race, _, bike) = Ride.Start(host, GameModes.Race, kmh: 108f, laneZ: 4f, traffic: false);
        bike.wheelie = wheelie;
        // The bike at z 4 runs between the two cars, with the first on the rider's left at z 2 and
        // the second on the right at z 6.
        Ride.PlaceCar(-40f, 2f);
        Ride.PlaceCar(-40f - gap, 6f);
        var combo = ComboHit.Instance!;
        Assert.True(host.RunUntil(() => combo.closePasses == 2, 6f));
        host.RunFrames(1);
        Assert.Equal(bonus, race.bonusPoints, 0.01f);
        Assert.Equal(best, combo.bestCombo);
        Assert.Equal(best == 2, combo.isCombo);
        if (best == 2)
        {
            Assert.Equal("<size=90%>x2</color>", combo.comboDialog!.text);
            Assert.True(combo.comboDialog_Parent_OBJ!.activeSelf);
            // The label goes 2 s after the last combo pass and the series starts again.
            bike.laneZ = 12f;
            // Just over the 2 s window, so the reset must have happened without another pass to
            // trigger it.
            host.RunSeconds(2.1f);
            Assert.True(combo.comboDialogResetTimer <= 0f, $"timer {combo.comboDialogResetTimer}, passes {combo.closePasses}, enabled {combo.enabled}");
            Assert.False(combo.isCombo);
            Assert.Equal(0, combo.hitCounter);
            Assert.False(combo.comboDialog_Parent_OBJ.activeSelf);
        }
    }

    [Fact]
    public void A_car_scores_once_per_life_and_not_while_a_strike_is_under_way()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        // At speed 0 the bike stays at x 0, 40 units from the car, so no contact comes from
        // physics and only the direct calls below count.
        var (race, _, bike) = Ride.Start(host, GameModes.Race, kmh: 0f, traffic: false);
        var car = Ride.PlaceCar(-40f, 2f);
        host.RunFrames(1);
        var volume = car.transform.Find("ClosePassRight")!.gameObject.GetComponent<ClosePass>()!;
        var bikeCollider = bike.gameObject.GetComponent<BoxCollider>()!;
        var combo = ComboHit.Instance!;
        volume.OnTriggerEnter(bikeCollider);
        volume.OnTriggerEnter(bikeCollider);
        Assert.Equal(20f, race.bonusPoints);
        Assert.Equal(1, combo.closePasses);
        // Switched off and on again, the car scores anew; a strike under way counts nothing.
        car.SetActive(false);
        car.SetActive(true);
        bike.isHitOngoing = true;
        // The refused entry must not use up the car's one score for this life: the same call
        // scores below as soon as the strike is over.
        volume.OnTriggerEnter(bikeCollider);
        Assert.Equal(1, combo.closePasses);
        bike.isHitOngoing = false;
        volume.OnTriggerEnter(bikeCollider);
        Assert.Equal(2, combo.closePasses);
        // The second pass came at once: 20 more and 2 for the combo.
        Assert.Equal(42f, race.bonusPoints);
        // A car that has collided scores nothing.
        car.GetComponent<Lanesplit.Game.World.MoveObject>()!.collisionStopEverything = true;
        // The car has already scored in this life, so it needs a new one; otherwise the refusal
        // below would prove nothing about the collision flag. The flag is set again afterwards, so
        // the check holds even if switching on clears it.
        car.SetActive(false);
        car.SetActive(true);
        car.GetComponent<Lanesplit.Game.World.MoveObject>()!.collisionStopEverything = true;
        volume.OnTriggerEnter(bikeCollider);
        Assert.Equal(2, combo.closePasses);
    }

    [Fact]
    public void The_close_pass_goal_counts_each_pass_and_the_last_one_ends_the_ride()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, bike) = Ride.Start(host, GameModes.ClosePass, () =>
        {
            VelocityManager.timeLeft = 60f;
            VelocityManager.closePassesGoal = 2;
            VelocityManager.isCareerMode = true;
            VelocityManager.currentLevelID = 7;
            SettingsStore.SetString(Keys.CPTutorialDone, Keys.CPTutorialDoneToken);
        }, kmh: 108f, laneZ: 4f, traffic: false);
        Assert.Equal("0/2", race.ClosePass_TXT!.text);
        Assert.True(race.ClosePassDialog_OBJ!.activeSelf);
        Ride.PlaceCar(-40f, 2f);
        // 100 units behind the first car is 2.5 s at 108 km/h: long enough to look at the state
        // after one pass, and too long for a combo.
        Ride.PlaceCar(-140f, 6f);
        Assert.True(host.RunUntil(() => race.currentClosePass == 1, 4f));
        Assert.Equal("1/2", race.ClosePass_TXT.text);
        Assert.True(level.NewClosePassAdded_OBJ!.activeSelf);
        Assert.False(race.isPanelResults);
        Assert.True(Ride.UntilResults(host, 5f));
        Assert.Equal("goal", race.rideEnd);
        // The ride was career level 7, so reaching the goal unlocks level 8.
        Assert.True(SettingsStore.HasKey(Keys.UnlockedLevel(8)));
        Assert.True(race.buttonResultsNextLevel!.activeSelf);
        Assert.False(race.buttonResultsRestart!.activeSelf);
        // The bank started empty and holds score plus bonus; taking the score away leaves the two
        // passes, 2 × 20 = 40.
        Assert.Equal(40, SettingsStore.GetInt(Keys.ScorePoints) - (int)Manager.scorePoints);
    }
}
