/*
 * Checks the city's traffic pool, the bonus pop-up and the map manager's buttons, lights, crash
 * and busted panel in a running CityRun. The traffic level is a static on VelocityManager, so it
 * is set in the settings action, before the city fills its streets. Tests that need a known scene
 * switch off the whole pool, set maxCars to 0 and place chosen pool cars by hand; then the bike is
 * put near them and Until waits for the reaction. The manager tests mostly call the map's methods
 * directly and compare colours, light values and stored keys.
 */
using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Core;
using Lanesplit.Game.Content.Scenes.MainMap;
using Lanesplit.Platform;

namespace Lanesplit.Tests.CityTests;

public class CityTrafficTests
{
    /// <summary>
    /// Looked up anew on each use, so it gives the instance of that moment. Without one it throws,
    /// which names the cause more clearly than a null reference further on.
    /// </summary>
    static CityTraffic Traffic => CityTraffic.Instance ?? throw new InvalidOperationException("no city traffic");

    [Fact]
    public void The_streets_fill_with_traffic_in_the_right_hand_lanes_and_it_drives_on()
    {
        using var city = new CityRun(settings: () => VelocityManager.trafficLevel = 100);
        var t = Traffic;
        // The streets are already full when the constructor returns; no further frames are needed.
        Assert.Equal(t.Wanted, t.Active);
        Assert.True(t.Active >= 15, $"{t.Active} vehicles");
        // The first ramp stands in the westbound lanes of the start street: no traffic there.
        Assert.Contains((true, CityLayout.StreetLine(3), -1), t.blocked);
        var bike = city.Bike.transform.position;
        foreach (var car in t.pool.Where(c => c.gameObject.activeSelf))
        {
            // Signed offset from the middle of the street: a car on a line at 100 with Across 96
            // gives −4, which is the right-hand side when it drives toward +x.
            float across = car.Across - car.streetLine;
            // Right of the direction of travel: facing +x the right is −z, facing +z it is +x.
            float rightSign = car.alongX ? -car.direction : car.direction;
            Assert.True(MathF.Sign(across) == rightSign, $"{car.name} is on the wrong side ({across:0.0})");
            // The size of the offset must match the inner or the outer lane to 0.01. A car halfway
            // through a lane change would fail, so the message prints its whole state.
            Assert.True(MathF.Min(MathF.Abs(MathF.Abs(across) - cityCar.InnerLane), MathF.Abs(MathF.Abs(across) - cityCar.OuterLane)) < 0.01f, $"{car.name} is between lanes ({across:0.00}) crashed {car.crashed} lanechange {car.changingLane} at {car.transform.position} line {car.streetLine} alongX {car.alongX} dir {car.direction}");
            Assert.Contains(car.streetLine, t.streetLines);
            Assert.DoesNotContain((car.alongX, car.streetLine, car.direction), t.blocked);
            Assert.True(Vector3.Distance(car.transform.position, bike) <= t.despawnFar);
            // This is the part of the facing that lies along the travel direction; above 0.99
            // means the car points down its lane to within about 8 degrees.
            Assert.True(car.transform.forward.X * (car.alongX ? car.direction : 0) + car.transform.forward.Z * (car.alongX ? 0 : car.direction) > 0.99f);
        }
        var start = t.pool.Where(c => c.gameObject.activeSelf).ToDictionary(c => c, c => c.Along);
        city.Host.RunSeconds(2f);
        // Progress is counted in the car's own direction: from 100 to 80 with direction −1 gives
        // (−20) × (−1) = 20, which is more than 5. Cars switched off in between do not count, so
        // half of them is enough; 22 cars need 11.
        int moved = start.Count(kv => kv.Key.gameObject.activeSelf && (kv.Key.Along - kv.Value) * kv.Key.direction > 5f);
        Assert.True(moved >= start.Count / 2, $"{moved} of {start.Count} moved on");
        Assert.All(start.Keys.Where(c => c.gameObject.activeSelf && !c.crashed), c => Assert.InRange(c.transform.position.Y, -0.01f, 0.01f));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 11)]
    [InlineData(100, 22)]
    public void The_rides_traffic_level_decides_how_many_vehicles_drive(int level, int wanted)
    {
        // The row with level 0 starts the ride with −1, then sets 0 and empties the pool, so the
        // fallback is seen in a running city. It leaves by the early return; its 11 is also what
        // level 50 gives.
        using var city = new CityRun(settings: () => VelocityManager.trafficLevel = level == 0 ? -1 : level);
        if (level == 0)
        {
            VelocityManager.trafficLevel = 0;
            foreach (var c in Traffic.pool) c.Switch_Off();
            city.Host.RunSeconds(1f);
            Assert.Equal(11, Traffic.Wanted);   // no level set: the city's own medium traffic
            return;
        }
        Assert.Equal(wanted, Traffic.Wanted);
        Assert.Equal(wanted, Traffic.Active);
    }

    [Fact]
    public void Vehicles_far_behind_go_back_to_the_pool_and_new_ones_appear_around_the_bike()
    {
        using var city = new CityRun(settings: () => VelocityManager.trafficLevel = 60);
        var before = Traffic.pool.Where(c => c.gameObject.activeSelf).ToHashSet();
        city.Place(new Vector3(CityLayout.StreetLine(5) - 4f, 0.6f, CityLayout.StreetLine(0) + 30f), 0f, 0f);
        Traffic.player = city.Bike.transform;
        city.Host.RunSeconds(2f);
        var bike = city.Bike.transform.position;
        // Height is left out of the distance, and 15 is allowed beyond despawnFar. Crashed cars
        // are skipped, as they stay out until their crash time is up.
        foreach (var car in Traffic.pool.Where(c => c.gameObject.activeSelf && !c.crashed))
            Assert.True(Vector2.Distance(new Vector2(car.transform.position.X, car.transform.position.Z), new Vector2(bike.X, bike.Z)) <= Traffic.despawnFar + 15f);
        Assert.Equal(Traffic.Wanted, Traffic.Active);
    }

    [Fact]
    public void Passing_close_beside_a_car_scores_once_and_hitting_it_crashes_it_into_the_pool_after_six_seconds()
    {
        using var city = new CityRun(settings: () => VelocityManager.trafficLevel = 1);
        foreach (var c in Traffic.pool) c.Switch_Off();
        // With the pool switched off and no cars allowed, the bike meets just the cars placed by
        // hand below.
        Traffic.maxCars = 0;
        var car = Traffic.pool[0];
        float line = CityLayout.StreetLine(2);
        // A car heading +z in the outer lane; the bike splits the lanes past it, faster.
        car.Place(false, 1, line, true, 0f, 0f);
        // 25 behind at 20 per second: the bike draws level after about 1.25 seconds.
        city.Place(new Vector3(line + 3.4f, 0.6f, -25f), 0f, 20f);
        float bonus = city.Map.bonusPoints;
        Assert.True(city.Until(() => city.Map.closePasses > 0, 4f), "no close pass");
        // The points double while the wheelie bonus is on, so the expected value reads that flag
        // instead of assuming it is off.
        Assert.Equal(bonus + cityClosePass.Points * (city.Map.wheelieBonus ? 2 : 1), city.Map.bonusPoints, 1);
        city.Host.RunSeconds(2f);
        Assert.Equal(1, city.Map.closePasses);

        // Riding into the back of a standing car crashes it.
        var victim = Traffic.pool[1];
        victim.Place(false, 1, line, false, 60f, 0f);
        // In the victim's lane and 10 behind its position, so at 15 the hit comes in under a
        // second.
        city.Place(new Vector3(line + cityCar.InnerLane, 0.6f, 50f), 0f, 15f);
        Assert.True(city.Until(() => victim.crashed, 4f), $"the car did not crash: bike {city.Bike.transform.position} car {victim.transform.position} active {victim.gameObject.activeSelf}");
        Assert.True(victim.fireExplosions!.activeSelf);
        city.Host.RunSeconds(cityCar.CrashSeconds + 0.5f);
        Assert.False(victim.gameObject.activeSelf);
    }

    [Fact]
    public void A_car_hoots_and_flashes_once_at_the_bike_standing_ahead_and_waits_behind_it()
    {
        using var city = new CityRun(settings: () => VelocityManager.trafficLevel = 1);
        foreach (var c in Traffic.pool) c.Switch_Off();
        Traffic.maxCars = 0;
        float line = CityLayout.StreetLine(1);
        var car = Traffic.pool[0];
        city.Place(new Vector3(line + cityCar.OuterLane, 0.6f, 40f), 0f, 0f);
        car.Place(false, 1, line, true, 0f, 12f);
        Assert.True(city.Until(() => car.hooted, 4f));
        city.Host.RunSeconds(5f);
        Assert.False(car.crashed);
        // At 12 the car would cover 60 in the 5 seconds and be past the bike at 40. A stop between
        // 20 and 34 leaves 6 to 20 between the two positions.
        Assert.InRange(car.Along, 20f, 34f);
    }

    [Fact]
    public void A_lane_change_moves_to_the_other_lane_of_the_same_direction_with_the_indicator()
    {
        using var city = new CityRun(settings: () => VelocityManager.trafficLevel = 1);
        foreach (var c in Traffic.pool) c.Switch_Off();
        Traffic.maxCars = 0;
        float line = CityLayout.StreetLine(3);
        var car = Traffic.pool[0];
        car.Place(true, -1, line, false, 150f, 10f);
        // The bike is 25 behind the car, which drives toward −x, and on the other side of the
        // street line, so it does not stand in the lane the car moves to.
        city.Place(new Vector3(175f, 0.6f, line - 4f), 90f, 0f);
        // Called directly, so the change starts now and not when the traffic comes to it by
        // itself.
        car.ProbeOtherLane();
        Assert.True(car.changingLane);
        bool blinked = false;
        // An indicator goes on and off, so the condition gathers any flash seen on the way; a
        // single look at the end could fall in a dark moment.
        Assert.True(city.Until(() => { blinked |= car.lightLeft!.activeSelf || car.lightRight!.activeSelf; return !car.changingLane; }, 4f));
        Assert.True(blinked);
        Assert.Equal(line + cityCar.LaneOffset(true, -1, true), car.Across, 2);
        Assert.True(car.Outer);
    }
}

