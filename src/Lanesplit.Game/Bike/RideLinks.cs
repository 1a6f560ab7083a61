using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

// What the bike, its camera and its rider ask of the other managers. Each manager takes part by implementing
// its interface (explicit implementations may map a member onto a public field); while a manager is absent,
// or does not implement its side yet, the call is skipped and a reading gives the safe default.

/// <summary>The race-scene manager's side of the ride.</summary>
public interface IRaceManagerRide
{
    bool cp_tutorial_start { get; }
    bool motoLight_blinks { get; set; }
    void Crash();
    void WheelieEnabled();
    void WheelieDisabled();
    void BlinkSpeedCameraFlare();
    void CoolDriverFake();
    void Set_Mute_Music(bool mute);
    void Respawn_Bike_After_Crash();
    void Audio_Metal_Hit();
    void CameraUIshake();
    void startAnim_Ribbon();
    void endAnim_Ribbon();
    void startAnim_Ribbon_HS_Panel();
    void endAnim_Ribbon_HS_Panel();
    void Enable_Crash_Protection_Shield();
    void Disable_Crash_Protection_Shield();
    void SetLongMotoHorn(bool on);
    void openOptionsPanel();
    void ClosePassPoints_UI_Anim_Off();
}

/// <summary>The city manager's side of the ride.</summary>
public interface ICityManagerRide
{
    bool isNight { get; }
    bool isAudioMetalHitPlaying { get; }
    void Crash();
    void WheelieEnabled();
    void WheelieDisabled();
    void StartTimer();
    void StopTimer();
    void Audio_Metal_Hit();
    void CameraUIshake();
    void Police_Busted_Place();
    void gameGUI_OFF();
    void ShowInterstitial_ExitMap();
    void ClosePassPoints_UI_Anim_Off();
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

/// <summary>Every outward call of the ride, in one place.</summary>
public static class RideLinks
{
    static IRaceManagerRide? Race => Manager.Instance ? Manager.Instance as IRaceManagerRide : null;
    static IRaceManagerLevelFlow? RaceFlow => LevelFlowLinks.Race;
    static ICityManagerRide? City => Find<ICityManagerRide>();
    static IPoliceRide? Police => Find<IPoliceRide>();

    // The ride asks several of these every frame: a manager found once is kept while it stays alive and
    // switched on in the same engine, so the scene is searched again only when it is gone (or was never there).
    static T? Find<T>() where T : class => Found<T>.Get();

    static class Found<T> where T : class
    {
        static T? _item;
        static Engine? _engine;

        public static T? Get()
        {
            if (_item is Component c && ReferenceEquals(_engine, Engine.Current) && c && c.gameObject.activeInHierarchy) return _item;
            _engine = Engine.Current;
            _item = GameObject.FindObjectOfType<T>();
            return _item;
        }
    }

    public static bool IsNight => RaceFlow?.isNight ?? City?.isNight ?? false;
    public static bool WheelieActive => VelocityManager.Instance ? VelocityManager.Instance!.wheelieActive : false;
    public static bool IsCityScene => !Manager.Instance && City != null;
    public static bool TutorialRunning => Race?.cp_tutorial_start ?? false;
    public static float PoliceBustedSpeed => Police?.policeBustedSpeed ?? 0f;
    public static bool PoliceChaseRunning => Police?.startChase ?? false;
    public static bool CaughtByPolice => Police?.catchedByPolice ?? false;
    public static bool PanelPause => RaceFlow?.isPanelPause ?? false;
    public static bool PanelAddTime => RaceFlow?.isPanelAddTime ?? false;
    public static bool PanelResults => RaceFlow?.isPanelResults ?? false;
    public static bool CitySkin => Find<ISkinsRide>()?.IsCitySkin ?? false;

    public static void WheelieEnabled()
    {
        if (Race != null) Race.WheelieEnabled();
        else City?.WheelieEnabled();
    }

    public static void WheelieDisabled()
    {
        if (Race != null) Race.WheelieDisabled();
        else City?.WheelieDisabled();
    }

    public static void NitroRingCharge(float amount)
    {
        if (VelocityManager.Instance) VelocityManager.Instance!.Nitro_Ring_Charge(amount);
    }

    public static void ShowShield(bool on)
    {
        if (on) Race?.Enable_Crash_Protection_Shield();
        else Race?.Disable_Crash_Protection_Shield();
    }

    public static void BlinkSpeedCameraFlare() => Race?.BlinkSpeedCameraFlare();
    public static void CoolDriverFake() => Race?.CoolDriverFake();
    public static void CityStartAirTimer() => City?.StartTimer();
    public static void CityStopAirTimer() => City?.StopTimer();

    public static void CityMetalHit()
    {
        var c = City;
        if (c != null && !c.isAudioMetalHitPlaying) c.Audio_Metal_Hit();
    }

    public static void MetalHitAndShake()
    {
        if (Race != null) { Race.Audio_Metal_Hit(); Race.CameraUIshake(); }
        else if (City != null) { City.Audio_Metal_Hit(); City.CameraUIshake(); }
    }

    public static void SetUserCrash(bool crashed)
    {
        var pp = World.playerPosition.Instance;
        if (pp) pp!.userCrashPP = crashed;
    }

    /// <summary>Reports a crash to the scene manager: the race manager, else the city manager.</summary>
    public static void Crash()
    {
        if (Race != null) Race.Crash();
        else City?.Crash();
    }

    public static void SetMuteMusic(bool mute) => Race?.Set_Mute_Music(mute);
    public static void RespawnBikeAfterCrash() => Race?.Respawn_Bike_After_Crash();

    public static void SetCrashedScreen(bool show)
    {
        var v = VelocityManager.Instance;
        if (v && v!.CrashedScreen_OBJ) v.CrashedScreen_OBJ!.SetActive(show);
    }

    public static void CityGameGuiOff() => City?.gameGUI_OFF();
    public static void PoliceBustedPlace() => City?.Police_Busted_Place();
    public static void ShowInterstitialExitMap() => City?.ShowInterstitial_ExitMap();
    public static void RibbonStart() => Race?.startAnim_Ribbon();
    public static void RibbonEnd() => Race?.endAnim_Ribbon();
    public static void RibbonHsPanelStart() => Race?.startAnim_Ribbon_HS_Panel();
    public static void RibbonHsPanelEnd() => Race?.endAnim_Ribbon_HS_Panel();

    public static void MotoLightBlinks(bool on)
    {
        var r = Race;
        if (r != null) r.motoLight_blinks = on;
    }

    public static void Horn(bool on) => Race?.SetLongMotoHorn(on);
    public static void Pause()
    {
        if (Race != null) Race.openOptionsPanel();
        else City?.pauseMap();
    }

    public static void ClosePassPointsAnimOff()
    {
        if (Race != null) Race.ClosePassPoints_UI_Anim_Off();
        else City?.ClosePassPoints_UI_Anim_Off();
    }

    public static void CurrentHead(GameObject? head) => Find<ISkinsRide>()?.Current_Head(head);
}
