using Lanesplit.Desktop.Audio;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Data;
using Lanesplit.Platform;
using Lanesplit.Tests.Desktop;

namespace Lanesplit.Tests.RidingTests;

public class EngineSoundTests
{
    /// <summary>Level (dB) of a window of a loop centred at a sample, wrapping around the loop.</summary>
    static double WindowDb(ReadOnlySpan<float> d, int centre, int width)
    {
        double sq = 0;
        for (int i = -width / 2; i < width / 2; i++) { float v = d[((centre + i) % d.Length + d.Length) % d.Length]; sq += v * v; }
        return 10 * Math.Log10(sq / width + 1e-20);
    }

    /// <summary>
    /// The window across the loop point is no louder or quieter than the loop's own windows are among
    /// themselves, give or take 0.5 dB: a seam that bumps (or dips) stands out of the loop.
    /// </summary>
    static void SeamHolds(AudioClip c, float slowestHz = 20f)
    {
        var d = c.Data;
        // Windows of 100 ms, or of two turns of the slowest pattern in the loop (a lumpy idle's engine cycle).
        int w = Math.Max(c.frequency / 10, (int)(2f * c.frequency / slowestHz));
        // Windows well away from the loop point, and windows over the stretch just after it (where a loop made
        // with a cross-fade carries its blend).
        var others = new List<double>();
        for (int at = 3 * w / 2; at <= d.Length - 3 * w / 2; at += w / 2) others.Add(WindowDb(d, at, w));
        others.Sort();
        double median = others[others.Count / 2], spread = Math.Max(others[^1] - median, median - others[0]);
        double worst = 0;
        for (int at = 0; at <= w; at += w / 4)
        {
            double dev = WindowDb(d, at, w) - median;
            if (Math.Abs(dev) > Math.Abs(worst)) worst = dev;
        }
        Assert.True(Math.Abs(worst) <= spread + 0.5, $"{c.name}: the loop point is {worst:+0.00;-0.00} dB off the loop's level (its windows spread {spread:0.00} dB)");
    }

    public static IEnumerable<object[]> AllBikes => Bikes.All.Select(b => new object[] { b.Index });

    [Fact]
    public void Every_loop_of_the_bank_closes_without_a_bump_in_level()
    {
        foreach (var name in SoundBank.LoopNames) SeamHolds(SoundBank.All().First(x => x.name == name));
    }

    [Theory]
    [MemberData(nameof(AllBikes))]
    public void Each_bike_has_its_own_seamless_engine_loops_that_cover_its_revs_within_the_mixer_range(int index)
    {
        var e = Bikes.All[index].Sound;
        Assert.Null(e.Problem());
        var clips = SoundBank.EngineOf(e);
        foreach (var (c, hz) in new[] { (clips.Idle, clips.IdleHz), (clips.Off, clips.RunHz), (clips.On, clips.RunHz) })
        {
            Assert.Equal(44100, c.frequency);
            SeamHolds(c, hz / e.cylinders);
            // Whole cycles: the last sample runs into the first as any sample into the next.
            var d = c.Data;
            double typical = 0;
            for (int i = 1; i < d.Length; i++) typical += Math.Abs(d[i] - d[i - 1]);
            typical /= d.Length - 1;
            Assert.True(Math.Abs(d[0] - d[^1]) < 6 * typical, $"{c.name} jumps at its loop point");
        }
        // The mixer pitches 0.25× … 4×: the whole rev range is inside that from the loops' own rate.
        Assert.InRange(e.FiringHz(e.idleRpm) / clips.RunHz, 0.25f, 1f);
        Assert.InRange(e.FiringHz(e.redlineRpm) / clips.RunHz, 1f, AudioMixer.MaxDevicePitch);
        Assert.InRange(clips.IdleHz / e.FiringHz(e.idleRpm), 0.8f, 1.25f);
    }

    [Fact]
    public void The_engines_differ_a_sport_four_screams_where_the_v_twin_lopes()
    {
        var four = Bikes.All[3].Sound;   // Rapier 600
        var twin = Bikes.All[2].Sound;   // the police V-twin
        Assert.True(four.FiringHz(four.redlineRpm) > 400f);
        Assert.True(twin.FiringHz(twin.redlineRpm) < 160f);
        Assert.Equal(Bikes.All.Count, Bikes.All.Select(b => SoundBank.EngineOf(b.Sound)).Distinct().Count());
    }

