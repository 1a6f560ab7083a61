/*
 * Measures the sound the game makes in three stages: the limiter alone, the software mixer with
 * made-up tones, and whole rides rendered with no device. Buffers are interleaved stereo, so sound
 * frame f has its left sample at 2 * f and its right one at 2 * f + 1. At 48000 frames a second,
 * 240 frames are 5 ms and 2400 are 50 ms. The ride tests call OfflineMix.Frame once per game frame
 * and then measure stretches of mix.Samples by their position in sound frames.
 */
using Xunit.Abstractions;
using System.Numerics;
using Lanesplit.Desktop.Audio;
using Lanesplit.Game;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Desktop;

public class LimiterTests
{
    /// <summary>
    /// Returns frames * 2 samples, the same sine in both channels, with amp as its peak.
    /// </summary>
    static float[] Tone(float amp, float hz, int frames, int rate = 48000)
    {
        var s = new float[frames * 2];
        for (int f = 0; f < frames; f++) s[2 * f] = s[2 * f + 1] = amp * MathF.Sin(MathF.Tau * hz * f / rate);
        return s;
    }

    [Theory]
    [InlineData(0.3f, 440f)]     // well under the knee: passed through untouched
    [InlineData(0.6f, 60f)]
    [InlineData(1.5f, 40f)]      // a thump far over full scale
    [InlineData(4f, 3000f)]
    [InlineData(8f, 97f)]
    public void Nothing_leaves_the_limiter_above_its_ceiling_and_quiet_sound_passes_unchanged(float amp, float hz)
    {
        var lim = new Limiter(48000);
        var s = Tone(amp, hz, 48000);
        // Process works in place, so the input is copied first to compare with.
        var original = (float[])s.Clone();
        lim.Process(s);
        float peak = s.Max(MathF.Abs);
        Assert.True(peak <= Limiter.Ceiling + 1e-6f, $"peak {peak}");
        // Which rows take this branch depends on Limiter.Knee; moving the knee can change what a
        // row proves.
        if (amp < Limiter.Knee)
        {
            // Only delayed by the look-ahead.
            int delay = Enumerable.Range(0, 400).First(d => MathF.Abs(s[2 * (1000 + d)] - original[2 * 1000]) < 1e-6f && MathF.Abs(s[2 * (1001 + d)] - original[2 * 1001]) < 1e-6f);
            // The delay was found from two neighbouring samples only, which might match by chance;
            // a thousand more frames confirm it. Where no delay under 400 frames fits, First
            // throws and the test fails.
            for (int f = 2000; f < 3000; f++) Assert.Equal(original[2 * f], s[2 * (f + delay)], 5);
            Assert.Equal(1f, lim.MinGain);
        }
        else Assert.True(lim.MinGain < 1f);
    }

    [Fact]
    public void A_sudden_peak_is_met_by_a_gain_already_down_and_the_gain_comes_back_without_a_step()
    {
        var lim = new Limiter(48000);
        var s = Tone(0.5f, 200f, 48000);
        // Lasts 100 frames, about 2 ms, and lifts the 0.5 tone to a peak of 2.5.
        for (int f = 24000; f < 24100; f++) { s[2 * f] += 2f; s[2 * f + 1] += 2f; }   // a click far over full scale
        lim.Process(s);
        Assert.True(s.Max(MathF.Abs) <= Limiter.Ceiling + 1e-6f);
        // The gain ramps: no two neighbouring samples jump by more than the tone itself can.
        float step = 0f;
        for (int f = 1; f < 48000; f++) step = MathF.Max(step, MathF.Abs(s[2 * f] - s[2 * f - 2]));
        // The tone alone moves by at most about 0.013 a sample (0.5 * 2π * 200 / 48000). The limit
        // leaves room for the edges of the click, which are jumps of about 2 before limiting.
        Assert.True(step < 0.8f, $"largest step {step}");
        // Half a second later the tone is back at its level.
        float late = 0f;
        for (int f = 46000; f < 48000; f++) late = MathF.Max(late, MathF.Abs(s[2 * f]));
        Assert.InRange(late, 0.48f, 0.5f);
    }
}

