using System.Numerics;

namespace Lanesplit.Platform;

public enum FogMode { Linear, Exponential, ExponentialSquared }

internal sealed class RenderSettingsData
{
    public Color skyTopColor, skyHorizonColor, skyBottomColor, ambientLight, fogColor;
    public float ambientIntensity, fogDensity, fogStartDistance, fogEndDistance, sunSize;
    public bool fog;
    public FogMode fogMode;
    public Light? sun;
    public Material? skybox;

    public RenderSettingsData() => Reset();

    public void Reset()
    {
        skyTopColor = new Color(0.23f, 0.45f, 0.82f);
        skyHorizonColor = new Color(0.72f, 0.82f, 0.93f);
        skyBottomColor = new Color(0.42f, 0.40f, 0.37f);
        ambientLight = new Color(0.45f, 0.45f, 0.48f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f);
        fogMode = FogMode.Linear;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        sunSize = 0.04f;
        sun = null;
        skybox = null;
    }
}

/// <summary>
/// The scene's sky, ambient light and fog. Each single scene load starts from the defaults; the scene's
/// builder and its weather set the rest.
/// </summary>
public static class RenderSettings
{
    static RenderSettingsData D => RenderWorld.Current.Settings;

    public static Color skyTopColor { get => D.skyTopColor; set => D.skyTopColor = value; }
    public static Color skyHorizonColor { get => D.skyHorizonColor; set => D.skyHorizonColor = value; }

    /// <summary>The colour below the horizon (the ground far away).</summary>
    public static Color skyBottomColor { get => D.skyBottomColor; set => D.skyBottomColor = value; }

    public static Color ambientLight { get => D.ambientLight; set => D.ambientLight = value; }
    public static Color ambientSkyColor { get => D.ambientLight; set => D.ambientLight = value; }
    public static float ambientIntensity { get => D.ambientIntensity; set => D.ambientIntensity = value; }

    public static bool fog { get => D.fog; set => D.fog = value; }
    public static Color fogColor { get => D.fogColor; set => D.fogColor = value; }
    public static FogMode fogMode { get => D.fogMode; set => D.fogMode = value; }
    public static float fogDensity { get => D.fogDensity; set => D.fogDensity = value; }
    public static float fogStartDistance { get => D.fogStartDistance; set => D.fogStartDistance = value; }
    public static float fogEndDistance { get => D.fogEndDistance; set => D.fogEndDistance = value; }

    /// <summary>The sun disc's size in the sky (0 hides it).</summary>
    public static float sunSize { get => D.sunSize; set => D.sunSize = value; }

    /// <summary>The light that plays the sun; when unset the brightest directional light does.</summary>
    public static Light? sun { get => D.sun; set => D.sun = value; }

    /// <summary>
    /// An optional sky material. When set, the sky is made from its properties: "_SkyTint", "_GroundColor",
    /// "_AtmosphereThickness", "_Exposure", "_SunSize" (the weather presets set these).
    /// </summary>
    public static Material? skybox { get => D.skybox; set => D.skybox = value; }

