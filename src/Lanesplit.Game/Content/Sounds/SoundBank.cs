/*
 * Turns small synthesis recipes into AudioClips on demand and keeps them for the life of the
 * process. A property passes its name and recipe to Get or GetSet, which store a Lazy in Cache;
 * the first reader runs the recipe and later ones get the same object. WarmUpAsync simply walks
 * All on a worker thread, reading the properties early. EngineOf has a cache of its own, since its
 * clips depend on a bike's values. Most loop recipes render a little more than the loop and let
 * CloseLoop join the ends before the level is set, while one-shots finish with FadeEnds.
 */
using System.Collections.Concurrent;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Sounds.Synth;

namespace Lanesplit.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised once on first use and shared. Loops (engine, tyres, wind, rain,
/// sirens, music) close without a click; one-shots fade in and out; everything is normalised below full scale.
/// The engine loops are recorded at a base engine speed and pitched by the bike's revs.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Keyed by sound name, so a name must stand for one recipe: with two under one name, whichever
    /// was read first would answer for both.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<AudioClip[]>> Cache = new();

    /// <summary>
    /// A single sound is stored as a set of one, under its plain name without a number.
    /// </summary>
    static AudioClip Get(string name, Func<float[]> make) => GetSet(name, 1, _ => make(), single: true)[0];

    /// <summary>
    /// Returns the cached array itself, not a copy, so callers must not write to it. Sets number
    /// their clips from 1 (Knock_1), while make receives the take from 0.
    /// </summary>
    static AudioClip[] GetSet(string name, int count, Func<int, float[]> make, bool single = false)
    {
        // Two threads may both reach GetOrAdd, but one Lazy is kept, and it runs the recipe once
        // while others wait. A recipe that throws leaves its exception in the Lazy, and later
        // reads throw it again.
        if (!Cache.TryGetValue(name, out var lazy))
            lazy = Cache.GetOrAdd(name, _ => new Lazy<AudioClip[]>(() =>
            {
                var s = new AudioClip[count];
                for (int i = 0; i < count; i++) s[i] = new AudioClip(single ? name : $"{name}_{i + 1}", make(i), Rate);
                return s;
            }));
        return lazy.Value;
    }

    /// <summary>Loops, by name (the tests check their seams).</summary>
    public static readonly IReadOnlyList<string> LoopNames = new[]
    {
        nameof(EngineIdle), nameof(EngineLow), nameof(EngineMid), nameof(EngineHigh), nameof(Skid), nameof(TyreRoll), nameof(Wind),
        nameof(Rain), nameof(Horn), nameof(PoliceHorn), nameof(Siren), nameof(NitroLoop), nameof(MusicGarage), nameof(MusicRide),
    };

    /// <summary>
    /// Makes every clip on a worker thread, so the first scene that asks for one does not wait for it (a clip
    /// asked for while it is being made waits for that one only).
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(() => { foreach (var _ in All()) { } });

    /// <summary>Every clip of the bank.</summary>
    public static IEnumerable<AudioClip> All()
    {
        // Each clip is made as the enumeration reaches it. A new property has to be listed here to
        // be warmed up; the per-bike loops of EngineOf are not part of this walk.
        yield return EngineIdle; yield return EngineLow; yield return EngineMid; yield return EngineHigh;
        yield return Skid; yield return TyreRoll; yield return Wind; yield return Rain;
        yield return Horn; yield return PoliceHorn; yield return Siren; yield return NitroLoop; yield return NitroStart;
        yield return GearShift; yield return Crash; foreach (var c in MetalHits) yield return c;
        foreach (var c in Knocks) yield return c; foreach (var c in Hits) yield return c; foreach (var c in Crashes) yield return c; foreach (var c in Thunders) yield return c;
        yield return UiClick; yield return UiBeep07; yield return UiBeep15; yield return UiBeep16; yield return Plop;
        yield return CoinChime; yield return CashRegister; yield return CountTick; yield return TimerTick; yield return Slowdown;
        yield return DetectorBeep; yield return CinematicBoom; yield return ComboHit; yield return Shiny; yield return Fireworks;
        yield return LevelUp; yield return MusicGarage; yield return MusicRide;
        foreach (var c in ScreamsMale) yield return c; foreach (var c in ScreamsFemale) yield return c;
        foreach (var c in Shouts) yield return c; yield return PoliceShout; foreach (var c in PoliceRadio) yield return c;
    }

    // ---- engine ----

    /// <summary>Firing frequency of the engine loops at pitch 1 (a four-cylinder at about 2100 rpm).</summary>
    public const float EngineBaseHz = 70f;

    /// <summary>Idle: slow, lumpy, dark.</summary>
    public static AudioClip EngineIdle => Get(nameof(EngineIdle), () => Engine(42f, harmonics: 10, cutoff: 800f, lump: 0.45f, noise: 0.12f, seed: 11));
    /// <summary>Off the throttle: soft and muffled.</summary>
    public static AudioClip EngineLow => Get(nameof(EngineLow), () => Engine(EngineBaseHz, harmonics: 10, cutoff: 650f, lump: 0.25f, noise: 0.08f, seed: 12));
    /// <summary>
    /// Shares its rate with EngineLow and EngineHigh, so the three can be pitched alike. From low
    /// to high the harmonics and cutoff rise and the lump shrinks.
    /// </summary>
    public static AudioClip EngineMid => Get(nameof(EngineMid), () => Engine(EngineBaseHz, harmonics: 14, cutoff: 1300f, lump: 0.18f, noise: 0.14f, seed: 13));
    /// <summary>Under load: bright, with intake roar.</summary>
    public static AudioClip EngineHigh => Get(nameof(EngineHigh), () => Engine(EngineBaseHz, harmonics: 18, cutoff: 2300f, lump: 0.12f, noise: 0.2f, seed: 14));

    /// <summary>
    /// Kept apart from Cache because one entry holds three clips and their rates.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<EngineSound>> Engines = new();

    /// <summary>A bike's own engine: its idle, off-throttle and pulling loops (made once per kind of engine).</summary>
    public static EngineSound EngineOf(Data.EngineSoundValues e)
    {
        // The key decides which bikes share an engine: rpm is rounded to whole numbers and tone to
        // two decimals, as in Engine_4u_1200_9000_0.50. It is formatted culture-free because the
        // seed comes from its characters, and a decimal comma would change the sound.
        string key = FormattableString.Invariant($"Engine_{e.cylinders}{(e.uneven ? "u" : "")}_{e.idleRpm:0}_{e.redlineRpm:0}_{e.tone:0.00}");
        return Engines.GetOrAdd(key, k => new Lazy<EngineSound>(() =>
        {
            // Hashed by hand because .NET's string hash codes differ between runs. The mask keeps
            // the value within 16 bits, so the multiplication cannot overflow.
            int seed = 0;
            foreach (char ch in k) seed = (seed * 31 + ch) & 0xFFFF;   // the same engine sounds the same every run
            // Make rounds to whole engine cycles and reports the rate it really used: for 145 Hz
            // wanted and four cylinders, 36.25 becomes 36 cycles and the result is 144 Hz.
            // Pitching must start from that value.
            var idle = EngineLoops.Make(e, EngineLoad.Idle, seed + 1, out float idleHz);
            var off = EngineLoops.Make(e, EngineLoad.Off, seed + 2, out float runHz);
            // The rate is discarded because the On loop is made from the same RunHz as Off and
            // comes out equal.
            var on = EngineLoops.Make(e, EngineLoad.On, seed + 3, out _);
            return new EngineSound(new AudioClip(k + "_idle", idle, Rate), new AudioClip(k + "_off", off, Rate), new AudioClip(k + "_on", on, Rate), idleHz, runHz);
        })).Value;
    }

    /// <summary>
    /// f0 is in pulses per second and the loop lasts one second, so a whole f0 closes the
    /// harmonics. The lump swings once per two pulses and needs an even number: 42 and 70 give 21
    /// and 35 swings.
    /// </summary>
    static float[] Engine(float f0, int harmonics, float cutoff, float lump, float noise, int seed)
    {
        int loopN = N(1f), tail = N(0.12f);
        var buf = new float[loopN + tail];
        var rnd = new Noise(seed);
        // Entry 0 stays unused so that the index is the harmonic's number.
        var amps = new float[harmonics + 1];
        var phases = new float[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
        {
            // The fundamental is weaker than the 2nd and 3rd on an exhaust; above that a gentle roll-off.
            amps[k] = (k == 1 ? 0.6f : 1f) / MathF.Pow(k, 0.85f);
            // Random phases stop the harmonics from all peaking at the same instant. The first
            // three weights are about 0.6, 0.55 and 0.39 before filtering.
            phases[k] = rnd.Range(0f, MathF.Tau);
        }
        // lastCycle starts at -1 so that the very first sample counts as a new pulse and draws a
        // gain.
        float cycleGain = 1f, nextGain = 1f, lastCycle = -1f;
        var combustion = new Biquad('b', cutoff * 0.8f, 0.9f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float p = f0 * t;
            float cycle = MathF.Floor(p);
            // The old target becomes the new start, so the gain has no step between pulses. It
            // stays within 0.88 and 1.12.
            if (cycle != lastCycle) { lastCycle = cycle; cycleGain = nextGain; nextGain = 1f + rnd.Range(-0.12f, 0.12f); }
            float frac = p - cycle;
            float g = cycleGain + (nextGain - cycleGain) * frac;      // cycle-to-cycle variation, smoothly
            float v = 0f;
            for (int k = 1; k <= harmonics; k++) v += amps[k] * MathF.Sin(MathF.Tau * k * p + phases[k]);
            // Uneven firing: every other pulse a little stronger.
            v *= g * (1f + lump * MathF.Sin(MathF.PI * p));
            // Combustion noise arrives with each firing pulse.
            float burst = MathF.Exp(-frac * 7f);
            // The burst falls from 1 to about 0.001 across a pulse. The filter is stepped on every
            // sample, quiet ones too, so its state runs on unbroken.
            v += noise * 3f * combustion.Step(rnd.Next()) * burst;
            buf[i] = v;
        }
        // Filtering comes before the join, while the tail is still there, so both sides of the
        // join have been through the filter.
        Filter(buf, 'l', cutoff, 0.8f);
        Filter(buf, 'h', 25f);
        return Normalize(CloseLoop(buf, loopN), 0.8f);
    }

    // ---- tyres, wind, weather ----

    public static AudioClip Skid => Get(nameof(Skid), () =>
    {
        int loopN = N(1.2f), tail = N(0.15f), n = loopN + tail;
        var buf = Filter(Filter(WhiteNoise(n, 21), 'b', 2400f, 1.6f), 'l', 5000f);
        var rnd = new Noise(22);
        float phase = 0f, wob = 0f;
        var sq = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A random walk with a small pull back to zero: the pitch wanders but cannot drift
            // away for good.
            wob += (rnd.Next() * 0.002f - wob * 0.0005f);
            float f = 1050f + 35f * MathF.Sin(MathF.Tau * 6.5f * t) + 400f * wob;
            // The phase is summed step by step because the frequency keeps changing; computing it
            // as frequency times time would make it jump.
            phase += MathF.Tau * f / Rate;
            sq[i] = 0.55f * MathF.Sin(phase) + 0.2f * MathF.Sin(2f * phase);
        }
        Mix(buf, sq, 0.35f);
        return Normalize(CloseLoop(buf, loopN), 0.7f);
    });

    /// <summary>Tyres rolling on tarmac: a low, even rumble.</summary>
    public static AudioClip TyreRoll => Get(nameof(TyreRoll), () =>
    {
        int loopN = N(1.5f), tail = N(0.2f);
        var buf = Filter(Filter(BrownNoise(loopN + tail, 31), 'l', 350f), 'h', 40f);
        // The offset is removed before the level is set, or it would use up part of the peak.
        return Normalize(CloseLoop(RemoveDc(buf), loopN), 0.6f);
    });

    public static AudioClip Wind => Get(nameof(Wind), () =>
    {
        int loopN = N(3f), tail = N(0.4f), n = loopN + tail;
        var low = Filter(WhiteNoise(n, 41), 'l', 450f);
        var gust = Filter(WhiteNoise(n, 42), 'b', 900f, 1.2f);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The swells last 3 s and 1.5 s, so both fit the 3 s loop whole. The factor stays
            // between 0.5 and 1.
            float swell = 0.75f + 0.25f * MathF.Sin(MathF.Tau * t / 3f) * MathF.Sin(MathF.Tau * t / 1.5f + 1f);
            buf[i] = (low[i] + 0.35f * gust[i]) * swell;
        }
        return Normalize(CloseLoop(buf, loopN), 0.6f);
    });

    public static AudioClip Rain => Get(nameof(Rain), () =>
    {
        int loopN = N(3f), tail = N(0.3f), n = loopN + tail;
        var buf = Filter(Filter(WhiteNoise(n, 51), 'h', 1200f), 'l', 6500f);
        for (int i = 0; i < n; i++) buf[i] *= 0.5f;
        var drops = new float[n];
        var rnd = new Noise(52);
        for (int d = 0; d < 260; d++)
        {
            // The last 50 ms get no new drop, which leaves each one room to die away. 260 drops
            // come to about 80 a second.
            float at = rnd.Range(0f, (n - N(0.05f)) / (float)Rate);
            Partial(drops, at, rnd.Range(2500f, 5500f), rnd.Range(0.1f, 0.35f), rnd.Range(0.004f, 0.012f), 0.0005f);
        }
        Mix(buf, drops, 1f);
        return Normalize(CloseLoop(buf, loopN), 0.55f);
    });

    public static AudioClip[] Thunders => GetSet("Thunder", 3, v =>
    {
        // The takes last 4.5, 5.5 and 6.5 s, and the rumble's cutoff rises with them: 160, 200 and
        // 240 Hz.
        float len = 4.5f + v;
        int n = N(len);
        var rumble = Filter(Filter(BrownNoise(n, 61 + v), 'l', 160f + 40f * v), 'h', 25f);
        var rnd = new Noise(71 + v);
        // A few rolling swells, the first the loudest.
        var swells = new (float at, float amp, float width)[5];
        // Each start is drawn on its own, so a later swell may begin before an earlier one, which
        // the sum below allows. The last starts by 3.65 s at the latest, inside the shortest take.
        // Loudness goes 1, 0.63, 0.45 and so on.
        for (int s = 0; s < swells.Length; s++) swells[s] = (0.05f + s * rnd.Range(0.4f, 0.9f), 1f / (1f + s * 0.6f), rnd.Range(0.5f, 1.2f));
        Envelope(rumble, t =>
        {
            float e = 0f;
            foreach (var (at, amp, width) in swells) if (t >= at) e += amp * MathF.Exp(-(t - at) / width) * MathF.Min(1f, (t - at) / 0.08f);
            // The last 0.8 s ramp down to zero, however many swells are still ringing.
            return e * MathF.Min(1f, (len - t) / 0.8f);
        });
        if (v == 0)
        {
            // A near strike: a short crack before the rumble.
            var crack = Filter(WhiteNoise(N(0.25f), 81), 'l', 3000f);
            Envelope(crack, t => MathF.Exp(-t / 0.05f));
            Mix(rumble, crack, 0.4f);
        }
        return FadeEnds(Normalize(RemoveDc(rumble), 0.85f), 0.005f, 0.3f);
    });

    // ---- horns and sirens ----

    /// <summary>The bike's horn: two detuned tones (loops while held).</summary>
    public static AudioClip Horn => Get(nameof(Horn), () => Tones(0.5f, 0.06f, 3200f, (420f, 0.5f), (504f, 0.5f), (423f, 0.2f)));
    /// <summary>The police bike's air horn: lower and brassier.</summary>
    public static AudioClip PoliceHorn => Get(nameof(PoliceHorn), () => Tones(0.6f, 0.06f, 2500f, (233f, 0.5f), (294f, 0.45f), (236f, 0.2f)));

    static float[] Tones(float seconds, float tailSeconds, float cutoff, params (float f, float amp)[] tones)
    {
        int loopN = N(seconds), n = loopN + N(tailSeconds);
        var buf = new float[n];
        foreach (var (f, amp) in tones)
        {
            // Only harmonics below the cutoff are generated: 3200 / 420 gives 7, the highest at
            // 2940 Hz. This also keeps the square wave clear of aliasing.
            int maxH = (int)(cutoff / f);
            for (int i = 0; i < n; i++) buf[i] += amp * Wave('q', f, i / (float)Rate, maxH);
        }
        Filter(buf, 'l', cutoff, 0.9f);
        return Normalize(CloseLoop(buf, loopN), 0.75f);
    }

    /// <summary>Police siren: two tones, alternating.</summary>
    public static AudioClip Siren => Get(nameof(Siren), () =>
    {
        const float hi = 870f, lo = 650f, half = 0.55f;
        // One low-high round is 1.1 s. The tone starts and ends the round at the low pitch, so the
        // pitch agrees where the loop joins.
        int loopN = N(2f * half), n = loopN + N(0.05f);
        var buf = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float u = GameMath.Repeat(t, 2f * half) / half;            // 0..2
            // Glide 25 ms between the two tones instead of jumping.
            float g = u < 1f ? GameMath.Clamp01(u / 0.05f) : 1f - GameMath.Clamp01((u - 1f) / 0.05f);
            // For example t = 0.011 gives u = 0.02 and g = 0.4, so the glide has reached 738 Hz.
            float f = lo + (hi - lo) * g;
            phase += MathF.Tau * f / Rate;
            buf[i] = MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase) + 0.12f * MathF.Sin(3f * phase);
        }
        Filter(buf, 'l', 3000f);
        return Normalize(CloseLoop(buf, loopN), 0.7f);
    });

    // ---- bike effects ----

    /// <summary>Boost running: a steady hiss with a gentle swell.</summary>
    public static AudioClip NitroLoop => Get(nameof(NitroLoop), () =>
    {
        int loopN = N(1.5f), n = loopN + N(0.2f);
        var buf = Filter(Filter(WhiteNoise(n, 91), 'b', 2800f, 0.7f), 'l', 7000f);
        var roar = Filter(BrownNoise(n, 92), 'l', 300f);
        Mix(buf, roar, 4f);
        // The swell lasts 0.75 s and fits the loop exactly twice.
        Envelope(buf, t => 0.85f + 0.15f * MathF.Sin(MathF.Tau * t / 0.75f));
        return Normalize(CloseLoop(RemoveDc(buf), loopN), 0.7f);
    });

    /// <summary>Boost kicking in: a rising whoosh.</summary>
    public static AudioClip NitroStart => Get(nameof(NitroStart), () =>
    {
        int n = N(0.9f);
        var noise = WhiteNoise(n, 93);
        var bp = new Biquad('b', 400f, 1.4f);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The band climbs from 400 Hz towards 4800 Hz by equal ratios, passing about 1390 Hz
            // halfway. Retuning every 64 samples saves recomputing the filter each time, and the
            // steps are too small to matter.
            if (i % 64 == 0) bp.Set(400f * MathF.Pow(12f, t / 0.9f));
            // Half a sine over the whole length: silent at both ends, loudest in the middle.
            buf[i] = bp.Step(noise[i]) * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.9f));
        }
        return FadeEnds(Normalize(buf, 0.8f));
    });

    public static AudioClip GearShift => Get(nameof(GearShift), () =>
    {
        var buf = new float[N(0.18f)];
        // Three layers: a low thud, a click that dies within a few milliseconds and, 10 ms later,
        // a faint high ring.
        Partial(buf, 0f, 140f, 0.8f, 0.03f, 0.001f, 90f);
        var click = Filter(WhiteNoise(N(0.03f), 95), 'b', 2000f, 1.5f);
        Envelope(click, t => MathF.Exp(-t / 0.006f));
        Mix(buf, click, 0.6f);
        Partial(buf, 0.01f, 1800f, 0.15f, 0.02f, 0.001f);
        return FadeEnds(Normalize(buf, 0.7f));
    });

    /// <summary>The bike going down: a thump, a noise burst and metal clanking.</summary>
    public static AudioClip Crash => Get(nameof(Crash), () =>
    {
        int n = N(1.6f);
        var buf = new float[n];
        Partial(buf, 0f, 75f, 1.2f, 0.18f, 0.002f, 38f);
        var burst = WhiteNoise(n, 101);
        var lp = new Biquad('l', 6000f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The noise darkens as it fades: the cutoff starts at 6300 Hz and is near 1640 Hz
            // after half a second.
            if (i % 64 == 0) lp.Set(6000f * MathF.Exp(-t * 3f) + 300f);
            burst[i] = lp.Step(burst[i]) * MathF.Exp(-t / 0.35f);
        }
        Mix(buf, burst, 0.8f);
        // One generator serves all four clanks, so each gets its own pitch.
        var rnd = new Noise(102);
        foreach (var (at, gain) in new[] { (0f, 1f), (0.22f, 0.6f), (0.5f, 0.4f), (0.8f, 0.25f) })
            Clank(buf, at, gain, rnd);
        return FadeEnds(Normalize(buf, 0.9f), 0.001f, 0.1f);
    });

    /// <summary>
    /// Impacts by weight, three takes each: a knock (a light bump of the fairing), a hit (a heavy bump, a scrape)
    /// and a crash (the bike going down hard). Each take has its own thump, burst and clanks.
    /// </summary>
    public static AudioClip[] Knocks => GetSet("Knock", 3, v => Impact(v, weight: 0));
    public static AudioClip[] Hits => GetSet("Hit", 3, v => Impact(v, weight: 1));
    /// <summary>
    /// The key is CrashTake because Crash already names the single clip; sharing it would make the
    /// two properties return each other's entry.
    /// </summary>
    public static AudioClip[] Crashes => GetSet("CrashTake", 3, v => Impact(v, weight: 2));

    /// <summary>
    /// Weight runs from 0 to 2 and scales length, thump, burst, clanks and final level together;
    /// take varies the details.
    /// </summary>
    static float[] Impact(int take, int weight)
    {
        // The nine combinations of weight and take give nine different seeds, from 1000 to 1076.
        var rnd = new Noise(1000 + 37 * weight + take);
        float len = weight switch { 0 => 0.35f, 1 => 0.8f, _ => 1.5f + 0.2f * take };
        int n = N(len);
        var buf = new float[n];
        float thump = weight switch { 0 => 0.5f, 1 => 0.9f, _ => 1.2f };
        Partial(buf, 0f, rnd.Range(65f, 95f) * (weight == 0 ? 1.6f : 1f), thump, 0.06f + 0.06f * weight, 0.002f, 38f + 10f * take);
        var burst = WhiteNoise(n, 1100 + 13 * weight + take);
        var lp = new Biquad('l', 9000f);
        float burstLen = 0.05f + 0.15f * weight;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Heavier impacts darken more slowly: after 0.1 s a knock is down to about 5860 Hz, a
            // crash to about 7070 Hz.
            if (i % 64 == 0) lp.Set(9000f * MathF.Exp(-t * (5f - weight)) + 400f);
            // The 1.5 ms ramp keeps the burst from starting with a bare jump.
            burst[i] = lp.Step(burst[i]) * MathF.Exp(-t / burstLen) * MathF.Min(1f, t / 0.0015f);
        }
        Mix(buf, burst, 0.45f + 0.2f * weight);
        // Clanks: one for a knock, a tumble of them for a crash; and a scrape of plastic and metal on the road.
        int clanks = weight switch { 0 => 1, 1 => 2, _ => 4 + take };
        float at = 0f;
        for (int c = 0; c < clanks; c++)
        {
            Clank(buf, at, (weight == 0 ? 0.5f : 1f) / (1f + 0.5f * c), rnd);
            at += rnd.Range(0.12f, 0.3f);
            // Stops the tumble when a clank would have less than 0.3 s left to ring. The present
            // counts finish before that: in take 2 the sixth clank of a crash comes by 1.5 s of
            // 1.9 s. Longer gaps or more clanks would bring it into play.
            if (at > len - 0.3f) break;
        }
        // A knock has no scrape, and its weight of 0 would also make the decay below divide by
        // zero.
        if (weight > 0)
        {
            // Four fifths of the length plus the 30 ms start still fits: 0.67 s of 0.8 s for a
            // hit.
            int sn = N(len * 0.8f);
            var scrape = Filter(Filter(WhiteNoise(sn, 1200 + take), 'b', rnd.Range(2500f, 4200f), 1.4f), 'h', 1500f);
            Envelope(scrape, t => MathF.Min(1f, t / 0.05f) * MathF.Exp(-t / (0.25f * weight)) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 13f * t)));
            Mix(buf, scrape, 0.25f * weight, N(0.03f));
        }
        // The peaks differ by weight, so a knock stays quieter than a crash when both play at the
        // same volume.
        return FadeEnds(Normalize(RemoveDc(buf), weight switch { 0 => 0.55f, 1 => 0.75f, _ => 0.9f }), 0.001f, 0.08f);
    }

    /// <summary>Metal struck: a few inharmonic partials that ring out at different rates.</summary>
    public static AudioClip[] MetalHits => GetSet("MetalHit", 3, v =>
    {
        var buf = new float[N(0.6f)];
        Clank(buf, 0f, 1f, new Noise(111 + v));
        return FadeEnds(Normalize(buf, 0.85f), 0.001f, 0.05f);
    });

    static void Clank(float[] buf, float at, float gain, Synth.Noise rnd)
    {
        // The base pitch is drawn per strike, so clanks sharing a generator differ.
        float f = rnd.Range(380f, 620f);
        // The ratios are not whole numbers, which makes the ring metallic rather than a note.
        // Higher partials start weaker and die sooner.
        foreach (var (ratio, amp, decay) in new[] { (1f, 0.5f, 0.25f), (2.41f, 0.35f, 0.16f), (3.93f, 0.3f, 0.09f), (5.87f, 0.2f, 0.05f), (8.3f, 0.12f, 0.03f) })
            Partial(buf, at, f * ratio * rnd.Range(0.98f, 1.02f), gain * amp, decay, 0.0008f);
        // The noise seed comes from the pitch (512.3 Hz gives 5123), so the strike takes nothing
        // more from the caller's generator.
        var hit = Filter(WhiteNoise(N(0.04f), (int)(f * 10)), 'h', 1500f);
        Envelope(hit, t => MathF.Exp(-t / 0.008f));
        Mix(buf, hit, 0.5f * gain, N(at));
    }

    // ---- interface ----

    public static AudioClip UiClick => Get(nameof(UiClick), () =>
    {
        var buf = new float[N(0.04f)];
        Partial(buf, 0f, 1800f, 0.7f, 0.006f, 0.0005f);
        Partial(buf, 0f, 3400f, 0.25f, 0.003f, 0.0005f);
        return FadeEnds(Normalize(buf, 0.6f), 0.0005f, 0.01f);
    });

    public static AudioClip UiBeep07 => Get(nameof(UiBeep07), () => Beep(880f, 0.12f));
    public static AudioClip UiBeep15 => Get(nameof(UiBeep15), () => Beep(1175f, 0.1f));
    /// <summary>
    /// The lowest of the three beeps; the city scene uses it for a refused challenge and the higher
    /// UiBeep15 for a confirmed one.
    /// </summary>
    public static AudioClip UiBeep16 => Get(nameof(UiBeep16), () => Beep(660f, 0.14f));

    static float[] Beep(float f, float len)
    {
        // The extra 50 ms leave room for the note to die away after len.
        var buf = new float[N(len + 0.05f)];
        Note(buf, 0f, len, f, 0.6f, 's', 0.004f, 0.04f);
        Note(buf, 0f, len, f * 2f, 0.12f, 's', 0.004f, 0.03f);
        return FadeEnds(Normalize(buf, 0.55f));
    }

    /// <summary>The pause panel opening and closing: a soft drop.</summary>
    public static AudioClip Plop => Get(nameof(Plop), () =>
    {
        var buf = new float[N(0.15f)];
        Partial(buf, 0f, 520f, 0.8f, 0.04f, 0.002f, 160f);
        return FadeEnds(Normalize(buf, 0.6f));
    });

    public static AudioClip CoinChime => Get(nameof(CoinChime), () =>
    {
        var buf = new float[N(0.7f)];
        Bell(buf, 0f, 988f, 0.6f, 0.18f);
        // The second bell comes 80 ms later, a fourth higher, and is louder and longer.
        Bell(buf, 0.08f, 1319f, 0.8f, 0.3f);
        return FadeEnds(Normalize(buf, 0.7f));
    });

    /// <summary>
    /// The third partial sits slightly off three times the pitch, giving a faint shimmer, and the
    /// upper two fade sooner than the base.
    /// </summary>
    static void Bell(float[] buf, float at, float f, float amp, float decay)
    {
        Partial(buf, at, f, amp, decay, 0.002f);
        Partial(buf, at, f * 2f, amp * 0.3f, decay * 0.6f, 0.002f);
        Partial(buf, at, f * 3.01f, amp * 0.12f, decay * 0.4f, 0.002f);
    }

    /// <summary>Money counted into the account: a drawer click and a bright chord.</summary>
    public static AudioClip CashRegister => Get(nameof(CashRegister), () =>
    {
        var buf = new float[N(0.9f)];
        var click = Filter(WhiteNoise(N(0.05f), 121), 'b', 1800f, 1.2f);
        Envelope(click, t => MathF.Exp(-t / 0.01f));
        Mix(buf, click, 0.7f);
        Partial(buf, 0f, 180f, 0.4f, 0.04f, 0.001f);
        // The second number is the start time: the notes enter at 60, 80 and 100 ms, after the
        // drawer click.
        foreach (var (f, d) in new[] { (1568f, 0.06f), (1976f, 0.08f), (2637f, 0.1f) }) Bell(buf, d, f, 0.35f, 0.35f);
        return FadeEnds(Normalize(buf, 0.7f));
    });

    /// <summary>One step of a counting score.</summary>
    public static AudioClip CountTick => Get(nameof(CountTick), () =>
    {
        // Only 35 ms long, so quick repeats stay separate ticks.
        var buf = new float[N(0.035f)];
        Partial(buf, 0f, 2500f, 0.6f, 0.006f, 0.0005f);
        return FadeEnds(Normalize(buf, 0.45f), 0.0005f, 0.008f);
    });

    /// <summary>The last seconds of the timer: a woodblock tick.</summary>
    public static AudioClip TimerTick => Get(nameof(TimerTick), () =>
    {
        var buf = new float[N(0.08f)];
        Partial(buf, 0f, 1000f, 0.7f, 0.015f, 0.0005f);
        Partial(buf, 0f, 2650f, 0.25f, 0.008f, 0.0005f);
        return FadeEnds(Normalize(buf, 0.6f), 0.0005f, 0.01f);
    });

    /// <summary>Time is up: a tone winding down.</summary>
    public static AudioClip Slowdown => Get(nameof(Slowdown), () =>
    {
        int n = N(1f);
        var buf = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The pitch falls by a factor of four over the second, 600 to 300 to 150 Hz, with a 1%
            // wobble six times a second.
            float f = 600f * MathF.Pow(0.25f, t) * (1f + 0.01f * MathF.Sin(MathF.Tau * 6f * t));
            phase += MathF.Tau * f / Rate;
            buf[i] = (MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase)) * MathF.Exp(-t * 1.2f);
        }
        return FadeEnds(Normalize(buf, 0.6f), 0.005f, 0.1f);
    });

    /// <summary>Police patrol ahead: two short beeps.</summary>
    public static AudioClip DetectorBeep => Get(nameof(DetectorBeep), () =>
    {
        var buf = new float[N(0.3f)];
        Note(buf, 0f, 0.07f, 1760f, 0.5f, 's', 0.003f, 0.02f);
        // Starts 70 ms after the first beep ends and is over well before the 0.3 s buffer is.
        Note(buf, 0.14f, 0.07f, 1760f, 0.5f, 's', 0.003f, 0.02f);
        return FadeEnds(Normalize(buf, 0.55f));
    });

    /// <summary>A chase begins: a deep boom.</summary>
    public static AudioClip CinematicBoom => Get(nameof(CinematicBoom), () =>
    {
        int n = N(2.5f);
        var buf = new float[n];
        Partial(buf, 0f, 60f, 1f, 0.7f, 0.01f, 32f);
        Partial(buf, 0f, 120f, 0.3f, 0.35f, 0.01f, 70f);
        var air = Filter(BrownNoise(n, 131), 'l', 400f);
        // The rush of air opens over 20 ms so that the low partials lead.
        Envelope(air, t => MathF.Exp(-t / 0.6f) * MathF.Min(1f, t / 0.02f));
        Mix(buf, air, 3f);
        return FadeEnds(Normalize(RemoveDc(buf), 0.85f), 0.002f, 0.3f);
    });

    /// <summary>A punch or kick landing.</summary>
    public static AudioClip ComboHit => Get(nameof(ComboHit), () =>
    {
        var buf = new float[N(0.3f)];
        Partial(buf, 0f, 110f, 1f, 0.06f, 0.001f, 60f);
        var snap = Filter(WhiteNoise(N(0.08f), 141), 'b', 1500f, 0.8f);
        Envelope(snap, t => MathF.Exp(-t / 0.015f));
        Mix(buf, snap, 0.8f);
        return FadeEnds(Normalize(buf, 0.85f));
    });

    public static AudioClip Shiny => Get(nameof(Shiny), () =>
    {
        var buf = new float[N(0.9f)];
        float[] f = { 2093f, 2637f, 3136f, 4186f };
        // The four notes start 60 ms apart and ring on over each other, so they build into a
        // chord.
        for (int i = 0; i < f.Length; i++) Partial(buf, i * 0.06f, f[i], 0.4f, 0.2f, 0.002f);
        return FadeEnds(Normalize(buf, 0.55f));
    });

    public static AudioClip Fireworks => Get(nameof(Fireworks), () =>
    {
        int n = N(2.2f);
        var buf = new float[n];
        var rnd = new Noise(151);
        foreach (var at in new[] { 0f, 0.55f, 1.2f })
        {
            Partial(buf, at, 90f, 0.6f, 0.12f, 0.002f, 50f);
            for (int c = 0; c < 40; c++)
            {
                // Crackles begin 50 ms after their bang. The last can start at 1.95 s, still
                // inside the 2.2 s buffer.
                float t = at + 0.05f + rnd.Range(0f, 0.7f);
                Partial(buf, t, rnd.Range(2000f, 6000f), rnd.Range(0.1f, 0.3f), 0.006f, 0.0005f);
            }
        }
        return FadeEnds(Normalize(buf, 0.75f), 0.002f, 0.1f);
    });

    /// <summary>A new rider level: a rising arpeggio into a chord.</summary>
    public static AudioClip LevelUp => Get(nameof(LevelUp), () =>
    {
        var buf = new float[N(1.9f)];
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            // The fourth note ends at 0.43 s, just before the chord enters at 0.46 s. Square and
            // triangle together give it edge and body.
            Note(buf, i * 0.11f, 0.1f, MidiHz(notes[i]), 0.4f, 'q', 0.005f, 0.08f);
            Note(buf, i * 0.11f, 0.1f, MidiHz(notes[i]), 0.3f, 't', 0.005f, 0.1f);
        }
        foreach (var m in new[] { 72, 76, 79, 84 })
        {
            // The chord and its fade need about 1.81 s of the 1.9 s buffer, so lengthening either
            // means lengthening the buffer.
            Note(buf, 0.46f, 0.9f, MidiHz(m), 0.25f, 'w', 0.02f, 0.45f);
            Note(buf, 0.46f, 0.9f, MidiHz(m), 0.25f, 'w', 0.02f, 0.45f, detune: 0.004f);
        }
        Filter(buf, 'l', 4500f);
        return FadeEnds(Normalize(buf, 0.75f), 0.002f, 0.15f);
    });

    // ---- voices ----

    public static AudioClip[] ScreamsMale => GetSet(nameof(ScreamsMale), 2, v => Voices.Scream(female: false, v));
    /// <summary>
    /// The take number reaches Voices.Scream as its second argument, so the two clips can differ.
    /// </summary>
    public static AudioClip[] ScreamsFemale => GetSet(nameof(ScreamsFemale), 2, v => Voices.Scream(female: true, v));
    /// <summary>Riders calling out as they pass close ("hey!", "whoa!").</summary>
    public static AudioClip[] Shouts => GetSet(nameof(Shouts), 3, Voices.Shout);
    public static AudioClip PoliceShout => Get(nameof(PoliceShout), Voices.PoliceStop);
    /// <summary>Police radio chatter during a chase.</summary>
    public static AudioClip[] PoliceRadio => GetSet(nameof(PoliceRadio), 2, Voices.Radio);

    // ---- music ----

    public static AudioClip MusicGarage => Get(nameof(MusicGarage), () => Music.Garage());
    /// <summary>
    /// 15 s of music is rendered in full on first use, so a scene asking before the warm-up gets
    /// there has to wait for it.
    /// </summary>
    public static AudioClip MusicRide => Get(nameof(MusicRide), () => Music.Ride());
}
