namespace Lanesplit.Game.Content.Sounds;

/// <summary>
/// Small building blocks for the game's sounds: oscillators, noise, filters, envelopes and the finishing
/// steps (normalise, fade the ends, close a loop without a click). Everything works on mono float buffers at
/// <see cref="Rate"/>.
/// </summary>
internal static class Synth
{
    /// <summary>Every sound is made at CD rate, so hats, wind, spray and the crash keep their air up to 20 kHz.</summary>
    public const int Rate = 44100;
    const float TwoPi = MathF.PI * 2f;

    public static int N(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    public sealed class Noise(int seed)
    {
        uint _s = (uint)seed * 2654435761u + 1u;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / 8388608f - 1f;
        }
        public float Range(float a, float b) => a + (b - a) * (Next() * 0.5f + 0.5f);
    }

    /// <summary>A biquad (RBJ cookbook) filter: low-pass, high-pass or band-pass.</summary>
    public sealed class Biquad
    {
        float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;
        readonly char _kind;
        readonly float _q;

        public Biquad(char kind, float cutoff, float q = 0.707f) { _kind = kind; _q = q; Set(cutoff); }

        public void Set(float cutoff)
        {
            float f = Math.Clamp(cutoff, 10f, Rate * 0.45f);
            float w = TwoPi * f / Rate, cs = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * _q);
            float b0, b1, b2, a0 = 1f + alpha, a1 = -2f * cs, a2 = 1f - alpha;
            switch (_kind)
            {
                case 'h': b0 = (1f + cs) / 2f; b1 = -(1f + cs); b2 = b0; break;
                case 'b': b0 = alpha; b1 = 0f; b2 = -alpha; break;
                default: b0 = (1f - cs) / 2f; b1 = 1f - cs; b2 = b0; break;
            }
            _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
        }

        public float Step(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }

