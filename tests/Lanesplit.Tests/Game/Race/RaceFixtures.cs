using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Race;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

/// <summary>
/// A stand-in motorbike for the race tests: a free body tagged "bike" that rides toward −x at a set speed and
/// steers to a lane, crashes into whatever solid it touches, reports the crash once to the race manager and,
/// like the rider, puts itself back on the road three seconds later while a timed ride has time left.
/// </summary>
sealed class TestBike : Behaviour, IRaceBike, IRaceRider, IRaceCamera
{
    public float kmh = 120f;
    public float laneZ = 2f;
    public bool highSpeed;
    public bool wheelie { get; set; }
    public bool protection;
    public bool crashed;
    public readonly List<string> Strikes = new();
    public int stops;
    Rigidbody? _rb;

    public float speed => crashed ? 0f : kmh;
    public bool wheelieOngoing => wheelie;
    public bool crash => crashed;
    public bool crashProtection => protection;
    public bool isHitOngoing { get; set; }
    public bool isHighSpeed => highSpeed;

    public override void Awake()
    {
        _rb = gameObject.GetComponent<Rigidbody>();
        Provide<IRaceBike>(this);
        Provide<IRaceRider>(this);
        Provide<IRaceCamera>(this);
    }

    public override void FixedUpdate()
    {
        if (_rb == null) return;
        var p = transform.position;
        _rb.velocity = crashed ? Vector3.Zero : new Vector3(-kmh / 2.7f, 0f, Math.Clamp((laneZ - p.Z) * 3f, -8f, 8f));
        _rb.angularVelocity = Vector3.Zero;
        _rb.rotation = Quaternion.Identity;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (crashed || protection || !collision.gameObject.CompareTag("traffic_car")) return;
        crashed = true;
        Manager.Instance?.Crash();
        var mode = VelocityManager.gameMode;
        var level = VelocityManager.Instance;
        if (mode is >= 1 and <= 4 && level && level!.timeRemaining > 0f) Invoke(RespawnBike, 3f);
    }

    public void RespawnBike()
    {
        if (!crashed || Manager.Instance == null || Manager.Instance.isPanelResults) return;
        crashed = false;
        // Back on the road, clear of the car that was hit.
        transform.position = new Vector3(transform.position.X - 30f, 0.7f, laneZ);
        if (_rb != null) _rb.position = transform.position;
        VelocityManager.Instance?.Set_Crashed_Screen(false);
        Manager.Instance.Respawn_Bike_After_Crash();
    }

    public void RespawnBikeFaster()
    {
        if (!crashed) return;
        CancelInvoke(RespawnBike);
        RespawnBike();
    }

    public void StopPointEventsWhenCrash() => stops++;
    public void Enable_CrashProtection() => protection = true;
    public void Enable_CrashProtection_NoAutoOff() => protection = true;
    public void Disable_CrashProtection() => protection = false;
    public void Enable_Engine_Sound() { }
    public void Disable_Engine_Sound() { }
    public void Force_Moto_Stop() { if (_rb != null) _rb.velocity = Vector3.Zero; }
    public void Start_Moto_From_Start()
    {
        transform.position = new Vector3(0f, 0.7f, laneZ);
        if (_rb != null) _rb.position = transform.position;
    }
    public void Punch_Left() => Strikes.Add("Punch_Left");
    public void Kick_Left() => Strikes.Add("Kick_Left");
    public void Punch_Right() => Strikes.Add("Punch_Right");
    public void Kick_Right() => Strikes.Add("Kick_Right");
    public void CrashParticle() { }
    public void Hide_Head() { }
    public void Show_Head() { }
    public void CullPlayerObject() { }
    public void CullHandsObject_Off() { }
}

