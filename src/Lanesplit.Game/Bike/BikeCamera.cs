/*
 * Sets up the ride camera from stored settings and the selected bike, switches between the chase
 * and inside views, puts a fallen or lost bike upright, and builds readout text. Awake publishes
 * the camera, and Start then finds the bike and copies its view list, which the view switching
 * relies on. Enabling hooks the input step that can call CameraSwitch and PoliceLightSwitch;
 * disabling unhooks it and the world-shift handler. BikeControl reaches the camera through
 * Instance, asking for a righting on each frame the bike lies on its side, so the righting path
 * has its own guards against repeats.
 */
#pragma warning disable CS8981
using System.Numerics;
using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The ride camera: follows the bike behind or from the rider's eyes, runs the dashboard and the speed effects,
/// turns a lost bike back onto the road, and hosts the ride-control entry points the buttons and keys call.
/// </summary>
public partial class BikeCamera : Behaviour, Race.IRaceCamera, World.ICameraPitch
{
    public static BikeCamera? Instance;

    [Serializable]
    public class BikeUIClass
    {
        public Text? speedText;
    }

    // ---- configuration ----
    public float highSpeedCap = 100f;
    /// <summary>
    /// Factors applied to a speed in km/h; Start copies one into speedUnit. At 100 km/h the mph
    /// factor gives about 62.
    /// </summary>
    public float kmh = 1f, mph = 0.6213712f;
    public float smooth = 0.3f;
    public float distance = 5f;
    public float distanceCamWheelie = 2.5f;
    public float height = 1f;
    public float Angle = 20f;
    public int lineOfSightMask = LayerMask.Nothing;
    public float fovStartValue = 60f, fovSpeedAdjust = 6f, minFov = 60f, maxFov = 100f;
    public float nitroChargeLimit = 10f;

    public GameObject? moto1, moto2, moto3, moto4, moto5, moto6, moto7, moto8, moto9;
    public GameObject? SpeedometerGUI;
    public GameObject? NitroRing;
    public GameObject? HighSpeed_Panel, HighSpeed_Content;
    public Text? HighSpeedDialog;
    public BikeUIClass BikeUI = new();
    public GameObject? Cam_Map, Cam_Moto;
    public ParticleSystem? speedParticle;
    public AudioSource? aS_wind;
    public AudioClip? rotSound;
    public AudioSource? rotSource;
    public CameraShake? shake;
    public GameObject? playerHead, playerHips;

    // ---- run-time state ----
    public Transform? target;
    public BikeControl? bikeScript;
    public Rigidbody? bikeRigid;
    /// <summary>
    /// 0 is the chase view; 1 up to cameraSwitchView.Count are the bike's own inside views.
    /// </summary>
    public int Switch;
    public bool isInsideCam;
    public float speedUnit = 1f;
    public string speedUnitText = "\nKM/H", speedUnitTextShort = " KM/H";
    public int currentSpeed;
    public string gearst = "";
    public float tachoOneLine;
    public float tachoValue;
    public int tachoValRound;
    public string tachoString = "";
    public float defaultDistance;
    public float tempDistance;
    public float distanceDiffRound;
    public bool boostCamera;
    public float yVelocity;
    public float camStartPosZ;
    public Quaternion camStartRot = Quaternion.Identity;
    public float startPosZ_InCam;
    public float cameraPosZ;
    public bool isHighSpeed;
    bool Race.IRaceCamera.isHighSpeed => isHighSpeed;
    float World.ICameraPitch.cameraPitch => Angle;
    public bool doOnceHS;
    public float guiTime;
    public float textTime;
    public bool doOnceRP;
    public float td;
    /// <summary>
    /// Anything but 0 makes RestBike return without acting; a righting sets it to 2.
    /// </summary>
    public float restTime;
    public bool stopMassRest;
    public bool stopMassFind;
    public GameObject? speedometerParent;
    public Text? speedometerTxt, gearTxt, tachoTxt;
    public GameObject? mapRadar;

    // input state
    public float amount_prefs = 1f;
    public float amount_fixed;
    public int PLValue;

    public Camera? cam;
    public List<Transform> cameraSwitchView = new();
    public GameObject? player_city, player_streetracer;
    bool _lookedUpInside;
    /// <summary>
    /// True while a righting is being waited for, so that repeated requests do not stack up
    /// coroutines.
    /// </summary>
    bool _restWaiting;

    public override void Awake()
    {
        Instance = this;
        Provide<Race.IRaceCamera>(this);
        Provide<World.ICameraPitch>(this);
    }

