using System.Numerics;
using Lanesplit.Game.Content.Models;
using Lanesplit.Game.Content.Models.Scenery;
using Lanesplit.Game.Content.Models.Traffic;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Content.Scenes.Desert;

/// <summary>
/// The world of the highway: the traffic pool and its spawner, the roadside scenery templates and their
/// spawner, the three theme sets, the sun, sky and weather with rain, puddles and street lights.
/// </summary>
public static class WorldSetup
{
    /// <summary>Lane centres across the road: oncoming traffic on the −z half, the player's way on the +z half.</summary>
    public static readonly float[] LaneZ = { -6f, -2f, 2f, 6f };

    /// <summary>Spawn points ahead of the player (x offsets) for the steady flow and for the opening burst.</summary>
    public const float SpawnAhead = -280f;
    public static readonly float[] OpeningAhead = { -95f, -150f, -70f, -120f };

    /// <summary>
    /// The roadside buildings of each level theme, in draw slots: the city draws from all the buildings of the
    /// scenery list (no slots of its own); the desert highway has its motels, diners and gas stations with open sand
    /// between them; the green theme has houses, a park and a few roadside stops among fields. An empty slot leaves
    /// the land open at that draw.
    /// </summary>
    public static readonly string?[]?[] SceneryByTheme =
    [
        null,
        ["Building_Motel_A", "Building_GasStation_A", "Building_Cafe", "Shop_A", "Building_OldSmall_A", "Building_Motel_A",
            "Building_GasStation_A", "Building_Cafe", "Shop_A", "Building_OldSmall_A", "Building_Motel_A", "Building_GasStation_A",
            "Building_Cafe", "Shop_A", "Building_Motel_A", "Building_OldSmall_A", null, null, null, null, null, null],
        ["Building_NewHouse_A", "Building_NewHouse_B", "Building_OldSmall_A", "Building_Cafe", "Building_GasStation_A",
            "Park_Small_A_race", "Building_Motel_A", "Building_NewHouse_A", "Building_NewHouse_B", "Building_OldSmall_A",
            "Park_Small_A_race", "Building_NewHouse_A", "Building_NewHouse_B", "Building_Cafe", "Building_OldSmall_A",
            "Park_Small_A_race", "Building_NewHouse_B", null, null, null, null, null],
    ];

