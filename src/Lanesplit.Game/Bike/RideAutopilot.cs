using System.Numerics;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The attract-mode rider behind --demo: full throttle, weaving between the lanes and around whatever is ahead,
/// boosting whenever the nitro ring is full. It is the ride's input source while it is on: it decides every frame
/// and hands its decision to each physics step, as the player's devices do.
/// </summary>
public sealed class RideAutopilot : Behaviour, IRideInputSource
{
    public BikeCamera? bikeCamera;
    /// <summary>Lines to weave along (z): 4 splits the two lanes of the bike's direction, 0 the two directions.</summary>
    public float[] lanes = { 4f, 3.6f, 4.4f, 4f, 0f, 4f };
    public float laneTime = 6f;
    public float lookAhead = 35f;
    public bool useBoost = true;
    /// <summary>Cruising speed (the game's unit): quick enough to show off, slow enough to thread the traffic.</summary>
    public float cruise = 165f;

    int _lane;
    float _laneTimer;
    RideInput _wish;
    bool _boosting;

    public override void Start() => Take();
    public override void OnEnable() { if (bikeCamera != null) Take(); }

    void Take()
    {
        bikeCamera ??= BikeCamera.Instance;
        if (bikeCamera != null) bikeCamera.inputSource = this;
    }

    public override void OnDisable()
    {
        if (bikeCamera != null && ReferenceEquals(bikeCamera.inputSource, this)) bikeCamera.inputSource = null;
    }

    public void ReadInput(BikeControl bike, ref RideInput input) => input = _wish;

    /// <summary>From now on every loaded ride (a scene with a ride camera) rides itself.</summary>
    public static void AttachToRides()
    {
        SceneManager.sceneLoaded += (scene, mode) =>
        {
            var cam = GameObject.FindObjectOfType<BikeCamera>();
            if (cam == null || cam.GetComponent<RideAutopilot>() != null || cam.GetComponent<StreetAutopilot>() != null) return;
            // The city is ridden along its streets; the highway along its lanes.
            if (scene.buildIndex == Core.SceneIndex.City) cam.gameObject.AddComponent<StreetAutopilot>(a => a.bikeCamera = cam);
            else cam.gameObject.AddComponent<RideAutopilot>(a => a.bikeCamera = cam);
        };
    }

    /// <summary>
    /// How long a first-ride dialog stays up before the attract-mode rider presses its start button: at once, so
    /// a recorded demo ride and its replay start riding on the same frame.
    /// </summary>
    public float readDialogSeconds;
    float _reading;

    public override void Update()
    {
        var cam = bikeCamera;
        var bike = cam?.bikeScript;
        if (cam == null || bike == null || bike.rigid == null) return;

        // A mode's first ride opens with its dialog: read it, then press start as a player does.
        if (Race.firstDialog.Instance is { } dialog && dialog.Check_Any_Active_FirstPanel())
        {
            _wish = RideInput.None;
            _reading += Time.deltaTime;
            if (_reading >= readDialogSeconds) { _reading = 0f; dialog.Dismiss_Open_Dialog(); }
            return;
        }

        if (bike.crash)
        {
            _wish = RideInput.None;
            _boosting = false;
            return;
        }

        _laneTimer += Time.deltaTime;
        if (_laneTimer >= laneTime) { _laneTimer = 0f; _lane = (_lane + 1) % lanes.Length; }
        float targetZ = lanes[_lane];

        var pos = bike.transform.position;
        // something solid ahead in our line: pick the clearest line, or brake when every line is shut
        bool braking = false;
        if (Blocked(pos, pos.Z, bike) || Blocked(pos, targetZ, bike))
        {
            float clear = Clearest(pos, bike, float.NaN);
            if (float.IsNaN(clear)) braking = true;
            else targetZ = clear;
        }

        // steer for a heading that closes on the lane, gently at speed
        var vel = bike.rigid.velocity;
        float along = MathF.Max(3f, MathF.Abs(vel.X));
        float wantVz = GameMath.Clamp((targetZ - pos.Z) * 0.9f, -4.5f, 4.5f);
        float wantYaw = 270f + MathF.Atan2(wantVz, along) * GameMath.Rad2Deg;
        float err = GameMath.AngleDiff(bike.transform.eulerAngles.Y, wantYaw);
        // look ahead by the turn already under way, and let the bars come back before the heading is reached
        float yawRate = bike.rigid.angularVelocity.Y * GameMath.Rad2Deg;
        float predicted = err - yawRate * 0.45f - bike.steer * 2.5f;
        float steer = predicted > 0.5f ? 1f : predicted < -0.5f ? -1f : 0f;
        bool fast = bike.speed > cruise && !bike.shifting;
        _wish.Throttle = braking || fast ? 0f : 1f;
        _wish.Steer = steer * MathF.Abs(cam.amount_prefs);
        _wish.Brake = braking ? 1f : 0f;

        if (useBoost)
        {
            if (!_boosting && (VelocityManager.Instance.Live()?.wheelieActive ?? false) && bike.speed > 60f) _boosting = true;
            else if (_boosting && (!bike.shifmotor || bike.powerShift <= 0f)) _boosting = false;
        }
        _wish.Boost = _boosting;
    }

    bool Blocked(Vector3 pos, float z, BikeControl bike)
    {
        float reach = lookAhead + bike.speed * 0.35f;
        int mask = ~RideLayers.CrashRayIgnore & ~(1 << RideLayers.Road);
        // three rays a bike's width apart, so a car's corner is not missed
        for (int i = -1; i <= 1; i++)
        {
            var origin = new Vector3(pos.X - 1.2f, 0.7f, z + i * 0.5f);
            if (Physics.Raycast(origin, new Vector3(-1f, 0f, 0f), reach, mask, QueryTriggerInteraction.Ignore)) return true;
        }
        return false;
    }

    static readonly float[] EscapeLines = { 4f, 0f, 3.3f, 4.7f, 2f, 6f, 8.6f };

    float Clearest(Vector3 pos, BikeControl bike, float fallback)
    {
        float best = fallback, bestCost = float.MaxValue;
        foreach (float z in EscapeLines)
        {
            if (Blocked(pos, z, bike)) continue;
            float cost = MathF.Abs(z - pos.Z) + (z is 2f or 6f ? 3f : 0f) + (z > 8f ? 6f : 0f);
            if (cost < bestCost) { bestCost = cost; best = z; }
        }
        return best;
    }
}