public class SoftwareMixerTests
{
    /// <summary>
    /// Makes a clip with one channel at 44.1 kHz, while the mixers here run at 48 kHz, so playing
    /// it at the right pitch takes a rate conversion.
    /// </summary>
    static AudioClip Sine(float hz, float seconds, int rate = 44100, float amp = 0.8f)
    {
        int n = (int)(seconds * rate);
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = amp * MathF.Sin(MathF.Tau * hz * i / rate);
        return new AudioClip("sine", d, rate);
    }

    /// <summary>
    /// Each call goes on from where the last one stopped, so the tests also use it just to let time
    /// pass.
    /// </summary>
    static float[] Render(SoftwareMixer m, float seconds)
    {
        var s = new float[2 * (int)(seconds * m.SampleRate)];
        m.Render(s);
        return s;
    }

    /// <summary>
    /// The range is in sound frames with the end left out, and both channels count.
    /// </summary>
    static float Peak(float[] s, int from, int to) { float p = 0; for (int i = 2 * from; i < 2 * to; i++) p = MathF.Max(p, MathF.Abs(s[i])); return p; }

    [Fact]
    public void A_loop_plays_on_with_no_word_from_the_game_and_at_its_pitch()
    {
        // 441 Hz at 44.1 kHz is exactly 100 samples a cycle; the loop holds whole cycles.
        var m = new SoftwareMixer(48000);
        m.SetBusVolume(AudioBus.Effects, 1f);
        var v = m.Start(Sine(441f, 1f), loop: true, 0f);
        // The arguments are volume, pitch and pan. Pitch 2 plays the one-second clip in half a
        // second, so the loop has wrapped several times before the stretch measured below.
        v.Set(1f, 2f, 0f);
        var s = Render(m, 3f);                               // three seconds and no update: a stalled game
        int cross = 0;
        // Counts the left channel's upward zero crossings during the third second. There is one in
        // each cycle, so the count is the frequency in hertz.
        for (int f = 48000 * 2; f < 48000 * 3 - 1; f++) if (s[2 * f] <= 0 && s[2 * f + 2] > 0) cross++;
        Assert.InRange(cross, 880, 884);                     // an octave up: 882 Hz
        // The expected peak is the clip's own 0.8 times the trim of its bus, since the voice and
        // bus volumes are both 1.
        float trim = SoftwareMixer.BusTrim[(int)AudioBus.Effects] * 0.8f;
        Assert.InRange(Peak(s, 48000 * 2, 48000 * 3), trim * 0.97f, trim * 1.01f);
    }