    public static void Build(Scene scene)
    {
        var bike = GameObject.FindWithTag(Tags.Bike);
        var reference = bike ?? new GameObject("PlayerReference");
        if (reference.GetComponent<playerPosition>() == null) reference.AddComponent<playerPosition>();

        new GameObject("instantFinder").AddComponent<instantFinder>();

        // ---- traffic ----
        var pool = new GameObject("TrafficPool");
        TrafficModels.BuildPool(pool.transform);
        foreach (var t in pool.transform.children)
        {
            var m = t.gameObject.GetComponent<MoveObject>()!;
            m.horn = SoundBank.Horn;
            m.explosion = SoundBank.Crash;
            // Each kind of vehicle its own engine: cars, the trucks' and buses' diesel, the scooters.
            var engine = t.gameObject.GetComponent<TrafficEngine>() is { } e ? TrafficEngine.ClipFor(e.kind) : SoundBank.EngineLow;
            m.engine_default = engine;
            if (m.audioSource != null) m.audioSource.clip = engine;
        }
        new GameObject("CarSpawner").AddComponent<CarSpawner>(s =>
        {
            s.poolingCarsParent = pool;
            s.leftSameDirection = false;
            s.rightSameDirection = true;
            s.startSpawnWait = 0.5f;
            s.carSpawnPos1 = new Vector3(SpawnAhead, 0f, LaneZ[0]);
            s.carSpawnPos2 = new Vector3(SpawnAhead, 0f, LaneZ[1]);
            s.carSpawnPos3 = new Vector3(SpawnAhead, 0f, LaneZ[2]);
            s.carSpawnPos4 = new Vector3(SpawnAhead, 0f, LaneZ[3]);
            s.carSpawnStartPos1 = new Vector3(OpeningAhead[0], 0f, LaneZ[0]);
            s.carSpawnStartPos2 = new Vector3(OpeningAhead[1], 0f, LaneZ[1]);
            s.carSpawnStartPos3 = new Vector3(OpeningAhead[2], 0f, LaneZ[2]);
            s.carSpawnStartPos4 = new Vector3(OpeningAhead[3], 0f, LaneZ[3]);
        });

        // ---- roadside scenery ----
        var templates = new GameObject("SceneryTemplates");
        var objects = new GameObject?[Buildings.Names.Length + RoadPieces.ObstacleNames.Length];
        for (int i = 0; i < Buildings.Names.Length; i++) objects[i] = Buildings.Build(Buildings.Names[i], templates.transform);
        for (int i = 0; i < RoadPieces.ObstacleNames.Length; i++)
            objects[Buildings.Names.Length + i] = RoadPieces.Obstacle(RoadPieces.ObstacleNames[i], templates.transform);
        var opening = new List<Vector3>();
        for (int i = 0; i < objects.Length; i++)
        {
            // The opening row: both roadsides from just behind the start to the first wave's reach.
            float x = 40f - (i / 2) * 22f;
            opening.Add(new Vector3(x, 0f, i % 2 == 0 ? 19f : -19f));
        }
        new GameObject("EnvironmentSpawner").AddComponent<EnvironmentSpawner>(e =>
        {
            e.objects = objects;
            e.spawnStartPos = opening.ToArray();
            e.spawnPos1 = new Vector3(-300f, 0f, 19f);
            e.spawnPos2 = new Vector3(-300f, 0f, -19f);
            e.randomSpawnRange = 0f;
            e.minObjectsPerWave = 8;
            e.maxObjectsPerWave = 16;
            e.minSpawnWait = 60f;
            e.maxSpawnWait = 120f;
            e.minWaveWait = 0.3f;
            e.maxWaveWait = 1.2f;
            e.bridge = RoadPieces.Bridge("Bridge", templates.transform);
            e.tramWay = RoadPieces.TramWay(templates.transform);
            e.roadAddon = RoadPieces.RoadAddon(templates.transform);
            e.bridgeDoubleNew = RoadPieces.Bridge("BridgeDouble", templates.transform, twin: true);
            e.sceneryByTheme = SceneryByTheme
                .Select(set => set?.Select(n => n == null ? null : objects[Array.IndexOf(Buildings.Names, n)]).ToArray())
                .ToArray();
        });

        // ---- theme sets ----
        var themes = new GameObject("Themes");
        var sets = new GameObject?[3];
        for (int t = 1; t <= 3; t++) sets[t - 1] = ThemeSets.Build(t, themes.transform, 17);
        themes.AddComponent<levelThemes>(l => l.Themes = sets);

        // ---- sun, sky and weather ----
        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.55f; l.color = new Color(0.74f, 0.74f, 0.5f); });
        sun.transform.localEulerAngles = new Vector3(53.7f, 14.55f, 0f);
        var flare = sun.AddComponent<LensFlare>(f => f.flare = new Flare { name = "SunsetFlare", color = new Color(1f, 0.7f, 0.5f), size = 1.4f });
        flare.enabled = false;
        RenderSettings.sun = light;
        RenderSettings.fog = true;

        var rain = Rain(out var tilt, out var ripples, out var rainSound);
        var nightLights = ThemeSets.NightLights(null);
        var roadSunset = new Material("RoadSunset") { color = Kit.Hex("#6a5650") };
        new GameObject("weatherController").AddComponent<weatherController>(w =>
        {
            w.dirLight = light;
            w.sunObj = sun;
            w.rain = rain;
            w.rainObj = tilt;
            w.rainRipples = ripples;
            w.rainSound = rainSound;
            w.night_lights = nightLights;
            w.lensFlare_map = flare;
            w.road_mat_sunset = roadSunset;
            w.skyMaterial = new Material("Sky");
        });
        WorldReport.Register();
    }

    /// <summary>The rain curtain that rides with the bike, its tilting node, two puddle-ripple patches and the rain sound.</summary>
    static GameObject Rain(out GameObject tilt, out GameObject?[] ripples, out AudioSource sound)
    {
        var rain = new GameObject("Rain");
        rain.AddComponent<FollowPlayerX>(f => f.offset = -12f);
        tilt = Kit.Child(rain, "RainTilt", new Vector3(0f, 0f, 0f));
        var curtain = Kit.Child(tilt, "Curtain", new Vector3(0f, 16f, 0f));
        curtain.AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 900f;
            p.maxParticles = 1400;
            p.startLifetime = 1.1f;
            p.startSpeed = 16f;
            p.startSize = 0.03f;
            p.startColor = new Color(0.8f, 0.85f, 0.95f, 0.5f);
            // Falling streaks rather than dots.
            p.velocityStretch = 0.04f;
            p.shape = ParticleShape.Box;
            p.shapeBoxSize = new Vector3(60f, 0.5f, 30f);
            p.gravityModifier = 1f;
            p.simulationSpace = ParticleSpace.World;
        });
        curtain.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var wet = Kit.Child(rain, "WetRoad", new Vector3(0f, 0.015f, 0f));
        var wetMat = new Material("WetRoad") { color = new Color(0.55f, 0.62f, 0.72f, 0.22f), renderQueue = 3000 };
        wetMat.SetFloat("_Glossiness", 0.95f);
        Kit.Show(wet, MeshBuilder.Plane(160f, 17f), wetMat);

        ripples = new GameObject?[2];
        for (int i = 0; i < 2; i++)
        {
            var r = new GameObject(i == 0 ? "RainRipplesLeft" : "RainRipplesRight");
            r.AddComponent<FollowPlayerX>(f => f.offset = -25f);
            r.transform.position = new Vector3(0f, 0.05f, i == 0 ? -4f : 4f);
            r.AddComponent<ParticleSystem>(p =>
            {
                p.emissionRate = 60f;
                p.startLifetime = 0.5f;
                p.startSpeed = 0f;
                p.startSize = 0.12f;
                p.endSizeMultiplier = 5f;
                p.startColor = new Color(0.85f, 0.9f, 1f, 0.5f);
                p.endColor = new Color(0.85f, 0.9f, 1f, 0f);
                p.shape = ParticleShape.Box;
                p.shapeBoxSize = new Vector3(50f, 0f, 7f);
                p.simulationSpace = ParticleSpace.World;
            });
            r.SetActive(false);
            ripples[i] = r;
        }
        sound = rain.AddComponent<AudioSource>();
        sound.clip = SoundBank.Rain;
        sound.loop = true;
        sound.playOnAwake = false;
        sound.volume = 0.5f;
        sound.enabled = false;
        rain.SetActive(false);
        return rain;
    }
}
