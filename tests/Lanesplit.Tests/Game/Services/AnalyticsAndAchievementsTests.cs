/*
 * Tests the event log written by cloud_init, the local achievements and leaderboards, and the menu
 * path that feeds them from stored records. The tests run on a headless GameHost and call
 * LanesplitGame.ResetStatics right after building it, or start the menu through
 * ServicesMenu.Start, which does the same. That order matters because the services keep their
 * counters and results in static members. Settings are then written through SettingsStore, a
 * service is called, and the outcome is read back from memory, from the log file or from the
 * on-screen list.
 */
using System.Text.Json;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Tests.ServicesTests;

public class AnalyticsTests
{
    /// <summary>
    /// Builds the host around the given store, then resets the statics, so that Sent and
    /// EventsWritten start empty for exact comparisons. Callers write the consent keys after this
    /// call, through the static SettingsStore methods.
    /// </summary>
    static GameHost Host(SettingsStore store)
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store });
        LanesplitGame.ResetStatics();
        return host;
    }

    /// <summary>
    /// The first two rows each take away one of the two conditions, so neither the accepted terms
    /// nor the analytics setting is enough alone. The last row has both and is the one case that
    /// writes.
    /// </summary>
    [Theory]
    [InlineData(false, 1, false)]   // privacy terms not accepted
    [InlineData(true, 0, false)]    // analytics switched off in the settings
    [InlineData(true, 1, true)]
    public void Events_reach_analytics_log_only_with_consent(bool accepted, int analytics, bool written)
    {
        using var folder = new SettingsFolder();
        using var store = SettingsStore.Open(folder.SettingsPath);
        using var host = Host(store);
        if (accepted) SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
        SettingsStore.SetInt(Keys.GdprAnalytics, analytics);

        cloud_init.Loganal("panel_garage");
        cloud_init.Loganal("custom_ad_impression", new Dictionary<string, object> { ["currency"] = "USD", ["value"] = 0.25 });

        // Sent lists the events in call order in all three rows, so it shows what was logged in
        // memory whatever the consent. The file is what consent controls.
        Assert.Equal(new[] { "panel_garage", "custom_ad_impression" }, cloud_init.Sent);
        Assert.Equal(written, File.Exists(folder.AnalyticsPath));
        // Without consent the file must not even be created, so there is nothing to parse and the
        // test stops here.
        if (!written) { Assert.Equal(0, cloud_init.EventsWritten); return; }
        // The log holds one JSON object per line, in the order of the calls, so each line is
        // parsed on its own.
        var lines = File.ReadAllLines(folder.AnalyticsPath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("panel_garage", first.RootElement.GetProperty("event").GetString());
        Assert.True(DateTimeOffset.TryParse(first.RootElement.GetProperty("time").GetString(), out _));
        Assert.DoesNotContain("\\u", lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        var p = second.RootElement.GetProperty("parameters");
        Assert.Equal("USD", p.GetProperty("currency").GetString());
        Assert.Equal(0.25, p.GetProperty("value").GetDouble());
        Assert.Equal(2, cloud_init.EventsWritten);
    }

    [Fact]
    public void Long_names_are_shortened_and_events_before_the_services_start_are_dropped()
    {
        using var folder = new SettingsFolder();
        using var store = SettingsStore.Open(folder.SettingsPath);
        using var host = Host(store);
        SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
        SettingsStore.SetInt(Keys.GdprAnalytics, 1);

        // While the flag is false an event is dropped for good: it is not queued, so it is missing
        // from both Sent and the file after the flag is true again.
        cloud_init.isCloudInit = false;
        cloud_init.Loganal("panel_settings");
        cloud_init.isCloudInit = true;
        // 45 characters are too long for an event name. The expected result is "x_" plus the first
        // 37 characters, 39 in all.
        string name45 = new string('a', 45);
        cloud_init.Loganal(name45);

        Assert.Equal(new[] { "x_" + name45[..37] }, cloud_init.Sent);
        Assert.Single(File.ReadAllLines(folder.AnalyticsPath));
    }

    [Fact]
    public void An_unwritable_analytics_log_gives_one_log_line_and_the_game_goes_on()
    {
        using var folder = new SettingsFolder();
        // A folder under the log's own name makes the write fail without touching file
        // permissions.
        Directory.CreateDirectory(folder.AnalyticsPath);   // a folder where the file should be
        using var store = SettingsStore.Open(folder.SettingsPath);
        using var host = Host(store);
        SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
        SettingsStore.SetInt(Keys.GdprAnalytics, 1);

        cloud_init.Loganal("panel_garage");
        cloud_init.Loganal("panel_skins");

        // Both events still reach Sent although nothing was written, and two failed writes must
        // share one log line rather than add one each.
        Assert.Equal(2, cloud_init.Sent.Count);
        Assert.Equal(0, cloud_init.EventsWritten);
        Assert.Single(Log.Recent, l => l.Contains("analytics.log could not be written"));
    }
}

public class AchievementsTests
{
    [Fact]
    public void An_achievement_unlocks_once_and_unknown_ones_never()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        LanesplitGame.ResetStatics();

        // Four calls, one unlock: the repeat changes nothing, and the last two ids are not
        // accepted, so UnlockedThisRun stays at 1.
        LocalAchievements.Unlock("GP_Bike_3_Unlocked");
        LocalAchievements.Unlock("GP_Bike_3_Unlocked");
        LocalAchievements.Unlock("GP_Bike_1_Unlocked");
        LocalAchievements.Unlock("GP_Rocket_Unlocked");

        Assert.True(LocalAchievements.IsUnlocked("GP_Bike_3_Unlocked"));
        Assert.False(LocalAchievements.IsUnlocked("GP_Bike_1_Unlocked"));
        Assert.False(LocalAchievements.IsUnlocked("GP_Rocket_Unlocked"));
        Assert.Equal(1, LocalAchievements.UnlockedThisRun);
        // Ids count bikes from one and NameWord from zero, so GP_Bike_3 takes its name from
        // NameWord(2). The expected text goes through Localization, so it follows the game's own
        // wording.
        Assert.Contains("<color=#45C773>" + Lanesplit.Game.Menu.Localization.GetText(Lanesplit.Game.Data.Bikes.NameWord(2)) + " owned</color>", LocalAchievements.ScreenText());
        Assert.DoesNotContain("Motorbike", LocalAchievements.ScreenText());
        Assert.Contains("1 / 10 unlocked", LocalAchievements.ScreenText());
    }

    [Fact]
    public void A_leaderboard_keeps_the_best_score()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        LanesplitGame.ResetStatics();

        // The lower second score must leave 500 in place; the higher third one replaces it with
        // 800.
        LocalLeaderboards.Submit(LocalLeaderboards.BestScore, 500);
        LocalLeaderboards.Submit(LocalLeaderboards.BestScore, 300);
        Assert.Equal(500, LocalLeaderboards.Best(LocalLeaderboards.BestScore));
        LocalLeaderboards.Submit(LocalLeaderboards.BestScore, 800);
        Assert.Equal(800, LocalLeaderboards.Best(LocalLeaderboards.BestScore));
    }

    [Fact]
    public void The_menu_buttons_sign_in_submit_the_records_and_open_the_screens()
    {
        using var folder = new SettingsFolder();
        using var store = SettingsStore.Open(folder.SettingsPath);
        // The callback stores the records before the first frame runs, so the menu starts with
        // them already there.
        using var host = ServicesMenu.Start(store, () =>
        {
            SettingsStore.SetFloat(Keys.BestScore, 4321.9f);
            // The distance board holds hundredths as a whole number: 12.345 becomes 1234.5 and the
            // fraction is dropped, giving 1234. The score above loses its fraction the same way,
            // 4321.9 to 4321.
            SettingsStore.SetFloat(Keys.BestDistance, 12.345f);
            SettingsStore.SetFloat(Keys.BestXPLevel, 7f);
            SettingsStore.SetInt(Keys.UnlockedCareerLevel, 12);
            SettingsStore.SetInt(Keys.GlobalCrashNumber, 9);
            SettingsStore.SetString(Keys.UnlockedWheelie, Keys.UnlockedWheelieToken);
            // The stored index counts from zero, so index 4 must unlock GP_Bike_5_Unlocked.
            SettingsStore.SetString(Keys.UnlockedMotoPrefix + 4, Keys.UnlockedMotoToken);
        });
        Assert.NotNull(GPautentication.Instance);

        // This one press has to sign in, submit the boards, grant the achievements already earned
        // and open the screen; the checks down to LastScreen depend on it.
        Game.Menu.garage.Instance!.Button_Leaderboards();

        Assert.Equal("Authenticated", SettingsStore.GetString(Keys.GsrvOK));
        Assert.Equal(4321, LocalLeaderboards.Best(LocalLeaderboards.BestScore));
        Assert.Equal(1234, LocalLeaderboards.Best(LocalLeaderboards.BestDistance));
        Assert.Equal(7, LocalLeaderboards.Best(LocalLeaderboards.BestXPLevel));
        Assert.Equal(12, LocalLeaderboards.Best(LocalLeaderboards.BestCareerLevel));
        Assert.Equal(9, LocalLeaderboards.Best(LocalLeaderboards.WorstDriver));
        Assert.True(LocalAchievements.IsUnlocked(LocalAchievements.Wheelie));
        Assert.True(LocalAchievements.IsUnlocked("GP_Bike_5_Unlocked"));
        Assert.False(LocalAchievements.IsUnlocked(LocalAchievements.CareerFinished));
        Assert.Equal("leaderboards", LocalGameServices.LastScreen);

        // Without a stored total score that board is skipped; the others are still submitted.
        SettingsStore.DeleteKey(Keys.ScorePoints);
        // The board's own stored score goes too, otherwise Has could answer from an earlier
        // submission and hide whether the board was skipped.
        SettingsStore.DeleteKey(LocalLeaderboards.Prefix + LocalLeaderboards.TotalScore);
        // 11 is above the 9 already on the board, so a board that keeps the best score shows the
        // new submission.
        SettingsStore.SetInt(Keys.GlobalCrashNumber, 11);
        GPautentication.Instance!.LeaderboardsUpdate();
        Assert.False(LocalLeaderboards.Has(LocalLeaderboards.TotalScore));
        Assert.Equal(11, LocalLeaderboards.Best(LocalLeaderboards.WorstDriver));

        Game.Menu.garage.Instance!.Button_Achievements();
        Assert.Equal("achievements", LocalGameServices.LastScreen);
        // Runs a frame after the button press before the list is looked up and read.
        host.RunFrames(1);
        var list = GameObject.Find("GameServicesList")!.GetComponent<Text>()!;
        Assert.Contains("<color=#45C773>Wheelie boost unlocked</color>", list.text);
        Assert.Contains("<color=#FFFFFF66>Career finished</color>", list.text);
        // Click returns false when the press does not get through, and LastFailure then gives the
        // reason as the test's message.
        Assert.True(host.Click("Button_GameServicesClose"), UiSystem.Current.LastFailure);
        host.RunFrames(1);
        // The second argument lets Find return the closed panel, which is inactive by now.
        Assert.False(GameObject.Find("Panel_GameServices", true)!.activeInHierarchy);

        // The finished career reaches the achievements from the ride scenes too.
        SceneServices.Resolve<IAchievementsLevelFlow>()!.Report_Career_Finished();
        Assert.True(LocalAchievements.IsUnlocked(LocalAchievements.CareerFinished));

        var report = (Dictionary<string, object?>)GameReport.Collect()[ServicesReport.Key]!;
        // The three are the wheelie, the fifth bike and the finished career.
        Assert.Equal(3, report["achievementsUnlocked"]);
    }

    [Fact]
    public void Records_stored_at_the_end_of_a_ride_reach_the_boards_without_the_menu()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        LanesplitGame.ResetStatics();
        SettingsStore.SetFloat(Keys.BestScore, 900f);
        SettingsStore.SetInt(Keys.ScorePoints, 5000);

        // The game was not registered and no frame has run, so there is no menu and no Instance.
        // The static call has to submit the records by itself and must not build the services
        // panel.
        GPautentication.Ride_Records_Stored();

        Assert.Null(GPautentication.Instance);
        Assert.Equal(900, LocalLeaderboards.Best(LocalLeaderboards.BestScore));
        Assert.Equal(5000, LocalLeaderboards.Best(LocalLeaderboards.TotalScore));
        Assert.Null(GameObject.Find("Panel_GameServices", true));
    }

    /// <summary>
    /// Fractions are cut towards zero: -3.7 gives -3, where rounding down would give -4. C# leaves
    /// a plain cast of infinity to int unspecified, so the first row pins the value the game relies
    /// on.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, int.MinValue)]
    [InlineData(12.999f, 12)]
    [InlineData(-3.7f, -3)]
    public void Float_records_become_whole_scores(float value, int score) => Assert.Equal(score, LocalGameServices.ToScore(value));
}
