using static Lanesplit.Game.Content.Sounds.Synth;

namespace Lanesplit.Game.Content.Sounds;

/// <summary>
/// Human sounds by formant synthesis: a glottal pulse train at a gliding pitch, shaped by three vowel
/// resonances that move from vowel to vowel. Enough for a shout, a scream and a police radio — short, and
/// mixed under the engine, where a listener takes them for voices.
/// </summary>
internal static class Voices
{
    /// <summary>Formant frequencies (F1, F2, F3) of a few vowels, for a man's voice.</summary>
    static readonly Dictionary<char, (float f1, float f2, float f3)> Vowel = new()
    {
        ['a'] = (730f, 1090f, 2440f),
        ['e'] = (530f, 1840f, 2480f),
        ['i'] = (300f, 2250f, 3000f),
        ['o'] = (570f, 840f, 2410f),
        ['u'] = (320f, 870f, 2240f),
    };

    /// <summary>
    /// A voiced sound: <paramref name="vowels"/> are spread evenly over the duration and glide into each other;
    /// <paramref name="pitch"/> gives the voice's pitch at a fraction of the way through.
    /// </summary>
    public static float[] Sing(float seconds, string vowels, Func<float, float> pitch, bool female, float breath = 0.08f, float rough = 0f, int seed = 1)
    {
        int n = N(seconds);
        var buf = new float[n];
        var rnd = new Noise(seed);
        float scale = female ? 1.17f : 1f;
        var f1 = new Biquad('b', 700f, 6f); var f2 = new Biquad('b', 1200f, 10f); var f3 = new Biquad('b', 2500f, 14f);
        var tilt = new Biquad('l', 2500f);
        float phase = 0f, jitter = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            if (i % 32 == 0)
            {
                var (a, b, c) = Formants(vowels, u);
                f1.Set(a * scale); f2.Set(b * scale); f3.Set(c * scale);
            }
            jitter += (rnd.Next() * 0.02f - jitter * 0.02f);
            float f0 = pitch(u) * (1f + jitter * 0.5f + rough * 0.03f * MathF.Sin(MathF.Tau * 31f * i / Rate));
            phase += f0 / Rate;
            if (phase >= 1f) phase -= 1f;
            // A glottal pulse: a quick opening, a sharp close, then rest.
            float g = phase < 0.6f ? 0.5f - 0.5f * MathF.Cos(MathF.PI * phase / 0.6f) : MathF.Max(0f, 1f - (phase - 0.6f) / 0.08f);
            float src = tilt.Step(g - 0.45f) + breath * rnd.Next();
            buf[i] = f1.Step(src) + 0.6f * f2.Step(src) + 0.3f * f3.Step(src);
        }
        Envelope(buf, t => MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (seconds - t) / 0.08f));
        return buf;
    }

    static (float, float, float) Formants(string vowels, float u)
    {
        if (vowels.Length == 1) return Vowel[vowels[0]];
        float x = u * (vowels.Length - 1);
        int k = Math.Min((int)x, vowels.Length - 2);
        float w = x - k;
        w = w * w * (3f - 2f * w);
        var a = Vowel[vowels[k]]; var b = Vowel[vowels[k + 1]];
        return (a.f1 + (b.f1 - a.f1) * w, a.f2 + (b.f2 - a.f2) * w, a.f3 + (b.f3 - a.f3) * w);
    }

    /// <summary>Breath noise through a high band: the "h" of "hey", the "s" of "stop".</summary>
    static float[] Hiss(float seconds, float cutoff, int seed)
    {
        var b = Filter(WhiteNoise(N(seconds), seed), 'h', cutoff);
        Envelope(b, t => MathF.Sin(MathF.PI * t / seconds) * 0.35f);
        return b;
    }

    static float[] Join(params (float[] part, float at)[] parts)
    {
        int n = parts.Max(p => N(p.at) + p.part.Length);
        var buf = new float[n];
        foreach (var (part, at) in parts) Mix(buf, part, 1f, N(at));
        return FadeEnds(Normalize(RemoveDc(buf), 0.8f), 0.003f, 0.03f);
    }

    /// <summary>A rider thrown off the bike.</summary>
    public static float[] Scream(bool female, int variant)
    {
        float base0 = female ? 520f : 330f, len = 0.9f + 0.2f * variant;
        var v = Sing(len, variant == 0 ? "aa" : "eaa", u =>
            base0 * (1f + 0.35f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f)) - 0.25f * u) * (1f + 0.025f * MathF.Sin(MathF.Tau * 6f * u * len)),
            female, breath: 0.15f, rough: 1f, seed: 30 + variant + (female ? 10 : 0));
        return Join((v, 0f));
    }

    /// <summary>A short "hey!" or "whoa!" of a rider passing close.</summary>
    public static float[] Shout(int variant)
    {
        return variant switch
        {
            0 => Join((Hiss(0.07f, 1500f, 41), 0f), (Sing(0.32f, "eei", u => 210f - 60f * u, false, seed: 42), 0.05f)),
            1 => Join((Sing(0.45f, "uoa", u => 170f + 90f * MathF.Sin(MathF.PI * u) - 40f * u, false, seed: 43), 0f)),
            _ => Join((Hiss(0.06f, 1500f, 44), 0f), (Sing(0.35f, "eei", u => 330f - 80f * u, true, seed: 45), 0.04f)),
        };
    }

    /// <summary>A police officer calling out: "stop!"</summary>
    public static float[] PoliceStop()
    {
        var s = Hiss(0.14f, 3500f, 51);
        var t = Filter(WhiteNoise(N(0.02f), 52), 'h', 2000f);
        Envelope(t, x => MathF.Exp(-x / 0.005f) * 0.6f);
        var o = Sing(0.28f, "oo", u => 190f - 40f * u, false, breath: 0.05f, seed: 53);
        var p = Filter(WhiteNoise(N(0.03f), 54), 'l', 1500f);
        Envelope(p, x => MathF.Exp(-x / 0.008f) * 0.4f);
        return Join((s, 0f), (t, 0.15f), (o, 0.16f), (p, 0.46f));
    }

    /// <summary>Police radio chatter: syllables of a voice through a small speaker, with static and a squelch at each end.</summary>
    public static float[] Radio(int variant)
    {
        var rnd = new Noise(60 + variant);
        const string vowelSet = "aeiou";
        var parts = new List<(float[], float)>();
        float t = 0.12f;
        int syllables = 9 + variant * 3;
        for (int i = 0; i < syllables; i++)
        {
            float len = rnd.Range(0.07f, 0.16f);
            string vs = $"{vowelSet[(int)rnd.Range(0f, 4.99f)]}{vowelSet[(int)rnd.Range(0f, 4.99f)]}";
            float p0 = 120f + 25f * MathF.Sin(i * 0.9f + variant), fall = i == syllables - 1 ? 30f : rnd.Range(-10f, 15f);
            parts.Add((Sing(len, vs, u => p0 - fall * u, false, breath: 0.1f, seed: 70 + i + variant * 20), t));
            t += len + (rnd.Next() > 0.6f ? rnd.Range(0.05f, 0.12f) : 0.01f);
        }
        int n = N(t + 0.15f);
        var buf = new float[n];
        foreach (var (part, at) in parts) Mix(buf, part, 1f, N(at));
        // The radio: a narrow band, a little crunch and static.
        Filter(buf, 'h', 350f); Filter(buf, 'l', 2800f);
        Normalize(buf, 1f);
        for (int i = 0; i < n; i++) buf[i] = MathF.Tanh(buf[i] * 2f) * 0.5f;
        var hiss = Filter(WhiteNoise(n, 80 + variant), 'b', 2000f, 0.5f);
        Mix(buf, hiss, 0.05f);
        foreach (var at in new[] { 0.02f, t + 0.05f })
        {
            var sq = Filter(WhiteNoise(N(0.06f), 90 + variant), 'b', 1800f, 0.7f);
            Envelope(sq, x => MathF.Exp(-x / 0.02f) * 0.5f);
            Mix(buf, sq, 1f, N(at));
        }
        return FadeEnds(Normalize(RemoveDc(buf), 0.75f), 0.003f, 0.04f);
    }
}
