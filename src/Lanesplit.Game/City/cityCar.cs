#pragma warning disable CS8981 // the city's traffic vehicle keeps the game's lower-case component style
using System.Numerics;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.City;

/// <summary>
/// A traffic vehicle of the city, driven by the highway's rules on the city's streets: it keeps its lane at
/// the lane's constant speed, changes to the other lane of its direction with the indicator blinking (5 to 9 s
/// after it appeared, one car in three, when the lane beside it is free), hoots and flashes once at the bike in
/// front of it, waits behind what stands in its way (a junction's crossing traffic), and crashes into a free
/// body with fire when the bike hits it; six seconds later it goes back to the pool. Each car drives along x
/// or z in the right-hand lanes of its street.
/// </summary>
public sealed class cityCar : Behaviour
{
    /// <summary>Along x (true) or z; +1 or −1 along that axis.</summary>
    public bool alongX;
    public int direction = 1;
    /// <summary>The centre line of its street (z for a street along x, x for one along z).</summary>
    public float streetLine;
    /// <summary>Metres per second of its lane.</summary>
    public float speed = 12f;
    public float vehicleLength = 4.5f;
    public GameObject? lightLeft, lightRight, frontLights, rearLights, fireExplosions;
    public AudioSource? audioSource;
    public AudioClip? horn, explosion;
    /// <summary>The rider of a scooter: thrown off limp when the scooter crashes, as on the highway.</summary>
    public Animator? riderAnimator;

    public bool crashed { get; private set; }
    public bool hooted { get; private set; }
    public bool changingLane => _laneTarget.HasValue;
    /// <summary>Seconds until the lane-change probe, or below 0 when none is planned.</summary>
    public float laneWait { get; private set; } = -1f;

    public const float InnerLane = 2f, OuterLane = 6f, LaneChangeSpeed = 3f, HornReach = 40f, CrashSeconds = 6f;

    float? _laneTarget;
    float _blink, _crashTime, _current;
    Rigidbody? _body;

    Vector3 Forward => alongX ? new Vector3(direction, 0f, 0f) : new Vector3(0f, 0f, direction);

    /// <summary>Offset across the street of a lane: right of the direction of travel, inner or outer.</summary>
    public static float LaneOffset(bool alongX, int direction, bool outer)
    {
        float d = outer ? OuterLane : InnerLane;
        // Facing +x the right hand is −z; facing +z it is +x.
        return alongX ? -direction * d : direction * d;
    }

    /// <summary>Yaw that faces the direction of travel.</summary>
    public static float Yaw(bool alongX, int direction) => alongX ? (direction > 0 ? 90f : 270f) : (direction > 0 ? 0f : 180f);

    /// <summary>Puts the car on its lane at <paramref name="along"/> and switches it on.</summary>
    public void Place(bool x, int dir, float line, bool outer, float along, float laneSpeed)
    {
        alongX = x;
        direction = dir;
        streetLine = line;
        speed = laneSpeed;
        _current = speed;
        float across = line + LaneOffset(x, dir, outer);
        transform.SetPositionAndRotation(x ? new Vector3(along, 0f, across) : new Vector3(across, 0f, along),
            GameMath.EulerRotation(0f, Yaw(x, dir), 0f));
        crashed = hooted = false;
        _laneTarget = null;
        laneWait = GameRandom.Range(0, 3) == 0 ? GameRandom.Range(5f, 9f) : -1f;
        Show(lightLeft, false);
        Show(lightRight, false);
        Show(fireExplosions, false);
        bool night = weatherController.NightLighting;
        Show(frontLights, night);
        Show(rearLights, night);
        _body ??= GetComponent<Rigidbody>();
        if (_body != null)
        {
            _body.isKinematic = true;
            _body.useGravity = false;
        }
        gameObject.SetActive(true);
        foreach (var pass in GetComponentsInChildren<cityClosePass>(true)) pass.doOnce = false;
        if (riderAnimator != null) riderAnimator.enabled = true;
    }

