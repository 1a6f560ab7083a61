using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Bike;

/// <summary>Which of the player's devices rode last.</summary>
public enum RideDevice { None, Keyboard, Gamepad, Pointer }

/// <summary>
/// The player's devices as the ride's input source: the keyboard and gamepad through the rebindable
/// <see cref="RideBindings"/>, the on-screen buttons (their requests arrive through the camera's entry points) and
/// the tilt. Steering from keys, the d-pad or the stick is assisted: the keys ask for a turn rate that suits the
/// speed, and let go the bike straightens up along the road (or the street) it is nearly parallel to, so a tap
/// moves it a fraction of a lane and a hold changes lanes at a steady rate.
/// </summary>
public sealed class RideControls : Behaviour, IRideInputSource
{
    public BikeCamera? bikeCamera;
    public RideBindings bindings = new();

    // ---- assisted steering ----
    /// <summary>Sideways grip the turn rate is sized for, m/s² (a held key at speed v turns at this / v).</summary>
    public float turnAcceleration = 6f;
    /// <summary>Turn rates (degrees a second) the held keys ask for at most and at least.</summary>
    public float maxTurnRate = 60f, minTurnRate = 5f;
    /// <summary>How far ahead of the bike the wanted heading may run, degrees.</summary>
    public float maxLead = 6f;
    /// <summary>Let go within this many degrees of a road direction, the bike straightens up along it.</summary>
    public float snapAngle = 30f;
    /// <summary>Turn rate asked per degree of heading error (1/s), and how much of a turn-rate error is corrected.</summary>
    public float headingGain = 4f, rateGain = 0.7f;

    /// <summary>The heading the assist steers for (degrees), while it steers.</summary>
    public float wantedYaw;
    /// <summary>The assist has the bars (keys held, or the bike still straightening up after them).</summary>
    public bool assisting;

    /// <summary>The device the player rode with last, and the unscaled time of it.</summary>
    public RideDevice lastDevice = RideDevice.None;
    public float lastKeysTime = float.NegativeInfinity, lastPointerTime = float.NegativeInfinity;

    // presses gathered each frame, handed to the next physics step
    bool _gearUp, _gearDown, _view, _pause, _siren;
    // actions held when the requests were cleared: ignored until let go
    readonly HashSet<RideAction> _suppressed = new();
    bool _stickSuppressed;
    float _settle;

    public override void Awake() => bindings = RideBindings.Load();

    readonly Func<bool> _takesKeys;

    public RideControls() => _takesKeys = TakesKeys;

    public override void OnEnable() => UiSystem.Current.KeysTaken = _takesKeys;

    public override void OnDisable()
    {
        var ui = UiSystem.Current;
        if (ui.KeysTaken == _takesKeys) ui.KeysTaken = null;
    }

    /// <summary>
    /// The ride has the keys: the player is riding (not an autopilot), the bike is up, the game runs and no
    /// panel is open. Then the menus' focus stays where it is, so the arrows only steer.
    /// </summary>
    public bool TakesKeys()
    {
        var cam = bikeCamera;
        var bike = cam != null ? cam.bikeScript : null;
        if (!isActiveAndEnabled || cam == null || bike == null || !cam.PlayerRides) return false;
        if (bike.crash || !bike.activeControl || Time.timeScale == 0f) return false;
        return !Race.Manager.gameOver && Resolve<IRaceManagerLevelFlow>() is not ({ isPanelPause: true } or { isPanelAddTime: true } or { isPanelResults: true });
    }

    public override void Start() => bikeCamera ??= GetComponent<BikeCamera>() ?? BikeCamera.Instance;