    [Fact]
    public void Stopping_pausing_and_volume_changes_glide_instead_of_stepping()
    {
        var m = new SoftwareMixer(48000);
        var v = m.Start(Sine(441f, 1f), loop: true, 0f);
        v.Set(1f, 1f, 0f);
        Render(m, 0.2f);
        v.Set(0f, 1f, 0f);                                   // the pause menu's volume 0
        var s = Render(m, 0.1f);
        // Start was given no bus, and the voice is expected to play with the trim at index 0.
        float full = SoftwareMixer.BusTrim[0] * 0.8f;
        Assert.True(Peak(s, 0, 240) > 0.5f * full);          // still sounding 5 ms in
        Assert.True(Peak(s, 2400, 4800) < 0.02f * full);     // gone after 50 ms
        v.Set(1f, 1f, 0f);
        Render(m, 0.2f);
        v.Stop();
        s = Render(m, 0.1f);
        // The first 2 ms after Stop must still sound, so the voice can't be dropped on the spot.
        Assert.True(Peak(s, 0, 100) > 0.5f * full);
        Assert.True(Peak(s, 2400, 4800) < 0.001f);
        // Counted after the render, because a stopped voice still needs rendering for its fade
        // before it can go.
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void A_held_voice_keeps_its_place_and_one_shots_end_on_their_own()
    {
        var m = new SoftwareMixer(48000);
        var loop = m.Start(Sine(441f, 1f), loop: true, 0.5f);
        loop.Set(1f, 1f, 0f);
        var shot = m.Start(Sine(1000f, 0.1f), loop: false, 0f, AudioBus.Ui);
        shot.Set(1f, 1f, 1f);
        var s = Render(m, 0.3f);
        // The 0.3 s render outlasts the 0.1 s one-shot, so only the loop is left.
        Assert.Equal(1, m.VoiceCount);
        // The one-shot was panned right: the right channel carries more.
        double l = 0, r = 0;
        // 4000 frames are about 83 ms, inside the one-shot's 100 ms. The loop is centred and adds
        // the same to both sides, so the difference comes from the one-shot.
        for (int f = 0; f < 4000; f++) { l += Math.Abs(s[2 * f]); r += Math.Abs(s[2 * f + 1]); }
        Assert.True(r > l * 1.3);
        loop.SetPaused(true);
        // Half a second lets the fade into the pause finish, so the next render can be held to
        // exact silence.
        Render(m, 0.5f);
        Assert.Equal(1, m.VoiceCount);
        Assert.Equal(0f, Peak(Render(m, 0.1f), 0, 4800));
        loop.SetPaused(false);
        // Only the second half of the 100 ms is measured, which leaves the voice time to fade back
        // in.
        Assert.True(Peak(Render(m, 0.1f), 2400, 4800) > 0.2f);
    }
}

/// <summary>The real rides rendered through the mixer with no device.</summary>
public class OfflineMixTests(ITestOutputHelper output)
{
    /// <summary>
    /// A minute of the busiest ride: a Getaway (the police after the rider) in full traffic, the autopilot
    /// riding into the cars, with the game thread held up now and then for up to a third of a second.
    /// </summary>
    [Fact]
    public void A_minute_of_the_busiest_ride_never_clips_and_never_drops_out_while_the_engine_runs()
    {
        using var host = Ride(GameModes.Getaway, 100);
        var mix = new OfflineMix();
        host.RunFrames(2);
        int crashes = 0;
        bool wasCrashed = false;
        float[] hitches = [0.1f, 0.33f, 0.2f, 0.25f];
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            var bike = BikeControl.Instance;
            var e = bike?.bikeSounds;
            // True when the player ought to hear the engine: one of its two loops enabled, one
            // playing, their volumes above 0.3 together, and the listener neither paused nor at
            // half volume or less. Silence at other times, such as in a pause, is not held against
            // the mix.
            bool engine = e?.HighEngine is { } h && e.LowEngine is { } lo && (h.isActiveAndEnabled || lo.isActiveAndEnabled)
                && (h.isPlaying || lo.isPlaying) && h.volume + lo.volume > 0.3f && !AudioListener.pause && AudioListener.volume > 0.5f;
            // One frame in every 420, or 7 s, is held up: frame 211 for 0.1 s, 631 for 0.33, 1051
            // for 0.2, 1471 for 0.25, and 1891 starts the list again.
            float wall = frame % 420 == 211 ? hitches[frame / 420 % hitches.Length] : GameHost.HeadlessFrame;
            mix.Frame(host, wall, mustSound: engine);
            bool crashed = bike != null && bike.crash;
            // Counts only the change into a crash, as the flag can stay set for many frames.
            if (crashed && !wasCrashed) crashes++;
            wasCrashed = crashed;
        }
        float peak = mix.Peak();
        double gap = mix.LongestGap();
        output.WriteLine($"peak {20 * Math.Log10(peak):0.00} dBFS, level {OfflineMix.Db(mix.Samples, 0, mix.Frames):0.0} dBFS, longest gap {gap * 1000:0.0} ms, "
            + $"limiter down to {20 * Math.Log10(mix.Soft.Limiter.MinGain):0.0} dB, {mix.Soft.Limiter.FramesLimited / (double)mix.Frames:P1} of frames limited, crashes {crashes}");
        Assert.Equal(0, Engine.Current.ExceptionCount);
        Assert.True(mix.Frames >= 60 * OfflineMix.Rate);
        Assert.True(peak <= 1f, $"peak {peak}");
        // Without this the gap check below could pass on a ride whose engine hardly ran.
        Assert.True(mix.MustSound.Count > 30 * 60, "the engine ran for most of the minute");
        Assert.True(gap <= 0.005, $"a gap of {gap * 1000:0.0} ms while the engine ran");
        // Headroom: the limiter shapes peaks, it does not carry the mix.
        Assert.True(mix.Soft.Limiter.MinGain > 0.35f, $"limiter down to {mix.Soft.Limiter.MinGain}");
        // A ride without a crash would leave the crash sounds out of the test.
        Assert.True(crashes >= 1, "the ride had a crash");
    }

