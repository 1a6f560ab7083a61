/*
 * Checks the rules VelocityManager keeps outside the riding itself: unlocking career levels,
 * ending a ride, choosing, saving and restoring the weather, and the events sent at the start of a
 * ride. Each test that needs a scene creates a headless host and calls LevelFlow.Start, whose
 * optional action writes settings and statics before the manager starts. The manager it returns is
 * then called directly, and the results are read back from SettingsStore, the log or the list in
 * cloud_init. Much of this state is static, so what an earlier step leaves behind matters to the
 * next one.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

public class CareerAndWeatherTests
{
    /// <summary>
    /// The highest level moves to the larger of the old value and the new level, and stops at 51.
    /// In the last row level 70 still gets a flag of its own, while the highest becomes 51.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 50, 50)]
    [InlineData(49, 50, 50)]
    [InlineData(50, 51, 51)]
    [InlineData(51, 51, 51)]
    [InlineData(30, 5, 30)]    // replaying an early level keeps the highest
    [InlineData(12, 13, 13)]
    [InlineData(0, 70, 51)]
    public void Unlocking_writes_the_level_flag_and_only_raises_the_highest(int highestBefore, int level, int highestAfter)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host, () => SettingsStore.SetInt(Keys.UnlockedCareerLevel, highestBefore));
        vm.CareerUnlockLevel(level);
        Assert.Equal(Keys.UnlockedLevelToken, SettingsStore.GetString("UNLOCKED_LEVEL_ID_" + level));
        Assert.Equal(highestAfter, SettingsStore.GetInt("UNLOCKED_CAREER_LEVEL_ID"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_level_of_zero_or_less_is_refused_with_a_log_line(int level)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        // A highest level of 7 is stored first, so the test can tell a refused call from one that
        // resets or lowers it.
        var vm = LevelFlow.Start(host, () => SettingsStore.SetInt(Keys.UnlockedCareerLevel, 7));
        vm.CareerUnlockLevel(level);
        Assert.False(SettingsStore.HasKey("UNLOCKED_LEVEL_ID_" + level));
        Assert.Equal(7, SettingsStore.GetInt(Keys.UnlockedCareerLevel));
        Assert.Contains(Log.Recent, l => l.Contains("Error, incorrect value for Level Unlock"));
    }

    [Fact]
    public void Level_one_is_always_playable()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        // Started without any settings, so the flag for level 1 comes from the start itself and
        // not from a finished ride.
        LevelFlow.Start(host);
        Assert.True(SettingsStore.HasKey("UNLOCKED_LEVEL_ID_1"));
    }

    [Fact]
    public void Finishing_level_50_twice_writes_the_flag_and_reports_the_achievement_once()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        Services services = null!;
        var vm = LevelFlow.Start(host, () =>
        {
            VelocityManager.isCareerMode = true;
            VelocityManager.currentLevelID = 50;
            VelocityManager.gameMode = GameModes.Race;
            SettingsStore.SetInt(Keys.UnlockedCareerLevel, 50);
            // Installed inside the setup action, so the services are there before the manager
            // starts and before the first finish is reported.
            services = Services.Install();
        });
        vm.Finish_Race(true);
        // The second finish finds the level already done: the report count stays at 1 and the
        // highest level stays at 51, one above the finished 50.
        vm.Finish_Race(true);
        Assert.True(vm.currentSuccessStatus);
        Assert.Equal("fin", SettingsStore.GetString("GSV_FINISHED_50_LVL"));
        Assert.Equal(1, services.careerFinishedReports);
        Assert.Equal(51, SettingsStore.GetInt(Keys.UnlockedCareerLevel));
        Assert.True(SettingsStore.HasKey("UNLOCKED_LEVEL_ID_51"));
    }

    [Fact]
    public void A_failed_career_ride_unlocks_nothing_and_a_free_getaway_timeout_unlocks_nothing_either()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var vm = LevelFlow.Start(host, () =>
        {
            VelocityManager.isCareerMode = true;
            VelocityManager.currentLevelID = 7;
            VelocityManager.gameMode = GameModes.TimeTrial;
            VelocityManager.timeLeft = 30f;
        });
        vm.LevelFailed();
        Assert.False(vm.currentSuccessStatus);
        Assert.False(SettingsStore.HasKey("UNLOCKED_LEVEL_ID_8"));

        VelocityManager.isCareerMode = false;
        VelocityManager.gameMode = GameModes.Getaway;
        // The same manager is used again with other statics. Outside the career a getaway that
        // runs out of time ends as a success, so the status turns true, yet level 8, the one after
        // 7, must stay locked.
        vm.LevelFailed();
        Assert.True(vm.currentSuccessStatus);
        Assert.False(SettingsStore.HasKey("UNLOCKED_LEVEL_ID_8"));
    }

    [Theory]
    [InlineData(1, "Weather_Day")]
    [InlineData(2, "Weather_Night")]
    [InlineData(3, "Weather_Sunset")]
    [InlineData(4, "Weather_Rain")]
    public void A_weather_code_leaves_exactly_its_flag(int code, string key)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        // All the flags are written first, so the test shows that the call deletes the others and
        // does not merely add its own.
        foreach (var k in Keys.WeatherKeys) SettingsStore.SetString(k, "x");
        vm.Set_Weather(code);
        Assert.Equal([key], Keys.WeatherKeys.Where(SettingsStore.HasKey));
        Assert.Equal("", SettingsStore.GetString(key));
    }

    [Fact]
    public void Code_seven_writes_day_and_leaves_other_weather_in_place()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        vm.Set_Weather(2);
        // Codes 1 to 4 clear the other flags, but 7 does not: after 2 and then 7 both night and
        // day are present.
        vm.Set_Weather(7);
        Assert.True(SettingsStore.HasKey(Keys.WeatherDay));
        Assert.True(SettingsStore.HasKey(Keys.WeatherNight));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Random_weather_leaves_one_flag_and_day_is_the_most_common(int seed)
    {
        // The fixed seed makes the draws repeatable, so a row cannot pass on one run and fail on
        // the next by chance.
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.Garage, Seed = seed });
        var vm = LevelFlow.Start(host);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 400; i++)
        {
            // Each of the 400 draws must clear the flag of the draw before, or two flags would be
            // present and Single would fail. On average 200 draws give day and 40 give rain, and
            // the ranges below leave room around both.
            vm.Set_Weather(0);
            var present = Keys.WeatherKeys.Where(SettingsStore.HasKey).ToArray();
            Assert.Single(present);
            counts[present[0]] = counts.GetValueOrDefault(present[0]) + 1;
        }
        Assert.InRange(counts[Keys.WeatherDay], 150, 250);   // 5 in 10
        Assert.InRange(counts.GetValueOrDefault(Keys.WeatherRain), 15, 70); // 1 in 10
    }

    [Fact]
    public void Saving_and_restoring_brings_the_players_weather_back()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        // The manager asks the garage whether the weather may be saved, so one has to be in the
        // scene. As added, it allows saving.
        var garage = RecordingGarage.AddTo(host);
        vm.Set_Weather(3);
        vm.Current_Weather_Save();
        Assert.Equal("Weather_Sunset", SettingsStore.GetString(Keys.WeatherSaved));
        vm.Set_Weather(4); // a career level's weather
        // Restoring deletes the rain flag and writes the saved one again with the value
        // "restored". The saved key itself stays, so the same choice can be brought back another
        // time.
        vm.Current_Weather_Restore();
        Assert.Equal([Keys.WeatherSunset], Keys.WeatherKeys.Where(SettingsStore.HasKey));
        Assert.Equal("restored", SettingsStore.GetString(Keys.WeatherSunset));
        Assert.True(SettingsStore.HasKey(Keys.WeatherSaved));

        // While the career panel is open the garage forbids saving: the player's choice stays.
        garage.allowSaveWeather = false;
        vm.Set_Weather(2);
        // Night is the current weather here, but the garage refuses, so the saved name must still
        // be sunset.
        vm.Current_Weather_Save();
        Assert.Equal("Weather_Sunset", SettingsStore.GetString(Keys.WeatherSaved));

        // No weather at all saves day.
        garage.allowSaveWeather = true;
        vm.Delete_All_WeatherPerfs();
        vm.Current_Weather_Save();
        Assert.Equal("Weather_Day", SettingsStore.GetString(Keys.WeatherSaved));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Weather_Snow")]
    public void A_missing_or_foreign_saved_weather_leaves_every_flag_deleted(string? saved)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        vm.Set_Weather(2);
        if (saved != null) SettingsStore.SetString(Keys.WeatherSaved, saved);
        // The flags are deleted before the saved name is looked at, so even the night set above is
        // gone when there is nothing valid to bring back. A name outside the known weather keys is
        // not written as a flag.
        vm.Current_Weather_Restore();
        Assert.DoesNotContain(Keys.WeatherKeys, SettingsStore.HasKey);
        Assert.False(SettingsStore.HasKey("Weather_Snow"));
    }

    /// <summary>
    /// An amount falls into the highest bracket it reaches: 4999 is still 2k and 499999 still 200k,
    /// while 500000 is exactly enough for 500k. Negative amounts count as 0k, and there is no
    /// bracket above 500k.
    /// </summary>
    [Theory]
    [InlineData(-5, "0k")]
    [InlineData(0, "0k")]
    [InlineData(999, "0k")]
    [InlineData(1000, "1k")]
    [InlineData(4999, "2k")]
    [InlineData(12500, "10k")]
    [InlineData(499999, "200k")]
    [InlineData(500000, "500k")]
    [InlineData(int.MaxValue, "500k")]
    public void Money_brackets(int money, string bracket)
    {
        Assert.Equal(bracket, VelocityManager.MoneyBracket(money));
    }

    /// <summary>
    /// A free ride reports its mode and a career ride its level. Levels 5 and 10 add the bike, the
    /// cash bracket and the number of unlocked bikes; level 3 does not.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 2, 999, new[] { "gamemode_2_start" })]
    [InlineData(true, 3, 0, 999, new[] { "career_lvl_3_start" })]
    [InlineData(true, 10, 0, 999, new[] { "career_lvl_10_start", "moto_for_career_10_is_3", "cash_for_career_10_is_over0k", "motos_unlocked_for_career_10_is_2" })]
    [InlineData(true, 5, 0, 1000, new[] { "career_lvl_5_start", "moto_for_career_5_is_3", "cash_for_career_5_is_over1k", "motos_unlocked_for_career_5_is_2" })]
    public void A_ride_start_reports_its_mode_or_level(bool career, int level, int mode, int money, string[] events)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        LevelFlow.Start(host, () =>
        {
            VelocityManager.isCareerMode = career;
            VelocityManager.currentLevelID = level;
            VelocityManager.gameMode = mode;
            // Bikes are stored from 0 but reported from 1, so 2 is sent as moto 3. The money is
            // sent as its bracket: 999 gives over0k and 1000 gives over1k.
            SettingsStore.SetInt(Keys.SelectedBike, 2);
            SettingsStore.SetInt(Keys.Money, money);
            SettingsStore.SetString("Unlocked_Moto_ID_4", Keys.UnlockedMotoToken);
            // The race manager's first-ride events are not the level flow's.
            SettingsStore.SetString(Keys.FirstGameplayReported, "done");
            SettingsStore.SetString(Keys.SecondGameplayReported, "done");
        });
        // Compares the whole list, so an extra event or another order fails as well.
        Assert.Equal(events, cloud_init.Sent);
    }

    [Fact]
    public void The_basic_event_and_the_city_events()
    {
        // The two hosts run one after the other in their own blocks, so the first is disposed
        // before the second is created. The second list holds just the city's two events, so
        // nothing carries over from the desert ride.
        using (var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert)))
        {
            LevelFlow.Start(host, () =>
            {
                SettingsStore.SetString(Keys.RconfLogBasicEvents, "1");
                SettingsStore.SetString(Keys.FirstGameplayReported, "done");
                SettingsStore.SetString(Keys.SecondGameplayReported, "done");
                VelocityManager.levelTheme = LevelThemes.Desert;
            });
            // The scene's weather and the rider's outfit log their basic events too, and the race manager the theme it shows.
            Assert.Equal(["theme_desert", "playing_with_moto_1", "gamemode_0_start", "weather_day", "playing_with_skin_1"], cloud_init.Sent);
        }
        using (var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.MainMap)))
        {
            // The city has its own bike event, also counted from 1: stored bike 8 is sent as 9.
            LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.City; SettingsStore.SetInt(Keys.SelectedBike, 8); });
            Assert.Equal(["gamemode_city", "playing_with_bike_city_9"], cloud_init.Sent);
            Assert.True(VelocityManager.isCity);
        }
    }

    [Fact]
    public void Long_event_names_are_shortened_and_nothing_is_sent_before_the_services_start()
    {
        // The event list and the started flag are static. They are reset before the test, so that
        // older events do not mix in, and after it, so that the switched-off flag does not silence
        // later tests.
        cloud_init.ResetStatics();
        cloud_init.Loganal(new string('a', 39));
        // 39 characters pass unchanged. At 40 the name is cut to its first 37 and gets "x_" in
        // front, which makes 39 again.
        cloud_init.Loganal(new string('b', 40));
        // Events logged while this is false are dropped and not kept for later, so the third name
        // does not appear in the list.
        cloud_init.isCloudInit = false;
        cloud_init.Loganal("dropped");
        Assert.Equal([new string('a', 39), "x_" + new string('b', 37)], cloud_init.Sent);
        cloud_init.ResetStatics();
    }
}
