using Lanesplit.Game.Data;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Sounds.Synth;

namespace Lanesplit.Game.Content.Sounds;

/// <summary>The three loops of one bike's engine and the firing rates they were made at (their pitch 1).</summary>
public sealed record EngineSound(AudioClip Idle, AudioClip Off, AudioClip On, float IdleHz, float RunHz);

/// <summary>What the engine is doing in a loop: ticking over, revving off the throttle, or pulling.</summary>
public enum EngineLoad { Idle, Off, On }

/// <summary>
/// A bike's engine made from its exhaust pulses: each cylinder fires in its turn (evenly, or with a twin's or a
/// crossplane's lope), each pulse a short ringing burst with a puff of combustion noise, the whole shaped by
/// the exhaust's tone. A loop holds whole engine cycles and is filtered around itself, so it repeats with no
/// seam at all: no cross-fade, no bump in level at the loop point.
/// </summary>
internal static class EngineLoops
{
    /// <summary>Where each cylinder fires in the engine's cycle (two turns of the crank), as fractions of it.</summary>
    static float[] Firing(int cylinders, bool uneven) => (cylinders, uneven) switch
    {
        (1, _) => [0f],
        (2, true) => [0f, 0.4375f],                  // a narrow V-twin: the lope of 315° and 405°
        (2, false) => [0f, 0.5f],
        (3, _) => [0f, 1f / 3f, 2f / 3f],
        (4, true) => [0f, 0.375f, 0.625f, 0.75f],    // crossplane: 270°, 180°, 90°, 180°
        _ => Enumerable.Range(0, cylinders).Select(i => i / (float)cylinders).ToArray(),
    };

    /// <summary>The firing rate the running loops are made at: the middle of the engine's range, so pitching covers it both ways.</summary>
    public static float RunHz(EngineSoundValues e) => MathF.Sqrt(e.FiringHz(e.idleRpm) * e.FiringHz(e.redlineRpm));

    public static float[] Make(EngineSoundValues e, EngineLoad load, int seed, out float firingHz)
    {
        int n = Rate;                                 // one second
        float wanted = load == EngineLoad.Idle ? e.FiringHz(e.idleRpm) : RunHz(e);
        int cycles = Math.Max(1, (int)MathF.Round(wanted / e.cylinders));
        float cycleHz = cycles;                       // whole engine cycles in the second
        firingHz = cycleHz * e.cylinders;
        var phases = Firing(e.cylinders, e.uneven);
        var rnd = new Noise(seed);
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rnd.Next();
        var cylGain = new float[e.cylinders];
        for (int j = 0; j < cylGain.Length; j++) cylGain[j] = 1f + rnd.Range(-0.07f, 0.07f);
        float spread = load == EngineLoad.Idle ? 0.16f : 0.06f;
        float tone = e.tone;
        float fb = firingHz;
        float decay = (0.8f + 0.5f * (1f - tone)) / fb;
        float noiseDecay = 0.22f / fb;
        float noiseAmt = load switch { EngineLoad.On => 0.35f + 0.3f * tone, EngineLoad.Off => 0.12f, _ => 0.2f };
        float bright = load switch { EngineLoad.On => 0.35f + 0.4f * tone, EngineLoad.Off => 0.1f, _ => 0.2f * tone };
        float span = MathF.Min(3.5f / fb, 0.3f);
        var buf = new float[n];
        for (int c = 0; c < cycles; c++)
        {
            for (int j = 0; j < e.cylinders; j++)
            {
                float amp = cylGain[j] * (1f + rnd.Range(-spread, spread));
                double t0 = (c + phases[j]) / cycleHz * Rate;
                int first = (int)Math.Ceiling(t0), count = (int)(span * Rate);
                for (int k = 0; k < count; k++)
                {
                    int at = first + k;
                    float tau = (float)((at - t0) / Rate);
                    float env = (1f - MathF.Exp(-tau / 0.0006f)) * MathF.Exp(-tau / decay);
                    float w = MathF.Tau * fb * tau;
                    float v = 0.55f * MathF.Sin(w) + MathF.Sin(2f * w) + 0.55f * MathF.Sin(3.03f * w + 0.7f) + bright * MathF.Sin(5.1f * w + 1.3f);
                    v += noiseAmt * 3f * noise[at % n] * MathF.Exp(-tau / noiseDecay);
                    buf[at % n] += amp * env * v;
                }
            }
        }
        if (load == EngineLoad.Off)
        {
            // Off the throttle: now and then an unburnt pop in the pipe.
            for (int p = 0; p < 5; p++)
            {
                int at = (int)rnd.Range(0f, n - 1);
                float a = rnd.Range(0.6f, 1.4f);
                for (int k = 0; k < Rate / 60; k++) buf[(at + k) % n] += a * noise[(at * 7 + k) % n] * MathF.Exp(-k / (Rate * 0.004f));
            }
        }
        float cutoff = load switch
        {
            EngineLoad.On => fb * (9f + 14f * tone),
            EngineLoad.Off => fb * (4.5f + 5f * tone),
            _ => fb * (7f + 8f * tone),
        };
        FilterLoop(buf, 'l', MathF.Min(cutoff, 14000f), 0.85f);
        if (load == EngineLoad.On)
        {
            // Intake roar under load.
            var roar = FilterLoop((float[])noise.Clone(), 'b', 1400f + 1800f * tone, 0.8f);
            for (int i = 0; i < n; i++) buf[i] += roar[i] * (0.06f + 0.08f * tone);
        }
        FilterLoop(buf, 'h', 28f);
        return Normalize(RemoveDc(buf), 0.8f);
    }
}
