/*
 * Measures the clips of SoundBank by arithmetic on their samples: peak, mean, end values, the step
 * across a loop's seam, and the power at chosen frequencies. Tests either walk SoundBank.All(),
 * look a clip up there by name, or take it from its property. A name listed in LoopNames decides
 * whether a clip must have quiet ends. The tone tests compare ratios of power, so the loudness of
 * a clip does not affect them.
 */
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Audio;

public class SoundBankTests
{
    static bool IsLoop(AudioClip c) => SoundBank.LoopNames.Contains(c.name);

    /// <summary>Power of one frequency in a stretch of samples (Goertzel).</summary>
    static double Power(ReadOnlySpan<float> x, int rate, double freq)
    {
        // Here w is the phase advance per sample in radians, and s1 and s2 are the last two filter
        // states. For a steady tone the result still grows with the length of x, so compare only
        // stretches of equal length.
        double w = 2 * Math.PI * freq / rate, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x) { double s = v + k * s1 - s2; s2 = s1; s1 = s; }
        return (s1 * s1 + s2 * s2 - k * s1 * s2) / x.Length;
    }

    [Fact]
    public void Every_clip_is_finite_normalised_and_of_a_sane_length()
    {
        var all = SoundBank.All().ToList();
        // Other tests take the first clip with a given name, so a duplicate name would hide the
        // second clip from them.
        Assert.Equal(all.Count, all.Select(c => c.name).Distinct().Count());
        foreach (var c in all)
        {
            var d = c.Data;
            Assert.InRange(c.length, 0.02f, 30f);
            float peak = 0f;
            double sum = 0;
            foreach (var v in d)
            {
                Assert.True(float.IsFinite(v), c.name);
                peak = MathF.Max(peak, MathF.Abs(v));
                sum += v;
            }
            Assert.InRange(peak, 0.3f, 1f);
            Assert.True(Math.Abs(sum / d.Length) < 0.02, $"{c.name} is off centre");
            // One-shot clips start from silence and end in it, so a large first or last sample
            // would be a jump. Loops join end to end and are checked at their seam instead.
            if (!IsLoop(c))
                Assert.True(MathF.Abs(d[0]) < 0.02f && MathF.Abs(d[^1]) < 0.02f, $"{c.name} starts or stops with a click");
        }
        Assert.Same(SoundBank.Crash, SoundBank.Crash);       // made once
    }

    [Fact]
    public async Task Clips_asked_for_from_several_threads_at_once_are_made_once()
    {
        var warm = SoundBank.WarmUpAsync();
        var seen = new AudioClip[8];
        // Indices 0 to 7 modulo 3 ask for each of the three clips at least twice, possibly while
        // the warm-up is still making them.
        Parallel.For(0, seen.Length, i => seen[i] = SoundBank.Thunders[i % 3]);
        await warm;
        for (int i = 0; i < seen.Length; i++) Assert.Same(SoundBank.Thunders[i % 3], seen[i]);
        Assert.Equal(3, SoundBank.Thunders.Select(c => c.name).Distinct().Count());
    }

    [Fact]
    public void Loops_run_from_their_last_sample_into_their_first_without_a_jump()
    {
        foreach (var name in SoundBank.LoopNames)
        {
            var c = SoundBank.All().First(x => x.name == name);
            var d = c.Data;
            double sq = 0;
            for (int i = 1; i < d.Length; i++) sq += (d[i] - d[i - 1]) * (d[i] - d[i - 1]);
            // The root mean square of the steps between neighbouring samples sets the scale for
            // the seam. The extra 1e-3 keeps a very quiet loop from failing on a tiny step.
            double typicalStep = Math.Sqrt(sq / (d.Length - 1));
            double seam = Math.Abs(d[0] - d[^1]);
            Assert.True(seam <= 4 * typicalStep + 1e-3, $"{name}: seam step {seam:0.0000}, typical {typicalStep:0.0000}");
        }
    }

    [Theory]
    [InlineData(nameof(SoundBank.EngineIdle), 42f)]
    [InlineData(nameof(SoundBank.EngineLow), SoundBank.EngineBaseHz)]
    [InlineData(nameof(SoundBank.EngineHigh), SoundBank.EngineBaseHz)]
    public void Engine_loops_are_built_on_their_firing_frequency(string name, float f0)
    {
        var c = SoundBank.All().First(x => x.name == name);
        var d = c.Data;
        // The 2nd and 3rd harmonics stand well above the frequencies between them.
        double on = Power(d, c.frequency, 2 * f0) + Power(d, c.frequency, 3 * f0);
        // These lie midway between harmonics. For 42 Hz, power at 84 and 126 Hz is set against
        // power at 105 and 63 Hz.
        double off = Power(d, c.frequency, 2.5 * f0) + Power(d, c.frequency, 1.5 * f0);
        Assert.True(on > 20 * off, $"{name}: harmonics {on:g3}, between {off:g3}");
    }

    [Fact]
    public void The_high_engine_loop_is_brighter_than_the_low_one()
    {
        double Bright(AudioClip c) => Power(c.Data, c.frequency, 12 * SoundBank.EngineBaseHz) / Power(c.Data, c.frequency, 2 * SoundBank.EngineBaseHz);
        Assert.True(Bright(SoundBank.EngineHigh) > 3 * Bright(SoundBank.EngineLow));
    }

    [Fact]
    public void The_siren_alternates_between_two_tones()
    {
        var c = SoundBank.Siren;
        var d = c.Data;
        int half = d.Length / 2;
        // The middle three fifths of each half are measured, which keeps the changeover between
        // tones out. With 1000 samples the stretches are 100 to 399 and 600 to 899.
        var first = d.Slice(half / 5, half * 3 / 5);
        var second = d.Slice(half + half / 5, half * 3 / 5);
        Assert.True(Power(first, c.frequency, 870) > 10 * Power(first, c.frequency, 650));
        Assert.True(Power(second, c.frequency, 650) > 10 * Power(second, c.frequency, 870));
    }
}
