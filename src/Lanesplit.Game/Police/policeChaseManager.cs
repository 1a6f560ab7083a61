#pragma warning disable CS8981 // the chase controller keeps its lower-case name
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Services;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Police;

/// <summary>
/// The police chase of a level: a patrol started it, a police car with sirens closes in behind the bike, and
/// the chase ends escaped (timer run out or enough traffic rammed), busted (too slow with the car right
/// behind) or crashed (the bike went down). One per level scene.
/// </summary>
public sealed partial class policeChaseManager : Behaviour, IPoliceWorld, IPoliceRide, Race.IRacePolice
{
    public static policeChaseManager? Instance;

    // ---- the bike ----
    public GameObject? moto1, moto2, moto3, moto4, moto5, moto6, moto7, moto8, moto9;
    public GameObject? target, targetObj;
    /// <summary>The point the police car aims at: the first child of the chosen bike.</summary>
    public Transform? playerTarget;

    // ---- the police car and the patrol ----
    public GameObject? policeCar;
    public Transform? policeTarget;
    public BoxCollider? policeCarColl;
    public GameObject? PolicePatrol_OBJ;
    public Transform[] startSpawnPos = Array.Empty<Transform>();
    public Transform[] spawnPos = Array.Empty<Transform>();

    // ---- chase state ----
    public bool startChase;
    public bool catchedByPolice;
    public float policeDist = 20f;
    public int MaxDist = 5;
    public float t;
    public float approachSpeed;
    public float tAppr;
    public bool trafficHit;
    public bool crashCooldown;
    public float timer;
    public int cooldownCrashBumper = 4;
    public float distAfterTrafficHit = 5f;
    public int countComboHit;
    public int maxComboHit = 3;
    public float policeSpeedLimit = 70f;
    public float policeBustedSpeed = 60f;
    public float policeSafeSpeed = 100f;
    public float speedNormalized, clampSpeed;

    // ---- display ----
    public Image? escapingLabel, crashedPoliceLabel;
    public Text? crashed_police_txt;
    public Color greenColor = new(0.2f, 0.8f, 0.3f, 0.9f);
    public Color escapingColor = new(0.15f, 0.75f, 0.3f, 0.85f);
    public Color policeCrashColor = new(0.85f, 0.1f, 0.1f, 0.85f);
    public GameObject? SpeedUpLabel;

    // ---- sound ----
    public AudioSource? aSp_sirens, aSp_crash, aSp;
    public AudioClip? audio_shout, audio_crash, audio_brake;

    public Vector3 policeStartPos;
    public Quaternion policeStartRot = Quaternion.Identity;
    /// <summary>Build index of the scene (1 highway, 2 city).</summary>
    public int levelId;

    /// <summary>The rider component of the chosen bike (found in it when the scene starts); busts crash it.</summary>
    public BikeAnimation? _bikeAnimation;

    bool IPoliceRide.catchedByPolice => catchedByPolice;
    bool IPoliceRide.startChase => startChase;
    float IPoliceRide.policeBustedSpeed => policeBustedSpeed;
    bool Race.IRacePolice.catchedByPolice => catchedByPolice;
    bool Race.IRacePolice.startChase => startChase;
    void Race.IRacePolice.Disable_Police_for_Tutorial() => VelocityManager.Instance?.Disable_Police_for_Tutorial();
    void Race.IRacePolice.Enable_Police_after_Tutorial() => VelocityManager.Instance?.Enable_Police_after_Tutorial();
    void Race.IRacePolice.All_Police_Labels_Off() => PoliceDisplay.Instance?.All_Police_Labels_Off();
    void Race.IRacePolice.Check_to_Restore_PoliceDetector() => PoliceDisplay.Instance?.Check_to_Restore_PoliceDetector();

    /// <summary>The patrol is in the city (spawn places, bust timer, city events).</summary>
    bool IsCityScene => levelId == SceneIndex.City;

    Action<float>? _shiftHook;

    public override void Awake()
    {
        Instance = this;
        Provide<IPoliceWorld>(this);
        Provide<Race.IRacePolice>(this);
        Provide<IPoliceRide>(this);
        _shiftHook = FloatingPrecisionPolice;
        PoliceReport.Register();
    }

