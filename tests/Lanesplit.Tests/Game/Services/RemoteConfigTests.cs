/*
 * Tests how a tuning file beside the settings is read, checked and copied into the settings when
 * the menu starts. SettingsFolder supplies a temporary folder with the paths, and
 * ServicesMenu.Start brings up the menu, whose cloud_init fetches through RemoteConfigService and
 * applies the result. A test therefore writes the file and seeds old settings before the first
 * frames, then compares three places: the service's values, the stored copies and the log. A
 * missing or unreadable file leaves the stored copies alone, while a single bad value falls back
 * to its default and the rest still apply.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Tests.ServicesTests;

/// <summary>A settings file in a fresh folder, with the tuning file beside it when one is given.</summary>
sealed class SettingsFolder : IDisposable
{
    /// <summary>
    /// The Guid gives each instance its own folder, so tests running side by side do not share
    /// files. The field is set before the constructor body, which creates the folder.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "lanesplit-services-" + Guid.NewGuid().ToString("N"));
    public SettingsFolder() => Directory.CreateDirectory(Dir);
    public string SettingsPath => Path.Combine(Dir, "settings.db");
    /// <summary>
    /// The tests never hand this path to the service. It finds the file because it lies in the same
    /// folder as the settings file, as the analytics log does.
    /// </summary>
    public string TuningPath => Path.Combine(Dir, RemoteConfigService.FileName);
    public string AnalyticsPath => Path.Combine(Dir, cloud_init.LogFileName);
    public void WriteTuning(string json) => File.WriteAllText(TuningPath, json);
    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so a failed delete is
        // ignored and the folder stays behind. Declare the folder before the store and host: using
        // disposes in reverse, so the folder goes last.
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Shared start-up for tests that need the running menu, also used by the achievement tests.
/// </summary>
static class ServicesMenu
{
    /// <summary>Starts the real menu scene as a returning player: consent given, splash already shown.</summary>
    public static GameHost Start(SettingsStore store, Action? before = null)
    {
        // The order matters: the statics are reset before the game is registered and before the
        // splash flag is set, or the reset could undo them. The callback runs after the consent is
        // stored but before the first frame, so what it stores is there when the menu starts. By
        // the end of the two frames the fetch has finished, and callers check its result straight
        // away.
        var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
        splash_screen.splashscreenShown = true;
        before?.Invoke();
        host.RunFrames(2);
        return host;
    }

    public static bool Logged(string part) => Log.Recent.Any(l => l.Contains(part));
}

public class RemoteConfigTests
{
    [Fact]
    public void Without_a_tuning_file_the_defaults_are_read_and_nothing_is_copied()
    {
        using var folder = new SettingsFolder();
        using var host = ServicesMenu.Start(SettingsStore.Open(folder.SettingsPath));

        Assert.True(cloud_init.isCloudInit);
        // Pins the number of keys, so adding or removing a default means changing this count as
        // well.
        Assert.Equal(38, RemoteConfigService.Keys.Count);
        Assert.Equal(40, RemoteConfigService.GetLong("traffic_density"));
        Assert.Equal(1.5, RemoteConfigService.GetDouble("score_to_money_ratio"));
        Assert.False(RemoteConfigService.GetBoolean("nobanner_global"));
        Assert.Equal(30000, RemoteConfigService.GetLong("moto9_price"));
        Assert.Equal(50, RemoteConfigService.GetString("time_for_all_levels").Split(',').Length);
        // A missing file counts as a failed fetch. The defaults can be read through the service,
        // but nothing is applied: Applies stays 0 and the settings get no copies.
        Assert.Equal(LastFetchStatus.Failure, RemoteConfigService.LastFetchStatus);
        Assert.False(SettingsStore.HasKey("RCONF_TRAFFIC_DENSITY"));
        Assert.False(SettingsStore.HasKey(Keys.ScoreToMoneyRatio));
        Assert.Equal(0, cloud_init.Applies);
        Assert.True(ServicesMenu.Logged("RemoteConfig configured and ready!"));
        Assert.True(ServicesMenu.Logged("Fetch failed for unknown reason"));
    }

    [Fact]
    public void A_good_file_is_copied_into_the_settings_and_the_menu_follows_it_at_once()
    {
        using var folder = new SettingsFolder();
        // Sets a few keys and leaves the others out, to show that one apply copies the file's
        // values together with the defaults of the keys not named.
        folder.WriteTuning("""
        {
          "traffic_density": 25,
          "time_for_career_enabler": true,
          "button_shop_instead_rate": true,
          "score_to_money_ratio": 2.25,
          "rv_continue_extra_time": 30,
          "closepass_time_multiplier": 6,
          "rconf_ads_mapexit_count": 7,
          "moto_prices_enabler": true,
          "moto9_price": 25000,
          "log_basic_events_1": true,
          "nobanner_global": false
        }
        """);
        // One store serves three menu starts, so it is disposed by hand at the end. That is what
        // lets the later starts see the copies left by the earlier ones.
        var store = SettingsStore.Open(folder.SettingsPath);
        // The old no-banner mark is stored first, so that the false in the file has something to
        // delete.
        using (var host = ServicesMenu.Start(store, () => SettingsStore.SetString("RCONF_NOBANNER_ADS", "rc")))
        {
            Assert.Equal(LastFetchStatus.Success, RemoteConfigService.LastFetchStatus);
            Assert.Equal(25, SettingsStore.GetInt("RCONF_TRAFFIC_DENSITY"));
            Assert.Equal(100, SettingsStore.GetInt("RCONF_FREEMONEY_RV"));          // default copied too
            Assert.Equal(15, SettingsStore.GetInt("RCONF_FREEMONEY_RV_TIMER"));
            Assert.Equal(2.25f, SettingsStore.GetFloat(Keys.ScoreToMoneyRatio));
            Assert.Equal(30, SettingsStore.GetInt("RCONF_ADCONTINUE_ADDTIME_VALUE"));
            Assert.Equal(6f, SettingsStore.GetFloat(Keys.RconfClosePassMultiplier));
            Assert.Equal(10f, SettingsStore.GetFloat(Keys.RconfTimeTrialExtraTime));
            // This count is stored as text, unlike the numbers above, so it has to be read with
            // GetString.
            Assert.Equal("7", SettingsStore.GetString("RCONF_ADS_COUTN_BETWEEN_MAP_EXIT"));
            Assert.True(SettingsStore.HasKey(Keys.RconfLogBasicEvents));
            Assert.False(SettingsStore.HasKey("RCONF_NOBANNER_ADS"));                // switched off deletes
            // The switch is marked by the key being present: GetInt gives 0 even though it is on,
            // so code must ask HasKey.
            Assert.Equal(0, SettingsStore.GetInt(Keys.ShopInsteadRateButton));
            Assert.True(SettingsStore.HasKey(Keys.ShopInsteadRateButton));
            Assert.Equal("enabled", SettingsStore.GetString(Keys.TimeForCareerEnabler));
            Assert.Equal(RemoteConfigService.GetString("time_for_all_levels"), SettingsStore.GetString(Keys.TimeForAllLevels));
            Assert.Equal(1, cloud_init.Applies);

            var g = garage.Instance!;
            // The bikes array counts from zero: bikes[8] takes moto9_price from the file, while
            // bikes[1] shows a price the file does not set.
            Assert.Equal(500, g.bikes[1].bikePrice);
            Assert.Equal(25000, g.bikes[8].bikePrice);
            Assert.Equal(70, g.LevelsList[3].GetComponent<PrepareGame>()!.timeLeft);
            // Index 49 is the last of the fifty levels, so the whole list of times has been handed
            // out.
            Assert.Equal(170, g.LevelsList[49].GetComponent<PrepareGame>()!.timeLeft);
            Assert.True(g.ShopButton!.activeSelf);
            Assert.False(g.RateButtonMenu!.activeSelf);

            // A new fetch in the same menu switches the rate button back at once.
            folder.WriteTuning("""{ "button_shop_instead_rate": false, "traffic_density": 25 }""");
            // No frame runs between this call and the checks, so the fetch, the copy and the
            // change of buttons must all be done when it returns.
            GameObject.Find("cloud_init")!.GetComponent<cloud_init>()!.FetchDataAsync();
            Assert.False(SettingsStore.HasKey(Keys.ShopInsteadRateButton));
            Assert.False(g.ShopButton!.activeSelf);
            Assert.True(g.RateButtonMenu!.activeSelf);
        }

        // Switched off in the file: the next menu start removes the copies; without the file they stay.
        folder.WriteTuning("""{ "button_shop_instead_rate": false, "time_for_career_enabler": false }""");
        using (var host = ServicesMenu.Start(store))
        {
            Assert.False(SettingsStore.HasKey(Keys.ShopInsteadRateButton));
            Assert.False(SettingsStore.HasKey(Keys.TimeForAllLevels));
            // The new file no longer names traffic_density, so the default 40 replaces the 25
            // copied by the first start. Leaving a key out does not keep its old copy.
            Assert.Equal(40, SettingsStore.GetInt("RCONF_TRAFFIC_DENSITY"));
        }
        // With no file the fetch fails and nothing is applied, so the copies from the start before
        // remain.
        File.Delete(folder.TuningPath);
        using (var host = ServicesMenu.Start(store))
            Assert.Equal(40, SettingsStore.GetInt("RCONF_TRAFFIC_DENSITY"));
        store.Dispose();
    }

    /// <summary>
    /// Three ways to be unusable as a whole: JSON cut off in the middle, valid JSON whose root is
    /// an array, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"traffic_density\": 25, ", "not valid JSON")]
    [InlineData("[ 25 ]", "one JSON object")]
    [InlineData("", "not valid JSON")]
    public void A_damaged_file_is_refused_whole_and_the_stored_values_stay(string text, string logPart)
    {
        using var folder = new SettingsFolder();
        folder.WriteTuning(text);
        using var store = SettingsStore.Open(folder.SettingsPath);
        // 33 is neither the file's 25 nor the default 40, so finding it afterwards proves that
        // nothing was written over it.
        using var host = ServicesMenu.Start(store, () => SettingsStore.SetInt("RCONF_TRAFFIC_DENSITY", 33));

        Assert.True(ServicesMenu.Logged(logPart));
        Assert.Equal(LastFetchStatus.Failure, RemoteConfigService.LastFetchStatus);
        Assert.Equal(33, SettingsStore.GetInt("RCONF_TRAFFIC_DENSITY"));
        // The service itself answers with the default here, while the settings keep 33. The two
        // differ until an apply succeeds.
        Assert.Equal(40, RemoteConfigService.GetLong("traffic_density"));
        Assert.Equal(0, cloud_init.Applies);
    }

    [Fact]
    public void Each_bad_value_is_refused_with_a_log_line_and_its_default_is_kept_while_good_ones_apply()
    {
        using var folder = new SettingsFolder();
        // Seven entries are refused: text for a number, a negative ratio, a list with a
        // non-number, a number for a switch, a fraction for a whole number, a price far too large,
        // and an unknown key. The career switch and freemoney_rv_value are good and must still
        // apply.
        folder.WriteTuning("""
        {
          "traffic_density": "lots",
          "score_to_money_ratio": -1,
          "time_for_all_levels": "80,90,x",
          "time_for_career_enabler": true,
          "nobanner_global": 1,
          "rv_continue_extra_time": 12.5,
          "moto9_price": 99999999999,
          "favourite_colour": "red",
          "freemoney_rv_value": 250
        }
        """);
        using var store = SettingsStore.Open(folder.SettingsPath);
        using var host = ServicesMenu.Start(store);

        // The unknown key counts as refused along with the six bad values.
        Assert.Equal(7, RemoteConfigService.RefusedCount);
        foreach (var key in new[] { "traffic_density", "score_to_money_ratio", "time_for_all_levels", "nobanner_global", "rv_continue_extra_time", "moto9_price", "favourite_colour" })
            Assert.True(ServicesMenu.Logged($"'{key}'"), key);
        Assert.True(ServicesMenu.Logged("the default 40 is kept"));
        Assert.Equal(40, SettingsStore.GetInt("RCONF_TRAFFIC_DENSITY"));
        Assert.Equal(1.5f, SettingsStore.GetFloat(Keys.ScoreToMoneyRatio));
        Assert.Equal(20, SettingsStore.GetInt("RCONF_ADCONTINUE_ADDTIME_VALUE"));
        Assert.False(SettingsStore.HasKey("RCONF_NOBANNER_ADS"));
        Assert.Equal(250, SettingsStore.GetInt("RCONF_FREEMONEY_RV"));
        Assert.Equal(30000f, SettingsStore.GetFloat("moto9_price"));
        // The switch applies with the shipped career times, since the file's list was refused.
        Assert.Equal(50, SettingsStore.GetString(Keys.TimeForAllLevels).Split(',').Length);
    }

    [Fact]
    public void Absurd_numbers_are_refused_by_their_range_and_unknown_keys_get_one_line_per_start()
    {
        using var folder = new SettingsFolder();
        // These values have the right type and fail by size alone. The time list has fifty
        // entries, of which just the last, 99999, is over 3600, and that one refuses the whole
        // list.
        folder.WriteTuning("""
        {
          "traffic_density": 1000,
          "score_to_money_ratio": 3.4e38,
          "rv_continue_extra_time": 2147483647,
          "closepass_time_multiplier": 0,
          "freemoney_rv_value": 120,
          "time_for_all_levels": "80,80,80,70,110,90,130,140,100,100,100,100,120,100,120,140,120,120,160,130,120,140,130,140,110,130,130,120,155,110,90,100,130,140,150,140,135,150,110,150,150,130,130,150,130,150,150,130,130,99999",
          "shiny_new_key": true,
          "another_one": 5
        }
        """);
        using var store = SettingsStore.Open(folder.SettingsPath);
        // The mark separates this test's log lines from earlier ones. Since reads Log.Recent
        // afresh at each use and skips everything up to and including the mark, so later calls
        // also see newer lines.
        string mark = "test mark " + Guid.NewGuid();
        Log.Info(mark);
        IEnumerable<string> Since() => Log.Recent.SkipWhile(l => !l.Contains(mark)).Skip(1);
        using (var host = ServicesMenu.Start(store))
        {
            // Each pair is the key and the part of the message with its allowed range. The refused
            // number is quoted as the file spells it, such as 3.4e38.
            var refused = new (string key, string range)[]
            {
                ("traffic_density", "from 0 to 100 (it is 1000)"),
                ("score_to_money_ratio", "from 0.05 to 50 (it is 3.4e38)"),
                ("rv_continue_extra_time", "from 1 to 300 (it is 2147483647)"),
                ("closepass_time_multiplier", "from 1 to 60 (it is 0)"),
                ("time_for_all_levels", "seconds from 10 to 3600"),
            };
            foreach (var (key, range) in refused) Assert.Single(Since(), l => l.Contains($"'{key}'") && l.Contains(range));
            Assert.Equal(40, SettingsStore.GetInt("RCONF_TRAFFIC_DENSITY"));
            Assert.Equal(1.5f, SettingsStore.GetFloat(Keys.ScoreToMoneyRatio));
            Assert.Equal(20, SettingsStore.GetInt("RCONF_ADCONTINUE_ADDTIME_VALUE"));
            Assert.Equal(8f, SettingsStore.GetFloat(Keys.RconfClosePassMultiplier));
            Assert.Equal(120, SettingsStore.GetInt("RCONF_FREEMONEY_RV"));          // a sane value beside them applies
            Assert.Single(Since(), l => l.Contains("2 unknown keys are ignored: 'shiny_new_key', 'another_one'"));

            // Back in the menu with the same file: the values hold and there is nothing new to say.
            int lines = Since().Count();
            host.LoadScene(LanesplitGame.Garage);
            host.RunFrames(2);
            // The second start does apply again, so the silence in the log comes from not
            // repeating the messages and not from skipping the fetch.
            Assert.Equal(2, cloud_init.Applies);
            Assert.Equal(40, SettingsStore.GetInt("RCONF_TRAFFIC_DENSITY"));
            Assert.Equal(120, SettingsStore.GetInt("RCONF_FREEMONEY_RV"));
            Assert.DoesNotContain(Since().Skip(lines), l => l.Contains(RemoteConfigService.FileName + ":"));
        }
    }

    [Fact]
    public void A_tuning_file_far_too_large_is_refused_whole_with_one_line()
    {
        using var folder = new SettingsFolder();
        var big = new System.Text.StringBuilder("{");
        // Fills the text past the limit with plain ASCII, where one character is one byte in the
        // file. The closing entry keeps the JSON valid, so size is the one reason left to refuse
        // it.
        for (int i = 0; big.Length < RemoteConfigService.MaxFileBytes + 10; i++) big.Append($"\"junk_{i}\": {i},");
        big.Append("\"traffic_density\": 25 }");
        folder.WriteTuning(big.ToString());
        using var store = SettingsStore.Open(folder.SettingsPath);
        using var host = ServicesMenu.Start(store, () => SettingsStore.SetInt("RCONF_TRAFFIC_DENSITY", 33));
        Assert.True(ServicesMenu.Logged("more than a tuning file can be"));
        // The 25 at the end of the file must not get through, nor the default 40: the stored 33
        // stays.
        Assert.Equal(33, SettingsStore.GetInt("RCONF_TRAFFIC_DENSITY"));
    }

    [Fact]
    public void Every_tuning_number_has_a_sane_range_around_its_default()
    {
        var table = RemoteConfigService.LoadDefaultsTable();
        // Walks the table of defaults, so a new number without an entry in Ranges fails here by
        // name. Text and switches are passed over.
        foreach (var (key, v) in table)
        {
            if (v.Type is not (RemoteValueType.Int or RemoteValueType.Float)) continue;
            Assert.True(RemoteConfigService.Ranges.TryGetValue(key, out var r), $"{key} has no range");
            double d = Convert.ToDouble(v.Value);
            // Both ends count as inside, so a default may sit exactly on its limit.
            Assert.InRange(d, r.Min, r.Max);
            // Keeps a range from being a formality: an upper end of int.MaxValue, 2147483647,
            // would fail.
            Assert.True(r.Max < 1e9, $"{key}: {r.Max} is no limit");
        }
    }
}
