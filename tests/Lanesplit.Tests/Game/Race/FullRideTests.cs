/*
 * Rides the scene's own bike with the autopilot set up by Ride.RideReal and checks how each mode
 * ends. A test starts its ride, waits for a crash or for Ride.UntilResults, then compares rideEnd
 * with the expected cause. BankedOnce closes every test by checking the payout against the stored
 * settings. Waits are upper limits in game seconds, except where a results check is expected to be
 * false, which sets the earliest moment they may open.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

/// <summary>Whole rides on the real highway with the real motorbike, from the start to the results.</summary>
public class FullRideTests
{
    /// <summary>
    /// Checks that points and money were paid in exactly once. Money is one and a half times the
    /// total, cut to a whole number: 333 points on top of 1000 give 1000 + 499 = 1499. The points
    /// bank must have been empty before the ride, because the stored value is compared with this
    /// ride's total alone.
    /// </summary>
    static void BankedOnce(Manager race, int moneyBefore)
    {
        int total = (int)race.totalPoints;
        Assert.Equal(total, (int)Manager.scorePoints + (int)race.bonusPoints);
        Assert.Equal(moneyBefore + (int)(total * 1.5f), SettingsStore.GetInt(Keys.Money));
        Assert.Equal(total, SettingsStore.GetInt(Keys.ScorePoints));
        Assert.Equal(race.moneyAfter - race.moneyBefore, race.moneyEarned);
    }

    [Fact]
    public void A_race_ridden_into_traffic_ends_at_the_crash_without_continue()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        // Without avoidance the autopilot holds lane 2 and does not steer around the cars ahead,
        // so a crash is certain to be sought. The 1000 already in the bank shows that earnings are
        // added and do not replace it.
        var (race, _, bike) = Ride.RideReal(host, GameModes.Race, () => SettingsStore.SetInt(Keys.Money, 1000), lanes: [2f]);
        Assert.True(host.RunUntil(() => bike.crash, 90f), "the bike never met the traffic");
        host.RunFrames(2);
        Assert.True(Manager.gameOver);
        Assert.True(race.isPanelContinue);
        Assert.Equal(1, race.crashCount);
        Assert.True(Manager.distance > 0.05f);
        // No continue taken: the bar empties in about 6 s and the results open.
        Assert.False(Ride.UntilResults(host, 5f));
        Assert.True(Ride.UntilResults(host, 2f));
        Assert.Equal("crash", race.rideEnd);
        Assert.True(race.totalPoints > 0f);
        BankedOnce(race, 1000);

        // Later end paths change nothing.
        race.FinishTrigger();
        race.Crash();
        // Longer than the 6 s of the continue bar, so a second countdown started by the late crash
        // would have run out and shown up as a double payment.
        host.RunSeconds(8f);
        BankedOnce(race, 1000);
        // Despite its name this label shows the ride's points; the money earned is in
        // Final_MONEY_txt.
        Assert.Equal(((int)race.totalPoints).ToString(), race.Final_TOTALMONEY_txt!.text);
        Assert.Equal(Lanesplit.Game.Data.MoneyFormat.Added((int)((int)race.totalPoints * 1.5f)), race.Final_MONEY_txt!.text);
        Assert.Equal(0, Engine.Current.ExceptionCount);

        // The run report's ride.
        var report = RideReport.Collect();
        Assert.Equal(GameModes.Race, report["mode"]);
        Assert.Equal("crash", report["end"]);
        Assert.Equal((int)race.totalPoints, report["total"]);
        Assert.Equal(1000, report["moneyBefore"]);
        Assert.Equal(SettingsStore.GetInt(Keys.Money), report["moneyAfter"]);
        Assert.Equal(race.moneyEarned, report["moneyEarned"]);
        Assert.Equal(0, report["continuesUsed"]);
        foreach (var key in new[] { "score", "bonus", "closePasses", "bestCombo" }) Assert.True(report.ContainsKey(key), key);
    }

    [Fact]
    public void A_demolition_ends_when_its_time_runs_out_without_a_video()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, _) = Ride.RideReal(host, GameModes.Demolition, () => VelocityManager.timeLeft = 8f, lanes: [4f], avoid: true);
        // With no video available there is no extra-time offer to stop at, so the results follow
        // the timeout directly.
        LocalRewardedVideos.Instance!.available = false;
        // Still closed at 7 s and open by 10 s: the ride ends on its own 8 s clock and not on a
        // crash before it.
        Assert.False(Ride.UntilResults(host, 7f));
        // The bike has been riding for 7 s, yet this mode leaves the distance at 0.
        Assert.Equal(0f, Manager.distance);
        Assert.True(Ride.UntilResults(host, 3f));
        Assert.True(level.levelFailed);
        Assert.Equal("timeout", race.rideEnd);
        BankedOnce(race, 0);
    }

    [Fact]
    public void A_time_trial_ridden_around_traffic_reaches_the_finish()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, _) = Ride.RideReal(host, GameModes.TimeTrial, () =>
        {
            VelocityManager.timeLeft = 90f;
            VelocityManager.totalDistance = 400f;
        }, lanes: [4f], avoid: true, traffic: 30);
        Assert.True(Ride.UntilResults(host, 90f));
        Assert.True(race.finishTrigger);
        Assert.Equal("finish", race.rideEnd);
        Assert.False(level.levelFailed);
        // Distance is counted in thousands of units: the 400 set above is 0.4 here, and 0.39
        // leaves a small margin.
        Assert.True(Manager.distance >= 0.39f);
        BankedOnce(race, 0);
    }

    [Fact]
    public void A_close_pass_ride_between_two_lanes_of_traffic_reaches_its_goal()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, _) = Ride.RideReal(host, GameModes.ClosePass, () =>
        {
            // Time and goal are set so that the goal can come first; the denser traffic of 100,
            // against the default 60, supplies enough cars to pass.
            VelocityManager.timeLeft = 120f;
            VelocityManager.closePassesGoal = 3;
            SettingsStore.SetString(Keys.CPTutorialDone, Keys.CPTutorialDoneToken);
        }, lanes: [4f], avoid: true, traffic: 100);
        Assert.True(Ride.UntilResults(host, 120f), $"close passes: {race.currentClosePass}");
        Assert.Equal("goal", race.rideEnd);
        Assert.Equal(3, race.currentClosePass);
        Assert.Equal("3/3", race.ClosePass_TXT!.text);
        // Three passes bring at least 3 × 20; combos may add more, so only the lower limit is
        // fixed.
        Assert.True(race.bonusPoints >= 60f);
        BankedOnce(race, 0);
    }

    [Fact]
    public void A_getaway_puts_the_bike_back_after_a_crash_and_ends_at_the_third()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.RideReal(host, GameModes.Getaway, lanes: [2f]);
        Assert.True(host.RunUntil(() => bike.crash, 90f), "the bike never met the traffic");
        host.RunFrames(2);
        // Unlike the race above, a crash here opens no continue offer but starts a countdown,
        // after which the bike must be riding again within 5 s.
        Assert.False(race.isPanelContinue);
        Assert.True(race.countdownRestart);
        Assert.True(host.RunUntil(() => !bike.crash, 5f), "the bike was not put back");
        Assert.False(Manager.gameOver);
        Assert.True(Ride.UntilResults(host, 120f));
        // The first crash is included, so two more must follow after the bike was put back.
        Assert.Equal(3, race.crashCount);
        Assert.Equal("crash", race.rideEnd);
        BankedOnce(race, 0);
    }
}