        public void Run(float[] buf) { for (int i = 0; i < buf.Length; i++) buf[i] = Step(buf[i]); }
    }

    public static float[] WhiteNoise(int n, int seed)
    {
        var r = new Noise(seed);
        var b = new float[n];
        for (int i = 0; i < n; i++) b[i] = r.Next();
        return b;
    }

    /// <summary>Brown (integrated) noise: deep rumble.</summary>
    public static float[] BrownNoise(int n, int seed)
    {
        var r = new Noise(seed);
        var b = new float[n];
        float v = 0f;
        for (int i = 0; i < n; i++) { v = (v + r.Next() * 0.04f) * 0.996f; b[i] = v; }
        return b;
    }

    public static float[] Filter(float[] buf, char kind, float cutoff, float q = 0.707f)
    {
        new Biquad(kind, cutoff, q).Run(buf);
        return buf;
    }

    /// <summary>Adds a decaying sine partial (a bell, a clank, a beep).</summary>
    public static void Partial(float[] buf, float start, float freq, float amp, float decay, float attack = 0.003f, float glideTo = 0f)
    {
        int s = N(start);
        float phase = 0f;
        for (int i = Math.Max(0, s); i < buf.Length; i++)
        {
            float t = (i - s) / (float)Rate;
            float env = amp * MathF.Exp(-t / decay) * (attack > 0f ? MathF.Min(1f, t / attack) : 1f);
            if (env < 1e-5f && t > attack) break;
            float f = glideTo > 0f ? freq + (glideTo - freq) * MathF.Min(1f, t / (decay * 2f)) : freq;
            phase += TwoPi * f / Rate;
            buf[i] += env * MathF.Sin(phase);
        }
    }

    /// <summary>A note of a band-limited oscillator with an attack-hold-release envelope; <paramref name="wave"/> 's' sine, 't' triangle, 'q' square, 'w' saw.</summary>
    public static void Note(float[] buf, float start, float dur, float freq, float amp, char wave, float attack = 0.01f, float release = 0.1f, bool wrap = false, float detune = 0f)
    {
        int s = N(start), len = N(dur + release);
        float f = freq * (1f + detune);
        var table = Table(wave, Math.Max(1, (int)(Rate * 0.4f / f)));
        float phase = 0f, step = f / Rate * TableSize;
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)Rate;
            float env = t < attack ? t / attack : t < dur ? 1f : MathF.Exp(-(t - dur) / (release * 0.35f));
            if (t > dur && env < 1e-4f) break;
            int k = (int)phase;
            float u = phase - k;
            float v = table[k] + (table[k + 1] - table[k]) * u;
            phase += step;
            if (phase >= TableSize) phase -= TableSize;
            int i = s + j;
            if (wrap) i %= buf.Length;
            else if (i >= buf.Length) break;
            buf[i] += amp * env * v;
        }
    }

    const int TableSize = 2048;
    static readonly Dictionary<(char, int), float[]> Tables = new();

    /// <summary>One cycle of a band-limited wave (one guard sample at the end for interpolation).</summary>
    static float[] Table(char wave, int maxH)
    {
        lock (Tables)
        {
            if (Tables.TryGetValue((wave, maxH), out var t)) return t;
            t = new float[TableSize + 1];
            for (int i = 0; i <= TableSize; i++) t[i] = Wave(wave, 1f, i / (float)TableSize, maxH);
            Tables[(wave, maxH)] = t;
            return t;
        }
    }

    /// <summary>A band-limited wave of frequency <paramref name="freq"/> at time <paramref name="t"/>, with at most <paramref name="maxH"/> harmonics.</summary>
    public static float Wave(char wave, float freq, float t, int maxH)
    {
        float p = TwoPi * freq * t;
        switch (wave)
        {
            case 't': { float v = 0f; for (int k = 1; k <= Math.Min(maxH, 9); k += 2) v += ((k / 2) % 2 == 0 ? 1f : -1f) * MathF.Sin(k * p) / (k * k); return v * 0.81f; }
            case 'q': { float v = 0f; for (int k = 1; k <= Math.Min(maxH, 15); k += 2) v += MathF.Sin(k * p) / k; return v * 0.9f; }
            case 'w': { float v = 0f; for (int k = 1; k <= Math.Min(maxH, 16); k++) v += MathF.Sin(k * p) / k; return v * 0.6f; }
            default: return MathF.Sin(p);
        }
    }

    public static void Mix(float[] into, float[] from, float gain, int offset = 0)
    {
        for (int i = 0; i < from.Length && i + offset < into.Length; i++) into[i + offset] += from[i] * gain;
    }

    public static void Envelope(float[] buf, Func<float, float> env)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= env(i / (float)Rate);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.89f)
    {
        float m = 0f;
        foreach (var v in buf) m = MathF.Max(m, MathF.Abs(v));
        if (m < 1e-9f) return buf;
        float k = peak / m;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>Short fades at both ends, so a one-shot starts and stops without a click.</summary>
    public static float[] FadeEnds(float[] buf, float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int a = Math.Min(buf.Length, N(inSeconds)), b = Math.Min(buf.Length, N(outSeconds));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
        return buf;
    }

    /// <summary>
    /// Turns <paramref name="loopSamples"/> + a tail into a seamless loop: the tail (the sound carrying on
    /// past the loop point) is cross-faded into the start, so the last sample leads straight into the first.
    /// The blend keeps the level even whatever the two halves are: a tone that runs on in phase (a horn, an
    /// engine on whole cycles) is blended linearly, noise with equal power, and anything between by how alike
    /// the two halves measure.
    /// </summary>
    public static float[] CloseLoop(float[] withTail, int loopSamples)
    {
        int tail = withTail.Length - loopSamples;
        if (tail <= 0) return withTail;
        var loop = new float[loopSamples];
        Array.Copy(withTail, loop, loopSamples);
        int n = Math.Min(tail, loopSamples);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            double a = withTail[i], b = withTail[loopSamples + i];
            ab += a * b; aa += a * a; bb += b * b;
        }
        float rho = aa > 1e-12 && bb > 1e-12 ? (float)Math.Clamp(ab / Math.Sqrt(aa * bb), -1, 1) : 0f;
        for (int i = 0; i < n; i++)
        {
            float u = (i + 0.5f) / tail;
            // Raised-cosine shapes, then scaled so the expected power of the blend stays that of either half.
            float toStart = 0.5f - 0.5f * MathF.Cos(u * MathF.PI), fromTail = 1f - toStart;
            float power = toStart * toStart + fromTail * fromTail + 2f * rho * toStart * fromTail;
            float k = 1f / MathF.Sqrt(MathF.Max(power, 0.25f));
            loop[i] = (loop[i] * toStart + withTail[loopSamples + i] * fromTail) * k;
        }
        return loop;
    }

    /// <summary>
    /// Runs a filter around a loop: twice over, keeping the second pass, so its state at the end is its state at
    /// the start and the filtered loop is as seamless as the input.
    /// </summary>
    public static float[] FilterLoop(float[] loop, char kind, float cutoff, float q = 0.707f)
    {
        var f = new Biquad(kind, cutoff, q);
        foreach (var v in loop) f.Step(v);
        for (int i = 0; i < loop.Length; i++) loop[i] = f.Step(loop[i]);
        return loop;
    }

    /// <summary>Removes any DC offset (a constant shift makes a click at start and stop).</summary>
    public static float[] RemoveDc(float[] buf)
    {
        double sum = 0;
        foreach (var v in buf) sum += v;
        float mean = (float)(sum / Math.Max(1, buf.Length));
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
        return buf;
    }

    public static float MidiHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
