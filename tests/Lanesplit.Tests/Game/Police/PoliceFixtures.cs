#pragma warning disable CS0108 // the stand-in race manager hides the real manager's members on purpose
using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Police;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Race;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.PoliceTests;

/// <summary>
/// The real "Desert" scene with a stand-in rider the test drives down the road at a set speed: a kinematic
/// body tagged "bike" that the traffic and the police measure from. The scene's own bike, if any, is set aside.
/// </summary>
sealed class Chase : IDisposable
{
    public readonly GameHost Host;
    public readonly GameObject Bike;
    public readonly PoliceRace Race;
    public float speed;
    public bool crashed;
    public int riderCrashes;

    public policeChaseManager Police => policeChaseManager.Instance ?? throw new InvalidOperationException("no police in the scene");
    public VelocityManager Level => VelocityManager.Instance ?? throw new InvalidOperationException("no level component");
    public PoliceDisplay Display => PoliceDisplay.Instance ?? throw new InvalidOperationException("no police display");

    /// <param name="realRace">Keep the scene's own race manager (no recording stand-in); a bust then crashes into it.</param>
    public Chase(Action? settings = null, int traffic = 0, float startX = 0f, bool realRace = false)
    {
        Host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.Desert });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(Host);
        FirstRides.AllSeen();
        VelocityManager.trafficLevel = traffic;
        // The race manager ends a timed ride whose clock is empty; a chase needs time on it.
        VelocityManager.timeLeft = 600f;
        SettingsStore.SetString(Keys.RconfLogBasicEvents, "1");
        settings?.Invoke();
        PoliceRace? race = null;
        void Once(Scene s, LoadSceneMode m) { SceneManager.sceneLoaded -= Once; race = PoliceRace.Add(); }
        if (!realRace) SceneManager.sceneLoaded += Once;
        Host.RunFrames(1);
        Race = race!;
        VelocityManager.trafficLevel = traffic;
        if (CarSpawner.Instance is { } spawner)
        {
            spawner.probability = traffic;
            // An empty road: not even the opening burst, so only the cars a test places are there.
            if (traffic == 0)
            {
                spawner.enabled = false;
                foreach (var car in spawner.carsPooling) car.SetActive(false);
            }
        }

        // Set the scene's own rider aside: the stand-in below is the only bike.
        foreach (var b in GameObject.FindGameObjectsWithTag("bike")) b.SetActive(false);
        if (GameObject.Find("PlayerReference") is { } reference) reference.SetActive(false);
        Bike = new GameObject("StandInBike") { tag = "bike" };
        Bike.transform.position = new Vector3(startX, 0.5f, 4f);
        var aim = new GameObject("Aim", Bike.transform);
        aim.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        Bike.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        Bike.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 1.2f, 2f));
        Bike.AddComponent<playerPosition>();
        Bike.AddComponent<StandInRider>(r =>
        {
            r.chase = this;
            r.realRace = realRace;
        });
        Police.target = Police.targetObj = Bike;
        Police.playerTarget = aim.transform;
        Host.RunFrames(1);
    }

    /// <summary>Rides toward −x at the current speed and shifts the world as the bike does at −3600.</summary>
    public void Ride(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / GameHost.HeadlessFrame);
        for (int i = 0; i < frames; i++) Frame();
    }

    public bool RideUntil(Func<bool> cond, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / GameHost.HeadlessFrame);
        for (int i = 0; i < frames; i++)
        {
            if (cond()) return true;
            Frame();
        }
        return cond();
    }

    void Frame()
    {
        var t = Bike.transform;
        if (!crashed) t.position += new Vector3(-speed / 2.7f * GameHost.HeadlessFrame, 0f, 0f);
        if (t.position.X <= -3600f)
        {
            t.position += new Vector3(3600f, 0f, 0f);
            FloatingOrigin.Shift(3600f);
        }
        Host.Step(GameHost.HeadlessFrame);
    }

    /// <summary>Puts a patrol just ahead and rides through its trap fast: a chase starts.</summary>
    public void StartChaseAhead(float atSpeed = 120f)
    {
        speed = atSpeed;
        Level.Deploy_PolicePatrol_on_Coordinates(-(Bike.transform.position.X - 40f));
        Assert.True(RideUntil(() => Police.startChase, 5f), "no chase started at the patrol");
    }

    public GameObject PoliceCar => Police.policeCar!;

    public void Dispose() => Host.Dispose();
}

/// <summary>The stand-in's bike and rider as the police sees them: the test's speed and crash, and the bust's crash.</summary>
sealed class StandInRider : Behaviour, IChasedBike, IChasedRider
{
    public Chase chase = null!;
    public bool realRace;

    public override void Awake()
    {
        Provide<IChasedBike>(this);
        Provide<IChasedRider>(this);
    }

    public float speed => chase.speed;
    public bool crash => chase.crashed;
    public bool timerExceededBust => false;

    public void CrashStartSettings()
    {
        chase.riderCrashes++;
        // As the rider's crash entry does: the bike goes down and the scene manager hears of it.
        if (realRace) { chase.crashed = true; Manager.Instance?.Crash(); }
    }
}

/// <summary>A race manager that records what the police pays and asks of it.</summary>
class PoliceRace : Manager, IPoliceScene, IRaceManagerPolice
{
    public readonly List<float> bonuses = new();
    public readonly List<string> Calls = new();
    public bool resultsOpen, addTimeOpen;

    public bool isPanelResults => resultsOpen;
    public bool isPanelAddTime => addTimeOpen;
    public float BonusTotal => bonuses.Sum();

    public override void Awake()
    {
        Instance = this;
        ProvideRoles();
    }
    public override void Start() { }
    public override void Update() { }
    public override void FixedUpdate() { }
    public override void LateUpdate() { }

    public void BonusPointsAdd(float bonuspts, bool showEffect) => bonuses.Add(bonuspts);
    public void Audio_Voices() => Calls.Add("Voices");
    public void CameraUIshake() => Calls.Add("Shake");
    public void Audio_CinematicBoom() => Calls.Add("Boom");
    public void UI_Signal_Flash_2() => Calls.Add("Flash");
    public void Label_Restart_Counter_Off() => Calls.Add("RestartCounterOff");

    public static PoliceRace Add() => new GameObject("PoliceRace").AddComponent<PoliceRace>();
}