    [Fact]
    public void At_a_steady_cruise_the_engine_level_holds_within_half_a_decibel_loop_after_loop()
    {
        var clips = SoundBank.EngineOf(Bikes.All[4].Sound);
        var mixer = new SoftwareMixer(48000);
        var v = mixer.Start(clips.On, loop: true, 0f, AudioBus.Engine);
        float pitch = 1.37f;
        v.Set(1f, pitch, 0f);
        var s = new float[2 * 48000 * 4];
        mixer.Render(s);
        // Windows of a quarter of a loop, over three loops after the first: the seam is inside some of them.
        int loop = (int)(48000 / pitch), w = loop / 4;
        var levels = new List<double>();
        for (int at = loop; at + w <= 4 * loop; at += w / 3) levels.Add(OfflineMix.Db(s, at, w));
        double range = levels.Max() - levels.Min();
        Assert.True(range < 0.5, $"the cruise level moves {range:0.00} dB");
    }

    [Fact]
    public void Riding_at_a_steady_top_speed_the_engine_holds_its_level_within_half_a_decibel_loop_after_loop()
    {
        using var ride = new Ride(bike: 4);
        var synth = ride.Bike.GetComponent<EngineSynth>()!;
        ride.Cam.BikeAccelForward(1f);
        var recent = new Queue<float>();
        Assert.True(ride.Until(() =>
        {
            // Steady: the speed moved by less than one unit over the last second.
            recent.Enqueue(ride.Bike.speed);
            if (recent.Count > 60) recent.Dequeue();
            return recent.Count == 60 && recent.Max() - recent.Min() < 1f && ride.Bike.speed > 150f;
        }, 90f), "the bike never settled at its top speed");
        ride.Host.RunSeconds(2f);
        // Only the engine: everything else in the scene is muted for the measurement. Windows of one loop each
        // (at the pitch it plays), a quarter of a loop apart: a seam that bumps would move some of them.
        foreach (var src in GameObject.FindObjectsOfType<AudioSource>()) src.mute = src.transform.parent != synth.transform;
        var mix = new OfflineMix();
        for (int i = 0; i < 60 * 6; i++) mix.Frame(ride.Host);
        var on = synth.transform.Find("EngineOnLoop")!.gameObject.GetComponent<AudioSource>()!;
        int loop = (int)(OfflineMix.Rate * on.clip!.length / on.pitch);
        var levels = new List<double>();
        for (int at = OfflineMix.Rate; at + loop <= mix.Frames; at += loop / 4) levels.Add(OfflineMix.Db(mix.Samples, at, loop));
        double range = levels.Max() - levels.Min();
        Assert.True(levels.Count >= 8);
        Assert.True(range < 0.5, $"at {ride.Bike.speed:0} the engine's level moves {range:0.00} dB over {levels.Count} windows of a loop");
    }

    [Fact]
    public void Riding_the_engine_takes_over_the_controller_s_sources_fades_its_idle_in_rises_with_the_revs_and_blips_its_shifts()
    {
        using var ride = new Ride(bike: 3);
        var synth = ride.Bike.GetComponent<EngineSynth>()!;
        var s = ride.Bike.bikeSounds;
        Assert.True(s.IdleEngine!.mute && s.LowEngine!.mute && s.HighEngine!.mute);
        var idle = synth.transform.Find("EngineIdleLoop")!.gameObject.GetComponent<AudioSource>()!;
        var on = synth.transform.Find("EngineOnLoop")!.gameObject.GetComponent<AudioSource>()!;
        Assert.True(idle.isPlaying && on.isPlaying);
        Assert.Equal(AudioBus.Engine, on.bus);
        float idleHz = synth.firingHz;
        Assert.InRange(idleHz, synth.sound.FiringHz(synth.sound.idleRpm) * 0.9f, synth.sound.FiringHz(synth.sound.idleRpm) * 1.3f);

        ride.Cam.BikeAccelForward(1f);
        float top = 0f, onGain = 0f;
        int shifts = 0, last = ride.Bike.currentGear;
        bool dipped = false;
        for (int i = 0; i < 60 * 12; i++)
        {
            float before = on.volume;
            ride.Host.RunFrames(1);
            top = MathF.Max(top, synth.firingHz);
            onGain = MathF.Max(onGain, on.volume);
            if (ride.Bike.currentGear > last) { shifts++; ride.Host.RunFrames(2); dipped |= on.volume < before * 0.9f; }
            last = ride.Bike.currentGear;
        }
        Assert.True(shifts >= 2, "the bike changed up");
        Assert.True(dipped, "changing up did not cut the engine for a moment");
        Assert.True(top > 3f * idleHz, $"the revs took the note from {idleHz:0} Hz to only {top:0} Hz");
        Assert.True(onGain > 0.5f, "the pulling loop is heard under throttle");
        // Pitched with the revs, the idle loop is never a second engine at its own speed.
        Assert.InRange(idle.pitch * SoundBank.EngineOf(synth.sound).IdleHz, synth.firingHz * 0.99f, synth.firingHz * 1.01f);

        // Off the throttle the off-load loop takes over.
        ride.Cam.BikeAccelForward(0f);
        ride.Host.RunSeconds(1.5f);
        var off = synth.transform.Find("EngineOffLoop")!.gameObject.GetComponent<AudioSource>()!;
        Assert.True(off.volume > on.volume, $"off the throttle: off loop {off.volume:0.00}, pulling loop {on.volume:0.00}");
    }
}

