using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Police;
using Lanesplit.Game.Services;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.PoliceTests;

/// <summary>
/// The fixture moves the bike at speed / 2.7, so 120 covers about 44 units a second and 70 about
/// 26. The ride goes toward −x, while Deploy_PolicePatrol_on_Coordinates takes the place with its
/// sign turned: −(X − 30) puts a patrol 30 units ahead.
/// </summary>
public class ChaseTests
{
    /// <summary>
    /// Fills the static career state before the scene comes up, so it has to run as the settings
    /// callback: the fixture resets the statics before that callback and loads the scene after it.
    /// Patrol places are progress, not scene units: 750 × 1.333 is 999.75, and the patrol is
    /// expected at x = −999.
    /// </summary>
    static void Career(int level, params float[] patrols)
    {
        VelocityManager.isCareerMode = true;
        VelocityManager.currentLevelID = level;
        VelocityManager.gameMode = GameModes.Getaway;
        VelocityManager.totalDistance = 5000f;
        VelocityManager.tempPoliceLocation.AddRange(patrols);
    }

    [Fact]
    public void A_career_patrol_stands_at_its_distance_and_a_fast_pass_starts_a_chase()
    {
        using var c = new Chase(() => Career(10, 750f, 1500f), startX: -700f);
        var patrol = c.Police.PolicePatrol_OBJ!;
        Assert.True(patrol.activeSelf);
        Assert.Equal(-999f, patrol.transform.position.X);
        Assert.True(c.Level.fixedPoliceEnabled);
        Assert.False(c.PoliceCar.activeSelf);

        c.speed = 120f;
        // The detector lights its stars on the way in: the first at 180 units before the patrol.
        Assert.True(c.RideUntil(() => c.Display.doOnceStar1, 10f));
        // RideUntil tests its condition between frames, so the bike may be slightly past the 180
        // mark when it returns; the range allows for that.
        Assert.InRange(c.Bike.transform.position.X - -999f, 178f, 181f);
        Assert.True(c.RideUntil(() => c.Police.startChase, 10f));
        Assert.True(c.Display.doOnceStar3);

        Assert.True(c.PoliceCar.activeSelf);
        Assert.False(patrol.activeSelf);
        Assert.False(c.Level.policeActive);
        Assert.True(c.Level.timerPoliceIsRunning);
        Assert.Equal(23f, c.Level.timePoliceRemaining, 0.2f);
        Assert.Equal(2, c.Police.maxComboHit);
        Assert.Contains("policechase_start", cloud_init.Sent);
        Assert.True(c.Display.label_policetimer!.activeSelf);

        // The next career patrol goes up two seconds later, 1999 units from the start.
        c.Ride(2.2f);
        Assert.True(patrol.activeSelf);
        Assert.Equal(-1999f, patrol.transform.position.X);
        Assert.Equal(2, c.Level.currentPolicePatrolActive);
    }

    [Fact]
    public void The_police_car_closes_in_behind_the_bike_and_follows_it()
    {
        using var c = new Chase();
        c.StartChaseAhead();
        c.Ride(1f);
        float early = c.Police.policeDist;
        c.Ride(6f);
        Assert.True(c.Police.policeDist < early);
        Assert.Equal(5f, c.Police.policeDist, 0.3f);
        var car = c.PoliceCar.transform.position;
        var bike = c.Police.playerTarget!.position;
        // Behind the bike (toward +x), on the road, facing the way the bike rides.
        Assert.True(car.X > bike.X + 4f);
        Assert.Equal(0f, car.Y, 0.01f);
        // policeDist is compared as ground distance, with height left out, because the aim point
        // sits above the road the car stands on.
        Assert.Equal(c.Police.policeDist, MathF.Sqrt((car.X - bike.X) * (car.X - bike.X) + (car.Z - bike.Z) * (car.Z - bike.Z)), 0.05f);
        Assert.True(c.PoliceCar.transform.forward.X < -0.95f);
    }

