using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

// The roles the bike, its camera and its rider ask the scene for. The components that play them provide them
// when they wake (SceneServices); while nobody provides one, the call is skipped and a reading gives the safe
// default. Explicit implementations may map a member onto a public field.

/// <summary>
/// The scene manager as the ride sees it, whichever scene it is — the highway's race manager or the city
/// manager: the crash report, the wheelie button, the hit on metal and the points pop-up.
/// </summary>
public interface IRideScene
{
    void Crash();
    void WheelieEnabled();
    void WheelieDisabled();
    void Audio_Metal_Hit();
    void CameraUIshake();
    void ClosePassPoints_UI_Anim_Off();
}

/// <summary>The highway's race manager's own side of the ride.</summary>
public interface IRaceManagerRide : IRideScene
{
    bool cp_tutorial_start { get; }
    bool motoLight_blinks { get; set; }
    void BlinkSpeedCameraFlare();
    void CoolDriverFake();
    void Set_Mute_Music(bool mute);
    void Respawn_Bike_After_Crash();
    void startAnim_Ribbon();
    void endAnim_Ribbon();
    void startAnim_Ribbon_HS_Panel();
    void endAnim_Ribbon_HS_Panel();
    void Enable_Crash_Protection_Shield();
    void Disable_Crash_Protection_Shield();
    void SetLongMotoHorn(bool on);
    void openOptionsPanel();
}

/// <summary>The city manager's own side of the ride.</summary>
public interface ICityManagerRide : IRideScene
{
    bool isNight { get; }
    bool isAudioMetalHitPlaying { get; }
    void StartTimer();
    void StopTimer();
    void Police_Busted_Place();
    void gameGUI_OFF();
    void ShowInterstitial_ExitMap();
    void pauseMap();
}

/// <summary>The police chase's side: whether the player is caught, a chase runs, and the bust speed.</summary>
public interface IPoliceRide
{
    bool catchedByPolice { get; }
    bool startChase { get; }
    float policeBustedSpeed { get; }
}

/// <summary>The level skin component: which head the rider wears.</summary>
public interface ISkinsRide
{
    void Current_Head(GameObject? head);
    bool IsCitySkin { get; }
}
