#pragma warning disable CS8981
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

// The settings switch for less motion on screen during a ride.
public partial class garage
{
    /// <summary>The tick of "Reduce motion".</summary>
    public Image? settingsMotionIMG;

    /// <summary>"Reduce motion": on, the ride camera keeps still at speed and no speed lines stream past.</summary>
    public void Settings_Change_Motion()
    {
        Audio_Play_Plop();
        bool on = !Core.GraphicsQuality.ReducedMotion;
        if (on) SettingsStore.SetString(Keys.ReducedMotion, Keys.ReducedMotionToken);
        else SettingsStore.DeleteKey(Keys.ReducedMotion);
        SetTick(settingsMotionIMG, on);
    }
}
