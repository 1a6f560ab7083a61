#pragma warning disable CS8981 // the tutorial car keeps the game's lower-case component name
using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

/// <summary>
/// One of the five cars of the close-pass tutorial: it waits ahead of the bike, drives on when the bike comes
/// near, jumps ahead again with a try-again label when it is left behind without a close pass, and switches
/// itself off after a good one.
/// </summary>
public sealed class moveObjectCPTutorial : Behaviour
{
    public static moveObjectCPTutorial? Instance;

    public int trafficSpeed = 45;
    public int defaulttrafficSpeed;
    public bool sameDirection = true;
    public bool collisionStopEverything;
    public float behindPlayer;
    public bool doOnce;
    public bool switchedoff;
    public float carSpawnPos;
    public GameObject? tutorial_sprite;
    public GameObject? frontLights, rearLights;

    /// <summary>Where each car is put ahead of the bike (negative x is ahead), by its turn.</summary>
    public static readonly float[] SpawnOffsets = [0f, -40f, -100f, -60f, -100f];

    bool _started;
    Action<float>? _shiftHook;

    static float PlayerX => playerPosition.Instance != null ? playerPosition.Instance.playerPosXstatic : 0f;

    public override void OnEnable()
    {
        Instance = this;
        int turn = Manager.Instance ? Manager.Instance!.spawnedCar_number : 0;
        float offset = SpawnOffsets[Math.Clamp(turn, 0, SpawnOffsets.Length - 1)];
        var p = transform.position;
        carSpawnPos = PlayerX + offset;
        transform.position = new Vector3(carSpawnPos, p.Y, p.Z);
        transform.rotation = GameMath.EulerRotation(0f, sameDirection ? 270f : 90f, 0f);
        bool night = weatherController.NightLighting;
        Front_lights(night && !sameDirection);
        Rear_lights(night && sameDirection);
        if (tutorial_sprite.Alive()) tutorial_sprite.SetActive(true);
        _shiftHook ??= ResetPos_FloatingPrecision_Tutorial_Car;
        FloatingOrigin.Register(ShiftOrder.TutorialCar, _shiftHook);
    }

    public override void OnDisable()
    {
        if (_shiftHook != null) FloatingOrigin.Unregister(_shiftHook);
    }

    public override void Start()
    {
        defaulttrafficSpeed = trafficSpeed;
        _started = true;
    }

    public override void Update()
    {
        if (!_started) return;
        if (!collisionStopEverything) transform.position += transform.forward * (trafficSpeed / 2.5f * Time.deltaTime);
        behindPlayer = transform.position.X - PlayerX;
        if (behindPlayer > 10f && !doOnce && !switchedoff)
        {
            doOnce = true;
            var p = transform.position;
            transform.position = new Vector3(p.X - 130f, p.Y, p.Z);
            Manager.Instance?.Label_CP_Tutorial_TryAgain();
            foreach (var cp in gameObject.GetComponentsInChildren<ClosePass>(true)) cp.doOnce = false;
        }
        if (behindPlayer < 0f && doOnce) doOnce = false;
        trafficSpeed = behindPlayer < -70f ? 0 : defaulttrafficSpeed;
    }

    /// <summary>A good pass: the car stops, and a second later the next one comes.</summary>
    public void Switch_Off_Tutorial_Car()
    {
        if (switchedoff) return;
        if (tutorial_sprite.Alive()) tutorial_sprite.SetActive(false);
        trafficSpeed = 0;
        defaulttrafficSpeed = 0;
        switchedoff = true;
        Invoke(Car_Disabled, 1f);
    }

    public void Car_Disabled()
    {
        Manager.Instance?.SpawnNext_CP_Car_Tutorial();
        gameObject.SetActive(false);
    }

    public void ResetPos_FloatingPrecision_Tutorial_Car(float shift)
    {
        var p = transform.position;
        transform.position = new Vector3(p.X + shift, p.Y, p.Z);
    }

    /// <summary>The world moved back by a whole segment: the car keeps its place relative to the bike.</summary>
    public void ResetPos_FloatingPrecision_Tutorial_Car() => ResetPos_FloatingPrecision_Tutorial_Car(3600f);

    public void Front_lights(bool on) { if (frontLights.Alive()) frontLights.SetActive(on); }
    public void Rear_lights(bool on) { if (rearLights.Alive()) rearLights.SetActive(on); }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
