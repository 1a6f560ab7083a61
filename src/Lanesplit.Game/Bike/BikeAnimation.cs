using System.Numerics;
using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The rider on the bike: animates the figure from the bike's speed, steering and ground contact, keeps hands
/// and feet on the bars and pegs, leans forward at speed, throws punches and kicks, and watches the road ahead
/// with a short ray — a hit throws the rider off as a ragdoll and, per game mode, puts the rider back later.
/// Traffic scooter riders carry the same component for the hand and foot placement only.
/// </summary>
public partial class BikeAnimation : Behaviour, Police.IChasedRider, Race.IRaceRider
{
    public static BikeAnimation? Instance;

    /// <summary>True while a punch or kick is under way (the close-pass scoring reads it).</summary>
    public static bool isHitOngoing;

    [Serializable]
    public class IKPointsClass
    {
        public Transform? rightHand, leftHand, rightFoot, leftFoot;
    }

    public Transform? myBike;
    public Transform? player;
    public Rigidbody? playerHips;
    public Transform? eventPoint;
    public int IgnoreMe = RideLayers.CrashRayIgnore;
    public float raycastLength = 1f;
    public float RestTime = 0.25f;
    public float timer;
    public bool updateStop = true;
    public Vector3 myPosition;
    Transform? _seat;
    public Quaternion myRotation = Quaternion.Identity;
    public IKPointsClass IKPoints = new();
    public bool ikActive = true;
    public float leanDegree = 20f;
    public float steer, speed;
    public bool grounded = true;
    public float groundedTime;
    public Transform? rHand, lHand, rFoot, lFoot;
    public Transform? rHandPunch, lHandPunch, rFootKick, lFootKick;
    public Vector3 rHandStartPos, lHandStartPos, rFootStartPos, lFootStartPos;
    public Collider? partOfMoto;
    public BoxCollider? collSupportAfterCrash;
    public AudioSource? crashSound, screamSound, voicesSound, metalhitSound;
    public AudioClip? crashClip;
    public AudioClip[] bodyHit = Array.Empty<AudioClip>();
    public GameObject? hitParticle, crashParticle;
    public int lvl_index;
    public bool isTraffic;

    public BikeControl? BikeScript;
    public Rigidbody? bikeRigid;
    public Animator? animator;

    /// <summary>Crash-ray hits since the scene started (for the run report and the tests).</summary>
    public int crashRayHits;
    /// <summary>What the crash ray hit last.</summary>
    public string lastCrashCause = "";

    bool Race.IRaceRider.isHitOngoing { get => isHitOngoing; set => isHitOngoing = value; }

    public override void Awake()
    {
        if (!isTraffic)
        {
            Instance = this;
            Provide<Police.IChasedRider>(this);
            Provide<Race.IRaceRider>(this);
        }
        if (myBike != null) BikeScript = myBike.GetComponent<BikeControl>();
        if (player != null)
        {
            animator = player.gameObject.GetComponent<Animator>();
            myPosition = player.localPosition;
            myRotation = player.localRotation;
            _seat = player.parent;
        }
        DisableRagdoll(false);
        if (myBike != null) bikeRigid = myBike.GetComponent<Rigidbody>();
        isHitOngoing = false;
    }

    public override void OnEnable()
    {
        if (!isTraffic) FloatingOrigin.Register(ShiftOrder.Other, OnWorldShift);
    }

    public override void OnDisable() => FloatingOrigin.Unregister(OnWorldShift);

    public override void Start()
    {
        lvl_index = SceneManager.GetActiveScene().buildIndex;
        if (isTraffic) return;
        var hips = playerHips != null ? playerHips.transform : player?.FindDeep("Hips");
        if (hips != null)
        {
            screamSound?.transform.SetParent(hips, true);
            voicesSound?.transform.SetParent(hips, true);
            metalhitSound?.transform.SetParent(hips, true);
        }
        if (rHand != null) rHandStartPos = rHand.localPosition;
        if (lHand != null) lHandStartPos = lHand.localPosition;
        if (rFoot != null) rFootStartPos = rFoot.localPosition;
        if (lFoot != null) lFootStartPos = lFoot.localPosition;
        if (myBike != null && animator != null && (myBike.gameObject.name is "Motorbike2" or "Motorbike3" or "Motorbike8"))
        {
            var alt = AnimatorController.Load(RiderAnimations.AlternativeSet);
            if (alt != null) animator.runtimeAnimatorController = alt;
        }
    }

    public override void OnDestroy()
    {
        if (isTraffic) return;
        if (Instance == this) Instance = null;
        Manager.gameOver = false;
    }

    // A thrown rider lies in world space, so it has to follow the world when it moves back.
    void OnWorldShift(float dx)
    {
        if (player == null || player.parent != null) return;
        var d = new Vector3(dx, 0f, 0f);
        player.position += d;
        foreach (var rb in player.gameObject.GetComponentsInChildren<Rigidbody>(true)) if (!rb.isKinematic) rb.position += d;
    }

    public override void Update()
    {
        if (isTraffic || BikeScript == null) return;
        float dt = Time.deltaTime;
        var bike = BikeScript;

        if (timer != 0f) timer = GameMath.Approach(timer, 0f, dt);

        // the crash ray
        raycastLength = 2.5f;
        if (!(Resolve<IPoliceRide>()?.catchedByPolice ?? false) && !bike.crashProtection && eventPoint != null)
        {
            if (Physics.Raycast(eventPoint.position, eventPoint.forward, out RaycastHit hit, raycastLength, ~IgnoreMe, QueryTriggerInteraction.Ignore) && lvl_index != 2)
            {
                crashRayHits++;
                lastCrashCause = hit.collider.gameObject.name;
                if (updateStop) Log.Info($"crash into {lastCrashCause} at speed {BikeScript.speed:0} (x {myBike?.position.X:0}, z {myBike?.position.Z:0.0})");
                CrashStartSettings();
            }
        }

        // back on the bike
        if (timer == 0f && !Manager.gameOver) PutBack();

        if (animator != null && animator.enabled) Animate(dt);
    }

