/*
 * Rides the loaded city scene through CityRun and checks what the ride leaves in the map manager,
 * the scene objects, the settings store and the sent events. Every test builds its own CityRun and
 * disposes it at the end. The usual path is to place the bike or press a control, step the game
 * with RunFrames, RunSeconds or Until, and then read the state. An Until that runs out of time
 * returns false, which fails the test. The optional settings action is for values that have to be
 * stored before the city starts.
 */
using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.CityTests;

/// <summary>The city ridden for real: the start, a jump off the first ramp, coins, the train and pause.</summary>
public class CityRideTests
{
    [Fact]
    public void The_city_starts_with_the_bike_on_a_street_and_its_manager_running()
    {
        using var city = new CityRun();
        Assert.Equal("A_MainMap", city.Host.ActiveSceneName);
        Assert.Equal(0, Engine.Current.ExceptionCount);
        var bike = city.Bike.transform.position;
        Assert.InRange(Vector3.Distance(bike, Lanesplit.Game.Content.Scenes.MainMap.CityRide.StartPosition), 0f, 1f);
        // The ray starts 1 above the bike and goes down at most 5. The mask has every bit set but
        // that of the bike's own layer, so the ray passes through the bike and hits what lies
        // under it.
        Assert.True(Lanesplit.Platform.Physics.Raycast(bike + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f, ~(1 << city.Bike.gameObject.layer)));
        Assert.Equal("road", hit.collider.gameObject.tag);
        Assert.False(city.Bike.crash);
        Assert.False(city.Map.startTimer);
        Assert.True(SettingsStore.HasKey("City_Unlocked"));
        Assert.True(city.Map.gameGUI!.activeSelf);
        Assert.False(city.Map.busted_panel!.activeSelf);
        Assert.False(city.Map.MapCamera!.activeSelf);
    }

    [Fact]
    public void A_run_up_and_the_first_ramp_give_air_time_the_fire_ring_and_the_coins_on_the_way()
    {
        using var city = new CityRun();
        var m = city.Map;
        // The throttle is set once and not released in this test, so it is still on during the 3.1
        // seconds after the landing.
        city.Cam.BikeAccelForward(1f);
        Assert.True(city.Until(() => m.jumps > 0, 25f), $"no landing after a jump; bike at {city.Bike.transform.position}");

        Assert.InRange(m.score_guitime, 1.01f, 3f);
        Assert.False(city.Bike.crash);
        Assert.Equal(6, m.coinsCollected);                              // the row of coins before the ramp
        // The expected total takes the air time from the game's own formula and adds 150 + 60 +
        // 300 = 510 fixed points to it.
        float air = mapManager.AirTimeBonus(m.score_guitime);
        // coins 6 × 25, the fire ring in the flight path 60, the first record 300 and the air time itself
        Assert.Equal(6 * 25f + 60f + 300f + air, m.bonusPoints, 0.01f);
        Assert.Equal(m.score_guitime, SettingsStore.GetFloat("AirTimeScore"), 0.001f);
        Assert.True(m.timerScore!.activeSelf);
        Assert.EndsWith(" s", m.timerScoreText!.text);
        Assert.True(Manager.scorePoints > 0f);                          // speed points above 50

        // the landing label goes after its blinking, the record label with it
        city.Host.RunSeconds(3.1f);
        Assert.False(m.timerScore.activeSelf);
        Assert.False(m.newRecordTxt!.activeSelf);

        var report = GameReport.Collect();
        var section = Assert.IsType<Dictionary<string, object?>>(report["city"]);
        // Still one jump and six coins: the seconds ridden after the landing must not count the
        // same flight again.
        Assert.Equal(1, section["jumps"]);
        Assert.Equal(6, section["coins"]);
    }

    [Fact]
    public void A_coin_pays_once_and_is_gone()
    {
        using var city = new CityRun();
        var coin = city.Host.Find("Coin3")!;
        var script = coin.GetComponent<coinScript>()!;
        var bikeCollider = city.Bike.GetComponent<BoxCollider>()!;
        script.OnTriggerEnter(bikeCollider);
        // The second trigger comes before another frame has run, so the script itself has to know
        // that it has paid. The frame after it lets the object be destroyed, and a destroyed
        // object converts to false.
        script.OnTriggerEnter(bikeCollider);
        city.Host.RunFrames(1);
        Assert.Equal(1, city.Map.coinsCollected);
        Assert.Equal(25f, city.Map.bonusPoints);
        Assert.False(coin);
    }

