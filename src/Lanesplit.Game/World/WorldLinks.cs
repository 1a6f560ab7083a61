using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// What the race manager of the highway does for the world: its night lighting, its thunder and scream sounds,
/// the close-pass tutorial flag. The manager takes part by implementing this; until it does, the calls are
/// skipped and the flag reads false.
/// </summary>
public interface IRaceManagerWorld
{
    bool cp_tutorial_done { get; }
    void Weather_Night();
    void Audio_Random_Thunder();
    void Audio_ClosePass_Scream();
}

/// <summary>The city manager's side of the same (night lighting and thunder).</summary>
public interface ICityManagerWorld
{
    void Weather_Night();
    void Audio_Random_Thunder();
    void Audio_ClosePass_Scream();
}

/// <summary>The garage's thunder in the menu.</summary>
public interface IGarageWorld
{
    void Audio_Random_Thunder();
    /// <summary>Lights the workshop for the stored weather (after the scene's weather preset).</summary>
    void ShowWorkshopWeather();
}

/// <summary>The police chase's report of a patrol car hitting traffic.</summary>
public interface IPoliceWorld
{
    void TrafficHit(MoveObject car);
}

/// <summary>
/// What the world reads from the rest of the ride — the bike's speed, the camera's pitch, the level settings,
/// the managers' flags — in one place, each skipped safely when its owner is not in the scene.
/// </summary>
public static class WorldLinks
{
    /// <summary>Managers of other subsystems that are not scene components register here (the police chase, the city manager, the garage).</summary>
    public static ICityManagerWorld? City;
    public static IGarageWorld? Garage;
    public static IPoliceWorld? Police;

    /// <summary>Bike speed in the game's unit (m/s × 2.7), when a bike controller tells it; null lets the world measure the bike itself.</summary>
    public static Func<float>? BikeSpeedSource;

    /// <summary>The bike camera's pitch, when a camera tells it.</summary>
    public static Func<float>? CameraAngleSource;

    static IRaceManagerWorld? Race => Manager.Instance as IRaceManagerWorld;

    /// <summary>Night lighting: the race manager's night flag when it has one, else this scene's weather is night or rain.</summary>
    public static bool IsNight
    {
        get
        {
            if (Manager.Instance is IRaceManagerLevelFlow r) return r.isNight;
            var w = weatherController.Instance;
            if (w != null && w.preset != null) return w.preset is "Night" or "Rain";
            return !SettingsStore.HasKey("Weather_Day") && !SettingsStore.HasKey("Weather_Sunset");
        }
    }

    public static float BikeSpeed
    {
        get
        {
            if (BikeSpeedSource != null) return BikeSpeedSource();
            return playerPosition.Instance != null ? playerPosition.Instance.measuredSpeed : 0f;
        }
    }

    public static float CameraAngle
    {
        get
        {
            if (CameraAngleSource != null) return CameraAngleSource();
            if (Bike.BikeCamera.Instance is { } bikeCamera && bikeCamera) return bikeCamera.Angle;
            var cam = Camera.main;
            if (cam == null) return 0f;
            float x = cam.transform.eulerAngles.X;
            return x > 180f ? x - 360f : x;
        }
    }

    public static int GameMode => VelocityManager.gameMode;
    public static int TrafficLevel => VelocityManager.trafficLevel;
    public static bool IsCareerMode => VelocityManager.isCareerMode;
    public static bool ClosePassTutorialDone => Race?.cp_tutorial_done ?? false;

    public static void ClosePassScream() => Race?.Audio_ClosePass_Scream();
    public static void RestoreWeather() => VelocityManager.Instance?.Current_Weather_Restore();
    public static void LogEvent(string name) => cloud_init.Loganal(name);
    public static void CityWeatherNight() => City?.Weather_Night();
    public static void ManagerWeatherNight() => Race?.Weather_Night();
    public static void CityThunderSound() => City?.Audio_Random_Thunder();
    public static void CityClosePassScream() => City?.Audio_ClosePass_Scream();
    public static void DesertThunderSound() => Race?.Audio_Random_Thunder();
    public static void GarageThunderSound() => Garage?.Audio_Random_Thunder();
    public static void TrafficHitByPolice(MoveObject car) => Police?.TrafficHit(car);

    internal static void Reset()
    {
        City = null;
        Garage = null;
        Police = null;
        BikeSpeedSource = null;
        CameraAngleSource = null;
    }
}
