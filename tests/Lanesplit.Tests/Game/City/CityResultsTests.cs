/*
 * Checks how a city ride turns points into money, and how air time and speed earn those points.
 * The tests mostly write the score, bonus or air time directly and call the city manager's
 * methods, then read the saved settings and the result texts. Points live in the static
 * Manager.scorePoints and in the manager's own bonusPoints; banking adds them, multiplies by a
 * ratio and must happen once per ride, whether it ends in a bust or by leaving.
 */
using Lanesplit.Game.City;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.CityTests;

/// <summary>The bust with its results, banking the ride exactly once, and the air-time rules.</summary>
public class CityResultsTests
{
    /// <summary>
    /// With null the ratio setting is not written and 1.5 applies; with 2 the same 1484 points give
    /// 2968.
    /// </summary>
    [Theory]
    [InlineData(null, 2226)]        // 1234 + 250 = 1484 points × 1.5
    [InlineData(2f, 2968)]
    public void A_bust_shows_the_results_counts_them_up_and_banks_them_once_even_after_a_restart(float? ratio, int money)
    {
        using var city = new CityRun(settings: () =>
        {
            SettingsStore.SetInt("GSV_MONEY", 100);
            if (ratio.HasValue) SettingsStore.SetFloat("GSV_SCORE_TO_MONEY_RATION", ratio.Value);
        });
        var m = city.Map;
        Manager.scorePoints = 1234.9f;
        // Both parts lose their fraction before they are added: 1234 + 250 = 1484. Adding first
        // would give 1485.5 and a different payout.
        m.bonusPoints = 250.6f;
        m.Police_Busted_Place();
        m.Police_Busted_Place();                   // a second report of the same bust changes nothing
        city.Host.RunFrames(1);
        Assert.True(m.busted_panel!.activeSelf);
        Assert.False(m.gameGUI!.activeSelf);
        Assert.False(m.DefaultCamera!.activeSelf);
        Assert.Equal(100, SettingsStore.GetInt("GSV_MONEY"));          // banked 0.9 s later

        city.Host.RunSeconds(1f);
        Assert.Equal(100 + money, SettingsStore.GetInt("GSV_MONEY"));
        Assert.Equal(1484, SettingsStore.GetInt("GSV_SCOREPOINTS"));
        Assert.Equal(1484, XPManager.currentScore);

        // score → bonus → total → money, about 1.5 s each
        Assert.True(city.Until(() => !m.countMoney && m.Final_MONEY_txt!.text.Length > 0, 8f));
        Assert.Equal("1234", m.Final_SCORE_txt!.text);
        Assert.Equal("250", m.Final_BONUS_txt!.text);
        Assert.Equal("1484", m.Final_TOTALMONEY_txt!.text);
        Assert.Equal(Lanesplit.Game.Data.MoneyFormat.Added(money), m.Final_MONEY_txt!.text);
        Assert.Equal(1, m.busts);

        Assert.True(city.Host.Click("BustedRestart"), city.Host.LastUiFailure);
        city.Host.RunSeconds(0.5f);
        // The restart builds a new manager, so m is now the old one and must not be used for the
        // checks below.
        Assert.NotSame(m, mapManager.Instance);                          // a fresh ride
        Assert.Equal(100 + money, SettingsStore.GetInt("GSV_MONEY"));
        Assert.Equal(1484, SettingsStore.GetInt("GSV_SCOREPOINTS"));
        // The score is static and outlives the scene; left as it was, the new ride would start
        // with points already banked.
        Assert.Equal(0f, Manager.scorePoints);
    }

    [Fact]
    public void Leaving_without_a_bust_banks_the_ride_silently_once_however_often_the_button_is_pressed()
    {
        using var city = new CityRun();
        var m = city.Map;
        Manager.scorePoints = 30.7f;
        // Paused first, so that leaving has to set the time scale back to 1.
        m.pauseMap();
        m.garageMap();
        // Pressed again before the scene has changed: 30 points × 1.5 = 45 must not become 90.
        m.garageMap();
        Assert.Equal(45, SettingsStore.GetInt("GSV_MONEY"));
        Assert.Equal(30, SettingsStore.GetInt("GSV_SCOREPOINTS"));
        Assert.Equal(1f, Time.timeScale);                                // the menu does not start frozen
        Assert.False(m.busted_panel!.activeSelf);
        city.Host.RunSeconds(0.5f);
        Assert.Equal("Garage", city.Host.ActiveSceneName);
        // Read again in the garage, to show that the scene change banks nothing more.
        Assert.Equal(45, SettingsStore.GetInt("GSV_MONEY"));
    }

