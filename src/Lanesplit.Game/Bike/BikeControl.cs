/*
 * Holds the bike's settings and live state, builds its physics wheels and offers the operations
 * other code calls on it. Awake publishes the bike, picks the steering mode, records the start
 * pose and fills rigid and wheels, which FixedUpdate needs; Start then offers the bike to the
 * level. Callers drive it by writing request fields such as accelFwd, steerAmount and brake, which
 * each physics step turns into accel, steer and wheel torques. The operations at the end mostly
 * edit those requests, crash protection, engine sound or the body's pose.
 */
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>How the player steers: keyboard axes, on-screen arrows, or tilting.</summary>
public enum ControlMode { simple = 1, touch = 2, tilt = 3 }

/// <summary>
/// The player's motorbike: turns the ride requests of the on-screen controls into wheel torques, brakes and
/// steering every physics step, runs the gearbox and the nitro boost, and every frame keeps the bike upright,
/// leans the visible body and moves the world back toward the origin on long rides.
/// </summary>
public partial class BikeControl : Behaviour, IBikeLevelFlow, Police.IChasedBike, Race.IRaceBike
{
    /// <summary>
    /// The bike that woke last; OnDestroy clears it only if it still points to the bike being
    /// destroyed.
    /// </summary>
    public static BikeControl? Instance;

    // ---- configuration records ----

    [Serializable]
    public class HitGround
    {
        public string tag = Tags.DefaultGround;
        /// <summary>
        /// Makes plain rolling on this surface raise smoke at speeds above 5, without any braking
        /// or sliding.
        /// </summary>
        public bool grounded;
        public AudioClip? brakeSound, groundSound;
        public Color brakeColor = new(0.8f, 0.8f, 0.8f, 0.6f);
    }

