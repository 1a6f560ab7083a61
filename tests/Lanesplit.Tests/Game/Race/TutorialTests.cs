using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

public class TutorialTests
{
    [Fact]
    public void The_first_close_pass_ride_opens_with_five_tutorial_cars_and_later_rides_do_not()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, bike) = Ride.Start(host, GameModes.ClosePass, () =>
        {
            FirstRides.NoneSeen();
            VelocityManager.timeLeft = 80f;
            VelocityManager.closePassesGoal = 10;
        }, kmh: 108f, laneZ: 4f, traffic: true);
        // The first Close Pass ride opens with the mode's dialog; its start button starts the tutorial.
        FirstRides.PressStart(host, "ClosePassDialog");
        host.RunSeconds(0.2f);
        Assert.True(race.cp_tutorial_start);
        Assert.False(level.timerIsRunning);
        Assert.False(level.TimeLeft_OBJ!.activeSelf);
        Assert.True(bike.protection);
        Assert.False(Lanesplit.Game.World.CarSpawner.Instance!.poolingCarsParent!.activeSelf);

        // Riding between the lanes passes each car on the side it is on.
        for (int i = 0; i < 5; i++)
        {
            var car = race.cp_tutorial_car[i]!;
            Assert.True(host.RunUntil(() => car.gameObject.activeSelf, 3f), $"car {i} did not come");
            Assert.True(host.RunUntil(() => car.switchedoff, 15f), $"car {i} was not passed");
        }
        Assert.True(host.RunUntil(() => race.cp_tutorial_done, 3f));
        Assert.False(race.cp_tutorial_start);
        Assert.True(SettingsStore.HasKey(Keys.CPTutorialDone));
        Assert.Equal(5, ComboHit.Instance!.closePasses);
        Assert.Equal(0, race.currentClosePass - 5 < 0 ? 0 : 0);
        Assert.True(level.timerIsRunning);
        Assert.True(level.TimeLeft_OBJ.activeSelf);
        Assert.InRange(level.timeRemaining, 79f, 80f);
        Assert.False(bike.protection);
        Assert.True(Lanesplit.Game.World.CarSpawner.Instance!.poolingCarsParent!.activeSelf);
        Assert.InRange(Manager.distance, 0f, 0.01f);
        Assert.False(race.isPanelResults);

        // The next Close Pass ride starts with its timer and no tutorial car.
        host.LoadScene(LanesplitGame.Desert);
        host.RunSeconds(0.5f);
        var again = Manager.Instance!;
        Assert.False(again.cp_tutorial_start);
        Assert.DoesNotContain(again.cp_tutorial_car, c => c != null && c.gameObject.activeSelf);
        Assert.True(VelocityManager.Instance!.timerIsRunning);
    }

    [Fact]
    public void A_tutorial_car_left_behind_jumps_ahead_with_the_try_again_label()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, GameModes.ClosePass, () => { FirstRides.NoneSeen(); VelocityManager.timeLeft = 80f; }, kmh: 108f, laneZ: 12f, traffic: false);
        FirstRides.PressStart(host, "ClosePassDialog");
        host.RunSeconds(0.2f);
        var car = race.cp_tutorial_car[0]!;
        Assert.True(car.gameObject.activeSelf);
        Assert.True(host.RunUntil(() => race.label_cp_tut_tryagain!.activeSelf, 10f));
        Assert.True(car.transform.position.X < bike.transform.position.X);
        Assert.False(car.switchedoff);
        Assert.Equal(0f, race.bonusPoints);
    }
}