    public override void OnDestroy()
    {
        // Cleared only if it still points here: another camera's Awake may already have taken the
        // place, and its reference must survive.
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        cam = GetComponent<Camera>();
        // Must follow the camera lookup: the culling calls go through cam and do nothing while it
        // is null.
        CameraSwitchSettings();
        // Only the presence of the key counts, not its value.
        if (SettingsStore.HasKey(Keys.Mph)) { speedUnit = mph; speedUnitText = "\nMPH"; speedUnitTextShort = " MPH"; }
        else { speedUnit = kmh; speedUnitText = "\nKM/H"; speedUnitTextShort = " KM/H"; }

        var motos = new[] { moto1, moto2, moto3, moto4, moto5, moto6, moto7, moto8, moto9 };
        int sel = SettingsStore.GetInt(Keys.SelectedBike);
        // Index 0 is moto1 and 8 is moto9. An index out of range or an empty slot leaves target as
        // it was, and with a null target the bike lookups below are skipped.
        if (sel >= 0 && sel <= 8 && motos[sel] != null) target = motos[sel]!.transform;

        camStartPosZ = transform.position.Z;
        camStartRot = transform.rotation;
        if (target != null)
        {
            bikeScript = target.GetComponent<BikeControl>();
            bikeRigid = target.GetComponent<Rigidbody>();
        }
        if (bikeScript != null)
        {
            // A copy, so changes to the camera's list do not reach the bike's settings.
            cameraSwitchView = new List<Transform>(bikeScript.bikeSetting.cameraSwitchView);
            player_city = bikeScript.player_city;
            player_streetracer = bikeScript.player_streetracer;
            // One twenty-sixth of the shift-up speed: a bike that shifts up at 7800 rpm gets 300
            // rpm per part.
            tachoOneLine = bikeScript.bikeSetting.shiftUpRPM / 26f;
        }
        defaultDistance = distance;
        if (cameraSwitchView.Count > 0) startPosZ_InCam = cameraSwitchView[0].localPosition.Z;
        Steer_Sensitivity();
        FloatingOrigin.Register(ShiftOrder.Other, OnWorldShift);
    }

    public override void OnDisable()
    {
        FloatingOrigin.Unregister(OnWorldShift);
        StopInputSteps();
    }

    public override void OnEnable() => StartInputSteps();

    /// <summary>
    /// The bike has just been moved by the same dx, 3600 from ShiftWorld, so moving the camera
    /// along keeps its offset from the bike and the jump does not show.
    /// </summary>
    void OnWorldShift(float dx) => transform.position += new Vector3(dx, 0f, 0f);

    public void PoliceLightSwitch()
    {
        // The true argument also finds lights on inactive objects. Without a target or lights,
        // PLValue stays unchanged.
        var pl = target != null ? target.gameObject.GetComponentInChildren<PoliceLights>(true) : null;
        if (pl == null) return;
        PLValue = PLValue == 0 ? 1 : 0;
        pl.activeLight = PLValue == 1;
    }

    public void Steer_Sensitivity()
    {
        float v = SettingsStore.GetFloat(Keys.SteerSensitivity);
        // A stored 0 is taken as 1, because BikeSteer uses this as the size of every steer and 0
        // would leave the buttons without effect.
        amount_prefs = v == 0f ? 1f : v;
    }

    /// <summary>
    /// With Cam_Moto switched off here, RestartCar ignores requests until MapCam_Off brings it
    /// back.
    /// </summary>
    public void MapCam()
    {
        bikeScript?.StopPointEventsWhenCrash();
        Cam_Map?.SetActive(true);
        Cam_Moto?.SetActive(false);
        mapRadar?.SetActive(true);
    }

    public void MapCam_Off()
    {
        Cam_Map?.SetActive(false);
        Cam_Moto?.SetActive(true);
        mapRadar?.SetActive(false);
        Resolve<ICityManagerRide>()?.ShowInterstitial_ExitMap();
    }

    // ---- views ----

    public void CameraSwitch()
    {
        Switch++;
        // With two inside views the order is 0, 1, 2, then 3 exceeds the count and wraps to 0.
        // With no views it stays at 0.
        if (Switch > cameraSwitchView.Count) Switch = 0;
        if (Switch == 0)
        {
            ApplyChase();
            // One key is written and the other deleted, so just one of the two exists after a
            // switch. BikeControl also checks for Switch1 at a crash, to show the rider's body
            // again.
            SettingsStore.SetString(Keys.Switch0, "sw0");
            SettingsStore.DeleteKey(Keys.Switch1);
        }
        else
        {
            ApplyInside();
            SettingsStore.SetString(Keys.Switch1, "sw1");
            SettingsStore.DeleteKey(Keys.Switch0);
        }
    }

