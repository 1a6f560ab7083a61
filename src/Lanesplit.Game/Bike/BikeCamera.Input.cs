using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Bike;

// The ride's one input seam. The entry points the on-screen buttons call write the buttons' requests; once per
// physics step, before the bike's own step, the camera asks the ride's one source for the step's input and
// hands it to the bike.
public partial class BikeCamera
{
    /// <summary>What the on-screen buttons ask for through the entry points; the player's devices read it.</summary>
    public RideInput buttons;
    /// <summary>This physics step's input, as the bike was told it.</summary>
    public RideInput input;
    /// <summary>The input of the step before (for the changes of the held buttons).</summary>
    public RideInput previousInput;
    /// <summary>Physics steps the seam has read.</summary>
    public long inputSteps;

    IRideInputSource? _source;
    Engine? _inputEngine;
    readonly Action<float> _inputStep;

    /// <summary>Hears every step's input after the bike got it (a ride recorder).</summary>
    public event Action<RideInput>? InputRead;

    public BikeCamera() => _inputStep = _ => StepInput();

    /// <summary>
    /// Who rides: null is the player's devices (<see cref="RideControls"/> on this camera, or the on-screen
    /// buttons alone without it); an autopilot or a recorded ride takes over by setting itself here.
    /// </summary>
    public IRideInputSource? inputSource
    {
        get => _source;
        set
        {
            if (ReferenceEquals(_source, value)) return;
            _source = value;
            // A new rider starts from nothing held.
            buttons = default;
        }
    }

    /// <summary>The source that writes the next step.</summary>
    public IRideInputSource? ActiveSource => _source ?? (IRideInputSource?)GetComponent<RideControls>();

    /// <summary>The player's devices ride (no autopilot or recording has taken over).</summary>
    public bool PlayerRides => _source == null || _source is RideControls;

    void StartInputSteps()
    {
        if (_inputEngine != null) return;
        _inputEngine = Engine.Current;
        _inputEngine.FixedStepStartHooks.Add(_inputStep);
    }

    void StopInputSteps()
    {
        _inputEngine?.FixedStepStartHooks.Remove(_inputStep);
        _inputEngine = null;
    }

    /// <summary>One physics step: read the source once and tell the bike.</summary>
    public void StepInput()
    {
        var bike = bikeScript;
        if (bike == null || !bike || destroyed) return;
        var next = RideInput.None;
        var src = ActiveSource;
        if (src == null) next = buttons;
        else if (src is not Behaviour b || b.isActiveAndEnabled) src.ReadInput(bike, ref next);
        previousInput = input;
        input = next;
        inputSteps++;
        Apply(bike, next, previousInput);
        InputRead?.Invoke(next);
    }

    void Apply(BikeControl bike, in RideInput i, in RideInput before)
    {
        bike.accelFwd = i.Throttle;
        bike.accelBack = -i.Brake;
        bike.steerAmount = i.Steer;
        bike.tiltInput = i.Tilt;
        bike.brake = i.HandBrake;
        // A boost starts only with the nitro ring full; once started it lasts while it is held.
        bike.shift_wheelie = i.Boost && (bike.shift_wheelie || (VelocityManager.Instance.Live()?.wheelieActive ?? false));
        if (i.Horn != before.Horn) SceneHorn(i.Horn);
        if (i.Lights != before.Lights) SceneLights(i.Lights);
        if (bike.activeControl && !bike.bikeSetting.automaticGear)
        {
            if (i.GearUp) bike.ShiftUp();
            if (i.GearDown) bike.ShiftDown();
        }
        if (i.CameraView) CameraSwitch();
        if (i.PoliceLights) PoliceLightSwitch();
        if (i.Pause) ScenePause();
    }

    /// <summary>Every request is cleared: the buttons' and whatever the source holds.</summary>
    public void ForgetRequests()
    {
        buttons = default;
        input.Throttle = input.Brake = input.Steer = 0f;
        input.HandBrake = input.Boost = false;
        ActiveSource?.ForgetHeld();
    }

    // ---- ride-control entry points (the on-screen buttons) ----
    // Each writes the buttons' request; while the player rides it also reaches the bike at once, as a button
    // press did before the next step.

    public void BikeAccelForward(float amount)
    {
        buttons.Throttle = amount;
        if (bikeScript != null && PlayerRides) bikeScript.accelFwd = amount;
    }

    public void BikeAccelBack(float amount)
    {
        buttons.Brake = -amount;
        if (bikeScript != null && PlayerRides) bikeScript.accelBack = amount;
    }

    public void BikeSteer(float amount)
    {
        // The magnitude only: a negative stored sensitivity must not turn the right button into a left one.
        float m = MathF.Abs(amount_prefs);
        float r = amount > 0f ? m : amount < 0f ? -m : 0f;
        amount_fixed = r;
        buttons.Steer = r;
        if (bikeScript != null && PlayerRides) bikeScript.steerAmount = r;
    }

    public void BikeHandBrake(bool on)
    {
        buttons.HandBrake = on;
        if (bikeScript != null && PlayerRides) bikeScript.brake = on;
    }

    public void BikeShift(bool on)
    {
        if (bikeScript == null) return;
        // A press before the nitro ring is full is ignored; a release always counts.
        if (on && !(VelocityManager.Instance.Live()?.wheelieActive ?? false)) return;
        buttons.Boost = on;
        if (PlayerRides) bikeScript.shift_wheelie = on;
    }

    public void BikeLights(bool on)
    {
        buttons.Lights = on;
        if (PlayerRides) SceneLights(on);
    }

    /// <summary>The horn button: held, like the lights.</summary>
    public void BikeHorn(bool on)
    {
        buttons.Horn = on;
        if (PlayerRides) SceneHorn(on);
    }

    // ---- what the controls ask of the scene manager ----

    /// <summary>The horn: the race manager sounds the long horn while it is held.</summary>
    public static void SceneHorn(bool on) => SceneServices.Resolve<IRaceManagerRide>()?.SetLongMotoHorn(on);

    /// <summary>The lights button: the race manager blinks the bike's lights while it is held.</summary>
    static void SceneLights(bool on)
    {
        if (SceneServices.Resolve<IRaceManagerRide>() is { } race) race.motoLight_blinks = on;
    }

    /// <summary>The pause key and button: the race manager's options panel, or the city's pause.</summary>
    public static void ScenePause()
    {
        if (SceneServices.Resolve<IRaceManagerRide>() is { } race) race.openOptionsPanel();
        else SceneServices.Resolve<ICityManagerRide>()?.pauseMap();
    }
}