    [Fact]
    public void A_chase_outlasted_ends_escaped_and_pays_its_reward_once()
    {
        using var c = new Chase();
        c.StartChaseAhead();
        Assert.Equal(20f, c.Level.timePoliceRemaining, 0.2f);
        // Riding 19 of the 20 seconds shows that the chase does not end early; the 2 seconds
        // allowed next bracket the end.
        c.Ride(19f);
        Assert.True(c.Police.startChase);
        Assert.True(c.RideUntil(() => !c.Police.startChase, 2f));
        Assert.Equal(1, c.Police.chasesEscaped);
        Assert.False(c.Police.catchedByPolice);
        Assert.Equal(0f, c.Level.timePoliceRemaining);
        Assert.Equal(new[] { 100f }, c.Race.bonuses);
        Assert.Contains("policechase_escaped", cloud_init.Sent);

        // The escaped label shows a second later and goes; the car drives off 1.5 s after the end.
        c.Ride(1.2f);
        Assert.True(c.Display.label_escaped!.activeSelf);
        Assert.True(c.PoliceCar.activeSelf);
        c.Ride(0.5f);
        Assert.False(c.PoliceCar.activeSelf);
        c.Ride(5f);
        Assert.False(c.Display.label_escaped.activeSelf);
        Assert.Equal(new[] { 100f }, c.Race.bonuses);
        // A free ride draws its next patrol.
        Assert.True(c.Level.IsInvoking(nameof(VelocityManager.Generate_PolicePatrol_inTime)));
    }

    [Fact]
    public void A_slow_bike_is_busted_once_the_car_is_right_behind()
    {
        using var c = new Chase(() => VelocityManager.gameMode = GameModes.TimeTrial);
        c.StartChaseAhead();
        c.Ride(2f);
        c.speed = 40f;
        c.Ride(0.1f);
        // Dropping to 40 sets MaxDist to 2 within a few frames, but the car still has to cover the
        // remaining gap, so the bust must not have come yet.
        Assert.Equal(2, c.Police.MaxDist);
        Assert.False(c.Police.catchedByPolice);
        Assert.True(c.Police.SpeedUpLabel!.activeSelf);
        Assert.True(c.RideUntil(() => c.Police.catchedByPolice, 20f));
        Assert.False(c.Police.startChase);
        Assert.Equal(1, c.riderCrashes);
        Assert.True(c.Display.label_busted!.activeSelf);
        Assert.False(c.Level.timerPoliceIsRunning);
        Assert.Contains("RestartCounterOff", c.Race.Calls);
        Assert.Contains("policechase_busted", cloud_init.Sent);
        Assert.Empty(c.Race.bonuses);

        // The crash that follows the bust is not a second outcome.
        c.crashed = true;
        c.Police.StopChase_Crash();
        c.Ride(1f);
        Assert.Equal(0, c.Police.chasesCrashed);
        Assert.True(c.Police.catchedByPolice);
        Assert.Equal(1, c.Police.chasesBusted);
    }

    [Fact]
    public void A_crash_of_the_bike_ends_the_chase_without_reward()
    {
        using var c = new Chase(() => VelocityManager.gameMode = GameModes.Getaway);
        c.StartChaseAhead();
        c.Ride(1f);
        c.crashed = true;
        c.Ride(0.1f);
        Assert.False(c.Police.startChase);
        Assert.Equal(1, c.Police.chasesCrashed);
        Assert.False(c.Police.policeCarColl!.enabled);
        Assert.False(c.PoliceCar.activeSelf);
        Assert.Empty(c.Race.bonuses);
        Assert.Contains("policechase_player_crash", cloud_init.Sent);
    }