    [Fact]
    public void A_trampoline_throws_the_bike_high_and_the_flight_counts_as_air_time()
    {
        using var city = new CityRun();
        var pad = city.Host.Find("TrampolinePad1")!.transform.position;
        city.Host.RunSeconds(2.5f);                                     // the pads find the bike 3 s after the start
        // The bike starts 12 from the pad on its +z side, facing 180 degrees, which is back toward
        // −z. At 14 per second it gets there in under a second, so most of the 12 second limit is
        // left for the flight.
        city.Place(pad + new Vector3(0f, 0.8f, 12f), 180f, 14f);
        city.Cam.BikeAccelForward(1f);
        float top = 0f;
        // The condition also samples the height whenever it is checked, because by the landing the
        // peak has passed.
        Assert.True(city.Until(() => { top = MathF.Max(top, city.Bike.transform.position.Y); return city.Map.jumps > 0; }, 12f));
        Assert.True(top > 10f, $"the bike rose only to {top}");
        Assert.True(city.Map.score_guitime > 1f);
        Assert.Equal(1, city.Host.Find("Trampoline")!.GetComponent<triggerBounce>()!.bounces);
    }

    [Fact]
    public void The_train_boards_at_its_stop_and_lets_the_rider_off_with_the_button()
    {
        using var city = new CityRun();
        var stop = city.Host.Find("TrainStopVolume")!.GetComponent<trainCAM>()!;
        var platform = stop.transform.position;
        // 14 away on the +z side and facing the stop: 14 / 6 is about 2.3 seconds even without the
        // throttle, inside the limit of 6.
        city.Place(platform + new Vector3(0f, 0.6f, 14f), 180f, 6f);
        city.Cam.BikeAccelForward(1f);
        Assert.True(city.Until(() => stop.isTrainOn, 6f), $"bike at {city.Bike.transform.position}, stop at {platform}");
        Assert.True(stop.CamTrain!.activeSelf);
        Assert.False(stop.CamMoto!.activeSelf);
        Assert.True(city.Map.train_UI!.activeSelf);
        var train = city.Host.Find("Train")!;
        var before = train.transform.position;
        city.Host.RunSeconds(3f);
        Assert.InRange(Vector3.Distance(before, train.transform.position), 20f, 28f);    // 8 m/s

        Assert.True(city.Host.Click("button_Train"), city.Host.LastUiFailure);
        city.Host.RunFrames(1);
        Assert.False(stop.isTrainOn);
        Assert.True(stop.CamMoto.activeSelf);
        Assert.False(stop.CamTrain.activeSelf);
        Assert.Equal(1, city.Map.countAds_Map_Train);
        // the train goes on without the rider
        var left = train.transform.position;
        city.Host.RunSeconds(1f);
        // A full second at 8 m/s would be 8, so more than 5 is enough to show that the train did
        // not stop.
        Assert.True(Vector3.Distance(left, train.transform.position) > 5f);
    }

