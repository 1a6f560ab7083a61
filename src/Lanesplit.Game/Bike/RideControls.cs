using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The desktop player's controls: keyboard and gamepad turned into the same camera entry points the on-screen
/// buttons call. A request is sent only when a key changes, so keys and buttons can be mixed.
/// Throttle W/Up, brake and reverse S/Down, steer A/D or Left/Right (or the stick), hand brake Space,
/// boost Shift, horn H, headlight flash L, camera view C, pause P.
/// </summary>
public sealed class RideControls : Behaviour
{
    public BikeCamera? bikeCamera;
    /// <summary>Stick dead zone for the analogue axes.</summary>
    public float deadZone = 0.25f;

    float _throttle, _brake, _steer;
    bool _hand, _boost, _horn, _lights;

    public override void Start() => bikeCamera ??= BikeCamera.Instance;

    public override void Update()
    {
        var cam = bikeCamera;
        if (cam == null) return;
        float v = Platform.Input.GetAxis("Vertical");
        float h = Platform.Input.GetAxis("Horizontal");

        float throttle = Held(Key.W, Key.Up, Key.PadA) || v > deadZone ? 1f : 0f;
        if (throttle != _throttle) { _throttle = throttle; cam.BikeAccelForward(throttle); }

        float brake = Held(Key.S, Key.Down, Key.PadX) || v < -deadZone ? -1f : 0f;
        if (brake != _brake) { _brake = brake; cam.BikeAccelBack(brake); }

        bool left = Held(Key.A, Key.Left, Key.PadLeft) || h < -deadZone;
        bool right = Held(Key.D, Key.Right, Key.PadRight) || h > deadZone;
        float steer = left == right ? 0f : right ? 1f : -1f;
        if (steer != _steer) { _steer = steer; cam.BikeSteer(steer); }

        bool hand = Held(Key.Space, Key.PadB, Key.None);
        if (hand != _hand) { _hand = hand; cam.BikeHandBrake(hand); }

        bool boost = Held(Key.LeftShift, Key.RightShift, Key.PadRightShoulder);
        if (boost != _boost) { _boost = boost; cam.BikeShift(boost); }
        // a boost held before the ring filled starts as soon as it may
        else if (boost && cam.bikeScript != null && !cam.bikeScript.shift_wheelie && RideLinks.WheelieActive) cam.BikeShift(true);

        bool horn = Held(Key.H, Key.PadLeftShoulder, Key.None);
        if (horn != _horn) { _horn = horn; RideLinks.Horn(horn); }

        bool lights = Held(Key.L, Key.PadY, Key.None);
        if (lights != _lights) { _lights = lights; cam.BikeLights(lights); }

        if (Platform.Input.GetKeyDown(Key.C) || Platform.Input.GetKeyDown(Key.PadBack)) cam.CameraSwitch();
        if (Platform.Input.GetKeyDown(Key.P) || Platform.Input.GetKeyDown(Key.PadStart)) RideLinks.Pause();
        if (Platform.Input.GetKeyDown(Key.K)) cam.PoliceLightSwitch();
    }

    static bool Held(Key a, Key b, Key c) =>
        Platform.Input.GetKey(a) || Platform.Input.GetKey(b) || (c != Key.None && Platform.Input.GetKey(c));

    /// <summary>Forgets held keys (a panel took the controls away); the next press sends again.</summary>
    public void Forget()
    {
        _throttle = _brake = _steer = 0f;
        _hand = _boost = _horn = _lights = false;
    }
}
