/*
 * Covers the offer of extra time when a timed ride's clock runs out. Each test starts with one
 * second on the clock and waits for the offer, then either watches the sponsor break or turns it
 * down. Watching must restart the clock and the game's time scale; refusing must lead to failed
 * results.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

public class ExtraTimeTests
{
    [Fact]
    public void A_watched_sponsor_break_adds_the_extra_time_and_the_ride_goes_on()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, _) = Ride.Start(host, GameModes.TimeTrial, () => VelocityManager.timeLeft = 1f, kmh: 80f, traffic: false);
        Assert.True(host.RunUntil(() => race.isPanelAddTime, 3f));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("<color=#00FF5E>20</color>", race.addTime_Value_TMP!.text);
        Assert.True(host.Click("Button_AddTime_Video"));
        // The break counts on real time while the game stands still.
        Ride.WatchBreak(host);
        Assert.False(race.isPanelAddTime);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(level.timerIsRunning);
        // The clock was at zero, so what remains is the 20 s just added, less at most a second
        // already ridden.
        Assert.InRange(level.timeRemaining, 19f, 20f);
        host.RunSeconds(2f);
        Assert.False(race.isPanelResults);
        Assert.False(Manager.gameOver);
    }

    [Fact]
    public void Refusing_the_extra_time_fails_the_ride_and_a_capped_placement_is_not_offered()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, _) = Ride.Start(host, GameModes.ClosePass, () =>
        {
            VelocityManager.timeLeft = 1f;
            // With no traffic a goal of 10 passes is out of reach, so only the clock can end this
            // ride.
            VelocityManager.closePassesGoal = 10;
            SettingsStore.SetString(Keys.CPTutorialDone, Keys.CPTutorialDoneToken);
        }, kmh: 80f, traffic: false);
        Assert.True(host.RunUntil(() => race.isPanelAddTime, 3f));
        Assert.True(host.Click("Button_AddTime_Back"));
        Assert.True(Ride.UntilResults(host, 1f));
        Assert.True(level.levelFailed);
        Assert.Equal("timeout", race.rideEnd);

        var videos = LocalRewardedVideos.Instance!;
        // Caps are held per placement: 0 closes AddTime at once and leaves Continue open.
        videos.caps[LocalRewardedVideos.AddTime] = 0;
        Assert.True(videos.IsPlacementCapped(LocalRewardedVideos.AddTime));
        Assert.False(videos.IsPlacementCapped(LocalRewardedVideos.Continue));
    }
}