    /// <summary>
    /// Builds a ride with settings held in memory and the demo autopilot at the handlebars; the
    /// caller disposes the host.
    /// </summary>
    static GameHost Ride(int mode = GameModes.Race, int traffic = 30)
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory(), StartScene = LanesplitGame.Desert });
        // Clears what an earlier test left in the statics, and comes before Prepare so that the
        // mode and traffic set there are not wiped.
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        FreeRide.Prepare(mode, traffic);
        LanesplitGame.AttachDemo(host);
        return host;
    }

    [Fact]
    public void Pausing_fades_the_ride_out_in_about_30_ms_and_its_own_plop_is_heard()
    {
        using var host = Ride();
        var mix = new OfflineMix();
        // Four seconds of riding, so that the level before the pause is taken from a ride under
        // way.
        for (int i = 0; i < 240; i++) mix.Frame(host);
        int at = mix.Frames;
        double before = OfflineMix.Db(mix.Samples, at - 2400, 2400);
        Manager.Instance!.openOptionsPanel();
        // 30 game frames are half a second, or 24000 sound frames: just enough for the last
        // stretch below, which ends at 19200 + 4800.
        for (int i = 0; i < 30; i++) mix.Frame(host);
        var s = mix.Samples;
        double first = OfflineMix.Db(s, at, 240);                   // the first 5 ms: still the ride, fading
        double plop = OfflineMix.Db(s, at + 2400, 2400);            // 50-100 ms: the ride is gone, the plop rings
        double after = OfflineMix.Db(s, at + 19200, 4800);          // 400-500 ms: nothing
        Assert.True(first > before - 6, $"the ride cut off at once: {before:0.0} -> {first:0.0} dBFS");
        Assert.True(plop > -45, $"the pause's plop is not heard: {plop:0.0} dBFS");
        Assert.True(after < -70, $"the paused ride is still heard: {after:0.0} dBFS");
        // No click where the fade starts: no sample jumps further than the music of the ride itself does.
        float jump = 0f, usual = 0f;
        for (int f = at - 4800; f < at; f++) usual = MathF.Max(usual, MathF.Abs(s[2 * f] - s[2 * f - 2]));
        for (int f = at; f < at + 2400; f++) jump = MathF.Max(jump, MathF.Abs(s[2 * f] - s[2 * f - 2]));
        Assert.True(jump <= usual * 1.5f + 0.01f, $"a step of {jump:0.000} where the ride steps {usual:0.000}");
        Manager.Instance!.closeOptionsPanel();
        for (int i = 0; i < 30; i++) mix.Frame(host);
        Assert.True(OfflineMix.Db(mix.Samples, mix.Frames - 4800, 4800) > before - 6, "the ride comes back");
    }

    /// <summary>The loudness the mix aims at, menu and ride alike (RMS of a stretch of sound, dBFS).</summary>
    const double TargetDb = -18;

    [Fact]
    public void The_menu_and_a_ride_play_at_matched_loudness()
    {
        double menu, ride;
        // The block disposes the menu's host before the ride's is made, since the two would share
        // the game's statics.
        using (var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory() }))
        {
            LanesplitGame.ResetStatics();
            LanesplitGame.Register(host);
            // Consent and the splash screen are marked as done, so that the menu itself is what
            // gets measured.
            SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
            Lanesplit.Game.Menu.splash_screen.splashscreenShown = true;
            var mix = new OfflineMix();
            for (int i = 0; i < 60 * 12; i++) mix.Frame(host);
            // Of the 12 s only the last 8 count, which keeps the start of the scene out of the
            // level; the ride below likewise skips 10 of its 25 s.
            menu = OfflineMix.Db(mix.Samples, mix.Frames - 8 * OfflineMix.Rate, 8 * OfflineMix.Rate);
        }
        using (var host = Ride())
        {
            var mix = new OfflineMix();
            for (int i = 0; i < 60 * 25; i++) mix.Frame(host);
            ride = OfflineMix.Db(mix.Samples, mix.Frames - 15 * OfflineMix.Rate, 15 * OfflineMix.Rate);
        }
        output.WriteLine($"menu {menu:0.0} dBFS, ride {ride:0.0} dBFS");
        Assert.InRange(menu, TargetDb - 3, TargetDb + 3);
        Assert.InRange(ride, TargetDb - 3, TargetDb + 3);
        // The two ranges alone would let the levels lie up to 6 dB apart, such as -21 and -15, so
        // the difference is checked as well.
        Assert.True(Math.Abs(menu - ride) < 3, $"menu {menu:0.0} dBFS against ride {ride:0.0} dBFS");
    }
}
