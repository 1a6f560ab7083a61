/*
 * Checks the weather presets, the lights and rain that go with them, and two smaller props: a
 * flickering light and a parked city car. A weather test stores a Weather_ key in the settings
 * callback of Highway.Start, and the controller's choice is then read back from its own fields and
 * from RenderSettings. Rain needs a ride speed and camera pitch, which StandInView supplies so
 * that the test can change them mid-run. The city car test uses an empty scene with bare physics
 * bodies instead of the highway.
 */
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.WorldTests;

public class WeatherTests
{
    /// <summary>
    /// Looks the instance up on each use, so a test reads the controller of the host it has just
    /// started.
    /// </summary>
    static weatherController Weather => weatherController.Instance!;

    [Theory]
    [InlineData("Weather_Day", "Day", 1f, 1.3f, 1.55f, 0.7691765f)]
    [InlineData("Weather_Night", "Night", 0.23f, 2.25f, 1f, 0.3f)]
    [InlineData("Weather_Sunset", "Sunset", 1.67f, 1.23f, 4.36f, 1f)]
    [InlineData("Weather_Rain", "Rain", 0.93f, 0.56f, 0.1f, 0.611f)]
    public void Each_preset_sets_its_own_sky_fog_and_light(string key, string preset, float thickness, float exposure, float sun, float fogRed)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        // The stored value is only "x": the presence of the key selects the preset, not its
        // content.
        Highway.Start(host, settings: () => SettingsStore.SetString(key, "x"));
        Assert.Equal(preset, Weather.preset);
        var sky = RenderSettings.skybox!;
        Assert.Equal(thickness, sky.GetFloat("_AtmosphereThickness"), 4);
        Assert.Equal(exposure, sky.GetFloat("_Exposure"), 4);
        Assert.Equal(sun, Weather.dirLight!.intensity, 4);
        Assert.Equal(fogRed, RenderSettings.fogColor.r, 4);
        Assert.True(RenderSettings.fog);
        // Rain shares the night lights with Night, while the rain objects belong to Rain alone.
        bool night = preset is "Night" or "Rain";
        Assert.Equal(night, Weather.night_lights!.activeSelf);
        Assert.Equal(preset == "Rain", Weather.rain!.activeSelf);
        Assert.Equal(preset == "Rain", Weather.rainRipples[0]!.activeSelf && Weather.rainRipples[1]!.activeSelf);
        if (preset == "Day") Assert.Equal(332.6f, RenderSettings.fogEndDistance, 3);
        else Assert.Equal(FogMode.ExponentialSquared, RenderSettings.fogMode);
        if (preset == "Sunset") Assert.Equal(0.045f, sky.GetFloat("_SunSize"), 4);
    }

    [Fact]
    public void At_sunset_the_highway_road_takes_the_sunset_road_look()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, settings: () => SettingsStore.SetString("Weather_Sunset", "ws"));
        var streets = Weather.roadObjs;
        // Assert.All passes on an empty list, so the streets must be shown to exist first.
        Assert.NotEmpty(streets);
        Assert.All(streets, s => Assert.Same(Weather.road_mat_sunset, s.GetComponent<MeshRenderer>()!.sharedMaterial));
    }

    [Fact]
    public void Without_a_weather_key_the_ride_is_by_day_and_the_key_is_written()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        Assert.Equal("Day", Weather.preset);
        Assert.Equal("wd", SettingsStore.GetString("Weather_Day"));
    }

    [Fact]
    public void Night_traffic_shows_head_lights_oncoming_and_tail_lights_ahead()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, settings: () => SettingsStore.SetString("Weather_Night", "wn"));
        Highway.Ride(host, 100f, 10f);
        // Crashed vehicles and those that have flashed at something are left out, because their
        // front lights need not follow the plain night rule.
        var driving = Highway.Driving().Where(v => !v.collisionStopEverything && !v.blinkFront).ToList();
        Assert.NotEmpty(driving);
        foreach (var v in driving)
        {
            Assert.Equal(!v.sameDirection, v.frontLights!.activeSelf);
            Assert.Equal(v.sameDirection, v.rearLights!.activeSelf);
        }
        // Looks at the whole pool, so vehicles that have been on the road and are now switched off
        // are included.
        Assert.All(Highway.Pool().Where(v => v.onceSpawned), v => Assert.True(v.GetComponent<trafficCarLights>()!.carLights!.activeSelf));
    }

    [Fact]
    public void Rain_tilts_with_speed_and_thunder_repeats_leaving_the_rain_light()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, settings: () => SettingsStore.SetString("Weather_Rain", "wr"));
        Assert.True(Weather.isRaining);
        var view = new GameObject("StandInView").AddComponent<StandInView>(v => { v.cameraPitch = 20f; v.rideSpeed = 100f; });
        host.RunSeconds(20f);
        // At speed 100 the rain lies at 90 degrees. At speed 0 it falls back to the camera pitch
        // of 20. Each change gets 20 s to settle, and the comparison is to the whole degree.
        Assert.Equal(90f, Weather.rainObj!.transform.localEulerAngles.Z, 0);
        view.rideSpeed = 0f;
        host.RunSeconds(20f);
        Assert.Equal(20f, Weather.rainObj.transform.localEulerAngles.Z, 0);
        // Thunder after 2 s, then every 30 s; each flash ends at the rain's sun intensity.
        Assert.Equal(2, Weather.flashes);
        Assert.Equal(0.1f, Weather.dirLight!.intensity, 4);
        Weather.Stop_Rain_Weather_Busted();
        host.RunSeconds(40f);
        // 80 s have passed by now, so a third flash would have come at 62 s if stopping had not
        // ended the series.
        Assert.Equal(2, Weather.flashes);
    }

    [Fact]
    public void A_flickering_light_never_goes_below_black()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        var go = new GameObject("Neon");
        var light = go.AddComponent<Light>(l => l.color = new Color(1f, 0.5f, 0.2f));
        var f = go.AddComponent<FlickeringLight>(x => { x.waveform = WaveForm.sin; x.amplitude = 2f; x.baseStart = 0f; x.frequency = 1f; });
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.RunFrames(1);
            lowest = MathF.Min(lowest, MathF.Min(light.color.r, MathF.Min(light.color.g, light.color.b)));
            highest = MathF.Max(highest, light.color.r);
        }
        Assert.Equal(0f, lowest);
        // The wave peaks at 2, which would double the red of 1, but the colour shown is held at 1.
        Assert.Equal(1f, highest, 3);
        // With base 0 and amplitude 2, three quarters of a cycle gives 2 × sin(270°) = -2, so the
        // limit is applied to the colour and not to the wave.
        Assert.Equal(-2f, f.Value(0.75f), 3); // the wave itself still swings below zero
    }
}