    public void CameraSwitchSettings()
    {
        // Chase wins when both keys or neither exist; inside needs Switch1 alone.
        if (SettingsStore.HasKey(Keys.Switch0) || !SettingsStore.HasKey(Keys.Switch1))
        {
            Switch = 0;
            ApplyChase();
        }
        else
        {
            // Only chase or inside is stored, not which inside view, so a player who left in view
            // 2 comes back in view 1.
            Switch = 1;
            ApplyInside();
        }
    }

    /// <summary>
    /// Sets every part of the chase state, whatever view came before: the rider's body is drawn and
    /// the separate hands layer hidden. ApplyInside is its mirror and the two must be kept in step.
    /// </summary>
    void ApplyChase()
    {
        isInsideCam = false;
        speedometerParent?.SetActive(false);
        SpeedometerGUI?.SetActive(true);
        if (shake != null) shake.falloff = false;
        CullPlayerObject_Off();
        CullHandsObject();
    }

    void ApplyInside()
    {
        isInsideCam = true;
        speedometerParent?.SetActive(true);
        SpeedometerGUI?.SetActive(false);
        if (shake != null) shake.falloff = true;
        CullPlayerObject();
        CullHandsObject_Off();
    }

    /// <summary>
    /// Changes the number only; panels, culling and the stored choice stay as last applied.
    /// </summary>
    public void CameraSwitch_ResultsPanel() => Switch = 2;

    public void CullPlayerObject() => cam?.SetLayerCulled(RideLayers.PlayerObject, true);
    public void CullPlayerObject_Off() => cam?.SetLayerCulled(RideLayers.PlayerObject, false);
    public void CullHandsObject() => cam?.SetLayerCulled(RideLayers.HandsObject, true);
    public void CullHandsObject_Off() => cam?.SetLayerCulled(RideLayers.HandsObject, false);

    public void Hide_Head() => SetHead(0.1f, 130f, 1.3f);
    public void Show_Head() => SetHead(1f, 13f, 0.13f);

    /// <summary>
    /// A sphere collider grows with its transform's scale, so the radius is given ten times larger
    /// when the head is shrunk to a tenth: 0.1 × 1.3 and 1 × 0.13 both come to 0.13, and the head's
    /// collision size stays the same.
    /// </summary>
    void SetHead(float scale, float cityRadius, float radius)
    {
        if (playerHead == null) return;
        playerHead.transform.localScale = new Vector3(scale, scale, scale);
        var sc = playerHead.GetComponent<SphereCollider>();
        if (sc != null) sc.radius = (Resolve<ISkinsRide>()?.IsCitySkin ?? false) ? cityRadius : radius;
    }

    // ---- turning back and righting ----

    public void RestartCar()
    {
        if (Cam_Moto == null || Cam_Moto.activeInHierarchy) StartCoroutine(RestCar_Count());
    }

    System.Collections.IEnumerator RestCar_Count()
    {
        if (_restWaiting) yield break;
        _restWaiting = true;
        yield return new WaitForSeconds(3f);
        // Checked again after the wait, since BikeControl updates the flag each frame and the bike
        // may be upright by now.
        if (bikeScript != null && bikeScript.motoOnTheRoof) RestBike();
        _restWaiting = false;
    }

    public void RestBike()
    {
        if (restTime != 0f || bikeRigid == null) return;
        StandOnGround();
        // A force of 500000 for one 0.02 s step.
        bikeRigid.AddForce(new Vector3(0f, 500000f * Time.fixedDeltaTime, 0f), ForceMode.Impulse);
        // Keeps only the camera's heading, with pitch and roll at zero, so the bike stands upright
        // facing the way the camera looks.
        bikeRigid.MoveRotation(GameMath.EulerRotation(0f, transform.eulerAngles.Y, 0f));
        restTime = 2f;
    }

    /// <summary>What the righting looks for under the bike: anything solid but the bike and its rider.</summary>
    const int GroundMask = Physics.DefaultRaycastLayers & ~(RideLayers.CrashRayIgnore & ~(1 << RideLayers.Road));

