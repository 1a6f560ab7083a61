/*
 * Rewrites a light's colour each frame as the colour captured at start times a wave value, so
 * changes do not build up from frame to frame.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

public enum WaveForm { sin, tri, sqr, saw, inv, noise }

/// <summary>A light whose colour pulses with a wave (neon signs, flickering lamps); its colour stays between black and full.</summary>
public sealed class FlickeringLight : Behaviour
{
    public WaveForm waveform = WaveForm.sin;
    public float amplitude = 1f;
    public float frequency = 0.5f;
    public float baseStart;
    public float phase;
    public Light? targetLight;
    public Color originalColor;

    public override void Start()
    {
        targetLight ??= GetComponent<Light>();
        if (targetLight != null) originalColor = targetLight.color;
    }

    public override void Update()
    {
        if (targetLight == null) return;
        float v = Value(Time.time);
        var c = originalColor * v;
        targetLight.color = new Color(Clamp(c.r), Clamp(c.g), Clamp(c.b), Clamp(c.a));
    }

    static float Clamp(float x) => GameMath.Clamp01(x);

    public float Value(float time)
    {
        float t = (time + phase) * frequency;
        // Fraction of the current cycle: with phase 0 and frequency 0.5, a time of 3.5 s gives t =
        // 1.75 and x = 0.75, where tri returns 0.
        float x = t - MathF.Floor(t);
        // Saw and inv stay within 0 to 1, the others within −1 to 1; at the default amplitude and
        // base, negative values clamp to black in Update.
        float wave = waveform switch
        {
            WaveForm.sin => MathF.Sin(2f * MathF.PI * x),
            WaveForm.tri => x < 0.5f ? 4f * x - 1f : 3f - 4f * x,
            WaveForm.sqr => x < 0.5f ? 1f : -1f,
            WaveForm.saw => x,
            WaveForm.inv => 1f - x,
            _ => 1f - 2f * GameRandom.Value,
        };
        return wave * amplitude + baseStart;
    }
}