static class Ride
{
    /// <summary>
    /// Starts the real "Desert" scene with the level settings a test wants and the stand-in bike at the start,
    /// in lane <paramref name="laneZ"/>; runs the first frame.
    /// </summary>
    public static (Manager race, VelocityManager level, TestBike bike) Start(GameHost host, int mode, Action? settings = null,
        float kmh = 120f, float laneZ = 2f, bool traffic = true)
    {
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        FirstRides.AllSeen();
        VelocityManager.gameMode = mode;
        VelocityManager.levelTheme = LevelThemes.Desert;
        VelocityManager.trafficLevel = traffic ? 60 : 0;
        SettingsStore.SetString(Keys.WeatherDay, "");
        settings?.Invoke();
        TestBike? bike = null;
        void Once(Scene s, LoadSceneMode m)
        {
            SceneManager.sceneLoaded -= Once;
            // Set the scene's own motorbike aside: the stand-in is the only bike.
            foreach (var b in GameObject.FindGameObjectsWithTag("bike")) b.SetActive(false);
            var body = new GameObject("StandInBike") { tag = "bike" };
            body.AddComponent<Lanesplit.Game.World.playerPosition>();
            body.transform.position = new Vector3(0f, 0.7f, laneZ);
            body.AddComponent<BoxCollider>(c => c.size = new Vector3(2.1f, 1.2f, 0.7f));
            body.AddComponent<Rigidbody>(r => { r.useGravity = false; r.mass = 250f; });
            bike = body.AddComponent<TestBike>(b => { b.kmh = kmh; b.laneZ = laneZ; });
            if (!traffic)
            {
                var pool = GameObject.Find("TrafficPool", true);
                if (pool) pool!.SetActive(false);
            }
        }
        SceneManager.sceneLoaded += Once;
        host.LoadScene(LanesplitGame.Desert);
        host.RunFrames(1);
        return (Manager.Instance ?? throw new InvalidOperationException("no race manager"), VelocityManager.Instance!, bike!);
    }

    public static GameHostOptions Options => new() { StartScene = LanesplitGame.Desert };

    /// <summary>
    /// Starts the real "Desert" scene and rides its motorbike with the autopilot through the camera's entry
    /// points: full throttle along <paramref name="lanes"/>; with <paramref name="avoid"/> it steers around what is
    /// ahead, without it it rides straight into it.
    /// </summary>
    public static (Manager race, VelocityManager level, BikeControl bike) RideReal(GameHost host, int mode, Action? settings = null,
        float[]? lanes = null, bool avoid = false, int traffic = 60)
    {
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        FirstRides.AllSeen();
        VelocityManager.gameMode = mode;
        VelocityManager.levelTheme = LevelThemes.Desert;
        VelocityManager.trafficLevel = traffic;
        SettingsStore.SetString(Keys.WeatherDay, "");
        settings?.Invoke();
        void Once(Scene s, LoadSceneMode m)
        {
            SceneManager.sceneLoaded -= Once;
            var cam = GameObject.FindObjectOfType<BikeCamera>()!;
            cam.gameObject.AddComponent<RideAutopilot>(a =>
            {
                a.bikeCamera = cam;
                a.lanes = lanes ?? [2f];
                a.laneTime = 1e6f;
                a.useBoost = false;
                if (!avoid) a.lookAhead = -1e6f;
            });
        }
        SceneManager.sceneLoaded += Once;
        host.LoadScene(LanesplitGame.Desert);
        host.RunFrames(1);
        return (Manager.Instance!, VelocityManager.Instance!, BikeControl.Instance!);
    }

    /// <summary>Runs until the results are open (or the time is up); returns whether they opened.</summary>
    public static bool UntilResults(GameHost host, float maxSeconds) => host.RunUntil(() => Manager.Instance != null && Manager.Instance.isPanelResults, maxSeconds);

    /// <summary>Runs a sponsor break to its end (it counts on real time, so also at a time scale of 0).</summary>
    public static void WatchBreak(GameHost host)
    {
        Assert.True(SponsorBreak.Instance != null && SponsorBreak.Instance.running, "no sponsor break is running");
        host.RunUntil(() => !SponsorBreak.Instance!.running, 10f);
    }

    /// <summary>A traffic car out of the pool, switched on at a place, standing still.</summary>
    public static GameObject PlaceCar(float x, float z, bool sameDirection = true)
    {
        var pool = GameObject.Find("TrafficPool", true)!;
        // Only the cars a test places are on the road.
        if (Lanesplit.Game.World.CarSpawner.Instance is { } spawner) spawner.enabled = false;
        pool.SetActive(true);
        var car = pool.transform.children.Select(c => c.gameObject).First(c => !c.activeSelf && c.name.StartsWith("Sedan"));
        var move = car.GetComponent<Lanesplit.Game.World.MoveObject>()!;
        move.sameDirection = sameDirection;
        move.trafficSpeed = 0;
        move.switchLine = false;
        car.transform.position = new Vector3(x, 0f, z);
        // A car turns itself to its way the first time it is switched on (from facing +z).
        car.transform.rotation = Quaternion.Identity;
        car.SetActive(true);
        return car;
    }
}