    /// <summary>Where it stands along its street.</summary>
    public float Along => alongX ? transform.position.X : transform.position.Z;
    public float Across => alongX ? transform.position.Z : transform.position.X;
    /// <summary>The outer lane of its direction (the one by the pavement).</summary>
    public bool Outer => MathF.Abs(Across - streetLine) > (InnerLane + OuterLane) / 2f;

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (crashed)
        {
            _crashTime += dt;
            if (_crashTime >= CrashSeconds) Switch_Off();
            return;
        }
        var pos = transform.position;
        var fwd = Forward;
        // What stands in the way: wait behind it (the bike ahead also gets the horn and the lights once).
        var origin = pos + new Vector3(0f, 0.8f, 0f) + fwd * (vehicleLength / 2f + 0.1f);
        float target = speed;
        if (Physics.Raycast(origin, fwd, out var hit, HornReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            bool bike = CityProps.IsBike(hit.collider);
            if (bike && !hooted) Hoot();
            if (hit.distance < 9f) target = 0f;
            else if (hit.distance < 20f) target = MathF.Min(speed, speed * (hit.distance - 9f) / 11f);
        }
        _current = GameMath.Approach(_current, target, 8f * dt);
        pos += fwd * (_current * dt);
        if (_laneTarget is { } lane)
        {
            float across = alongX ? pos.Z : pos.X;
            float step = MathF.Sign(lane - across) * LaneChangeSpeed * dt;
            across = MathF.Abs(lane - across) <= MathF.Abs(step) ? lane : across + step;
            if (alongX) pos.Z = across; else pos.X = across;
            if (across == lane) { _laneTarget = null; Show(lightLeft, false); Show(lightRight, false); }
            else Blink(dt);
        }
        transform.position = pos;
        if (laneWait >= 0f)
        {
            laneWait -= dt;
            if (laneWait < 0f) { laneWait = -1f; ProbeOtherLane(); }
        }
    }

    void Blink(float dt)
    {
        _blink += dt;
        if (_blink < 0.25f) return;
        _blink -= 0.25f;
        var light = LaneSideIsLeft() ? lightLeft : lightRight;
        if (light != null) light.SetActive(!light.activeSelf);
    }

    bool LaneSideIsLeft()
    {
        if (_laneTarget is not { } lane) return false;
        var right = transform.right;
        float towards = lane - Across;
        float rightAcross = alongX ? right.Z : right.X;
        return towards * rightAcross < 0f;
    }

    /// <summary>Moves to the other lane of its direction when nothing is beside it.</summary>
    public void ProbeOtherLane()
    {
        if (crashed || _laneTarget.HasValue) return;
        float lane = streetLine + LaneOffset(alongX, direction, !Outer);
        float towards = MathF.Sign(lane - Across);
        var side = alongX ? new Vector3(0f, 0f, towards) : new Vector3(towards, 0f, 0f);
        var pos = transform.position + new Vector3(0f, 0.5f, 0f);
        var fwd = Forward;
        for (int i = -2; i <= 2; i++)
        {
            var from = pos + fwd * (i * vehicleLength / 2f) + side * 1.2f;
            if (Physics.Raycast(from, side, 4f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        }
        _laneTarget = lane;
        _blink = 0f;
        Show(LaneSideIsLeft() ? lightLeft : lightRight, true);
    }

    /// <summary>Horn and headlight flash at the bike in front, once per life.</summary>
    public void Hoot()
    {
        hooted = true;
        if (audioSource != null && horn != null) audioSource.PlayOneShot(horn);
        Show(frontLights, true);
        Invoke(LightsBack, 0.25f);
    }

    void LightsBack() => Show(frontLights, weatherController.NightLighting);

    public void PerformCrash()
    {
        if (crashed) return;
        crashed = true;
        _crashTime = 0f;
        _laneTarget = null;
        Show(lightLeft, false);
        Show(lightRight, false);
        Show(fireExplosions, true);
        if (riderAnimator != null) riderAnimator.enabled = false;
        if (audioSource != null && explosion != null) audioSource.PlayOneShot(explosion);
        _body ??= GetComponent<Rigidbody>();
        if (_body != null)
        {
            _body.isKinematic = false;
            _body.useGravity = true;
            _body.velocity = Forward * _current;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!crashed && collision.gameObject.CompareTag(Tags.Bike)) PerformCrash();
    }

    /// <summary>Back to the pool.</summary>
    public void Switch_Off()
    {
        CancelInvoke();
        crashed = false;
        _laneTarget = null;
        if (_body != null)
        {
            _body.velocity = Vector3.Zero;
            _body.isKinematic = true;
            _body.useGravity = false;
        }
        gameObject.SetActive(false);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}

/// <summary>
/// A close-pass volume beside a city car: the bike riding through it scores the highway's close pass (20
/// bonus points with the pop-up, doubled in a wheelie) once per life of the car, with the scream.
/// </summary>
public sealed class cityClosePass : Behaviour
{
    public bool doOnce;
    public const float Points = 20f;

    public override void OnTriggerEnter(Collider other)
    {
        if (doOnce || !CityProps.IsBike(other)) return;
        var car = GetComponentInParent<cityCar>();
        if (car == null || car.crashed) return;
        doOnce = true;
        var city = mapManager.Instance;
        if (city == null) return;
        city.closePasses++;
        city.BonusPointsAdd(Points, true);
        city.Audio_ClosePass_Scream();
    }
}
