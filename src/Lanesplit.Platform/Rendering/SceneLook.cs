using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// What the scene looks like this frame, worked out once from the render settings and the sun: the sky dome's
/// colours, the sun disc, the moon and stars, the clouds, and the light and fog colours the host draws with.
/// Night light is kept close to neutral: the dark presets tint their lights strongly (violet moonlight), and
/// taken as they stand they turn the rider and the city pink; the eye sees dim light as a cool grey, so the
/// darker the sun, the more its colour (and the ambient and fog with it) gives way to a pale moonlight blue.
/// </summary>
public readonly record struct SceneLook(
    Color SkyTop, Color SkyHorizon, Color Fog, Color SunLight, Color Ambient, Vector3 ToSun,
    float SunDisc, Color SunDiscColor, float Night, float CloudCover, Color CloudColor, float Overcast)
{
    /// <summary>The hue dim light takes (luminance 1).</summary>
    public static readonly Color Moonlight = new(0.86f, 0.93f, 1.03f);

    /// <summary>Share of a light's own hue given up at full night.</summary>
    public const float NightDesaturation = 0.95f;

    public static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>How far a colour is from grey: 0 for grey, 1 for a pure hue.</summary>
    public static float Saturation(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        return max <= 1e-5f ? 0f : (max - min) / max;
    }

    /// <summary>A colour moved toward moonlight of the same luminance by <paramref name="night"/>.</summary>
    public static Color Tame(Color c, float night)
    {
        var moon = Moonlight * Luminance(c);
        var t = Color.Lerp(c, moon, night * NightDesaturation);
        t.a = c.a;
        return t;
    }

    /// <summary>The look of the current scene's render settings.</summary>
    public static SceneLook Current()
    {
        var sun = RenderSettings.ActiveSun();
        var sunLight = sun != null && sun.isLit ? sun.color * sun.intensity : Color.black;
        sunLight.a = 1f;
        // Full night below a quarter of daylight's luminance; a lightning flash turns it to day for a moment.
        float night = 1f - Smooth(0.3f, 0.75f, Luminance(sunLight));
        var (top, horizon, _, sunSize) = RenderSettings.EffectiveSky();
        float exposure = RenderSettings.skybox is { } m && m.HasProperty("_Exposure") ? m.GetFloat("_Exposure") : 1.3f;
        // A dim exposure is the rain's low grey sky: overcast. Otherwise a few fair-weather clouds drift by.
        float overcast = Smooth(1.0f, 0.6f, exposure);
        float cover = 0.3f + 0.6f * overcast;

        var fog = RenderSettings.fog ? RenderSettings.fogColor : horizon;
        fog = Tame(fog, night);
        fog.a = 1f;
        var ambient = Tame(RenderSettings.ambientLight * RenderSettings.ambientIntensity, night);
        var light = Tame(sunLight, night);

        // Night: a deep blue zenith over the fog's glow at the horizon, whatever violet the preset gave the dome.
        var nightTop = new Color(0.015f, 0.03f, 0.085f);
        top = Color.Lerp(Tame(top, night), nightTop, night * 0.9f);
        // Rain: a low grey lid close to the fog's colour.
        top = Color.Lerp(top, fog * 0.82f, overcast * 0.8f);
        top.a = 1f;
        // The horizon is the fog's colour: the far road fades into it and the sky rises from it without a seam.
        horizon = Color.Lerp(Tame(horizon, night), fog, 0.55f + 0.45f * MathF.Max(night, overcast));
        horizon.a = 1f;

        var hue = Hue(sunLight);
        var discColor = Color.Lerp(new Color(1f, 0.97f, 0.88f), new Color(1f, 0.97f, 0.88f) * Color.Lerp(Color.white, hue, 0.5f), 0.7f);
        discColor.a = 1f;
        // The sun shows as a disc only where the sky asks for one (the sunset) and as a glow in clear daylight.
        float disc = (1f - night) * (1f - overcast) * (sunSize > 0f ? 1f : 0.35f);
        var cloud = Color.Lerp(Color.Lerp(new Color(1f, 0.98f, 0.95f), fog, 0.3f), fog * 0.75f, MathF.Max(overcast, 0.5f * night));
        cloud = Color.Lerp(cloud, new Color(0.10f, 0.12f, 0.17f), night * (1f - overcast) * 0.8f);
        cloud.a = 1f;
        return new SceneLook(top, horizon, fog, light, ambient, RenderSettings.DirectionToSun(), disc, discColor, night, cover, cloud, overcast)
        {
            SunSize = MathF.Max(sunSize, 0.02f),
        };
    }

    /// <summary>Angular radius of the sun disc, radians.</summary>
    public float SunSize { get; init; }

    static Color Hue(Color c)
    {
        float m = MathF.Max(c.r, MathF.Max(c.g, c.b));
        return m <= 1e-4f ? Color.white : new Color(c.r / m, c.g / m, c.b / m);
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = GameMath.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }
}