    void PutBack()
    {
        var bike = BikeScript!;
        if (!updateStop)
        {
            updateStop = true;
            DisableRagdoll(false);
            if (animator != null) animator.enabled = true;
            if (player != null)
            {
                // Back where the rider sat when the ride began: the saved pose is measured from there.
                var body = _seat ? _seat : bike.bikeSetting.MainBody ?? myBike;
                player.SetParent(body, false);
                player.localPosition = myPosition;
                player.localRotation = myRotation;
            }
            if (partOfMoto != null) partOfMoto.enabled = true;
            if (collSupportAfterCrash != null) collSupportAfterCrash.enabled = false;
        }
        if (bike.crash)
        {
            if (lvl_index == 2 && (Resolve<IPoliceRide>()?.catchedByPolice ?? false)) Resolve<ICityManagerRide>()?.Police_Busted_Place();
            if (bikeRigid != null)
            {
                // A push of 10000 for one 0.02 s step.
                bikeRigid.AddForce(new Vector3(0f, 10000f * Time.fixedDeltaTime, 0f), ForceMode.Impulse);
                // Upright and facing down the road: the seat this component rides on tumbled with the bike, so
                // its own yaw may point anywhere (even back up the road).
                bikeRigid.MoveRotation(GameMath.EulerRotation(0f, RoadYaw(bike), 0f));
            }
            bike.crash = false;
        }
    }

    /// <summary>The way the road runs where the bike rides: the heading it started the ride with.</summary>
    static float RoadYaw(BikeControl bike) => GameMath.EulerAngles(bike.myRotationBike).Y;

    void Animate(float dt)
    {
        var bike = BikeScript!;
        if (bike.speed > 50f && bike.grounded) steer = bike.steer;
        else steer = GameMath.Approach(steer, 0f, 10f * dt);

        if (bike.grounded) { grounded = true; groundedTime = 2f; }
        else
        {
            groundedTime = GameMath.Approach(groundedTime, 0f, 10f * dt);
            if (groundedTime == 0f) grounded = false;
        }

        speed = bike.currentGear == 0 && bike.Backward ? -bike.speed : bike.speed;
        animator!.SetFloat("speed", speed);
        animator.SetFloat("right", steer);
        animator.SetBool("grounded", grounded);

        if (player != null)
        {
            var q = player.localRotation;
            if ((bike.speed > 100f || bike.wheelieOngoing) && grounded)
                player.localRotation = GameMath.RotateTowards(q, GameMath.EulerRotation(leanDegree, q.Y, q.Z), 20f * dt);
            else if (q.X > 0f)
                player.localRotation = GameMath.RotateTowards(q, GameMath.EulerRotation(0f, q.Y, q.Z), 15f * dt);
        }
    }

    /// <summary>Hand and foot placement, after the animation pass (called from the rider figure's IK hook).</summary>
    public void OnRiderIK(Animator a)
    {
        if (!ikActive)
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            return;
        }
        foreach (var g in AllGoals)
        {
            a.SetIKPositionWeight(g, 1f);
            a.SetIKRotationWeight(g, 1f);
        }
        Place(a, AvatarIKGoal.LeftHand, IKPoints.leftHand);
        float bikeSpeed = BikeScript?.speed ?? 0f;
        if (speed > -1f)
        {
            Place(a, AvatarIKGoal.RightHand, IKPoints.rightHand);
            Place(a, AvatarIKGoal.RightFoot, IKPoints.rightFoot);
            if (bikeSpeed > 10f || isTraffic) Place(a, AvatarIKGoal.LeftFoot, IKPoints.leftFoot);
            else a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 0f);
        }
        else
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKPositionWeight(AvatarIKGoal.RightFoot, 0f);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, isTraffic ? 1f : 0f);
            if (isTraffic) Place(a, AvatarIKGoal.LeftFoot, IKPoints.leftFoot);
        }
    }

    static readonly AvatarIKGoal[] AllGoals = { AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand, AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot };

    static void Place(Animator a, AvatarIKGoal g, Transform? t)
    {
        if (t == null) { a.SetIKPositionWeight(g, 0f); a.SetIKRotationWeight(g, 0f); return; }
        a.SetIKPosition(g, t.position);
        a.SetIKRotation(g, t.rotation);
    }

    // ---- ragdoll ----

    /// <summary>Every body under the rider simulated (true) or carried by the animation (false).</summary>
    public void DisableRagdoll(bool active)
    {
        if (player == null) return;
        var rig = player.gameObject.GetComponent<RiderRagdoll>();
        if (rig != null)
        {
            var body = rig.SetSimulated(active, bikeRigid?.velocity ?? Vector3.Zero);
            if (active) playerHips = body;
        }
        foreach (var rb in player.gameObject.GetComponentsInChildren<Rigidbody>(true))
            if (!rb.destroyed) rb.isKinematic = !active;
        foreach (var c in player.gameObject.GetComponentsInChildren<Collider>(true)) c.enabled = active;
    }

    public void disableRagdoll()
    {
        DisableRagdoll(true);
        if (animator != null) animator.enabled = false;
        if (playerHips != null)
        {
            playerHips.isKinematic = false;
            playerHips.AddForce(new Vector3(-1000f, 1000f, 0f), ForceMode.Impulse);
        }
    }
}
