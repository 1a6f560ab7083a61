using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Riding;

/// <summary>
/// The attract-mode rider behind --demo: full throttle, weaving between the lanes and around whatever is ahead,
/// boosting whenever the nitro ring is full. It rides only through the camera's entry points, as a player does.
/// </summary>
public sealed class RideAutopilot : Behaviour
{
    public BikeCamera? bikeCamera;
    /// <summary>Lanes to weave between (z); 4 is the gap between the two same-direction lanes.</summary>
    public float[] lanes = { 4f, 6f, 4f, 2f };
    public float laneTime = 6f;
    public float lookAhead = 45f;
    public bool useBoost = true;

    int _lane;
    float _laneTimer;
    float _sentSteer = float.NaN, _sentThrottle = float.NaN;
    bool _boosting;

    public override void Start() => bikeCamera ??= BikeCamera.Instance;

    /// <summary>From now on every loaded ride (a scene with a ride camera) rides itself.</summary>
    public static void AttachToRides()
    {
        SceneManager.sceneLoaded += (scene, mode) =>
        {
            var cam = GameObject.FindObjectOfType<BikeCamera>();
            if (cam != null && cam.GetComponent<RideAutopilot>() == null)
                cam.gameObject.AddComponent<RideAutopilot>(a => a.bikeCamera = cam);
        };
    }

    public override void Update()
    {
        var cam = bikeCamera;
        var bike = cam?.bikeScript;
        if (cam == null || bike == null || bike.rigid == null) return;

        if (bike.crash)
        {
            Send(cam, 0f, 0f);
            if (_boosting) { cam.BikeShift(false); _boosting = false; }
            return;
        }

        _laneTimer += Time.deltaTime;
        if (_laneTimer >= laneTime) { _laneTimer = 0f; _lane = (_lane + 1) % lanes.Length; }
        float targetZ = lanes[_lane];

        var pos = bike.transform.position;
        // something solid ahead in our line: pick the clearest of the lanes
        if (Blocked(pos, pos.Z, bike)) targetZ = Clearest(pos, bike, targetZ);

        // steer for a heading that closes on the lane, gently at speed
        var vel = bike.rigid.velocity;
        float along = MathF.Max(3f, MathF.Abs(vel.X));
        float wantVz = GameMath.Clamp((targetZ - pos.Z) * 0.6f, -3f, 3f);
        float wantYaw = 270f + MathF.Atan2(wantVz, along) * GameMath.Rad2Deg;
        float err = GameMath.AngleDiff(bike.transform.eulerAngles.Y, wantYaw);
        // look ahead by the turn already under way, and let the bars come back before the heading is reached
        float yawRate = bike.rigid.angularVelocity.Y * GameMath.Rad2Deg;
        float predicted = err - yawRate * 0.45f - bike.steer * 2.5f;
        float steer = predicted > 0.5f ? 1f : predicted < -0.5f ? -1f : 0f;
        Send(cam, 1f, steer);

        if (useBoost)
        {
            if (!_boosting && RideLinks.WheelieActive && bike.speed > 60f) { cam.BikeShift(true); _boosting = bike.shift_wheelie; }
            else if (_boosting && (!bike.shifmotor || bike.powerShift <= 0f)) { cam.BikeShift(false); _boosting = false; }
        }
    }

    void Send(BikeCamera cam, float throttle, float steer)
    {
        if (throttle != _sentThrottle) { _sentThrottle = throttle; cam.BikeAccelForward(throttle); }
        if (steer != _sentSteer) { _sentSteer = steer; cam.BikeSteer(steer); }
    }

    bool Blocked(Vector3 pos, float z, BikeControl bike)
    {
        var origin = new Vector3(pos.X - 1.2f, 0.7f, z);
        float reach = lookAhead + bike.speed * 0.15f;
        return Physics.Raycast(origin, new Vector3(-1f, 0f, 0f), reach, ~RideLayers.CrashRayIgnore & ~(1 << RideLayers.Road));
    }

    float Clearest(Vector3 pos, BikeControl bike, float fallback)
    {
        float best = fallback, bestCost = float.MaxValue;
        foreach (float z in new[] { 4f, 2f, 6f, 0f, -2f })
        {
            if (Blocked(pos, z, bike)) continue;
            float cost = MathF.Abs(z - pos.Z) + (z < 1f ? 4f : 0f);
            if (cost < bestCost) { bestCost = cost; best = z; }
        }
        return best;
    }
}
