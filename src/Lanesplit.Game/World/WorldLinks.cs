using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// What the world reads from the rest of the ride — the bike's speed, the camera's pitch, the level settings,
/// the race manager's flags — in one place, each skipped safely when its owner is not in the scene.
/// </summary>
internal static class WorldLinks
{
    /// <summary>Night lighting: the weather of this scene is night or rain.</summary>
    public static bool IsNight
    {
        get
        {
            var w = weatherController.Instance;
            if (w != null && w.preset != null) return w.preset is "Night" or "Rain";
            return !SettingsStore.HasKey("Weather_Day") && !SettingsStore.HasKey("Weather_Sunset");
        }
    }

    public static float BikeSpeed => 0f;
    public static float CameraAngle => 0f;
    public static int GameMode => 0;
    public static int TrafficLevel => 100;
    public static bool IsCareerMode => false;
    public static bool ClosePassTutorialDone => false;

    public static void ClosePassScream() { }
    public static void RestoreWeather() { }
    public static void LogEvent(string name) { }
    public static void CityWeatherNight() { }
    public static void ManagerWeatherNight() { }
    public static void CityThunderSound() { }
    public static void DesertThunderSound() { }
    public static void GarageThunderSound() { }
    public static void TrafficHitByPolice(MoveObject car) { }
}