    [Serializable]
    public class BikeSetting
    {
        public HitGround[] hitGround = Array.Empty<HitGround>();
        public List<Transform> cameraSwitchView = new();
        public Transform? MainBody;
        public Transform? bikeSteer;
        public float maxWheelie = 40f;
        public float speedWheelie = 30f;
        /// <summary>
        /// The value slip moves toward when throttle and brake are held together. Rear grip is
        /// divided by slip, so 3 leaves a third of it.
        /// </summary>
        public float slipBrake = 3f;
        /// <summary>
        /// Springs and dampers are copied to the wheels in Awake, so a later change here does not
        /// reach them.
        /// </summary>
        public float springs = 35000f;
        public float dampers = 4000f;
        /// <summary>
        /// Torque before gear ratio and efficiency are applied; shiftPower replaces it while a
        /// boost still has charge.
        /// </summary>
        public float bikePower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.6f, 0f);
        /// <summary>
        /// Used twice: as the front wheel's full lock in degrees, and as the speed above which that
        /// lock starts to shrink.
        /// </summary>
        public float maxSteerAngle = 30f;
        public float maxTurn = 1.5f;
        public float shiftDownRPM = 1500f;
        /// <summary>
        /// Also the top of the engine pitch scale that starts at idleRPM, so the two must not be
        /// equal.
        /// </summary>
        public float shiftUpRPM = 4000f;
        public float idleRPM = 700f;
        /// <summary>
        /// The front wheel keeps this value from Awake, while the rear one is recomputed from it
        /// and slip on every step.
        /// </summary>
        public float stiffness = 1f;
        public bool automaticGear = true;
        /// <summary>
        /// Index 0 is reverse and must be negative, since its sign turns the torque around and also
        /// sets the speed below which reverse throttle works. ShiftUp stops at the last index.
        /// </summary>
        public float[] gears = { -10f, 9f, 6f, 4.5f, 3f, 2.5f };
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
    }

    [Serializable]
    public class ConnectWheel
    {
        /// <summary>
        /// A wheel is built only when both its drawn wheel and its axle are set.
        /// </summary>
        public Transform? wheelFront, wheelBack, AxleFront, AxleBack;
    }

    [Serializable]
    public class WheelSetting
    {
        public float Radius = 0.3f;
        public float Weight = 1000f;
        /// <summary>
        /// Serves both as the collider's suspension length and as how far the drawn axle may move
        /// up or down from rest.
        /// </summary>
        public float Distance = 0.2f;
    }

    [Serializable]
    public class BikeWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    [Serializable]
    public class BikeSounds
    {
        public AudioSource? IdleEngine, LowEngine, HighEngine, lowCrash, nitro, switchGear;
    }

    [Serializable]
    public class BikeLights
    {
        public Light[] brakeLights = Array.Empty<Light>();
    }

    [Serializable]
    public class BikeParticles
    {
        public GameObject? brakeSmoke;
    }

    /// <summary>One wheel as the controller sees it: the drawn wheel, its suspension node and the physics wheel.</summary>
    public class WheelComponent
    {
        public Transform wheel = null!;
        public Transform axle = null!;
        public WheelCollider collider = null!;
        /// <summary>
        /// The axle's local rest position, the middle of the range in which GroundContact moves it.
        /// </summary>
        public Vector3 startPos;
        /// <summary>
        /// The drawn spin angle in degrees, wrapped at 360; it does not feed back into the physics
        /// wheel.
        /// </summary>
        public float rotation;
        public float maxSteer;
        public bool drive;
    }

    // ---- configuration, set by the scene ----

    public BikeSetting bikeSetting = new();
    public BikeWheels bikeWheels = new();
    public BikeSounds bikeSounds = new();
    public BikeLights bikeLights = new();
    public BikeParticles bikeParticles = new();
    public Transform? steerPendulumObj;
    public GameObject? player_city, player_streetracer;
    /// <summary>
    /// While false, each physics step forces accel, steer, brake and shift_wheelie to zero or off.
    /// </summary>
    public bool activeControl = true;
    public bool debugAccelerationTest;
    public int reduceNitroRingRatio = -10000;

    // ---- run-time state ----

    public ControlMode controlMode = ControlMode.simple;
    public float accelFwd, accelBack;
    /// <summary>
    /// The steering that steer eases toward. In tilt mode ReadControls overwrites it from tiltInput
    /// and speed.
    /// </summary>
    public float steerAmount;
    /// <summary>The sideways tilt tilt steering reads (the ride's input sets it every step).</summary>
    public float tiltInput;
    public bool brake;
    public bool shift_wheelie;
    public float accel;
    public float steer;
    public float steer2;
    public float MotorRotation;
    public float steerAngle_LessAngle;
    public float speed;
    /// <summary>
    /// 0 stands for reverse, or for neutral when NeutralGear is set; higher values are forward
    /// gears and index bikeSetting.gears.
    /// </summary>
    public int currentGear;
    public bool NeutralGear = true;
    /// <summary>
    /// motorRPM is the smoothed engine speed used for torque, shifting and sound; wantedRPM is the
    /// wheel speed above which drive is cut.
    /// </summary>
    public float motorRPM, wantedRPM;
    public float curTorque = 100f;
    /// <summary>
    /// Boost charge from 0 to 100, spent while boosting and refilled otherwise.
    /// </summary>
    public float powerShift = 100f;
    /// <summary>
    /// True when a boost may start or go on: set at full charge, cleared once the charge is spent
    /// or a boost is broken off.
    /// </summary>
    public bool shifmotor;
    public bool shifting;
    public bool doOnceShiftDown;
    // Full grip to begin with: a zero divisor would hand the rear tyre unbounded grip.
    public float slip = 1f;
    public float w_rotate;
    public bool Backward;
    public bool grounded = true;
    /// <summary>
    /// Any value other than zero makes GroundContact treat the wheel at index 0 as off the ground.
    /// </summary>
    public float Wheelie;
    public bool wheelieOngoing;
    public float flipRotate;
    public Quaternion deltaRotation1 = Quaternion.Identity, deltaRotation2 = Quaternion.Identity;
    public Quaternion SteerRotation = Quaternion.Identity;
    /// <summary>
    /// Entry i covers engine speeds from i * 250 up to the next step. The peak of 1.0 lies at 1750
    /// to 2249 rpm, and the steep fall after it is what makes shifting up worthwhile.
    /// </summary>
    public float[] efficiencyTable =
        { 0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f };
    public float efficiencyTableStep = 250f;
    /// <summary>
    /// shiftDelay is a moment in level time before which shifts are refused, while shiftTime is a
    /// countdown that mutes the high engine layer.
    /// </summary>
    public float shiftDelay, shiftTime;
    public float Pitch, PitchDelay;
    public bool crash;
    public bool stopCheckCrash = true;
    public bool crashProtection;
    public Vector3 afterCrashPos;
    public float myPositionBikeX;
    public Vector3 myPositionBike;
    public Quaternion myRotationBike = Quaternion.Identity;
    public bool startCamRestart;
    public bool motoOnTheRoof;
    public float timerPoliceBust;
    public bool timerExceededBust;

    /// <summary>
    /// A field cannot implement an interface property, so these forward to the public fields of the
    /// same names.
    /// </summary>
    float Race.IRaceBike.speed => speed;
    bool Race.IRaceBike.wheelieOngoing => wheelieOngoing;
    bool Race.IRaceBike.crash => crash;
    bool Race.IRaceBike.crashProtection => crashProtection;
    float Police.IChasedBike.speed => speed;
    bool Police.IChasedBike.crash => crash;
    bool Police.IChasedBike.timerExceededBust => timerExceededBust;
    public bool isDemolishionGamplay;
    /// <summary>
    /// True while the wheelie button is switched off. Starting at false makes the first slow step
    /// send the off call.
    /// </summary>
    public bool wheelieenabled;
    public bool doOnce;
    /// <summary>
    /// One smoke object per wheel, at the same index as in wheels and made on first ground contact.
    /// </summary>
    public GameObject?[] Particle = new GameObject?[4];
    public string bikeName = "";
    public Transform transformCache = null!;

    public WheelComponent[] wheels = Array.Empty<WheelComponent>();
    public Rigidbody? rigid;

    // ---- creation ----

    public override void Awake()
    {
        Instance = this;
        Provide<Police.IChasedBike>(this);
        Provide<Race.IRaceBike>(this);
        transformCache = transform;

        // Only the presence of the keys counts. Tilt needs its own key and no arrows key; with
        // both or neither the choice is touch.
        controlMode = !SettingsStore.HasKey(Keys.SteerArrows) && SettingsStore.HasKey(Keys.SteerTilt) ? ControlMode.tilt : ControlMode.touch;

        startCamRestart = true;
        bikeName = gameObject.name;
        // An automatic box has no neutral. ShiftDown depends on this to stop at gear 0.
        if (bikeSetting.automaticGear) NeutralGear = false;

        rigid = GetComponent<Rigidbody>();
        if (bikeSetting.bikeSteer != null) SteerRotation = bikeSetting.bikeSteer.localRotation;
        // The pose that Start_Moto_From_Start returns to.
        myRotationBike = transform.rotation;
        myPositionBike = transform.position;

        if (VelocityManager.gameMode == GameModes.Demolition) isDemolishionGamplay = true;

        var w = bikeWheels.wheels;
        var list = new List<WheelComponent>(2);
        // The front wheel goes in first because GroundContact lifts index 0 during a wheelie.
        if (w.wheelFront != null && w.AxleFront != null)
            list.Add(SetWheelComponent(w.wheelFront, w.AxleFront, false, bikeSetting.maxSteerAngle));
        // The rear wheel alone is driven, and its zero lock keeps it straight in the shared
        // steering formula.
        if (w.wheelBack != null && w.AxleBack != null)
            list.Add(SetWheelComponent(w.wheelBack, w.AxleBack, true, 0f));
        wheels = list.ToArray();

        foreach (var wc in wheels)
        {
            // Both physics wheels run in the bike's centre plane.
            var lp = wc.collider.transform.localPosition;
            wc.collider.transform.localPosition = new Vector3(0f, lp.Y, lp.Z);

            var col = wc.collider;
            var set = bikeWheels.setting;
            col.suspensionDistance = set.Distance;
            var spring = col.suspensionSpring;
            spring.spring = bikeSetting.springs;
            spring.damper = bikeSetting.dampers;
            col.suspensionSpring = spring;
            col.radius = set.Radius;
            col.mass = set.Weight;
            // Almost no axle friction: the engine's falling torque at high revs, not the bearings, sets top speed.
            col.wheelDampingRate = 0.01f;

            var fwd = col.forwardFriction;
            // Only the stiffness of the rear wheel is rewritten while riding; the curve points set
            // here stay in force.
            fwd.asymptoteValue = 0.5f; fwd.extremumSlip = 0.4f; fwd.asymptoteSlip = 0.8f; fwd.stiffness = bikeSetting.stiffness;
            col.forwardFriction = fwd;
            var side = col.sidewaysFriction;
            side.asymptoteValue = 0.75f; side.extremumSlip = 0.2f; side.asymptoteSlip = 0.5f; side.stiffness = bikeSetting.stiffness;
            col.sidewaysFriction = side;
        }
        // Comes last, when the wheels and the rigid body are already in place.
        RideStats.Attach(this);
    }

    /// <summary>Makes the physics wheel for one drawn wheel and the record that ties them together.</summary>
    public WheelComponent SetWheelComponent(Transform wheel, Transform axle, bool drive, float maxSteer)
    {
        // The collider gets an object of its own under the bike, so spinning the drawn wheel or
        // moving its axle does not turn or shift the physics wheel.
        var go = new GameObject(wheel.gameObject.name);
        go.layer = gameObject.layer;
        go.transform.SetParent(transform, false);
        go.transform.position = wheel.position;
        // Takes the bike's rotation, not the drawn wheel's, so the collider rolls along the bike's
        // own axes however the model is turned.
        go.transform.rotation = transform.rotation;
        var col = go.AddComponent<WheelCollider>();
        return new WheelComponent
        {
            wheel = wheel,
            axle = axle,
            collider = col,
            startPos = axle.localPosition,
            rotation = 0f,
            maxSteer = maxSteer,
            drive = drive,
        };
    }

    public override void Start()
    {
        var level = VelocityManager.Instance;
        // Leaves a bike the level already has in place. This runs in Start, by which time Awake
        // has built the wheels.
        if (level && !level!.activeBike) level.Get_Active_Bike(gameObject);
    }

    /// <summary>
    /// Paired with OnDisable through the same static method, so a disabled bike leaves no callback
    /// behind. The callback ignores the shift distance.
    /// </summary>
    public override void OnEnable() => FloatingOrigin.Register(ShiftOrder.CoolDriver, CoolDriverOnShift);
    public override void OnDisable() => FloatingOrigin.Unregister(CoolDriverOnShift);
    static void CoolDriverOnShift(float dx) => Resolve<IRaceManagerRide>()?.CoolDriverFake();

    public override void OnDestroy()
    {
        // Another bike may have taken over Instance since, and its reference must survive.
        if (Instance == this) Instance = null;
    }

    void IBikeLevelFlow.SetReverseSpeed(float backSpeed) => bikeSetting.LimitBackwardSpeed = backSpeed;
    bool IBikeLevelFlow.wheelieOngoing => wheelieOngoing;

    // ---- operations ----

    /// <summary>Clears every ride request (a panel opened, pause, the map).</summary>
    public void StopPointEventsWhenCrash()
    {
        var cam = BikeCamera.Instance;
        // Only the camera that follows this bike is told to drop its requests. accel and steer are
        // not touched here; the next physics step derives them again.
        if (cam != null && cam.bikeScript == this) cam.ForgetRequests();
        accelFwd = 0f;
        accelBack = 0f;
        steerAmount = 0f;
        shift_wheelie = false;
        brake = false;
    }

    public void AccelZero()
    {
        // Clearing accel alone would last only until the next ReadControls, so accelFwd goes too.
        // The brake stays on until something else releases it.
        accel = 0f;
        accelFwd = 0f;
        brake = true;
    }

    public void Enable_CrashProtection()
    {
        // Drops a running timer first, so a new call gives a full 6 seconds: calls at 0 and 4 end
        // the protection at 10, not at 6.
        CancelInvoke(Disable_CrashProtection);
        crashProtection = true;
        Invoke(Disable_CrashProtection, 6f);
    }

    public void Enable_CrashProtection_NoAutoOff()
    {
        // Without this, a timer from an earlier call would still end a protection meant to last
        // until Disable_CrashProtection is called.
        CancelInvoke(Disable_CrashProtection);
        crashProtection = true;
    }

    public void Disable_CrashProtection() => crashProtection = false;

    public void Delay_Shield_Effect_ON() => Resolve<IRaceManagerRide>()?.Enable_Crash_Protection_Shield();
    public void Delay_Shield_Effect_OFF() => Resolve<IRaceManagerRide>()?.Disable_Crash_Protection_Shield();

    public void Lean_Moto_Left() => LeanBody(20f);
    public void Lean_Moto_Right() => LeanBody(-20f);

    // The quaternion's components read as degrees: a small jolt of the body that the frame update then undoes.
    void LeanBody(float dz)
    {
        var body = bikeSetting.MainBody;
        if (body == null) return;
        // The components lie between -1 and 1, so the old pose barely counts and repeated calls do
        // not add up: a second left lean gives about 20.2 degrees, not 40.
        var q = body.localRotation;
        body.localRotation = GameMath.EulerRotation(q.X, q.Y, q.Z + dz);
    }

    public void Disable_Engine_Sound() => Invoke(Disable_Engine_Sound_Delayed, 0f);

    public void Disable_Engine_Sound_Delayed()
    {
        // The idle source is left enabled. EngineSoundStep goes on setting volume and pitch on the
        // disabled ones, so they are up to date when switched on again.
        if (bikeSounds.LowEngine != null) bikeSounds.LowEngine.enabled = false;
        if (bikeSounds.HighEngine != null) bikeSounds.HighEngine.enabled = false;
    }

    public void Enable_Engine_Sound()
    {
        if (bikeSounds.LowEngine != null) bikeSounds.LowEngine.enabled = true;
        if (bikeSounds.HighEngine != null) bikeSounds.HighEngine.enabled = true;
    }

    public void Force_Moto_Stop()
    {
        // Clears linear velocity only; requests stay as they are, so a held throttle sets the bike
        // moving again.
        if (rigid != null) rigid.velocity = Vector3.Zero;
    }

    public void Start_Moto_From_Start()
    {
        transform.position = myPositionBike;
        transform.rotation = myRotationBike;
        // Body and transform get the same pose so that they agree. Velocity is kept;
        // Force_Moto_Stop is the call that clears it.
        if (rigid != null) { rigid.position = myPositionBike; rigid.rotation = myRotationBike; }
    }

    public void Force_Moto_Start() { }
}