    public override void Update()
    {
        var s = Platform.Input.State;
        if (Pressed(RideAction.GearUp, s)) _gearUp = true;
        if (Pressed(RideAction.GearDown, s)) _gearDown = true;
        if (Pressed(RideAction.CameraView, s)) _view = true;
        if (Pressed(RideAction.Pause, s)) _pause = true;
        if (Pressed(RideAction.PoliceLights, s)) _siren = true;
        // a held action let go in a frame without a physics step is free again all the same
        if (_suppressed.Count > 0) ReleaseLetGo(s);
        if (bindings.Stick(s) == 0f) _stickSuppressed = false;
        // a press while the game stands still (paused) is not kept for the first step after it
        if (Time.timeScale == 0f) _gearUp = _gearDown = _view = _pause = _siren = false;
        NoteDevices(s);
    }

    bool Pressed(RideAction a, InputState s) => bindings.Pressed(a, s);

    // A loop rather than RemoveWhere with a lambda: the lambda's captured input would be a new object every frame.
    void ReleaseLetGo(InputState s)
    {
        var actions = RideBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (_suppressed.Contains(a) && !bindings.Held(a, s) && bindings.Amount(a, s) == 0f) _suppressed.Remove(a);
        }
    }

    void NoteDevices(InputState s)
    {
        bool pad = false, keys = false;
        // by index: a foreach over the list's interface would make an enumerator every frame
        var actions = RideBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (!bindings.Held(a, s)) continue;
            if (bindings.HeldByKeyboard(a, s)) keys = true; else pad = true;
        }
        if (bindings.Stick(s) != 0f || s.GetAxis(Axes.PadRightTrigger) > 0.1f || s.GetAxis(Axes.PadLeftTrigger) > 0.1f) pad = true;
        float now = Time.unscaledTime;
        if (keys || pad) { lastKeysTime = now; lastDevice = pad && !keys ? RideDevice.Gamepad : RideDevice.Keyboard; }
        // a press on the ride (not on the pause or results panels) asks for the on-screen buttons
        if ((s.PointerDown || s.PointerHeld || s.Touches.Count > 0) && TakesKeys()) { lastPointerTime = now; lastDevice = RideDevice.Pointer; }
    }

    bool Held(RideAction a, InputState s)
    {
        bool held = bindings.Held(a, s);
        if (!held) { _suppressed.Remove(a); return false; }
        return !_suppressed.Contains(a);
    }

    float Amount(RideAction a, InputState s)
    {
        float v = bindings.Amount(a, s);
        if (v == 0f) { _suppressed.Remove(a); return 0f; }
        return _suppressed.Contains(a) ? 0f : v;
    }

    public void ReadInput(BikeControl bike, ref RideInput input)
    {
        var s = Platform.Input.State;
        var cam = bikeCamera;
        var buttons = cam != null ? cam.buttons : RideInput.None;

        input.Throttle = MaxAbs(buttons.Throttle, Amount(RideAction.Throttle, s));
        input.Brake = MaxAbs(buttons.Brake, Amount(RideAction.Brake, s));
        input.HandBrake = buttons.HandBrake || Held(RideAction.HandBrake, s);
        input.Boost = buttons.Boost || Held(RideAction.Boost, s);
        input.Horn = buttons.Horn || Held(RideAction.Horn, s);
        input.Lights = buttons.Lights || Held(RideAction.Lights, s);

        float keys = (Held(RideAction.SteerRight, s) ? 1f : 0f) - (Held(RideAction.SteerLeft, s) ? 1f : 0f);
        float stick = bindings.Stick(s);
        if (stick == 0f) _stickSuppressed = false;
        else if (_stickSuppressed) stick = 0f;
        float ask = GameMath.Clamp(keys + stick, -1f, 1f);
        float sensitivity = cam != null ? MathF.Abs(cam.amount_prefs) : 1f;
        // the on-screen arrows take the bars back from the assist
        if (buttons.Steer != 0f && ask == 0f) assisting = false;
        float assisted = AssistedSteer(bike, ask, sensitivity);
        input.Steer = assisting ? assisted : buttons.Steer;
        // Tilt steering reads the device's tilt; the keys stand in for it on a desktop (the host folds them in).
        input.Tilt = Platform.Input.acceleration.X;

        input.GearUp = _gearUp; input.GearDown = _gearDown; input.CameraView = _view; input.Pause = _pause; input.PoliceLights = _siren;
        _gearUp = _gearDown = _view = _pause = _siren = false;
    }

    static float MaxAbs(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;

    /// <summary>The steering the assist gives for a wish of −1 … 1 (0: straighten up); sets <see cref="assisting"/>.</summary>
    float AssistedSteer(BikeControl bike, float ask, float sensitivity)
    {
        var rb = bike.rigid;
        if (rb == null || bike.crash) { assisting = false; return 0f; }
        float dt = Time.fixedDeltaTime;
        float yaw = bike.transform.eulerAngles.Y;
        float yawRate = rb.angularVelocity.Y * GameMath.Rad2Deg;
        if (ask != 0f)
        {
            if (!assisting) { wantedYaw = yaw; assisting = true; }
            wantedYaw += ask * TurnRate(rb, sensitivity) * dt;
            // the wish may run ahead of the bike only so far, so a long hold does not wind up
            float lead = GameMath.AngleDiff(yaw, wantedYaw);
            if (MathF.Abs(lead) > maxLead) wantedYaw = yaw + MathF.Sign(lead) * maxLead;
            _settle = 0f;
        }
        else if (assisting)
        {
            // let go: straighten up along the nearest road direction when nearly parallel to one, else hold on
            float road = MathF.Round(wantedYaw / 90f) * 90f;
            if (MathF.Abs(GameMath.AngleDiff(wantedYaw, road)) <= snapAngle) wantedYaw = road;
            float err = MathF.Abs(GameMath.AngleDiff(yaw, wantedYaw));
            _settle = err < 0.1f && MathF.Abs(yawRate) < 0.3f && MathF.Abs(bike.steer) < 0.01f ? _settle + dt : 0f;
            if (_settle > 0.2f) { assisting = false; return 0f; }
        }
        else return 0f;
        // The turn rate that closes on the wanted heading, and the bars that give it at this speed.
        float e = GameMath.AngleDiff(yaw, wantedYaw);
        float limit = MathF.Max(TurnRate(rb, sensitivity) * 1.5f, 4f);
        float wantRate = GameMath.Clamp(e * headingGain, -limit, limit);
        float perSteer = RatePerSteer(bike);
        float steer = (wantRate + rateGain * (wantRate - yawRate)) / perSteer;
        return GameMath.Clamp(steer, -1f, 1f);
    }

    float TurnRate(Rigidbody rb, float sensitivity)
    {
        float v = MathF.Max(1f, rb.velocity.Length());
        return GameMath.Clamp(turnAcceleration / v * GameMath.Rad2Deg, minTurnRate, maxTurnRate) * (0.5f + 0.5f * sensitivity);
    }

    /// <summary>
    /// Turn rate (degrees a second) full steering gives at the bike's speed. The tyres slip more the faster the
    /// bike goes; on the road the rate falls about as one over the root of the speed, and a bike with a wider lock
    /// turns in proportion.
    /// </summary>
    public static float RatePerSteer(BikeControl bike) =>
        340f * (bike.bikeSetting.maxSteerAngle / 30f) / MathF.Sqrt(MathF.Max(bike.speed, 10f));

    /// <summary>What is held now is let go: it must be pressed again (a panel opened, the bike crashed).</summary>
    public void ForgetHeld()
    {
        var s = Platform.Input.State;
        foreach (var a in RideBindings.Actions)
            if (bindings.Held(a, s) || bindings.Amount(a, s) != 0f) _suppressed.Add(a);
        if (bindings.Stick(s) != 0f) _stickSuppressed = true;
        _gearUp = _gearDown = _view = _pause = _siren = false;
        assisting = false;
    }

    /// <summary>Forgets held keys (a panel took the controls away); the next press counts again.</summary>
    public void Forget() => ForgetHeld();
}
