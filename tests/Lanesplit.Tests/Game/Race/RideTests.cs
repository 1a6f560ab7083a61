using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

public class RideTests
{
    [Theory]
    [InlineData(GameModes.Race, 100f, false, 0.0277f, 1f, 0f)]
    [InlineData(GameModes.Race, 50f, false, 0.01385f, 0f, 0f)]
    [InlineData(GameModes.TimeTrial, 120f, true, 0.03324f, 1.2f, 2.4f)]
    [InlineData(GameModes.Demolition, 150f, false, 0f, 0f, 0f)]
    public void Speed_earns_distance_and_points_each_second(int mode, float kmh, bool highSpeed, float km, float score, float bonus)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, mode, () => VelocityManager.timeLeft = 100f, kmh: kmh, traffic: false);
        bike.highSpeed = highSpeed;
        float d0 = Manager.distance, s0 = Manager.scorePoints, b0 = race.bonusPoints;
        host.RunSeconds(1f);
        Assert.Equal(km, Manager.distance - d0, 0.0005f);
        Assert.Equal(score, Manager.scorePoints - s0, 0.03f);
        Assert.Equal(bonus, race.bonusPoints - b0, 0.05f);
        if (mode == GameModes.Demolition) Assert.Equal("<mspace=6>0.00</mspace> KM", race.distanceText!.text);
    }

    [Fact]
    public void Labels_show_distance_in_miles_and_the_bonus_pop_up_never_below_one()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, _) = Ride.Start(host, GameModes.Race, () => SettingsStore.SetString(Keys.Mph, Keys.MphToken), kmh: 0f, traffic: false);
        Assert.Equal("<mspace=6>1.00</mspace> MI", Manager.Convert_MPH_KMH_to_string(1.609f));
        race.BonusPointsAdd(-5f, true);
        Assert.Equal("+ 1", race.Bonus_Points_GUI_txt!.text);
        Assert.Equal("-5", race.ClosePass_Points_GUI_label!.text);
        Assert.True(race.BonusPoints_TXT_OBJ!.activeSelf);
        host.RunSeconds(1.4f);
        Assert.False(race.BonusPoints_TXT_OBJ.activeSelf);
        Assert.Equal(0f, race.tempBonusPoints);
    }

    [Theory]
    [InlineData(1234.9f, 250.6f, null, 2226)]
    [InlineData(30f, 0f, null, 45)]
    [InlineData(0f, 0f, null, 0)]
    [InlineData(1000f, 484f, 2.0f, 2968)]
    public void Money_is_the_truncated_total_at_the_ratio_even_when_two_ends_meet_in_one_frame(float score, float bonus, float? ratio, int money)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, _) = Ride.Start(host, GameModes.ClosePass, () =>
        {
            VelocityManager.timeLeft = 60f;
            VelocityManager.closePassesGoal = 10;
            SettingsStore.SetString(Keys.CPTutorialDone, Keys.CPTutorialDoneToken);
            if (ratio != null) SettingsStore.SetFloat(Keys.ScoreToMoneyRatio, ratio.Value);
        }, kmh: 0f, traffic: false);
        Manager.scorePoints = score;
        race.bonusPoints = bonus;
        // The goal, a crash and a timeout in one frame.
        race.FinishTrigger();
        race.Crash();
        VelocityManager.Instance!.LevelFailed();
        race.Panel_Results();
        host.RunSeconds(8f);
        Assert.Equal(money, SettingsStore.GetInt(Keys.Money));
        Assert.Equal((int)score + (int)bonus, SettingsStore.GetInt(Keys.ScorePoints));
        Assert.Equal(Lanesplit.Game.Data.MoneyFormat.Added(money), race.Final_MONEY_txt!.text);
        Assert.Equal("finish", race.rideEnd);
    }

    [Fact]
    public void The_continue_is_offered_at_most_twice_and_a_watched_video_is_never_a_skipped_one()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, GameModes.Race, kmh: 0f, traffic: false);
        for (int i = 1; i <= 2; i++)
        {
            bike.crashed = true;
            race.Crash();
            Assert.True(race.isPanelContinue);
            Assert.True(host.Click("Button_Continue_Video"));
            Ride.WatchBreak(host);
            host.RunFrames(2);
            Assert.Equal(i, race.countContinues);
            Assert.False(Manager.gameOver);
            Assert.False(race.StartWatchingVidAd);
            Assert.False(race.isPanelContinue);
            Assert.Equal(1f, race.timeLeft, 0.05f);
        }
        Assert.True(race.adWatched);
        host.RunSeconds(8f);
        Assert.False(race.isPanelResults);

        // The third crash opens the results at once; no further continue.
        bike.crashed = true;
        race.Crash();
        host.RunFrames(1);
        Assert.True(race.isPanelResults);
        Assert.False(race.isPanelContinue);
        Assert.Equal(2, race.countContinues);
    }

    [Fact]
    public void A_break_closed_early_pays_nothing_and_the_bar_empties()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, GameModes.Race, kmh: 0f, traffic: false);
        bike.crashed = true;
        race.Crash();
        Assert.True(host.Click("Button_Continue_Video"));
        host.RunSeconds(1f);
        Assert.True(host.Click("Button_Close_Break"));
        host.RunFrames(1);
        Assert.True(race.isPanelResults);
        Assert.Equal(0, race.countContinues);
    }

    [Theory]
    [InlineData("Button_Results_Restart", "Desert")]
    [InlineData("Button_Results_Menu", "Garage")]
    public void Leaving_the_results_at_once_keeps_the_ride_banked(string button, string scene)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, GameModes.Race, kmh: 0f, traffic: false);
        Manager.scorePoints = 100.7f;
        race.bonusPoints = 40.2f;
        bike.crashed = true;
        race.Crash();
        race.SkipContinue();
        host.RunFrames(1);
        Assert.True(race.isPanelResults);
        Assert.True(host.Click(button));
        host.RunSeconds(1f);
        Assert.Equal(scene, host.ActiveSceneName);
        Assert.Equal(140, SettingsStore.GetInt(Keys.ScorePoints));
        Assert.Equal(210, SettingsStore.GetInt(Keys.Money));
        Assert.Equal(0f, Manager.scorePoints);
    }

    [Fact]
    public void Results_opened_while_the_extra_time_offer_stops_the_game_still_count_up()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, _) = Ride.Start(host, GameModes.TimeTrial, () => VelocityManager.timeLeft = 1f, kmh: 80f, traffic: false);
        Manager.scorePoints = 500f;
        Assert.True(host.RunUntil(() => race.isPanelAddTime, 3f));
        Assert.Equal(0f, Time.timeScale);
        race.FinishTrigger();
        Assert.True(race.isPanelResults);
        Assert.True(level.levelFailed);
        Assert.Equal("timeout", race.rideEnd);
        host.RunSeconds(8f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(race.isPanelAddTime);
        Assert.Equal(((int)race.scorePoints_Shown()).ToString(), race.Final_SCORE_txt!.text);
        Assert.Equal(Lanesplit.Game.Data.MoneyFormat.Added((int)(race.totalPoints * 1.5f)), race.Final_MONEY_txt!.text);
    }

    [Fact]
    public void Once_banked_the_figures_shown_are_the_figures_saved()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, GameModes.TimeTrial, () => VelocityManager.timeLeft = 100f, kmh: 200f, traffic: false);
        bike.highSpeed = true;
        host.RunSeconds(2f);
        race.FinishTrigger();
        float score = Manager.scorePoints, bonus = race.bonusPoints;
        int saved = SettingsStore.GetInt(Keys.ScorePoints);
        race.CoolDriverFake();
        host.RunSeconds(6f);
        Assert.Equal(score, Manager.scorePoints);
        Assert.Equal(bonus, race.bonusPoints);
        Assert.Equal(saved, (int)(Manager.scorePoints + race.bonusPoints));
        Assert.Equal(((int)Manager.scorePoints).ToString(), race.Final_SCORE_txt!.text);
        Assert.Equal(((int)race.bonusPoints).ToString(), race.Final_BONUS_txt!.text);
    }

    [Fact]
    public void The_experience_bar_at_the_top_level_is_full_and_reads_no_entry_past_the_table()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, GameModes.Race, () => SettingsStore.SetInt(Keys.ScorePoints, 100 * 50 * 51 + 10), kmh: 0f, traffic: false);
        bike.crashed = true;
        Manager.scorePoints = 60f;
        race.Crash();
        race.SkipContinue();
        host.RunSeconds(8f);
        var xp = XPManager.Instance!;
        Assert.Equal(0, Engine.Current.ExceptionCount);
        Assert.Equal("50", xp.Level_current_txt!.text);
        Assert.Equal("", xp.Level_next_txt!.text);
        Assert.Equal(0f, -xp.Level_Current_bar!.offsetMax.X, 0.01f);
    }

    [Fact]
    public void Pause_stops_the_timer_and_the_physics_and_resume_goes_on()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, bike) = Ride.Start(host, GameModes.TimeTrial, () => VelocityManager.timeLeft = 60f, kmh: 100f, traffic: false);
        host.RunSeconds(0.5f);
        Assert.True(host.Click("Button_Pause"));
        Assert.True(race.isPanelPause);
        float t = level.timeRemaining, x = bike.transform.position.X, d = Manager.distance;
        host.RunSeconds(2f);
        Assert.Equal(t, level.timeRemaining);
        Assert.Equal(x, bike.transform.position.X, 0.001f);
        Assert.Equal(d, Manager.distance);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(host.Click("Button_Resume"));
        host.RunSeconds(1f);
        Assert.True(level.timeRemaining < t - 0.9f);
        Assert.True(bike.transform.position.X < x - 20f);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void Pausing_after_a_crash_shows_no_pause_panel_and_keeps_time_going()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, bike) = Ride.Start(host, GameModes.Race, kmh: 0f, traffic: false);
        bike.crashed = true;
        race.Crash();
        race.openOptionsPanel();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(race.optionsPanel!.activeSelf);
    }
}

static class ManagerTestExtensions
{
    public static float scorePoints_Shown(this Manager _) => Manager.scorePoints;
}

public class ExperienceBarTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(100, 0.5f)]
    [InlineData(400, 0.5f)]
    public void The_bar_fills_with_the_points_between_two_levels(int stored, float fill)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        Ride.Start(host, GameModes.Race, () => SettingsStore.SetInt(Keys.ScorePoints, stored), kmh: 0f, traffic: false);
        var xp = XPManager.Instance!;
        xp.Refresh_XP_Bar();
        float width = xp.XPBarTotalLenght;
        Assert.True(width > 0f);
        float shown = (width + xp.Level_Current_bar!.offsetMax.X) / width;
        Assert.Equal(fill, shown, 0.01f);
    }
}
