using Lanesplit.Game.Bike;
using Lanesplit.Game.Race;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Police;

/// <summary>
/// What the police asks of the race manager of the highway: its panels, bonus points, voices and the
/// screen effects of a chase. The manager takes part by implementing this; until it does, the calls are
/// skipped and the panels read closed.
/// </summary>
public interface IRaceManagerPolice
{
    bool isPanelResults { get; }
    bool isPanelAddTime { get; }
    void BonusPointsAdd(float bonuspts, bool showEffect);
    void Audio_Voices();
    void CameraUIshake();
    void Audio_CinematicBoom();
    void UI_Signal_Flash_2();
    void Label_Restart_Counter_Off();
}

/// <summary>What the police reads from the city manager (the chase banner advert).</summary>
public interface ICityManagerPolice
{
    void Hide_Banner_QVN();
}

/// <summary>
/// Every outward reading and call of the police in one place, each skipped safely when its owner is not in
/// the scene. The bike's readings come from the bike controller; a source set here (a stand-in rider) comes
/// first, and with neither the police measures the bike from its reference point.
/// </summary>
public static class PoliceLinks
{
    /// <summary>The bike's speed in the game's unit (m/s × 2.7).</summary>
    public static Func<float>? BikeSpeedSource;
    /// <summary>The bike lies crashed.</summary>
    public static Func<bool>? BikeCrashedSource;
    /// <summary>The city's bust timer of the bike has run out.</summary>
    public static Func<bool>? BustTimerSource;
    /// <summary>Starts the rider's crash sequence (the bust).</summary>
    public static Action? RiderCrashStart;
    public static ICityManagerPolice? City;

    public static IRaceManagerPolice? Race => Manager.Instance ? Manager.Instance as IRaceManagerPolice : null;

    static BikeControl? Bike => BikeControl.Instance ? BikeControl.Instance : null;

    public static float BikeSpeed => BikeSpeedSource != null ? BikeSpeedSource() : Bike?.speed ?? WorldLinks.BikeSpeed;
    public static bool BikeCrashed => BikeCrashedSource != null ? BikeCrashedSource() : Bike?.crash ?? false;
    public static bool BustTimerExceeded => BustTimerSource != null ? BustTimerSource() : Bike?.timerExceededBust ?? false;
    public static bool PanelResults => Race?.isPanelResults ?? false;
    public static bool PanelAddTime => Race?.isPanelAddTime ?? false;

    /// <summary>The bike's x as the traffic sees it (held at the crash spot while crashed).</summary>
    public static float PlayerX => playerPosition.Instance != null ? playerPosition.Instance.playerPosXstatic : 0f;

    internal static void Reset()
    {
        BikeSpeedSource = null;
        BikeCrashedSource = null;
        BustTimerSource = null;
        RiderCrashStart = null;
        City = null;
    }
}

/// <summary>Program-start values of the police statics (tests).</summary>
public static class PoliceStatics
{
    public static void Reset()
    {
        policeChaseManager.Instance = null;
        PoliceDisplay.Instance = null;
        PoliceLinks.Reset();
    }
}