public class CityBonusPopupTests
{
    [Fact]
    public void The_bonus_pop_up_adds_up_what_comes_while_it_is_up_and_starts_again_after_it_hid()
    {
        using var city = new CityRun();
        var m = city.Map;
        m.BonusPointsAdd(20f, true);
        city.Host.RunSeconds(0.5f);
        // Half a second later the first amount is still up, so 20 + 100 shows as 120. Once the
        // pop-up has hidden, the next 20 starts from nothing.
        m.BonusPointsAdd(100f, false);
        Assert.Equal("+ 120", m.bonusPopupText!.text);
        city.Host.RunSeconds(1.5f);
        Assert.False(m.bonusPopup!.activeSelf);
        m.BonusPointsAdd(20f, true);
        Assert.Equal("+ 20", m.bonusPopupText!.text);
    }
}

public class CityManagerTests
{
    [Theory]
    [InlineData(true, 0.67f, 1f, 0.2f, 0.62f)]
    [InlineData(false, 0.2f, 0.62f, 0.2f, 0.62f)]
    public void The_wheelie_button_lights_up_as_on_the_highway_once_the_wheelie_is_unlocked(bool unlocked, float image, float ring, float dimImage, float dimRing)
    {
        using var city = new CityRun(settings: () => { if (unlocked) SettingsStore.SetString(Keys.UnlockedWheelie, "unlocked"); });
        var m = city.Map;
        // The first call brings the button to its dim state, so a change seen after WheelieEnabled
        // comes from that call. With the wheelie locked the values stay at 0.2 and 0.62.
        m.WheelieDisabled();
        m.WheelieEnabled();
        Assert.Equal(image, m.button_wheelie_image!.color.a, 3);
        Assert.Equal(ring, m.button_wheelieRing_image!.color.a, 3);
        m.WheelieDisabled();
        Assert.Equal(dimImage, m.button_wheelie_image!.color.a, 3);
        Assert.Equal(dimRing, m.button_wheelieRing_image!.color.a, 3);
    }

