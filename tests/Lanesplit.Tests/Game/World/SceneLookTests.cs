using Lanesplit.Platform;

namespace Lanesplit.Tests.WorldTests;

/// <summary>The look each weather gives the ride: the sky the window draws and the light it lights with.</summary>
public class SceneLookTests
{
    [Theory]
    // key, night sky (stars, moon), overcast, sun disc
    [InlineData("Weather_Day", false, false, false)]
    [InlineData("Weather_Sunset", false, false, true)]
    [InlineData("Weather_Night", true, false, false)]
    [InlineData("Weather_Rain", true, true, false)]
    public void Each_weather_has_its_sky_and_night_light_stays_true_to_colour(string key, bool night, bool overcast, bool disc)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host, settings: () => SettingsStore.SetString(key, "x"));
        var look = SceneLook.Current();

        Assert.Equal(night, look.Night > 0.9f);
        Assert.Equal(!night, look.Night < 0.1f);
        Assert.Equal(overcast, look.Overcast > 0.9f);
        Assert.Equal(!overcast, look.Overcast < 0.1f);
        Assert.True(look.CloudCover > (overcast ? 0.8f : 0.1f));
        if (disc) Assert.True(look.SunDisc > 0.9f);
        else Assert.True(look.SunDisc < 0.5f);
        if (night)
        {
            // The dark presets give their light a strong violet; what the ride is lit with is close to grey,
            // so the rider and the road keep their own colours under the lamps.
            // so the rider and the road keep their own colours under the lamps: at most a cool grey, never
            // violet (red above green).
            var raw = RenderSettings.ambientLight;
            Assert.True(raw.r > raw.g && SceneLook.Saturation(raw) > 0.35f);
            foreach (var c in new[] { look.Ambient, look.SunLight, look.Fog })
                Assert.True(c.g >= c.r && SceneLook.Saturation(c) < 0.3f, $"night light {c}");
            // The sky meets the fog at the horizon, so the far road fades into it without a seam.
            Assert.Equal(look.Fog.r, look.SkyHorizon.r, 2);
            Assert.Equal(look.Fog.b, look.SkyHorizon.b, 2);
            // A dark zenith above it.
            Assert.True(SceneLook.Luminance(look.SkyTop) < SceneLook.Luminance(look.SkyHorizon));
        }
        else
        {
            // Daylight and the sunset keep the hue they were given.
            Assert.Equal(SceneLook.Saturation(RenderSettings.ActiveSun()!.color), SceneLook.Saturation(look.SunLight), 3);
        }
    }
}
