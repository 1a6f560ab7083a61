namespace Lanesplit.Game.Race;

// The roles the race manager asks the scene for: the bike, the rider, the camera, the police chase and the back
// button. The components that play them provide them when they wake (SceneServices); while one is absent from the
// scene the call is skipped and a reading gives the safe default, so a ride still runs (and ends) without it.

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