public class RideSoundEffectsTests
{
    [Theory]
    [InlineData(2f, "Knock")]
    [InlineData(7f, "Hit")]
    [InlineData(25f, "CrashTake")]
    public void An_impact_sounds_by_its_weight_once_and_the_rider_adds_no_second_crash(float speed, string take)
    {
        using var ride = new Ride(bike: 0);
        var crash = ride.Bike.bikeSounds.lowCrash!;
        var voice = crash.GetComponent<CrashVoice>()!;
        Assert.True(voice.Hit(speed));
        var shot = Assert.Single(crash.voices);
        Assert.StartsWith(take, shot.clip.name);
        Assert.InRange(shot.volumeScale, 0.35f, 1f);
        // The same impact again (the rider's fall, the next bump of the tumble) within the cool-down: no new voice.
        ride.Host.RunFrames(3);
        Assert.False(voice.Hit(speed * 0.8f));
        Assert.False(voice.Hit(speed * 1.2f));
        Assert.True(voice.Hit(speed * 2f));                          // clearly harder: heard
        ride.Host.RunSeconds(1f);
        Assert.True(voice.Hit(speed));                               // after the cool-down: heard again
    }

    [Fact]
    public void Crashing_into_traffic_plays_one_crash_voice_and_not_the_rider_s_own()
    {
        using var ride = new Ride(bike: 0, traffic: 100);
        var voice = ride.Bike.bikeSounds.lowCrash!.GetComponent<CrashVoice>()!;
        var rider = BikeAnimation.Instance!;
        ride.Cam.BikeAccelForward(1f);
        bool riderPlayed = false;
        Assert.True(ride.Until(() => { riderPlayed |= rider.crashSound!.isPlaying; return ride.Bike.crash; }, 90f), "the bike never met the traffic");
        ride.Host.RunSeconds(2f);
        riderPlayed |= rider.crashSound!.isPlaying;
        Assert.False(riderPlayed);
        Assert.InRange(voice.played, 1, 3);
    }

    [Fact]
    public void Tyres_and_air_rise_with_speed_and_the_tyres_fall_silent_in_a_crash()
    {
        using var ride = new Ride(bike: 4);
        var amb = ride.Bike.GetComponent<RideAmbience>()!;
        var roll = amb.transform.Find("TyreRollLoop")!.gameObject.GetComponent<AudioSource>()!;
        var air = amb.transform.Find("AirLoop")!.gameObject.GetComponent<AudioSource>()!;
        Assert.True(roll.volume < 0.02f && air.volume < 0.02f, "standing still");
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => ride.Bike.speed > 50f, 20f));
        float rollSlow = roll.volume, airSlow = air.volume;
        Assert.True(rollSlow > 0.03f, "tyres heard at 50");
        Assert.True(ride.Until(() => ride.Bike.speed > 150f, 40f));
        Assert.True(roll.volume > rollSlow && air.volume > airSlow * 2f, "louder at 150");
        Assert.True(roll.pitch > 1f);
        ride.Bike.crash = true;
        ride.Host.RunSeconds(0.3f);
        Assert.True(roll.volume < 0.01f);
    }

    [Fact]
    public void Traffic_engines_each_have_their_own_pitch_and_trucks_their_own_loop()
    {
        using var ride = new Ride(bike: 0, traffic: 100);
        ride.Host.RunSeconds(3f);
        var engines = GameObject.FindObjectsOfType<Lanesplit.Game.World.TrafficEngine>().Where(e => e.gameObject.activeInHierarchy).ToArray();
        Assert.True(engines.Length >= 4, $"{engines.Length} vehicles on the road");
        var pitches = engines.Where(e => e.source != null).Select(e => e.source!.pitch).ToList();
        Assert.True(pitches.Distinct().Count() > pitches.Count / 2, "most vehicles have a pitch of their own");
        foreach (var e in engines.Where(e => e.source?.clip != null))
            Assert.Same(Lanesplit.Game.World.TrafficEngine.ClipFor(e.kind), e.source!.clip);
        Assert.NotSame(Lanesplit.Game.World.TrafficEngine.ClipFor(Lanesplit.Game.Content.Models.Traffic.VehicleKind.Truck),
            Lanesplit.Game.World.TrafficEngine.ClipFor(Lanesplit.Game.Content.Models.Traffic.VehicleKind.Sedan));
        Assert.True(engines.All(e => e.source!.dopplerLevel > 0f));
    }
}