    [Fact]
    public void The_police_car_ramming_traffic_falls_back_and_two_rams_mean_escape()
    {
        // Traffic 0 switches the spawner off and clears the road but keeps the pool, so the test
        // decides which cars there are to ram.
        using var c = new Chase(traffic: 0);
        c.StartChaseAhead();
        // Let the closing-in ramp past the point where rams count.
        c.Ride(3f);
        Assert.True(c.Police.approachSpeed > 0.05f);

        // Puts a pooled car 3.5 units ahead of the police car, at the same Z. An inactive car must
        // be left in the pool, or First throws. The position is set before activation so that the
        // car does not start at its old place.
        MoveObject PlaceInFront()
        {
            var car = c.PoliceCar.transform.position;
            var m = CarSpawner.Instance!.carsPooling.Select(o => o.GetComponent<MoveObject>()!)
                .First(v => !v.gameObject.activeSelf && v.car);
            m.transform.position = new Vector3(car.X - 3.5f, 0f, car.Z);
            m.sameDirection = true;
            m.gameObject.SetActive(true);
            return m;
        }

        var first = PlaceInFront();
        Assert.True(c.RideUntil(() => c.Police.countComboHit == 1, 2f), "the first ram was not counted");
        Assert.True(first.doOnce);
        Assert.True(c.Police.trafficHit);
        Assert.Equal(new[] { 10f }, c.Race.bonuses);
        Assert.Equal("1 / 2", c.Police.crashed_police_txt!.text);
        Assert.True(c.Police.startChase);

        // Rams during the cooldown do not count; after it the second ram ends the chase.
        c.Ride(2.1f);
        Assert.False(c.Police.crashCooldown);
        PlaceInFront();
        Assert.True(c.RideUntil(() => !c.Police.startChase, 3f), "the second ram did not end the chase");
        Assert.Equal(1, c.Police.chasesEscaped);
        Assert.Equal(2, c.Police.rams);
        Assert.Equal("2 / 2", c.Police.crashed_police_txt.text);
        Assert.Equal(c.Police.greenColor, c.Police.crashedPoliceLabel!.color);
        // The order is part of the check: the second ram pays the 100 for the escape before its
        // own 10.
        Assert.Equal(new[] { 10f, 100f, 10f }, c.Race.bonuses);
    }

    [Fact]
    public void Police_and_patrol_follow_the_world_shift()
    {
        // Starting at −3400 leaves 200 units to the shift at −3600, about four and a half seconds
        // at 120, so the chase is already running when the world moves.
        using var c = new Chase(startX: -3400f);
        c.StartChaseAhead();
        c.Level.Deploy_PolicePatrol_on_Coordinates(3900f);
        c.Ride(1f);
        float gapBefore = c.PoliceCar.transform.position.X - c.Bike.transform.position.X;
        Assert.True(c.RideUntil(() => Lanesplit.Game.Bike.FloatingOrigin.ShiftCount > 0, 10f));
        c.Ride(0.05f);
        float gapAfter = c.PoliceCar.transform.position.X - c.Bike.transform.position.X;
        Assert.InRange(c.Bike.transform.position.X, -100f, 0f);
        // If only the bike were shifted, the gap would be off by 3600; this range catches that and
        // still lets the car close in.
        Assert.InRange(gapAfter, 2f, gapBefore + 1f);
        Assert.True(c.Police.startChase);
        // −3900 plus the shift of 3600 is −300. The patrol object and the level's stored
        // coordinate have to move together.
        Assert.Equal(-300f, c.Police.PolicePatrol_OBJ!.transform.position.X, 0.01f);
        Assert.Equal(-300f, c.Level.policePoxX, 0.01f);
    }

    [Fact]
    public void Passing_the_patrol_at_the_limit_pays_a_bonus_and_starts_no_chase()
    {
        using var c = new Chase();
        // At 70 the bike covers about 52 units in the first 2 seconds, so it is already past the
        // patrol with nothing paid; the 50 arrives within the next 1.5 seconds.
        c.speed = 70f;
        c.Level.Deploy_PolicePatrol_on_Coordinates(-(c.Bike.transform.position.X - 30f));
        c.Ride(2f);
        Assert.False(c.Police.startChase);
        Assert.Empty(c.Race.bonuses);
        c.Ride(1.5f);
        Assert.Equal(new[] { 50f }, c.Race.bonuses);
        Assert.False(c.Police.PolicePatrol_OBJ!.activeSelf);
        Assert.True(c.Level.IsInvoking(nameof(VelocityManager.Generate_PolicePatrol_inTime)));
    }

