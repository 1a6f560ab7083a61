using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// The player's graphics quality: high (level 2) with "Hi_Quality", low (level 1) with "Low_Quality", else
/// the engine's default. The menu applies it when it starts; a ride started straight from the command line
/// applies it here, so it looks as the player chose.
/// </summary>
public static class GraphicsQuality
{
    /// <summary>The player asked for less motion: the ride camera does not shake and no speed lines stream past.</summary>
    public static bool ReducedMotion => SettingsStore.HasKey(Keys.ReducedMotion);

    /// <summary>
    /// Sets the level given, or the saved choice when none is given, or else <paramref name="machineDefault"/>
    /// (the window's pick for its graphics: low on a software renderer, which draws every pixel on the CPU).
    /// </summary>
    public static void Apply(int? level = null, int? machineDefault = null)
    {
        if (level is int l) QualitySettings.SetQualityLevel(l);
        else if (SettingsStore.HasKey(Keys.HiQuality)) QualitySettings.SetQualityLevel(2);
        else if (SettingsStore.HasKey(Keys.LowQuality)) QualitySettings.SetQualityLevel(1);
        else if (machineDefault is int d) QualitySettings.SetQualityLevel(d);
    }
}