    // The police takes the first turn in the bike's world shift.
    public override void OnEnable() => FloatingOrigin.Register(ShiftOrder.Police, _shiftHook!);
    public override void OnDisable() { if (_shiftHook != null) FloatingOrigin.Unregister(_shiftHook); }

    public override void Start()
    {
        PickTarget();
        Hud.Show(policeCar, false);
        if (aSp_sirens.Alive()) aSp_sirens.enabled = true;
        if (policeCarColl.Alive()) policeCarColl.enabled = true;
        catchedByPolice = startChase = trafficHit = crashCooldown = false;
        countComboHit = 0;
        timer = approachSpeed = t = 0f;
        if (policeTarget)
        {
            policeStartPos = policeTarget!.position;
            policeStartRot = policeTarget.rotation;
        }
        levelId = SceneManager.GetActiveScene().buildIndex;
        if (IsCityScene)
        {
            policeBustedSpeed = 25f;
            PlaceAtRandom(PolicePatrol_OBJ, startSpawnPos);
        }
    }

    void PickTarget()
    {
        int chosen = SettingsStore.GetInt(Keys.SelectedBike);
        var models = new[] { moto1, moto2, moto3, moto4, moto5, moto6, moto7, moto8, moto9 };
        GameObject? pick = chosen >= 0 && chosen < models.Length ? models[chosen] : null;
        // A scene that did not set the models names its bike "Motorbike1" … "Motorbike9", tagged "bike".
        if (!pick && chosen >= 0 && chosen < models.Length) pick = GameObject.Find("Motorbike" + (chosen + 1));
        if (!pick) pick = targetObj;
        if (!pick) pick = GameObject.FindWithTag(Tags.Bike);
        if (!pick && playerPosition.Instance != null) pick = playerPosition.Instance.gameObject;
        target = targetObj = pick;
        if (!pick) return;
        _bikeAnimation = FindRider(pick!);
        playerTarget = pick!.transform.childCount > 0 ? pick.transform.GetChild(0) : pick.transform;
    }

    static BikeAnimation? FindRider(GameObject bike) =>
        bike.GetComponentInChildren<BikeAnimation>(true) ?? BikeAnimation.Instance;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ================= chase start =================

    /// <summary>The chase zone of the patrol was passed too fast.</summary>
    public void StartChase()
    {
        if (IsCityScene)
        {
            Resolve<ICityManagerPolice>()?.Hide_Banner_QVN();
            StartChaseContent();
            return;
        }
        if (Resolve<IRaceManagerPolice>() is { } race && (race.isPanelResults || race.isPanelAddTime)) return;
        StartChaseContent();
    }

    public void StartChaseContent()
    {
        CancelInvoke(Chase_Voices);
        CancelInvoke(TurnOff_PoliceCar);
        CancelInvoke(Sirens_Off);
        Sirens_On();
        Hud.Show(policeCar, true);

        startChase = true;
        trafficHit = catchedByPolice = crashCooldown = false;
        ResetChaseNumbers();

        InvokeRepeating(Chase_Voices, 1.5f, 8f);

        if (policeCarColl.Alive()) policeCarColl.enabled = true;
        StartChaseTimer();

        if (policeTarget.Alive()) policeTarget.SetPositionAndRotation(policeStartPos, policeStartRot);

        Hud.Show(PolicePatrol_OBJ, false);
        var level = VelocityManager.Instance;
        if (level.Alive()) level.policeActive = false;
        if (!IsCityScene) PoliceDisplay.Instance?.Stop_PoliceDetector();
        if (VelocityManager.isCareerMode && level) level!.Delay_Prepare_Fixed_PolicePatrol();

        chasesStarted++;
        LogEvent(IsCityScene ? "policechase_start_city" : "policechase_start");
    }

    void ResetChaseNumbers()
    {
        countComboHit = 0;
        timer = 0f;
        approachSpeed = 0f;
        MaxDist = 5;
        policeDist = 20f;
        t = 0f;
    }