    [Theory]
    [InlineData(false, false, false, -20f)]
    [InlineData(true, false, true, 0f)]
    [InlineData(false, true, true, 0f)]
    public void The_pause_settings_button_shows_once_offered_and_stays_for_the_player(bool remote, bool received, bool shown, float y)
    {
        using var city = new CityRun(settings: () =>
        {
            if (remote) SettingsStore.SetString("RCONF_DESERT_PAUSED_SETTINGS_BUTTON", "1");
            if (received) SettingsStore.SetString(Keys.UserReceivedPausedSettings, Keys.UserReceivedPausedSettingsToken);
        });
        Assert.Equal(shown, city.Map.button_settings!.activeSelf);
        // Offering the button stores the key, and in the third row the stored key alone is enough
        // to show it. So a player who once got the button keeps it when the remote value is gone.
        Assert.Equal(shown, SettingsStore.HasKey(Keys.UserReceivedPausedSettings));
        Assert.Equal(y, city.Map.buttons_paused_parent!.GetComponent<RectTransform>()!.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(false, 12f, 32f, 75f)]
    [InlineData(true, 8.9f, 16f, 45f)]
    public void The_long_light_is_stronger_and_wider_while_asked_for_and_goes_back_after(bool day, float intensity, float range, float angle)
    {
        // The night row deletes the day flag before the city starts, which gives the light its
        // other set of long-beam values.
        using var city = new CityRun(settings: () => { if (!day) SettingsStore.DeleteKey("Weather_Day"); });
        var m = city.Map;
        m.SetLongMotoLights(true);
        city.Host.RunFrames(2);
        var light = m.active_Light!;
        Assert.Equal(intensity, light.intensity, 3);
        Assert.Equal(range, light.range, 3);
        Assert.Equal(angle, light.spotAngle, 3);
        m.SetLongMotoLights(false);
        city.Host.RunFrames(2);
        Assert.Equal(m.lightDefaultIntesity, light.intensity, 3);
        Assert.Equal(m.lightDefaultRange, light.range, 3);
    }

    [Fact]
    public void A_crash_in_the_inside_view_hides_the_riders_head_and_throws_the_rider_as_a_ragdoll()
    {
        using var city = new CityRun(settings: () => SettingsStore.SetString(Keys.Switch1, Keys.Switch1Token));
        city.Place(city.Bike.transform.position, 270f, 15f);
        Lanesplit.Game.Bike.BikeAnimation.Instance!.CrashStartSettings();
        Assert.True(city.Until(() => city.Bike.crash, 2f), "the bike did not crash");
        // The short wait lets the ragdoll take over: hips that are no longer kinematic are moved
        // by physics instead of by the animation.
        city.Host.RunSeconds(0.3f);
        var anim = Lanesplit.Game.Bike.BikeAnimation.Instance!;
        Assert.NotNull(anim.playerHips);
        Assert.False(anim.playerHips!.isKinematic);
        Assert.Equal(0.1f, city.Cam.playerHead!.transform.localScale.X, 3);
    }

    [Fact]
    public void The_busted_panel_animates_the_experience_bar_as_the_total_counts_up()
    {
        using var city = new CityRun();
        var xp = XPManager.Instance!;
        Assert.Same(xp.XP_Level_OBJ, GameObject.Find("XP_Level", true));
        // The points give the busted panel a total to count up, which is what sets the bar moving.
        city.Map.bonusPoints = 400f;
        city.Map.Police_Busted_Place();
        Assert.True(city.Until(() => xp.doAnimation, 10f), "the experience bar never started");
        Assert.True(xp.XP_Level_OBJ!.activeInHierarchy);
    }
}