    // A crashed bike rests on its solid wheels only, so on its back its frame hangs below them; turned upright
    // where it lies, its wheels would sink into the road and it would drop through. It is lifted first to stand
    // at its ride height on the ground under it (looked for from just above it, so a bridge or roof over it is
    // not taken for the ground).
    void StandOnGround()
    {
        var p = bikeRigid!.position;
        // The ray starts 1 above the bike and is 4 long, so it finds ground down to 3 below. With
        // no hit the bike is left at its height.
        if (!Physics.Raycast(p + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out RaycastHit hit, 4f, GroundMask, QueryTriggerInteraction.Ignore)) return;
        float y = hit.point.Y + BikeModels.RestHeight + 0.05f;
        // Only ever raises the bike; one already higher than its ride height is not pulled down.
        if (p.Y < y) bikeRigid.position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// Keeps the current x and takes height, lane and rotation from the start pose. Transform and
    /// body are both written so they agree at once; the velocity is left alone, unlike in
    /// Restart_Bike_Position.
    /// </summary>
    void TurnBikeBack()
    {
        if (target == null || bikeScript == null) return;
        var p = new Vector3(target.position.X, bikeScript.myPositionBike.Y, bikeScript.myPositionBike.Z);
        target.rotation = bikeScript.myRotationBike;
        target.position = p;
        if (bikeRigid != null) { bikeRigid.position = p; bikeRigid.rotation = bikeScript.myRotationBike; }
    }

    public void Restart_Bike_Position()
    {
        if (target == null || bikeScript == null) return;
        // With the default Angle of 20 the pitch becomes -40.
        transform.eulerAngles = new Vector3(Angle - 60f, 270f, 0f);
        // Back on the start lane at the current x; the start pose's own x is not added.
        var start = bikeScript.myPositionBike;
        var p = new Vector3(target.position.X, start.Y, start.Z);
        target.rotation = bikeScript.myRotationBike;
        target.position = p;
        if (bikeRigid != null) { bikeRigid.position = p; bikeRigid.rotation = bikeScript.myRotationBike; bikeRigid.velocity = Vector3.Zero; }
        PlayRotSound();
    }

    void PlayRotSound()
    {
        if (rotSource != null && rotSound != null) rotSource.PlayOneShot(rotSound);
    }

    // The banner's texts by tenths of a second, made once each: the banner changes ten times a second for as
    // long as the bike stays fast, and a ride should not make a new string for every one.
    static readonly Dictionary<int, string> BannerTexts = new();
    /// <summary>
    /// 6000 tenths cover ten minutes of distinct times; once full, further texts are built each
    /// time and not kept.
    /// </summary>
    const int MaxBannerTexts = 6000;

    static string BannerText(float t)
    {
        // Floors to tenths just as FormatTime does, so times sharing a key share a text: 12.31 and
        // 12.38 both give 123 and "12.3".
        int key = (int)MathF.Floor(10f * t);
        if (BannerTexts.TryGetValue(key, out var text)) return text;
        text = "<mspace=5.5>" + FormatTime(t) + "</mspace>";
        if (BannerTexts.Count < MaxBannerTexts) BannerTexts[key] = text;
        return text;
    }

    // The speed readout's texts, made once per speed and unit.
    static readonly string?[] SpeedTexts = new string?[512];
    static string? _speedTextsUnit;

    static string SpeedText(int speed, string unit)
    {
        // The stored texts contain the unit, so a change of unit makes all of them stale.
        if (unit != _speedTextsUnit) { Array.Clear(SpeedTexts); _speedTextsUnit = unit; }
        // As an unsigned number a negative speed becomes huge, so this one test catches both below
        // 0 and above 511; such texts are built without being stored.
        if ((uint)speed >= (uint)SpeedTexts.Length) return "<mspace=6.5>" + speed + "</mspace> " + unit;
        return SpeedTexts[speed] ??= "<mspace=6.5>" + speed + "</mspace> " + unit;
    }

    public static string FormatTime(float t)
    {
        int whole = (int)MathF.Floor(t);
        // Cuts off rather than rounds: 9.99 gives floor(99.9) = 99, then 99 % 10 = 9, so "9.9" and
        // not "10.0".
        int tenths = (int)(MathF.Floor(10f * t) % 10f);
        return string.Format("{0:0}.{1:0}", whole, tenths);
    }

    public float AdjustLineOfSight(Vector3 origin, Vector3 direction)
    {
        // An empty mask, the default, skips the ray and gives the full distance. Otherwise the
        // nearest hit within that distance shortens it.
        if (lineOfSightMask != 0 && Physics.Raycast(origin, direction, out RaycastHit hit, distance, lineOfSightMask))
            return hit.distance;
        return distance;
    }
}