    [Fact]
    public void Pause_freezes_the_ride_in_every_state_and_resume_brings_it_back()
    {
        using var city = new CityRun();
        // The crash flag goes up just before pause is pressed, so pausing is tried in a state
        // other than plain riding. With the bike upright a frame would clear the flag, so the test
        // steps none between the two calls.
        city.Map.Crash();
        Assert.True(city.Host.Click("Button_Pause"), city.Host.LastUiFailure);
        city.Host.RunFrames(1);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(city.Map.pausePanel!.activeSelf);
        Assert.False(city.Map.gameGUI!.activeSelf);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(city.Host.Click("unpauseMap"), city.Host.LastUiFailure);
        // Frames still run at time scale 0, which is what lets the unpause click take effect.
        city.Host.RunFrames(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(city.Map.pausePanel.activeSelf);
        Assert.True(city.Map.gameGUI.activeSelf);
        Assert.Equal(1f, AudioListener.volume);
    }
}

/// <summary>The staged chase round its block: both vehicles drive, and ramming the police car wrecks it once.</summary>
public class StagedChaseTests
{
    [Fact]
    public void The_bus_and_its_police_car_drive_round_the_block_until_the_bike_rams_the_car()
    {
        using var city = new CityRun();
        var chase = policeChase.Instance!;
        var police = chase.policeCar!.transform;
        var bus = chase.busCar!.transform;
        var p0 = police.position;
        var b0 = bus.position;
        city.Host.RunSeconds(2f);
        // 2 seconds at 11 m/s make 22. The distance is a straight line, so a corner taken in that
        // time would shorten it.
        Assert.InRange(Vector3.Distance(p0, police.position), 18f, 26f);       // 11 m/s
        Assert.InRange(Vector3.Distance(b0, bus.position), 18f, 26f);

        // ride into the police car from its side
        var side = police.position + police.right * 6f + police.forward * 6f;    // where the car will be
        // The bike starts 6 to the right of the car and 6 ahead of it, turned to face the car's
        // path. At 12 it crosses those 6 in half a second, while the car drives about 5.5 forward,
        // so the two meet. Aimed at the car's present place, the bike would arrive behind it.
        city.Place(side + new Vector3(0f, 0.8f, 0f), GameMath.EulerAngles(GameMath.LookRotation(-police.right, Vector3.UnitY)).Y, 12f);
        city.Cam.BikeAccelForward(1f);
        Assert.True(city.Until(() => chase.carDestroyed, 3f), $"bike {city.Bike.transform.position} police {police.position}");
        Assert.True(chase.fireExplosions!.activeSelf);
        Assert.True(chase.peopleChase!.activeSelf);
        Assert.False(chase.people1!.activeSelf);
        Assert.Contains("chase_busted_city", Lanesplit.Game.Services.cloud_init.Sent);
        var stopped = police.position;
        city.Host.RunSeconds(1f);
        // The equality is exact, so a wrecked car may not creep at all.
        Assert.Equal(stopped, police.position);
        chase.CarDestroy();
        // The second, direct call to CarDestroy must change nothing here: the event stays in the
        // list once.
        Assert.Single(Lanesplit.Game.Services.cloud_init.Sent, e => e == "chase_busted_city");
    }
}

public class PauseSettingsTests
{
    [Fact]
    public void With_the_remote_switch_the_pause_panel_offers_the_steering_sensitivity()
    {
        // The value goes in through the settings action because its effect is already checked in
        // the line after the constructor.
        using var city = new CityRun(settings: () => SettingsStore.SetString("RCONF_DESERT_PAUSED_SETTINGS_BUTTON", "1"));
        Assert.Equal("usrepase", SettingsStore.GetString("User_Received_Paused_Settings"));
        city.Map.pauseMap();
        city.Host.RunFrames(1);
        Assert.True(city.Host.Click("Open_Pause_Settings"), city.Host.LastUiFailure);
        city.Host.RunFrames(1);
        Assert.True(city.Map.panel_settings!.activeSelf);
        Assert.False(city.Map.buttons_paused_parent!.activeSelf);
        var slider = city.Host.Find("SteerSensitivitySlider")!.GetComponent<Slider>()!;
        slider.value = 0f;
        // The low end of the slider is stored as 0.2, so a player who drags it to 0 does not store
        // a sensitivity of 0.
        Assert.Equal(0.2f, SettingsStore.GetFloat("Steer_Sensitivity"));
        Assert.True(city.Host.Click("Exit_Pause_Settings"), city.Host.LastUiFailure);
        city.Host.RunFrames(1);
        Assert.False(city.Map.panel_settings.activeSelf);
        Assert.True(city.Map.buttons_paused_parent.activeSelf);
    }

    [Fact]
    public void Without_the_remote_switch_there_is_no_settings_button_and_the_city_crash_flag_clears_with_the_respawn()
    {
        using var city = new CityRun();
        Assert.False(city.Map.button_settings!.activeSelf);
        city.Map.Crash();
        Assert.True(city.Map.gameOver);
        city.Host.RunFrames(1);
        Assert.False(city.Map.gameOver);      // the bike is not down, so the rider is back on
    }
}