    /// <summary>Starts the chase timer: its length and the rams to escape grow with the career level.</summary>
    public void StartChaseTimer()
    {
        var display = PoliceDisplay.Instance;
        display?.All_Police_Labels_Off();
        float duration = ChaseDuration(VelocityManager.isCareerMode, VelocityManager.currentLevelID);
        maxComboHit = RamsToEscape(VelocityManager.isCareerMode, VelocityManager.currentLevelID);
        var level = VelocityManager.Instance;
        if (level.Alive()) level.Timer_Police_Initilize(duration);
        display?.Label_PoliceTimer_On();
        display?.startAnim_PoliceChase();
        var scene = Resolve<IPoliceScene>();
        scene?.CameraUIshake();
        scene?.Audio_CinematicBoom();
    }

    /// <summary>Seconds of a chase: 20, and in career levels from 4 on a third of the level number more.</summary>
    public static float ChaseDuration(bool career, int levelId) => career && levelId >= 4 ? levelId / 3 + 20 : 20f;

    /// <summary>Rams into traffic that end a chase as an escape.</summary>
    public static int RamsToEscape(bool career, int levelId)
    {
        if (!career) return 20 / 10;
        if (levelId < 20) return 2;
        if (levelId < 30) return 3;
        if (levelId < 40) return 4;
        return 5;
    }

    public void Chase_Voices()
    {
        // The scene manager's officer radio and shouts.
        Resolve<IPoliceScene>()?.Audio_Voices();
    }

    public void Sirens_On()
    {
        if (aSp_sirens)
        {
            aSp_sirens!.enabled = true;
            if (!aSp_sirens.isPlaying) aSp_sirens.Play();
        }
    }

    public void Sirens_Off()
    {
        if (aSp_sirens.Alive()) aSp_sirens.Stop();
        var lights = policeCar ? policeCar!.GetComponentInChildren<copLights>(true) : null;
        lights?.Switched_Off();
    }

    // ================= every frame =================

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (startChase) ChaseStep(dt);

        // Ram fall-back runs whether or not a chase is on.
        if (trafficHit)
        {
            timer += dt;
            if (timer >= cooldownCrashBumper)
            {
                trafficHit = false;
                timer = 0f;
            }
            if (timer >= cooldownCrashBumper / 2) crashCooldown = false;
        }