    /// <summary>
    /// The stored record of 100 s keeps the 300 record bonus out of these sums. A landing of
    /// exactly 1 s is shown and counted as a jump but pays 0; payment starts just above it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0f)]
    [InlineData(1.0f, true, 0f)]
    [InlineData(1.01f, true, 40f)]
    [InlineData(6.0f, true, 150f)]
    [InlineData(12f, true, 500f)]
    [InlineData(21f, true, 2000f)]
    public void Landings_pay_by_air_time(float seconds, bool shown, float bonus)
    {
        using var city = new CityRun(settings: () => SettingsStore.SetFloat("AirTimeScore", 100f));
        var m = city.Map;
        m.StartTimer();
        // Overwrites the measured time, so no real jump is needed.
        m.guiTime = seconds;
        m.StopTimer();
        Assert.Equal(shown, m.timerScore!.activeSelf);
        Assert.Equal(bonus, m.bonusPoints);
        Assert.Equal(shown ? 1 : 0, m.jumps);
    }

    [Fact]
    public void A_new_record_adds_300_and_a_second_landing_while_the_label_shows_pays_nothing()
    {
        using var city = new CityRun(settings: () => SettingsStore.SetString("RCONF_IN_APP_REVIEW", "1"));
        var m = city.Map;
        m.StartTimer();
        m.guiTime = 4.5f;
        m.StopTimer();
        // 300 for the record plus 100 for 4.5 s in the air.
        Assert.Equal(300f + 100f, m.bonusPoints);
        Assert.True(m.newRecordTxt!.activeSelf);
        Assert.Equal(4.5f, SettingsStore.GetFloat("AirTimeScore"));
        Assert.True(Lanesplit.Game.Menu.garage.rateOncePerSession);
        // The request is not made on landing but within the next 2.1 s, so the count is read first
        // and compared afterwards.
        int asked = Lanesplit.Game.Services.ReviewPrompt.Requested;
        city.Host.RunSeconds(2.1f);
        Assert.Equal(asked + 1, Lanesplit.Game.Services.ReviewPrompt.Requested);
        Assert.Contains("panel_rate_inapp", Lanesplit.Game.Services.cloud_init.Sent);

        // a second landing while the first one's label still shows
        m.ShowScore();
        m.StartTimer();
        // Shorter than the 4.5 s record, so no record bonus could come from it either.
        m.guiTime = 3f;
        m.StopTimer();
        Assert.Equal(400f, m.bonusPoints);
        Assert.Equal(1, m.jumps);
    }

    /// <summary>
    /// Whole minutes are dropped, so 65.2 reads 5.20, and hundredths are rounded, not cut, so 0.999
    /// reads 1.00.
    /// </summary>
    [Theory]
    [InlineData(2.35f, "2.35")]
    [InlineData(65.2f, "5.20")]
    [InlineData(0.999f, "1.00")]
    public void Air_time_reads_seconds_and_hundredths(float t, string text) => Assert.Equal(text, mapManager.FormatTime(t));

    [Fact]
    public void Speed_points_come_at_half_the_highway_rate_above_50()
    {
        using var city = new CityRun();
        city.Cam.BikeAccelForward(1f);
        Assert.True(city.Until(() => city.Bike.speed > 60f, 20f));
        float before = Manager.scorePoints, speed = city.Bike.speed;
        city.Host.RunSeconds(1f);
        float rate = Manager.scorePoints - before;
        // At a speed of 60 the accepted gain is 60 × 0.005 × 0.8 = 0.24 up to 75 × 0.005 × 1.1 ≈
        // 0.41. The extra 15 allows for the bike still accelerating during the measured second.
        Assert.InRange(rate, speed * 0.005f * 0.8f, (speed + 15f) * 0.005f * 1.1f);
        Assert.Equal(0f, Manager.distance);
    }
}
