using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Services;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

public class SkipLevelTests
{
    static string Fails(int level) => Keys.FailsCounterLevelPrefix + level;

    /// <summary>
    /// Rides a career time trial of <paramref name="level"/> whose clock runs out, turns down the extra time and
    /// runs until the failed results are open; returns the race manager.
    /// </summary>
    static Manager FailCareerLevel(GameHost host, int level, Action? settings = null)
    {
        var (race, level_, _) = Ride.Start(host, GameModes.TimeTrial, () =>
        {
            VelocityManager.isCareerMode = true;
            VelocityManager.currentLevelID = level;
            VelocityManager.timeLeft = 1f;
            settings?.Invoke();
        }, kmh: 80f, traffic: false);
        Assert.True(host.RunUntil(() => race.isPanelAddTime || race.isPanelResults, 4f));
        if (race.isPanelAddTime) Assert.True(host.Click("Button_AddTime_Back"));
        Assert.True(Ride.UntilResults(host, 1f));
        Assert.True(level_.levelFailed);
        Assert.False(race.isPanelSkipLevel);
        return race;
    }

    [Theory]
    // switch, level, fails before (0: none), next level unlocked, video, fails after (0: none), offer
    [InlineData(false, 5, 1, false, true, 1, false)]   // remote switch off: nothing counted, nothing offered
    [InlineData(false, 5, 0, false, true, 0, false)]
    [InlineData(true, 5, 0, false, true, 1, false)]    // first failure: counted, not offered yet
    [InlineData(true, 5, 1, false, true, 2, true)]     // second failure: offered
    [InlineData(true, 12, 4, false, true, 5, true)]
    [InlineData(true, 5, 1, false, false, 2, false)]   // no video to be had: counted, the offer is not shown
    [InlineData(true, 50, 1, false, true, 1, false)]   // the last level has no next one
    [InlineData(true, 5, 1, true, true, 1, false)]     // the next level is open already
    public void A_failed_career_level_counts_the_failure_and_offers_the_skip_from_the_second_one(
        bool enabled, int level, int failsBefore, bool nextUnlocked, bool video, int failsAfter, bool offered)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var race = FailCareerLevel(host, level, () =>
        {
            if (enabled) SettingsStore.SetInt(Keys.SkipLevelEnabled, 0);
            if (failsBefore > 0) SettingsStore.SetInt(Fails(level), failsBefore);
            if (nextUnlocked) SettingsStore.SetString(Keys.UnlockedLevel(level + 1), Keys.UnlockedLevelToken);
        });
        LocalRewardedVideos.Instance!.available = video;

        if (failsAfter == 0) Assert.False(SettingsStore.HasKey(Fails(level)));
        else Assert.Equal(failsAfter, SettingsStore.GetInt(Fails(level)));
        Assert.Equal(level.ToString(), race.skipLevelCurrentID!.text);
        Assert.Equal((level + 1).ToString(), race.skipLevelNextID!.text);

        host.RunSeconds(1.1f);
        Assert.False(race.isPanelSkipLevel);
        Assert.DoesNotContain("rv_skip_level_panel", cloud_init.Sent);
        host.RunSeconds(0.2f);
        Assert.Equal(offered, race.isPanelSkipLevel);
        bool asked = enabled && level < 50 && !nextUnlocked && failsAfter > 1;
        Assert.Equal(asked, cloud_init.Sent.Contains("rv_skip_level_panel"));
        host.RunSeconds(2f);
        Assert.Equal(offered, race.isPanelSkipLevel);
        Assert.Equal(nextUnlocked, SettingsStore.HasKey(Keys.UnlockedLevel(level + 1)));
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
    }

    static Manager Offered(GameHost host, int level)
    {
        var race = FailCareerLevel(host, level, () =>
        {
            SettingsStore.SetInt(Keys.SkipLevelEnabled, 0);
            SettingsStore.SetInt(Fails(level), 1);
        });
        Assert.True(host.RunUntil(() => race.isPanelSkipLevel, 1.5f));
        return race;
    }

    [Fact]
    public void Watching_the_video_to_its_end_opens_the_next_level_and_goes_back_to_the_menu()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var race = Offered(host, 5);
        Assert.True(host.Click("Button_SkipLevel_Video"));
        Assert.Contains("rv_skip_level_5", cloud_init.Sent);
        Assert.Equal(LocalRewardedVideos.SkipLevel, LocalRewardedVideos.Instance!.currentPlacement);
        Assert.False(SettingsStore.HasKey(Keys.UnlockedLevel(6)));
        Ride.WatchBreak(host);
        Assert.True(SettingsStore.HasKey(Keys.UnlockedLevel(6)));
        Assert.True(SettingsStore.GetInt(Keys.UnlockedCareerLevel) >= 6);
        Assert.False(race.isPanelSkipLevel);
        Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Garage, 5f), "the menu did not load");
        // the skipped level keeps its failure count
        Assert.Equal(2, SettingsStore.GetInt(Fails(5)));
    }

    [Theory]
    [InlineData(true)]    // the panel's close button
    [InlineData(false)]   // the video is started and then closed before its end
    public void Turning_the_offer_down_unlocks_nothing_and_the_ride_stays_on_its_results(bool dismiss)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var race = Offered(host, 9);
        if (dismiss)
        {
            Assert.True(host.Click("Button_SkipLevel_Dismiss"));
            Assert.False(race.isPanelSkipLevel);
            Assert.Contains("rv_skip_level_dismissed", cloud_init.Sent);
        }
        else
        {
            Assert.True(host.Click("Button_SkipLevel_Video"));
            host.RunSeconds(0.5f);
            SponsorBreak.Instance!.Button_Close_Break();
            Assert.False(LocalRewardedVideos.Instance!.isShowing);
            Assert.True(race.isPanelSkipLevel);
        }
        host.RunSeconds(4f);
        Assert.False(SettingsStore.HasKey(Keys.UnlockedLevel(10)));
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
        Assert.True(race.isPanelResults);
    }
}
