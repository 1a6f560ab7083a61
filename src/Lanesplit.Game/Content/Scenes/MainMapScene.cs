/*
 * Assembles the city scene in one pass: light and ground first, then the bike, then the mapManager
 * that the rest hangs on. The manager is filled step by step: Sounds gives it audio, CityHud and
 * CityRide receive it, and Build adds the map camera and bust place. The train, keys and police
 * come after that and work from the filled manager. The sun made near the start is carried to
 * Weather at the end, so the controller drives the same light that RenderSettings uses.
 */
using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Content.Models;
using Lanesplit.Game.Content.Scenes.MainMap;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>
/// The city free ride: a grid of streets and towers with ramps, fire rings, trampolines, coins and a railway,
/// the bike on a street, the city manager with its display, the map view and the weather.
/// </summary>
public static class MainMapScene
{
    public static void Build(Scene scene)
    {
        Sky();
        var sun = Sun();
        CityLayout.Build();
        MainMap.LevelFlowSetup.Build(scene);
        Garage.RideSceneMenuHooks.Build(scene, backKey: false);

        var bike = CityRide.Build(scene);
        // The props are built for the bike's real mass, so the bike has to exist first. BikeMass
        // is the fallback when it has no Rigidbody.
        StuntProps.Build(bike.GetComponent<Rigidbody>()?.mass ?? Desert.BikeSetup.BikeMass);

        var manager = new GameObject("mapManager").AddComponent<mapManager>();
        Sounds(manager);
        CityHud.Build(manager);
        CityRide.Rewire(manager);
        var map = CityRide.MapCamera(bike.transform);
        // The manager keeps both the map camera's object and its touch component, taken from the
        // same result.
        manager.MapCamera = map.gameObject;
        manager.mapTouchCamera = map;
        manager.PoliceBustedPlace = CityRide.BustPlace(new Vector3(0f, 0f, 900f));

        // The three manager members read here are not assigned in this method, so this call
        // belongs after the ones that receive the manager.
        var train = TrainLine.Build(manager.DefaultCamera, manager.rideDisplay, manager.train_UI);
        // The listener is added only when there is a train panel and it carries a Button;
        // otherwise the step is skipped.
        if (manager.train_UI?.GetComponent<Button>() is { } leave) leave.onClick.AddListener(train.Train_Off);
        manager.gameObject.AddComponent<CityKeys>(k => k.train = train);
        CityPolice.Build(scene, manager);
        CityTrafficSetup.Build(bike.transform);
        AdvertViews.Build();
        StagedChase.Build();

        Weather(sun);
    }

    static void Sky()
    {
        // Linear fog starts at 90 and is complete at 520, so something 305 away is half hidden.
        RenderSettings.ambientLight = new Color(0.52f, 0.55f, 0.6f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.72f, 0.77f, 0.83f);
        RenderSettings.fogStartDistance = 90f;
        RenderSettings.fogEndDistance = 520f;
        RenderSettings.skyTopColor = new Color(0.33f, 0.52f, 0.8f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.83f, 0.88f);
        RenderSettings.skyBottomColor = new Color(0.5f, 0.52f, 0.55f);
    }

    static Light Sun()
    {
        var go = new GameObject("Directional Light");
        go.transform.localEulerAngles = new Vector3(50f, 30f, 0f);
        var sun = go.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(0.98f, 0.95f, 0.88f); l.intensity = 1.35f; });
        RenderSettings.sun = sun;
        return sun;
    }

    static void Weather(Light sun)
    {
        new GameObject("weatherController").AddComponent<weatherController>(w =>
        {
            w.dirLight = sun;
            w.sunObj = sun.gameObject;
            // Read after CityLayout.Build has run, which is why Weather comes late in Build.
            w.cityNightLights = CityLayout.NightLights;
            w.skyMaterial = new Material("Sky");
        });
    }

    /// <summary>The city manager's sound sources and clips, all synthesised.</summary>
    static void Sounds(mapManager m)
    {
        // Makes a child object with its own source, so these sounds can overlap. A spatialBlend of
        // 0 keeps them flat, whatever the distance to the camera.
        AudioSource Source(string name, bool loop = false)
        {
            var go = new GameObject(name, m.transform);
            return go.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.loop = loop; s.spatialBlend = 0f; });
        }
        m.audioSmap = m.gameObject.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.spatialBlend = 0f; });
        m.musicObject = new GameObject("RideMusic", m.transform).AddComponent<Race.RideMusic>().gameObject;
        m.audioClosePassScream = Source("audioClosePassScream");
        m.audioMetalHit = Source("audioMetalHit");
        m.audioScream = Source("audioScream");
        m.audioVoices = Source("audioVoices");
        m.audioHorn = Source("audioHorn", loop: true);
        // Reading a SoundBank property makes the clip if nobody has asked for it yet, so this
        // method can take a while before the bank is warm.
        m.hornClip = SoundBank.Horn;
        m.policeHornClip = SoundBank.PoliceHorn;
        m.audioHorn.clip = SoundBank.Horn;
        m.sound_seconds = SoundBank.TimerTick;
        m.sound_air = SoundBank.NitroStart;
        m.sound_airstop = SoundBank.ComboHit;
        m.sound_record = SoundBank.LevelUp;
        m.sound_firering = SoundBank.Shiny;
        m.sound_trampoline = SoundBank.Plop;
        m.sound_coin = SoundBank.CoinChime;
        m.sound_challenge_confirm = SoundBank.UiBeep15;
        m.sound_challenge_error = SoundBank.UiBeep16;
        m.sound_challenge_typing = SoundBank.UiClick;
        m.sound_countscore = SoundBank.CountTick;
        m.sound_countmoney = SoundBank.CashRegister;
        m.sound_fireworks = SoundBank.Fireworks;
        m.sound_cinematic_boom = SoundBank.CinematicBoom;
        // Plop again: the map and the trampoline share one cached clip object.
        m.sound_plopMap = SoundBank.Plop;
        m.sound_thunders = SoundBank.Thunders;
        m.sound_closepass_screams = SoundBank.Shouts;
        m.sound_metal_hit = SoundBank.MetalHits;
        m.sound_crash_screams = SoundBank.ScreamsMale;
        m.sound_voices = SoundBank.PoliceRadio;
    }
}
