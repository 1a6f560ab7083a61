/*
 * Runs a traffic vehicle from switch-on to switch-off and back. SwitchOn sets heading, lights and
 * flags from the position and direction the spawner assigned beforehand, and undoes an earlier
 * crash. Update then checks height, drives, advances the timers and finally decides on pooling and
 * sound by distance to the player. Timers hold −1 when idle, and StopRoutines resets them
 * together. A crash sets collisionStopEverything and stopMultipleCrash, which halt driving and
 * hold off distance pooling until the crash timer returns the vehicle. Travel with the player runs
 * toward negative x, so a larger x means further behind.
 */
using System.Numerics;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.World;

/// <summary>
/// A traffic vehicle of the highway: drives straight at a constant speed in its lane, may change lane once,
/// hoots and flashes once when oncoming and something is ahead, crashes into a free physical body when hit
/// or knocked off the road, and goes back into the pool once it is well behind the player. The spawner
/// switches it on again at a new spot, so every switch-on starts it clean.
/// </summary>
public sealed class MoveObject : Behaviour
{
    // ---- template data ----
    public bool car;
    /// <summary>
    /// Gates lane changes and also the crash on contact with the bike.
    /// </summary>
    public bool switchLine;
    public float vehicleLength = 6f;
    public bool sameDirection = true;
    public int trafficSpeed = 50;
    /// <summary>
    /// Changes during a ride: PerformCrash sets it, Update then stops driving, and the next
    /// SwitchOn reads it to know there is a crash to undo.
    /// </summary>
    public bool collisionStopEverything;
    public GameObject? lightLeft, lightRight;
    public GameObject? frontLights, rearLights;
    public GameObject? fireExplosions;
    public AudioClip? horn, explosion, scooter_hey, engine_default;
    public Animator? _animator;
    public bool isCharacterInside;
    public int IgnoreMe;

    // ---- run-time state ----
    public bool isMovingLeft, isMovingRight;
    /// <summary>
    /// Target z of the lane change in progress; meaningful only while isMovingLeft or isMovingRight
    /// is set.
    /// </summary>
    public float nextPos;
    public bool blinkFront;
    public bool stopMultipleCrash;
    public bool isCrashWithBike;
    public bool doOnce;
    /// <summary>
    /// Tracks whether the sound was last switched on, so Parts.SetSound is called only when the
    /// vehicle enters or leaves hearing range.
    /// </summary>
    public bool doOnceAs;
    /// <summary>
    /// Stays true after the first switch-on, because from then on the transform already carries a
    /// travel heading.
    /// </summary>
    public bool onceSpawned;
    /// <summary>
    /// Pose at the last switch-on, taken after the heading was set; restored after a crash or an
    /// interrupted lane change.
    /// </summary>
    public Vector3 spawnPos;
    public Quaternion spawnRot = Quaternion.Identity;
    public float behindPlayer;
    public Vector3 startPos;
    public AudioSource? audioSource, aStraffic;

    /// <summary>Oncoming vehicles drive at this speed (units per second).</summary>
    public const float OncomingSpeed = 15f;
    public const float SwitchOffBehind = 45f;

    // The vehicle's routines run as timers in its frame update, so a ride allocates nothing per frame.
    float _laneWait = -1f;          // otherLine: seconds until the lane-change probe, −1 when not pending
    float _leftBlink = -1f, _rightBlink = -1f;
    float _hornTime = -1f;          // blinkLights: seconds since it started, −1 when not running
    float _crashTime = -1f;         // DisableAfterCrash: seconds since the crash, −1 when not running
    VehicleParts? _parts;

    /// <summary>The lane-change routine is waiting for its probe.</summary>
    public bool laneChangePending => _laneWait >= 0f;
    public bool hornRunning => _hornTime >= 0f;
    public bool crashRunning => _crashTime >= 0f;

    VehicleParts Parts => _parts ??= new VehicleParts(this);

    public override void Awake()
    {
        Parts.TakeEngineClip();
    }

    public override void OnEnable() => SwitchOn();

    /// <summary>
    /// The helper is built around its owner, so a clone drops the reference and builds one for
    /// itself on next use.
    /// </summary>
    protected override void OnCloned(Component original) => _parts = null;