    /// <summary>Fog amount in [0, 1] at a distance from the eye, as the host's shader computes it.</summary>
    public static float FogFactor(float distance)
    {
        if (!D.fog) return 0f;
        switch (D.fogMode)
        {
            case FogMode.Linear:
                float span = D.fogEndDistance - D.fogStartDistance;
                if (span <= 1e-5f) return distance >= D.fogEndDistance ? 1f : 0f;
                return GameMath.Clamp01((distance - D.fogStartDistance) / span);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-D.fogDensity * MathF.Max(0f, distance));
            default:
                float k = D.fogDensity * MathF.Max(0f, distance);
                return 1f - MathF.Exp(-k * k);
        }
    }

    /// <summary>The sun the host lights with: <see cref="sun"/> if lit, else the brightest lit directional light.</summary>
    public static Light? ActiveSun()
    {
        if (D.sun != null && D.sun.isActiveAndEnabled) return D.sun;
        Light? best = null;
        foreach (var l in RenderWorld.Current.Lights)
            if (l.type == LightType.Directional && l.isActiveAndEnabled && (best == null || l.intensity > best.intensity)) best = l;
        return best;
    }

    /// <summary>The sky gradient to draw: the three colours, or the ones made from <see cref="skybox"/>.</summary>
    public static (Color Top, Color Horizon, Color Bottom, float SunSize) EffectiveSky()
    {
        var m = D.skybox;
        if (m == null) return (D.skyTopColor, D.skyHorizonColor, D.skyBottomColor, D.sunSize);
        // A cheap stand-in for a scattering sky: the tint colours the zenith, a thicker atmosphere whitens and
        // warms the horizon, exposure brightens the whole dome and the ground colour fills the lower half.
        var tint = m.HasProperty("_SkyTint") ? m.GetColor("_SkyTint") : new Color(0.5f, 0.5f, 0.5f);
        float thick = m.HasProperty("_AtmosphereThickness") ? m.GetFloat("_AtmosphereThickness") : 1f;
        float exposure = m.HasProperty("_Exposure") ? m.GetFloat("_Exposure") : 1.3f;
        var ground = m.HasProperty("_GroundColor") ? m.GetColor("_GroundColor") : new Color(0.37f, 0.35f, 0.34f);
        float sunSize = m.HasProperty("_SunSize") ? m.GetFloat("_SunSize") : D.sunSize;
        var deep = new Color(0.16f, 0.36f, 0.78f) * (tint * 2f);
        float e = MathF.Min(exposure, 3f) / 1.3f;
        // The sun lights the dome: a dim or tinted sun (night, rain) darkens and tints the sky with it.
        var sunLight = ActiveSun() is { } s && s.isLit ? s.color * s.intensity : Color.black;
        float lum = 0.2126f * sunLight.r + 0.7152f * sunLight.g + 0.0722f * sunLight.b;
        float lit = GameMath.Clamp(0.3f + 0.7f * lum, 0.3f, 1f);
        var sunCol = Hue(sunLight);
        var top = Clamp(deep * (e * lit * MathF.Min(1.2f, 0.4f + 0.6f * thick)));
        var horizonBase = Color.Lerp(deep, new Color(0.95f, 0.92f, 0.85f), GameMath.Clamp01(0.35f + 0.35f * thick));
        var horizon = Clamp(Color.Lerp(horizonBase, horizonBase * sunCol, GameMath.Clamp01(thick - 1f)) * (e * lit));
        var bottom = Clamp(ground * (0.55f * e * (0.5f + 0.5f * lit)));
        top.a = horizon.a = bottom.a = 1f;
        return (top, horizon, bottom, sunSize);
    }

    /// <summary>The hue of a light with its brightest channel at 1 (white for no light).</summary>
    static Color Hue(Color c)
    {
        float m = MathF.Max(c.r, MathF.Max(c.g, c.b));
        return m <= 1e-4f ? Color.white : new Color(c.r / m, c.g / m, c.b / m);
    }

    static Color Clamp(Color c) => new(GameMath.Clamp01(c.r), GameMath.Clamp01(c.g), GameMath.Clamp01(c.b), 1f);

    /// <summary>Direction toward the sun in the world (the light shines the opposite way).</summary>
    public static Vector3 DirectionToSun()
    {
        var s = ActiveSun();
        return s == null ? Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.5f)) : -s.transform.forward;
    }
}

/// <summary>
/// Graphics quality: level 0 (weakest devices) to 2 (high). The host draws fewer lights and particles on
/// lower levels. A new engine starts at the default level.
/// </summary>
public static class QualitySettings
{
    public const int DefaultLevel = 2;

    public static readonly string[] names = { "Low", "Medium", "High" };

    public static int GetQualityLevel() => RenderWorld.Current.QualityLevel;

    /// <summary>Out-of-range levels are limited to the ones that exist.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        int l = Math.Clamp(level, 0, names.Length - 1);
        if (l != level) Log.Warn($"Quality level {level} does not exist; using {l} ({names[l]})");
        RenderWorld.Current.QualityLevel = l;
    }

    public static int qualityLevel { get => GetQualityLevel(); set => SetQualityLevel(value); }

    /// <summary>Point and spot lights lit at once at this level.</summary>
    public static int pixelLightCount => qualityLevel switch { 0 => 2, 1 => 4, _ => 8 };

    /// <summary>Share of each particle system's emission kept at this level.</summary>
    public static float particleBudget => qualityLevel switch { 0 => 0.35f, 1 => 0.7f, _ => 1f };
}