    /// <summary>
    /// From level 10 up the rows fit 20 seconds plus a third of the level, rounded down: 25 gives
    /// 20 + 8 = 28 and 45 gives 20 + 15 = 35. Level 3 stays at 20, the same as a ride outside the
    /// career.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 20f, 2)]
    [InlineData(true, 3, 20f, 2)]
    [InlineData(true, 10, 23f, 2)]
    [InlineData(true, 25, 28f, 3)]
    [InlineData(true, 39, 33f, 4)]
    [InlineData(true, 45, 35f, 5)]
    public void Chase_length_and_rams_grow_with_the_career_level(bool career, int level, float seconds, int rams)
    {
        Assert.Equal(seconds, policeChaseManager.ChaseDuration(career, level));
        Assert.Equal(rams, policeChaseManager.RamsToEscape(career, level));
    }

    /// <summary>
    /// Without the enabler the stored chance is ignored and 100 applies, even when 0 is stored.
    /// With it the chance is held between 0 and 100: 150 becomes 100, −5 becomes 0, and at 0 no
    /// draw is scheduled.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 100f, true)]
    [InlineData(true, 150, 100f, true)]
    [InlineData(true, 40, 40f, true)]
    [InlineData(true, -5, 0f, false)]
    public void A_free_ride_takes_the_police_chance_from_remote_configuration(bool enabler, int chance, float expected, bool drawScheduled)
    {
        using var c = new Chase(() =>
        {
            VelocityManager.gameMode = GameModes.Race;
            if (enabler) SettingsStore.SetString(Keys.RconfPoliceEnabler, "1");
            SettingsStore.SetInt(Keys.RconfPoliceChance, chance);
        });
        Assert.Equal(expected, VelocityManager.policeChance);
        Assert.Equal(drawScheduled, c.Level.IsInvoking(nameof(VelocityManager.Generate_PolicePatrol_inTime)));
    }

    [Fact]
    public void A_drawn_patrol_stands_300_units_ahead_with_the_detector_on()
    {
        using var c = new Chase(() => VelocityManager.gameMode = GameModes.Race);
        // The bike is moved by hand at speed 0, and the short ride gives the scene frames to take
        // in the new place before the draw: −500 − 300 = −800.
        c.Bike.transform.position = new Vector3(-500f, 0.5f, 4f);
        c.Ride(0.05f);
        c.Level.Generate_PolicePatrol_inTime();
        Assert.True(c.Level.policeActive);
        Assert.Equal(-800f, c.Police.PolicePatrol_OBJ!.transform.position.X, 0.05f);
        Assert.True(c.Display.detectingPolice);
        Assert.Equal(60f, c.Display.distanceToPolicePart);
    }

    [Fact]
    public void The_close_pass_tutorial_keeps_the_police_away()
    {
        // The fixture marks the first rides as seen before it runs this callback, so NoneSeen has
        // to be called here to make the tutorial due again.
        using var c = new Chase(() => { VelocityManager.gameMode = GameModes.ClosePass; FirstRides.NoneSeen(); });
        Assert.Equal(0f, VelocityManager.policeChance);
        Assert.True(c.Level.isTutorialPoliceDisabled);
        Assert.False(c.Level.IsInvoking(nameof(VelocityManager.Generate_PolicePatrol_inTime)));
    }
}

/// <summary>
/// Repeats the fast pass that starts a chase in the other tests, with one panel open per row. The
/// patrol 30 units ahead is reached in about 0.7 seconds, so 2 seconds are enough to show that
/// nothing started.
/// </summary>
public class ChaseRefusalTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_chase_starts_while_the_results_or_extra_time_panel_is_open(bool results, bool addTime)
    {
        using var c = new Chase();
        c.Race.resultsOpen = results;
        c.Race.addTimeOpen = addTime;
        c.speed = 120f;
        c.Level.Deploy_PolicePatrol_on_Coordinates(-(c.Bike.transform.position.X - 30f));
        c.Ride(2f);
        Assert.False(c.Police.startChase);
        Assert.Equal(0, c.Police.chasesStarted);
    }
}

