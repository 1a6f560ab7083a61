using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>Starts the ride a code names: its settings, its weather, its bike, its seed, then the road.</summary>
public static class RideCodeRides
{
    /// <summary>Why the code cannot be ridden now (localised), or null when the ride is on its way.</summary>
    public static string? Start(RideCode code)
    {
        int bike = code.Bike == RideCode.AnyBike ? Math.Clamp(SettingsStore.GetInt(Keys.SelectedBike), 0, 8) : code.Bike;
        if (bike != 0 && !SettingsStore.HasKey(Keys.UnlockedMoto(bike)))
            return string.Format(CultureInfo.InvariantCulture, GameTexts.Get(GameTexts.RideCodeBikeLocked), Content.Models.Bikes.BikeModels.DisplayName(bike));
        Apply(code, bike);
        if (garage.Instance is { } g && g) g.Race_Level();
        else SceneManager.LoadScene(LanesplitGame.Desert);
        return null;
    }

    /// <summary>The level settings, the weather and the bike of the code's ride, and its seed for the next ride.</summary>
    public static void Apply(RideCode code, int bike)
    {
        SettingsStore.SetInt(Keys.SelectedBike, bike);
        VelocityManager.gameMode = code.Mode;
        VelocityManager.isCareerMode = false;
        VelocityManager.trafficLevel = code.Traffic;
        VelocityManager.levelTheme = code.Theme;
        VelocityManager.timeLeft = code.Seconds;
        VelocityManager.totalDistance = code.Mode == GameModes.TimeTrial ? code.LengthHundreds * 100f : 0f;
        VelocityManager.closePassesGoal = code.Mode == GameModes.ClosePass ? code.ClosePassGoal : 0;
        VelocityManager.temp_checkpoints.Clear();
        if (code.Mode == GameModes.TimeTrial && code.Checkpoints > 0)
        {
            // spread over the ride as the menu spreads them
            float total = VelocityManager.totalDistance;
            float spacing = MathF.Floor((total - 300f) / (code.Checkpoints + 1));
            for (int i = 0; i < code.Checkpoints; i++)
                if (spacing * (i + 1) < total) VelocityManager.temp_checkpoints.Add(spacing * (i + 1));
        }
        foreach (var k in Keys.WeatherKeys) SettingsStore.DeleteKey(k);
        SettingsStore.SetString(code.Weather switch
        {
            WeatherCodes.Night => Keys.WeatherNight,
            WeatherCodes.Sunset => Keys.WeatherSunset,
            WeatherCodes.Rain => Keys.WeatherRain,
            _ => Keys.WeatherDay,
        }, Keys.WeatherEmptyToken);
        RideRecorder.NextBuildSeed = unchecked((int)code.Seed);
    }

    /// <summary>A parse error of a typed code, as the player reads it.</summary>
    public static string Explain(string? error) =>
        error != null && error.Contains("mistyped", StringComparison.Ordinal) ? GameTexts.Get(GameTexts.RideCodeTypo) : GameTexts.Get(GameTexts.RideCodeBad);
}
