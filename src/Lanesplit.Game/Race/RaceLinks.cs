using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

// What the race manager asks of the bike, the rider, the camera, the police chase and the back button. Each of
// those takes part by implementing its interface; while one is absent from the scene the call is skipped and a
// reading gives the safe default, so a ride still runs (and ends) without it.

/// <summary>The motorbike controller's side.</summary>
public interface IRaceBike
{
    /// <summary>Speed in the game's unit (m/s × 2.7), shown as km/h.</summary>
    float speed { get; }
    bool wheelieOngoing { get; }
    bool crash { get; }
    bool crashProtection { get; }
    /// <summary>Clears the ride requests: throttle, reverse, steering, wheelie and brake.</summary>
    void StopPointEventsWhenCrash();
    void Enable_CrashProtection();
    void Enable_CrashProtection_NoAutoOff();
    void Disable_CrashProtection();
    void Enable_Engine_Sound();
    void Disable_Engine_Sound();
    void Force_Moto_Stop();
    void Start_Moto_From_Start();
}

/// <summary>The rider's side: the strikes at a close pass, the crash effect and the respawn.</summary>
public interface IRaceRider
{
    /// <summary>A punch or kick is under way.</summary>
    bool isHitOngoing { get; set; }
    void Punch_Left();
    void Kick_Left();
    void Punch_Right();
    void Kick_Right();
    void CrashParticle();
    void RespawnBikeFaster();
}

/// <summary>The bike camera's side: the high-speed flag and the inside view's head and hands.</summary>
public interface IRaceCamera
{
    bool isHighSpeed { get; }
    void Hide_Head();
    void Show_Head();
    void CullPlayerObject();
    void CullHandsObject_Off();
}

/// <summary>The police chase's side.</summary>
public interface IRacePolice
{
    bool catchedByPolice { get; }
    bool startChase { get; }
    void TurnOff_PoliceCar();
    void StopChaseTimer();
    void Disable_Police_Chase();
    void Disable_Police_for_Tutorial();
    void Enable_Police_after_Tutorial();
    void All_Police_Labels_Off();
    void Check_to_Restore_PoliceDetector();
}

/// <summary>Where the player is, for the back key.</summary>
public interface IBackButtonTracker
{
    bool isPausedPanelOpen { get; }
    void GSV_ImInGamePlay();
    void GSV_ImInPaused();
    void GSV_ImInPausedSettings();
    void GSV_ImInEndScreen();
}

/// <summary>
/// Finds the other side of each link in the loaded scenes. A component found once is kept until it is
/// destroyed; a subsystem that is not a scene component can register its side here instead.
/// </summary>
public static class RaceLinks
{
    public static IRaceBike? BikeOverride;
    public static IRaceRider? RiderOverride;
    public static IRaceCamera? CameraOverride;
    public static IRacePolice? PoliceOverride;
    public static IBackButtonTracker? TrackerOverride;

    static IRaceBike? _bike;
    static IRaceRider? _rider;
    static IRaceCamera? _camera;
    static IRacePolice? _police;
    static IBackButtonTracker? _tracker;
    static int _lookFrame = -1;

    public static IRaceBike? Bike { get { Refresh(); return BikeOverride ?? _bike; } }
    public static IRaceRider? Rider { get { Refresh(); return RiderOverride ?? _rider; } }
    public static IRaceCamera? Camera { get { Refresh(); return CameraOverride ?? _camera; } }
    public static IRacePolice? Police { get { Refresh(); return PoliceOverride ?? _police; } }
    public static IBackButtonTracker? Tracker { get { Refresh(); return TrackerOverride ?? _tracker; } }

    /// <summary>The bike's speed, or the speed the world measures of the player when there is no controller.</summary>
    public static float BikeSpeed => Bike?.speed ?? WorldLinks.BikeSpeed;
    public static bool Wheelie => Bike?.wheelieOngoing ?? false;
    public static bool CaughtByPolice => Police?.catchedByPolice ?? false;

    // Missing sides are looked for at most once a frame, so a ride without a bike costs nothing per call.
    static void Refresh()
    {
        if (Alive(_bike) && Alive(_rider) && Alive(_camera) && Alive(_police) && Alive(_tracker)) return;
        int frame = Time.frameCount;
        if (frame == _lookFrame) return;
        _lookFrame = frame;
        if (!Alive(_bike)) _bike = GameObject.FindObjectOfType<IRaceBike>() ?? (BikeControl.Instance ? new BikeControlSide(BikeControl.Instance!) : null);
        if (!Alive(_rider)) _rider = GameObject.FindObjectOfType<IRaceRider>() ?? (BikeAnimation.Instance ? new BikeAnimationSide(BikeAnimation.Instance!) : null);
        if (!Alive(_camera)) _camera = GameObject.FindObjectOfType<IRaceCamera>() ?? (BikeCamera.Instance ? new BikeCameraSide(BikeCamera.Instance!) : null);
        if (!Alive(_police)) _police = GameObject.FindObjectOfType<IRacePolice>() ?? (Lanesplit.Game.Police.policeChaseManager.Instance is { } chase && chase ? new PoliceSide(chase) : null);
        if (!Alive(_tracker)) _tracker = GameObject.FindObjectOfType<IBackButtonTracker>();
    }

    static bool Alive(object? side) => side switch
    {
        null => false,
        Component c => c,
        ISceneSide s => s.alive,
        _ => true,
    };

    internal static void Reset()
    {
        BikeOverride = null;
        RiderOverride = null;
        CameraOverride = null;
        PoliceOverride = null;
        TrackerOverride = null;
        _bike = null;
        _rider = null;
        _camera = null;
        _police = null;
        _tracker = null;
        _lookFrame = -1;
    }
}