public class CityPropTests
{
    [Fact]
    public void A_city_car_touched_by_the_bike_shoves_itself_away()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Empty" });
        SceneManager.Register("Empty", 0, _ => { });
        host.RunFrames(1);
        // There is no ground in this scene; zero gravity and the bodies' own setting keep both in
        // place until the bike moves.
        Lanesplit.Platform.Physics.gravity = System.Numerics.Vector3.Zero;
        var car = new GameObject("ParkedCar");
        car.AddComponent<BoxCollider>(c => c.size = new System.Numerics.Vector3(4f, 1.5f, 2f));
        var body = car.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.useGravity = false; });
        car.AddComponent<passThroughCar>();
        var bike = new GameObject("Bike") { layer = passThroughCar.BikeLayer };
        bike.transform.position = new System.Numerics.Vector3(-4f, 0f, 0f);
        bike.AddComponent<BoxCollider>(c => c.size = new System.Numerics.Vector3(2f, 1f, 0.6f));
        var bikeBody = bike.AddComponent<Rigidbody>(r => { r.mass = 200f; r.useGravity = false; });
        host.RunFrames(1);
        bikeBody.velocity = new System.Numerics.Vector3(8f, 0f, 0f);
        // The collision alone can't reach this speed: 200 kg at 8 against 1200 kg gives at most 2
        // × 200 × 8 / 1400, about 2.3. Anything above 10 must come from the car's own push.
        Assert.True(host.RunUntil(() => body.velocity.X > 10f, 2f), $"car moves at {body.velocity.X}");
    }
}

/// <summary>A ride speed and camera pitch the test sets, in place of the scene's own.</summary>
sealed class StandInView : Behaviour, IRideSpeed, ICameraPitch
{
    public float rideSpeed { get; set; }
    public float cameraPitch { get; set; }

    public override void Awake()
    {
        // Registers the same object for both interfaces, so a value the test sets later is the one
        // that is read.
        Provide<IRideSpeed>(this);
        Provide<ICameraPitch>(this);
    }
}