        if (policeTarget)
        {
            var e = policeTarget!.eulerAngles;
            if (e.X > 3f && e.X < 100f) policeTarget.eulerAngles = new Vector3(0f, e.Y, e.Z);
        }
    }

    void ChaseStep(float dt)
    {
        if (approachSpeed < 0.08f)
        {
            tAppr += dt * 0.25f;
            approachSpeed = MathF.Min(MathF.Max(tAppr, 0f), 1f) * 0.08f;
        }

        if (policeTarget && playerTarget)
        {
            var car = policeTarget!;
            var aim = playerTarget!.position;
            var from = car.position;
            // Only the way across the ground counts: the car stays on the road, level.
            var away = new Vector3(from.X - aim.X, 0f, from.Z - aim.Z);
            if (away.LengthSquared() < 1e-6f) away = Vector3.UnitX;
            away = Vector3.Normalize(away);

            if (policeDist > MaxDist && !trafficHit)
            {
                t += approachSpeed * dt;
                policeDist += (MaxDist - policeDist) * MathF.Min(MathF.Max(t, 0f), 1f);
            }
            else t = 0f;

            var placed = new Vector3(aim.X, policeStartPos.Y, aim.Z) + away * policeDist;
            var look = new Vector3(aim.X, placed.Y, aim.Z) - placed;
            var rot = look.LengthSquared() > 1e-6f ? GameMath.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : car.rotation;
            car.SetPositionAndRotation(placed, rot);
        }

        var bike = Resolve<IChasedBike>();
        if (bike?.crash ?? false)
        {
            StopChase_Crash();
            return;
        }
        float speed = ChasedSpeed(bike);
        if (speed < policeBustedSpeed && (!IsCityScene || (bike?.timerExceededBust ?? false)))
        {
            MaxDist = 2;
            StopChase_Busted();
            if (!startChase) return;
        }

        speedNormalized = (speed - policeBustedSpeed) / (policeSafeSpeed - policeBustedSpeed);
        clampSpeed = GameMath.Clamp01(speedNormalized);
        if (escapingLabel.Alive()) escapingLabel.color = Color.Lerp(policeCrashColor, escapingColor, clampSpeed);
        bool slow = speedNormalized < 0.375f;
        if (SpeedUpLabel.Alive() && SpeedUpLabel.activeSelf != slow) SpeedUpLabel.SetActive(slow);
    }

    // ================= outcomes =================

    /// <summary>The bust: only once the car has closed in to its bust distance.</summary>
    public void StopChase_Busted()
    {
        if (MathF.Round(policeDist, MidpointRounding.ToEven) > MaxDist) return;
        catchedByPolice = true;
        StartRiderCrash();
        var display = ChaseDisplay;
        display?.endAnim_PoliceChase();
        display?.Label_Busted_On();
        PlayBrake();
        Invoke(Sirens_Off, 1.5f);
        startChase = false;
        StopChaseTimer();
        if (!IsCityScene && VelocityManager.gameMode != GameModes.Race) Resolve<IRaceManagerPolice>()?.Label_Restart_Counter_Off();
        if (!VelocityManager.isCareerMode) VelocityManager.Instance?.Delay_PolicePatrol_Draw();
        Hud.Show(SpeedUpLabel, false);
        chasesBusted++;
        LogEvent(IsCityScene ? "policechase_busted_city" : "policechase_busted");
    }

    void StartRiderCrash()
    {
        // the rider on the bike being ridden; the one found in the chosen bike when none is switched on
        if (Resolve<IChasedRider>() is { } rider) rider.CrashStartSettings();
        else if (_bikeAnimation.Alive()) _bikeAnimation.CrashStartSettings();
    }

    /// <summary>The chase timer ran out or enough traffic was rammed.</summary>
    public void StopChase_Escaped()
    {
        if (!startChase) return;
        startChase = trafficHit = catchedByPolice = false;
        var display = ChaseDisplay;
        display?.endAnim_PoliceChase();
        display?.Label_Escaped();
        if (IsCityScene) PlaceAtRandom(PolicePatrol_OBJ, spawnPos, show: true);
        AddBonus(100f);
        StopChaseTimer();
        PlayBrake();
        ResetChaseNumbers();
        Invoke(TurnOff_PoliceCar, 1.5f);
        if (!VelocityManager.isCareerMode && !IsCityScene) VelocityManager.Instance?.Delay_PolicePatrol_Draw();
        Hud.Show(SpeedUpLabel, false);
        chasesEscaped++;
        LogEvent(IsCityScene ? "policechase_escaped_city" : "policechase_escaped");
    }

    public void TimerFinished() => StopChase_Escaped();

    /// <summary>The bike crashed during the chase; ignored once the player is busted.</summary>
    public void StopChase_Crash()
    {
        if (catchedByPolice) return;
        PlayBrake();
        Invoke(Sirens_Off, 1.5f);
        startChase = trafficHit = catchedByPolice = false;
        ResetChaseNumbers();
        if (policeCarColl.Alive()) policeCarColl.enabled = false;
        StopChaseTimer();
        var display = ChaseDisplay;
        display?.endAnim_PoliceChase();
        if (VelocityManager.gameMode != GameModes.Race)
        {
            display?.All_Police_Labels_Off();
            TurnOff_PoliceCar();
        }
        if (!VelocityManager.isCareerMode && !IsCityScene) VelocityManager.Instance?.Delay_PolicePatrol_Draw();
        Hud.Show(SpeedUpLabel, false);
        chasesCrashed++;
        LogEvent(IsCityScene ? "policechase_player_crash_city" : "policechase_player_crash");
    }

    /// <summary>Ends a chase silently (results or extra-time panel, continue after a video).</summary>
    public void Disable_Police_Chase()
    {
        startChase = trafficHit = catchedByPolice = false;
        ResetChaseNumbers();
        Hud.Show(SpeedUpLabel, false);
    }

    /// <summary>Stops the chase timer and the officers' voices.</summary>
    public void StopChaseTimer()
    {
        var level = VelocityManager.Instance;
        if (level.Alive()) level.timerPoliceIsRunning = false;
        CancelInvoke(Chase_Voices);
    }

    public void TurnOff_PoliceCar()
    {
        CancelInvoke(TurnOff_PoliceCar);
        Hud.Show(policeCar, false);
    }

    // ================= rams =================

    void IPoliceWorld.TrafficHit(MoveObject car) => TrafficHit();

    /// <summary>The police car rammed a traffic vehicle: it falls back, and enough rams end the chase.</summary>
    public void TrafficHit()
    {
        if (crashCooldown || !startChase || approachSpeed <= 0.05f) return;
        crashCooldown = true;
        countComboHit++;
        bool escaped = countComboHit >= maxComboHit;
        if (escaped) StopChase_Escaped();
        trafficHit = true;
        policeDist += distAfterTrafficHit;
        if (aSp_crash && audio_crash != null)
        {
            aSp_crash!.minDistance = 5f;
            aSp_crash.PlayOneShot(audio_crash);
        }
        timer = 0f;
        UpdateCrashedPoliceTxt(escaped ? maxComboHit : countComboHit);
        AddBonus(10f);
        rams++;
    }

    /// <summary>The ram counter: rams so far during a chase, full and green once it has ended.</summary>
    public void UpdateCrashedPoliceTxt() => UpdateCrashedPoliceTxt(countComboHit);

    void UpdateCrashedPoliceTxt(int rams)
    {
        PoliceDisplay.Instance?.startAnim_PoliceCrashCount();
        string n(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (startChase)
        {
            if (crashedPoliceLabel.Alive()) crashedPoliceLabel.color = policeCrashColor;
            Hud.SetText(crashed_police_txt, n(rams) + " / " + n(maxComboHit));
        }
        else
        {
            if (crashedPoliceLabel.Alive()) crashedPoliceLabel.color = greenColor;
            Hud.SetText(crashed_police_txt, n(maxComboHit) + " / " + n(maxComboHit));
        }
    }

    /// <summary>The police car met something: a traffic vehicle counts as rammed (once per switch-on of it).</summary>
    public void PoliceCarTouched(Collider other)
    {
        if (!startChase || !policeCarColl) return;
        var car = other.GetComponentInParent<MoveObject>();
        if (car == null || !car.car) return;
        // The vehicle's own contact rule reports the ram once per switch-on.
        car.OnCollisionEnter(new Collision { collider = policeCarColl!, thisCollider = other });
    }

    // ================= world shift =================

    /// <summary>World shift: a chasing car moves with the world.</summary>
    public void FloatingPrecisionPolice() => FloatingPrecisionPolice(instantFinder.WorldShift);

    public void FloatingPrecisionPolice(float shift)
    {
        policeStartPos.X += shift;
        if (!startChase || !policeTarget) return;
        policeTarget!.position += new Vector3(shift, 0f, 0f);
    }

    // ================= helpers =================

    /// <summary>The patrol was passed within the limit: 50 bonus points.</summary>
    public void PassedWithinLimit()
    {
        passedWithinLimit++;
        AddBonus(50f);
    }

    /// <summary>City: the patrol goes to one of its places after an escape or a pass within the limit.</summary>
    public void MovePatrolToSpawn() => PlaceAtRandom(PolicePatrol_OBJ, spawnPos);

    static PoliceDisplay? ChaseDisplay => PoliceDisplay.Instance;

    /// <summary>The chased bike's speed; with no bike, the speed the world measures of the player.</summary>
    internal static float ChasedSpeed(IChasedBike? bike) => bike?.speed ?? (playerPosition.Instance != null ? playerPosition.Instance.measuredSpeed : 0f);

    void AddBonus(float points)
    {
        Resolve<IPoliceScene>()?.BonusPointsAdd(points, true);
        bonusPaid += points;
    }

    void PlayBrake()
    {
        if (aSp_crash && audio_brake != null)
        {
            aSp_crash!.minDistance = 25f;
            aSp_crash.PlayOneShot(audio_brake);
        }
    }

    /// <summary>Plays the officer's shout once (the shout zone of the patrol).</summary>
    public void Audio_Shout()
    {
        if (aSp && audio_shout != null) aSp!.PlayOneShot(audio_shout);
    }

    static void PlaceAtRandom(GameObject? obj, Transform[] places, bool show = false)
    {
        if (!obj) return;
        var valid = places.Where(p => p).ToArray();
        if (valid.Length > 0)
        {
            var p = valid[GameRandom.Range(0, valid.Length)];
            obj!.transform.SetPositionAndRotation(p.position, p.rotation);
        }
        if (show) obj!.SetActive(true);
    }

    static void LogEvent(string name)
    {
        if (SettingsStore.HasKey(Keys.RconfLogBasicEvents)) cloud_init.Loganal(name);
    }
}