    public override void OnDisable() => StopRoutines();

    void SwitchOn()
    {
        StopRoutines();
        // One switch-on in three schedules a lane change, and only for a car that may switch
        // lanes.
        if (GameRandom.Range(0, 3) == 0 && car && switchLine) _laneWait = GameRandom.Range(5f, 9f);
        if (car && switchLine)
        {
            SetActive(lightLeft, false);
            SetActive(lightRight, false);
        }
        if (car)
        {
            // Rounded to whole degrees so that the exact comparisons below hold despite small
            // float errors.
            float heading = MathF.Round(transform.eulerAngles.Y, MidpointRounding.ToEven);
            if (sameDirection)
            {
                // The first switch-on turns the template a quarter; later ones only flip a vehicle
                // facing the wrong way. With a template yaw of 0, a same-direction car stands at
                // −90, and reuse as oncoming turns it 180 to reach 90.
                if (!onceSpawned) transform.Rotate(0f, -90f, 0f, true);
                else if (heading == 90f || heading == -270f) transform.Rotate(0f, 180f, 0f, true);
            }
            else
            {
                if (!onceSpawned) transform.Rotate(0f, 90f, 0f, true);
                else if (heading == -90f || heading == 270f) transform.Rotate(0f, 180f, 0f, true);
            }
            bool night = weatherController.NightLighting;
            Front_lights(night && !sameDirection);
            Rear_lights(night && sameDirection);
        }
        blinkFront = isMovingLeft = isMovingRight = doOnce = isCrashWithBike = false;
        onceSpawned = true;
        spawnPos = transform.position;
        spawnRot = transform.rotation;
        // Only a vehicle that crashed in its last use needs its body, animator, fire and engine
        // sound restored.
        if (collisionStopEverything)
        {
            Parts.SetFree(false);
            collisionStopEverything = false;
            stopMultipleCrash = false;
            SetActive(fireExplosions, false);
            Parts.SetAnimator(true);
            Parts.PlayEngineLoop();
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (!collisionStopEverything)
        {
            var pos = transform.position;
            // Leaving the height band of ±0.1 counts as being knocked off the road. The crash sets
            // collisionStopEverything, so the second check below skips driving in this same frame.
            if (pos.Y >= 0.1f || pos.Y <= -0.1f) PerformCrash();
        }
        if (!collisionStopEverything)
        {
            if (car)
            {
                var fwd = transform.forward;
                if (!sameDirection && !blinkFront && Parts.SomethingAhead(transform.position + new Vector3(0f, 0.8f, 0f), fwd, 40f))
                    blinkLights();
                // The default trafficSpeed of 50 gives 20 units per second.
                float v = sameDirection ? trafficSpeed / 2.5f : OncomingSpeed;
                transform.position += fwd * (dt * v);
            }
            if (isMovingLeft && transform.position.Z > nextPos)
            {
                // Sideways speed is 3 units per second, so a 4-unit lane change takes about 1.3 s;
                // reaching or passing nextPos ends it.
                transform.position += -transform.right * (3f * dt);
                if (transform.position.Z <= nextPos) { isMovingLeft = false; SetActive(lightLeft, false); }
            }
            if (isMovingRight && transform.position.Z < nextPos)
            {
                transform.position += transform.right * (3f * dt);
                if (transform.position.Z >= nextPos) { isMovingRight = false; SetActive(lightRight, false); }
            }
        }

        RunRoutines(dt);
        // The crash timer may just have switched the vehicle off, so the distance and sound steps
        // must not run on it.
        if (!gameObject.activeInHierarchy) return;

        float px = playerPosition.Instance != null ? playerPosition.Instance.playerPosXstatic : 0f;
        behindPlayer = transform.position.X - px;
        // A wreck is exempt here and leaves through its crash timer instead.
        if (behindPlayer > SwitchOffBehind && !stopMultipleCrash)
        {
            if (isMovingLeft || isMovingRight) transform.SetPositionAndRotation(spawnPos, spawnRot);
            Switch_Off();
            return;
        }
        // At exactly 30 or −50 neither branch applies and the sound keeps its state.
        if (behindPlayer > -50f && behindPlayer < 30f && !doOnceAs) { doOnceAs = true; Parts.SetSound(true); }
        else if ((behindPlayer > 30f || behindPlayer < -50f) && doOnceAs) { doOnceAs = false; Parts.SetSound(false); }
    }

    void RunRoutines(float dt)
    {
        if (_laneWait >= 0f)
        {
            _laneWait -= dt;
            if (_laneWait < 0f) { _laneWait = -1f; otherLineProbe(); }
        }
        if (_leftBlink >= 0f) TickBlink(ref _leftBlink, isMovingLeft, lightLeft, dt);
        if (_rightBlink >= 0f) TickBlink(ref _rightBlink, isMovingRight, lightRight, dt);
        if (_hornTime >= 0f)
        {
            float before = _hornTime;
            _hornTime += dt;
            // Comparing the time before and after the step makes this happen once at any frame
            // rate: 0.24 to 0.26 crosses the mark. At night the front lights stay on.
            if (before < 0.25f && _hornTime >= 0.25f && !weatherController.NightLighting) Front_lights(false);
            if (_hornTime >= 0.75f)
            {
                _hornTime = -1f;
                Parts.PlayEngineLoop();
                Parts.PlayScooterHey();
            }
        }
        if (_crashTime >= 0f)
        {
            _crashTime += dt;
            if (_crashTime >= 6f) DisableAfterCrash();
        }
    }

    /// <summary>
    /// Toggles the lamp every 0.25 s and carries the remainder over: 0.24 plus 0.02 toggles and
    /// leaves 0.01. The timer ends itself once the move is over; switching the lamp off is left to
    /// the code that ended the move.
    /// </summary>
    static void TickBlink(ref float timer, bool moving, GameObject? light, float dt)
    {
        if (!moving) { timer = -1f; return; }
        timer += dt;
        if (timer < 0.25f) return;
        timer -= 0.25f;
        if (light != null) light.SetActive(!light.activeSelf);
    }

    /// <summary>Lane change: the probe after the wait; gives up on a busy side, the centre line or oncoming traffic.</summary>
    void otherLineProbe()
    {
        bool left = GameRandom.Range(0, 2) == 0;
        var pos = transform.position;
        float z0 = pos.Z;
        var side = left ? -transform.right : transform.right;
        bool free = true;
        float L = vehicleLength;
        for (int i = 0; i < 5 && free; i++)
        {
            // Five probes run along x from one length ahead to one length behind: for length 6 the
            // offsets are 6, 3, 0, −3 and −6.
            float dx = L - i * (L / 2f);
            var origin = new Vector3(pos.X + dx, pos.Y + 0.5f, pos.Z);
            if (Parts.SideBlocked(origin, side, 4f, IgnoreMe)) free = false;
        }
        var spawner = CarSpawner.Instance;
        bool twoWay = spawner != null && spawner.leftSameDirection != spawner.rightSameDirection;
        // With opposite directions on the two road halves, a 4-unit move must not cross z = 0:
        // going left from 2 would end at −2. Giving up leaves no timer, so there is no retry
        // unless otherLine is called or a later switch-on draws one.
        if (twoWay && ((left && z0 > 0f && z0 < 4f) || (!left && z0 > -4f && z0 < 0f))) return;
        if (!free || !sameDirection) return;
        if (left)
        {
            // Already in the outer lane: from z = −6 the move would end at −10.
            if (z0 <= -5.8f) return;
            isMovingLeft = true;
            nextPos = z0 - 4f;
            SetActive(lightLeft, true);
            _leftBlink = 0f;
        }
        else
        {
            if (z0 >= 5.8f) return;
            isMovingRight = true;
            nextPos = z0 + 4f;
            SetActive(lightRight, true);
            _rightBlink = 0f;
        }
    }

    /// <summary>Starts the lane-change routine now (the probe comes after its 5–9 s wait).</summary>
    public void otherLine() => _laneWait = GameRandom.Range(5f, 9f);

    /// <summary>Horn and flash of an oncoming vehicle: once per switch-on.</summary>
    public void blinkLights()
    {
        // Set at once so that Update does not restart the horn while something stays ahead;
        // SwitchOn clears it.
        blinkFront = true;
        Parts.PlayHorn();
        Front_lights(true);
        _hornTime = 0f;
    }

    public void Front_lights(bool on) => SetActive(frontLights, on);
    public void Rear_lights(bool on) => SetActive(rearLights, on);

    /// <summary>
    /// Reached from the height check, a bike hit or an overlap with other traffic; repeated calls
    /// do nothing until SwitchOn clears the guard. Callers that hit the bike must set
    /// isCrashWithBike first, since it is read here to schedule the scream.
    /// </summary>
    public void PerformCrash()
    {
        if (stopMultipleCrash) return;
        Parts.SetFree(true);
        collisionStopEverything = true;
        SetActive(fireExplosions, true);
        Parts.SetAnimator(false);
        Parts.PlayExplosion();
        if (isCharacterInside) Parts.RiderRagdoll();
        _crashTime = 0f;
        stopMultipleCrash = true;
        if (isMovingLeft || isMovingRight)
        {
            isMovingLeft = isMovingRight = false;
            SetActive(lightLeft, false);
            SetActive(lightRight, false);
        }
        if (isCrashWithBike) Invoke(Audio_ClosePass_Scream_Delayed, 0.4f);
    }

    void Audio_ClosePass_Scream_Delayed() => Resolve<IRaceManagerWorld>()?.Audio_ClosePass_Scream();

    /// <summary>
    /// Runs 6 s after the crash. The vehicle is switched off before it goes back to its spawn pose,
    /// and the crash flags stay set so the next SwitchOn can undo the crash.
    /// </summary>
    void DisableAfterCrash()
    {
        _crashTime = -1f;
        if (stopMultipleCrash)
        {
            Switch_Off();
            transform.SetPositionAndRotation(spawnPos, spawnRot);
        }
        StopRoutines();
    }

    /// <summary>Stops every routine and puts the vehicle back into the pool.</summary>
    public void Switch_Off()
    {
        StopRoutines();
        StopAllCoroutines();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Also cancels a pending scream, so nothing delayed carries over into the vehicle's next use.
    /// </summary>
    void StopRoutines()
    {
        _laneWait = _leftBlink = _rightBlink = _hornTime = _crashTime = -1f;
        CancelInvoke();
    }

    /// <summary>World shift: the vehicle moves with the world by exactly the shift, so it keeps its place by the bike.</summary>
    public void ResetPos_FloatingPrecision_Cars() => ResetPos_FloatingPrecision_Cars(instantFinder.WorldShift);

    public void ResetPos_FloatingPrecision_Cars(float shift)
    {
        startPos = transform.position;
        transform.position = startPos + new Vector3(shift, 0f, 0f);
        // The stored spawn pose must shift too, or a later restore would put the vehicle at a
        // place from before the shift.
        spawnPos.X += shift;
        Parts.AfterTeleport();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.name != "road" && other.CompareTag(Tags.Bike) && switchLine && gameObject.activeInHierarchy)
        {
            isCrashWithBike = true;
            PerformCrash();
        }
        // Reported once per switch-on, since SwitchOn clears doOnce.
        if (other.CompareTag(Tags.PoliceCar) && !doOnce)
        {
            doOnce = true;
            Resolve<IPoliceWorld>()?.TrafficHit(this);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (collisionStopEverything || !other.CompareTag(Tags.TrafficCar)) return;
        // Ignores contact between the vehicle's own colliders.
        if (other.GetComponentInParent<MoveObject>() == this) return;
        var spawner = CarSpawner.Instance;
        // During the opening burst, or once cp_tutorial_done is true, an overlapping vehicle is
        // quietly returned to the pool instead of crashing.
        if ((spawner != null && spawner.startSpawn) || (Resolve<IRaceManagerWorld>()?.cp_tutorial_done ?? false)) Switch_Off();
        else PerformCrash();
    }

    /// <summary>
    /// Accepts a missing object and skips calls that would not change its state.
    /// </summary>
    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
