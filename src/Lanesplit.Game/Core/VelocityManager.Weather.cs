using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// The weather choice of a ride: exactly one of the four weather flags, plus the player's own choice kept
// aside while a career level or a preset mode replaces it.
public partial class VelocityManager
{
    public void Set_Weather(int code)
    {
        string? key = code switch
        {
            WeatherCodes.Day => Keys.WeatherDay,
            WeatherCodes.Night => Keys.WeatherNight,
            WeatherCodes.Sunset => Keys.WeatherSunset,
            WeatherCodes.Rain => Keys.WeatherRain,
            _ => null,
        };
        if (code == WeatherCodes.Random)
        {
            Set_Random_Weather();
        }
        else if (key != null)
        {
            Delete_All_WeatherPerfs();
            SettingsStore.SetString(key, Keys.WeatherEmptyToken);
        }
        else
        {
            // An unknown code means day, written over whatever is there.
            SettingsStore.SetString(Keys.WeatherDay, Keys.WeatherEmptyToken);
        }
    }

    /// <summary>Day 5 times in 10, night and sunset 2 each, rain 1.</summary>
    public void Set_Random_Weather()
    {
        int r = GameRandom.Range(0, 10);
        int code = r >= 5 ? WeatherCodes.Day : r >= 3 ? WeatherCodes.Night : r >= 1 ? WeatherCodes.Sunset : WeatherCodes.Rain;
        Set_Weather(code);
    }

    public void Delete_All_WeatherPerfs()
    {
        foreach (var k in Keys.WeatherKeys) SettingsStore.DeleteKey(k);
    }

    /// <summary>Keeps the player's weather before a career level or preset overwrites it (only while the garage allows).</summary>
    public void Current_Weather_Save()
    {
        var garage = Resolve<IGarageLevelFlow>();
        if (garage == null || !garage.allowSaveWeather) return;
        string current = Keys.WeatherDay;
        foreach (var k in Keys.WeatherKeys)
        {
            if (SettingsStore.HasKey(k)) { current = k; break; }
        }
        SettingsStore.SetString(Keys.WeatherSaved, current);
    }

    /// <summary>Puts the saved weather back; "Weather_SAVED" itself stays.</summary>
    public void Current_Weather_Restore()
    {
        Delete_All_WeatherPerfs();
        if (!SettingsStore.HasKey(Keys.WeatherSaved)) return;
        string saved = SettingsStore.GetString(Keys.WeatherSaved);
        if (!Keys.WeatherKeys.Contains(saved))
        {
            Log.Warn($"The saved weather '{saved}' is not a weather; the weather falls back to day");
            return;
        }
        SettingsStore.SetString(saved, Keys.WeatherRestoredToken);
    }
}
