#pragma warning disable CS8981
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.World;

/// <summary>On traffic vehicles: their night lights (cabin and marker glows) come on for a night or rain ride.</summary>
public sealed class trafficCarLights : Behaviour
{
    public GameObject? carLights;

    public override void Awake()
    {
        if (carLights != null && (SettingsStore.HasKey(Keys.WeatherNight) || SettingsStore.HasKey(Keys.WeatherRain))) carLights.SetActive(true);
    }
}