public class BustedRideTests
{
    [Theory]
    [InlineData(GameModes.Getaway)]
    [InlineData(GameModes.Race)]
    public void A_bust_ends_the_ride_with_the_results(int mode)
    {
        using var c = new Chase(() => VelocityManager.gameMode = mode, realRace: true);
        var race = Lanesplit.Game.Race.Manager.Instance!;
        c.StartChaseAhead();
        c.Ride(2f);
        c.speed = 30f;
        Assert.True(c.RideUntil(() => c.Police.catchedByPolice, 20f));
        Assert.True(Lanesplit.Game.Race.Manager.gameOver);
        Assert.False(race.isPanelResults);
        // The results follow a few seconds after the bust (in Race once the continue offer has run out), and
        // nothing brings the ride back meanwhile.
        Assert.True(c.RideUntil(() => race.isPanelResults, 8f), "no results after the bust");
        Assert.True(c.Police.catchedByPolice);
        Assert.Equal(1, c.Police.chasesBusted);
        Assert.Equal(0, c.Police.chasesCrashed);
        Assert.Equal(0, c.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_bust_in_the_rain_stops_the_rain_for_the_bust_scene()
    {
        using var c = new Chase(() =>
        {
            VelocityManager.gameMode = GameModes.Getaway;
            SettingsStore.DeleteKey(Keys.WeatherDay);
            SettingsStore.SetString(Keys.WeatherRain, "");
        }, realRace: true);
        var weather = Lanesplit.Game.World.weatherController.Instance!;
        // Rain has to be on at the start, or the checks after the bust would pass without proving
        // anything.
        Assert.True(weather.isRaining);
        Assert.True(weather.rain!.activeInHierarchy);
        Assert.True(weather.rainSound!.enabled);
        c.StartChaseAhead();
        c.Ride(2f);
        c.speed = 30f;
        Assert.True(c.RideUntil(() => Lanesplit.Game.Race.Manager.Instance!.isPanelResults, 20f), "no results after the bust");
        Assert.True(c.Police.catchedByPolice);
        Assert.False(weather.rain.activeInHierarchy);
        Assert.False(weather.rainSound.enabled);
        Assert.False(weather.IsInvoking(weather.ThunderDesert));
    }
}

public class DetectorAndPlacementTests
{
    [Fact]
    public void A_career_patrol_deployed_after_a_world_shift_still_stands_at_its_distance()
    {
        using var c = new Chase(() =>
        {
            VelocityManager.isCareerMode = true;
            VelocityManager.currentLevelID = 12;
            VelocityManager.gameMode = GameModes.Getaway;
            VelocityManager.totalDistance = 6000f;
            // The 750 patrol goes up with the scene, so the later Prepare_Fixed_PolicePatrol call
            // takes the second entry, 4000.
            VelocityManager.tempPoliceLocation.AddRange(new[] { 750f, 4000f });
        }, startX: -3550f);
        c.speed = 120f;
        Assert.True(c.RideUntil(() => Lanesplit.Game.Bike.FloatingOrigin.ShiftCount > 0, 5f));
        c.Level.Prepare_Fixed_PolicePatrol();
        // 4000 m of progress is x = −5332 from the start: 3600 of it lie behind the shift.
        Assert.Equal(-5332f + 3600f, c.Police.PolicePatrol_OBJ!.transform.position.X, 0.01f);
        Assert.Equal(-1732f, c.Level.policePoxX, 0.01f);
        Assert.True(c.Level.Calculate_Distance_to_Police() > 1500f);
    }

    [Fact]
    public void The_detector_label_comes_back_when_the_detector_is_restored_after_a_crash()
    {
        using var c = new Chase(() => VelocityManager.gameMode = GameModes.TimeTrial);
        c.speed = 60f;
        // A patrol 150 units ahead is already inside the 180 at which the first star lights, so
        // 0.1 seconds is enough to see both label and star.
        c.Level.Deploy_PolicePatrol_on_Coordinates(-(c.Bike.transform.position.X - 150f));
        c.Ride(0.1f);
        Assert.True(c.Display.label_policedetector!.activeSelf);
        Assert.True(c.Display.doOnceStar1);
        // A crash hides every police label; the respawn restores the detector on the patrol still ahead.
        c.Display.All_Police_Labels_Off();
        Assert.False(c.Display.label_policedetector.activeSelf);
        c.Display.Check_to_Restore_PoliceDetector();
        c.Ride(0.1f);
        Assert.True(c.Display.detectingPolice);
        Assert.True(c.Display.label_policedetector.activeSelf);
        Assert.Equal(c.Display.blueStar, c.Display.PoliceDetector_Stars[0].color);
    }
}
