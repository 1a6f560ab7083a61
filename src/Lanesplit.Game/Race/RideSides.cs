/*
 * Adapts the ride's concrete components to the interfaces the race manager calls. RaceLinks builds
 * one of these wrappers when its scene search finds no component implementing the interface
 * itself, then keeps it between frames. Before reusing it, RaceLinks reads the alive flag, and a
 * wrapper whose component is gone is replaced on a later lookup. The wrappers cache no readings,
 * so each property shows the component's value at the moment of the call.
 */
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

// The race manager's view of the motorbike, its rider and its camera: each side forwards to the component of
// the ride, and is alive as long as that component is.

interface ISceneSide
{
    /// <summary>
    /// RaceLinks needs this because a wrapper is a plain object: without the flag its liveness test
    /// would fall to the default case and count the wrapper as alive after its component was
    /// destroyed.
    /// </summary>
    bool alive { get; }
}

sealed class BikeControlSide(BikeControl bike) : IRaceBike, ISceneSide
{
    public bool alive => bike;
    public float speed => bike.speed;
    public bool wheelieOngoing => bike.wheelieOngoing;
    public bool crash => bike.crash;
    public bool crashProtection => bike.crashProtection;
    public void StopPointEventsWhenCrash() => bike.StopPointEventsWhenCrash();
    public void Enable_CrashProtection() => bike.Enable_CrashProtection();
    public void Enable_CrashProtection_NoAutoOff() => bike.Enable_CrashProtection_NoAutoOff();
    public void Disable_CrashProtection() => bike.Disable_CrashProtection();
    public void Enable_Engine_Sound() => bike.Enable_Engine_Sound();
    public void Disable_Engine_Sound() => bike.Disable_Engine_Sound();
    public void Force_Moto_Stop() => bike.Force_Moto_Stop();
    public void Start_Moto_From_Start() => bike.Start_Moto_From_Start();
}

sealed class BikeAnimationSide(BikeAnimation rider) : IRaceRider, ISceneSide
{
    public bool alive => rider;
    /// <summary>
    /// The flag is static on BikeAnimation, so setting it here changes it for every reader and it
    /// outlasts this wrapper.
    /// </summary>
    public bool isHitOngoing { get => BikeAnimation.isHitOngoing; set => BikeAnimation.isHitOngoing = value; }
    public void Punch_Left() => rider.Punch_Left();
    public void Kick_Left() => rider.Kick_Left();
    public void Punch_Right() => rider.Punch_Right();
    public void Kick_Right() => rider.Kick_Right();
    public void CrashParticle() => rider.CrashParticle();
    public void RespawnBikeFaster() => rider.RespawnBikeFaster();
}

sealed class BikeCameraSide(BikeCamera camera) : IRaceCamera, ISceneSide
{
    public bool alive => camera;
    public bool isHighSpeed => camera.isHighSpeed;
    public void Hide_Head() => camera.Hide_Head();
    public void Show_Head() => camera.Show_Head();
    public void CullPlayerObject() => camera.CullPlayerObject();
    public void CullHandsObject_Off() => camera.CullHandsObject_Off();
}

/// <summary>
/// Liveness follows the chase manager alone, though some calls go to other singletons.
/// </summary>
sealed class PoliceSide(Police.policeChaseManager police) : IRacePolice, ISceneSide
{
    public bool alive => police;
    public bool catchedByPolice => police.catchedByPolice;
    public bool startChase => police.startChase;
    public void TurnOff_PoliceCar() => police.TurnOff_PoliceCar();
    public void StopChaseTimer() => police.StopChaseTimer();
    public void Disable_Police_Chase() => police.Disable_Police_Chase();
    /// <summary>
    /// Looked up at each call, not held; with no VelocityManager instance the call does nothing.
    /// </summary>
    public void Disable_Police_for_Tutorial() => Core.VelocityManager.Instance?.Disable_Police_for_Tutorial();
    public void Enable_Police_after_Tutorial() => Core.VelocityManager.Instance?.Enable_Police_after_Tutorial();
    public void All_Police_Labels_Off() => Police.PoliceDisplay.Instance?.All_Police_Labels_Off();
    public void Check_to_Restore_PoliceDetector() => Police.PoliceDisplay.Instance?.Check_to_Restore_PoliceDetector();
}
