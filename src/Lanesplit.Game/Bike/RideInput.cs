namespace Lanesplit.Game.Bike;

/// <summary>
/// What the rider tells the bike in one physics step: the analogue throttle, brake, steering and tilt, the
/// held buttons, and the one-shot presses since the step before. One source writes it per step (the player's
/// devices, an autopilot or a recorded ride); the bike, the camera and the HUD read it.
/// </summary>
public struct RideInput
{
    /// <summary>0 … 1 (a negative value brakes, as the bike's <c>accelFwd</c> takes it).</summary>
    public float Throttle;
    /// <summary>0 … 1: the brake, and reverse at rest (the bike's <c>accelBack</c> is its negative).</summary>
    public float Brake;
    /// <summary>−1 … 1, left negative: the steering request of arrow steering.</summary>
    public float Steer;
    /// <summary>−1 … 1: the sideways tilt that tilt steering reads.</summary>
    public float Tilt;
    public bool HandBrake, Boost, Horn, Lights;
    // Presses: each counts once, in the step after it happened.
    public bool GearUp, GearDown, CameraView, Pause, PoliceLights;

    /// <summary>Nothing pressed, nothing held.</summary>
    public static readonly RideInput None = default;

    public override readonly string ToString() =>
        $"throttle {Throttle:0.##} brake {Brake:0.##} steer {Steer:0.##} tilt {Tilt:0.##}" +
        (HandBrake ? " hand" : "") + (Boost ? " boost" : "") + (Horn ? " horn" : "") + (Lights ? " lights" : "") +
        (GearUp ? " gear+" : "") + (GearDown ? " gear-" : "") + (CameraView ? " view" : "") + (Pause ? " pause" : "") +
        (PoliceLights ? " siren" : "");
}

/// <summary>
/// One writer of the ride's input. The ride camera asks its source once per physics step; swapping the source
/// (the player, an autopilot, a recorded ride) swaps who rides.
/// </summary>
public interface IRideInputSource
{
    /// <summary>Fills this step's input (it arrives cleared) for the bike.</summary>
    void ReadInput(BikeControl bike, ref RideInput input);

    /// <summary>Every request was cleared (a panel, a crash): what is held now must be let go and pressed again.</summary>
    void ForgetHeld() { }
}
