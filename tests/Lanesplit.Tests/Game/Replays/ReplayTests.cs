/*
 * Records short rides with simulated keyboard input, plays each recording in a newly built game
 * and compares the two results. RecordKeyboardRide makes the recording and PlayInNewGame replays
 * it under another seed; both dispose their host before returning, so the tests read only what the
 * recording and the replay still hold. Other tests change the input, damage the bytes, measure the
 * size or drive ReplayDirector with key taps. The recorder and the game keep static state, so a
 * game's statics are reset before it is registered and once more after the test.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Replays;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Replays;

/// <summary>Rides recorded on the real scenes and played again in a new game: they must end exactly the same.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, also after a failed
    /// assertion, so a recorder left attached here cannot reach the next test.
    /// </summary>
    public void Dispose()
    {
        RideRecorder.Detach();
        LanesplitGame.ResetStatics();
    }

    /// <summary>
    /// Rides a scene with the keyboard the way a player would (throttle held, a swerve now and then, a boost),
    /// after a visit to the garage so the ride does not start from a fresh program; returns its recording.
    /// </summary>
    static RideRecording RecordKeyboardRide(string scene, int mode, float seconds, int seed)
    {
        LanesplitGame.ResetStatics();
        using var host = GameHost.CreateHeadless(new GameHostOptions { Seed = seed });
        LanesplitGame.Register(host);
        // Filled by the Finished callback, which may fire inside the loop below or only at Stop.
        RideRecording? kept = null;
        RideRecorder.Finished = r => kept = r;
        // a minute in the garage first: the replay starts its clocks where the ride started them
        host.RunFrames(3600);
        // Only the desert is prepared, with traffic 80, which the ride code test expects to read
        // back. On the main map the mode argument has no effect here.
        if (scene == LanesplitGame.Desert) FreeRide.Prepare(mode, 80);
        host.LoadScene(scene);
        int frames = (int)(seconds * 60f);
        // The periods 400, 150, 210 and 500 differ, so swerves and boosts fall at changing points
        // of the throttle cycle. Right, for example, is held for 11 frames (41 to 51) out of 150.
        // A ride that ends by itself fills kept and stops the loop early.
        for (int f = 0; f < frames && kept == null; f++)
        {
            host.Input.SetKey(Key.Up, f % 400 < 330);
            host.Input.SetKey(Key.Right, f % 150 is > 40 and < 52);
            host.Input.SetKey(Key.Left, f % 210 is > 100 and < 109);
            host.Input.SetKey(Key.LeftShift, f % 500 is > 200 and < 260);
            host.Step(GameHost.HeadlessFrame);
        }
        // A ride still running when the frames are used up reaches the callback through this call,
        // so the null check below depends on it.
        RideRecorder.Stop();
        Assert.NotNull(kept);
        Assert.Equal(0, host.Engine.ExceptionCount);
        return kept!;
    }

    /// <summary>
    /// Plays the recording under a seed of its own, so a result that matches cannot come from the
    /// host's seed. The save is taken before Begin and compared by reference afterwards: a replay
    /// may swap in other settings while it runs but must put the same object back.
    /// </summary>
    static (RideResult Result, RideReplay Replay) PlayInNewGame(RideRecording rec, int seed)
    {
        LanesplitGame.ResetStatics();
        using var host = GameHost.CreateHeadless(new GameHostOptions { Seed = seed });
        LanesplitGame.Register(host);
        var playerSave = SettingsStore.Current;
        playerSave.WriteInt(Keys.Money, 424242);
        var replay = RideReplay.Begin(rec);
        var result = replay.PlayHeadless(host);
        Assert.Same(playerSave, SettingsStore.Current);
        Assert.Equal(424242, SettingsStore.GetInt(Keys.Money));   // a replay never pays into the player's save
        Assert.Equal(0, host.Engine.ExceptionCount);
        return (result, replay);
    }

    [Theory]
    [InlineData(LanesplitGame.Desert, GameModes.Race, 40f)]
    [InlineData(LanesplitGame.Desert, GameModes.Demolition, 30f)]
    [InlineData(LanesplitGame.Desert, GameModes.TimeTrial, 30f)]
    [InlineData(LanesplitGame.Desert, GameModes.ClosePass, 30f)]
    [InlineData(LanesplitGame.Desert, GameModes.Getaway, 30f)]
    [InlineData(LanesplitGame.MainMap, GameModes.City, 25f)]
    public void A_ride_played_again_in_a_new_game_ends_exactly_the_same(string scene, int mode, float seconds)
    {
        // Recorded with seed 11 and replayed with seed 5.
        var live = RecordKeyboardRide(scene, mode, seconds, seed: 11);
        // Distance or score is enough, since a mode may give little of one of them. Without this
        // check two rides that never moved would count as equal.
        Assert.True(live.Result.DistanceKm > 0.05f || live.Result.Score > 50f, $"the ride hardly happened: {live.Result}");
        Assert.True(live.Steps.Count > 100);

        // through the file format, as a shared recording would come
        var copy = RideRecording.FromBytes(live.ToBytes(), Device.ApplicationVersion, out var error);
        Assert.Null(error);

        var (result, replay) = PlayInNewGame(copy!, seed: 5);
        // A negative step means that no difference was found. It is asserted before the results
        // because its message names the step where the ride drifted, while the results show only
        // the end.
        Assert.True(replay.FirstDifferentStep < 0, replay.Difference);
        Assert.True(result.SameAs(live.Result), $"live: {live.Result}; replay: {result}");
    }

    [Fact]
    public void A_replay_given_other_input_says_at_which_step_it_left_the_recorded_ride()
    {
        var live = RecordKeyboardRide(LanesplitGame.Desert, GameModes.Race, 12f, seed: 3);
        // Parsing the bytes gives a separate copy to alter. The new snapshots hold only Down, so
        // the throttle is released as well, and the screen size is carried over to keep it from
        // being a second change.
        var tampered = RideRecording.FromBytes(live.ToBytes(), Device.ApplicationVersion, out _)!;
        // a second and a half in, the rider brakes for half a second that the live ride did not
        for (int frame = 90; frame < 120; frame++)
            tampered.Inputs[frame] = new InputSnapshot { Held = [Key.Down], ScreenSize = tampered.Inputs[frame].ScreenSize };
        var (_, replay) = PlayInNewGame(tampered, seed: 1);
        // Step 0 would not do, because the input is still the recorded one until frame 90.
        Assert.True(replay.FirstDifferentStep > 0, "the changed input went unnoticed");
        Assert.Contains("step", replay.Difference);
    }

    [Fact]
    public void Damaged_or_foreign_files_are_refused_with_a_message_and_never_throw()
    {
        var live = RecordKeyboardRide(LanesplitGame.Desert, GameModes.TimeTrial, 6f, seed: 2);
        byte[] good = live.ToBytes();
        string version = Device.ApplicationVersion;

        Assert.Contains("not a ride recording", Refused(Array.Empty<byte>(), version));
        Assert.Contains("not a ride recording", Refused("PK\u0003\u0004 a zip file"u8.ToArray(), version));
        // The bytes are intact here, so the version alone causes the refusal.
        Assert.Contains("recorded by Lanesplit", Refused(good, "0.9.0"));
        Assert.Contains("cut short", Refused(good[..(good.Length - 7)], version));
        // These bytes are no recording either, yet the size message is the one expected, so the
        // size has to be judged before the content.
        Assert.Contains("too large", Refused(new byte[RideRecording.MaxFileBytes + 1], version));

        // every single damaged byte, and random damage, gives a recording or a refusal — never an exception
        var rng = new Random(20261225);
        for (int i = 0; i < 400; i++)
        {
            var bad = (byte[])good.Clone();
            // One to four hits for each copy, from a generator with a fixed seed.
            int n = 1 + rng.Next(4);
            // The XOR value runs from 1 to 255 and is never 0, so each hit changes its byte. Two
            // hits on the same place can still cancel out, which is one reason why an accepted
            // recording is allowed below.
            for (int k = 0; k < n; k++) bad[rng.Next(bad.Length)] ^= (byte)(1 + rng.Next(255));
            var rec = RideRecording.FromBytes(bad, version, out var error);
            // Exactly one of the two may be set: a recording without an error, or an error without
            // a recording.
            Assert.True(rec != null ^ error != null);
            if (rec != null) Assert.Null(rec.Problem());
        }
    }

    static string Refused(byte[] bytes, string version)
    {
        Assert.Null(RideRecording.FromBytes(bytes, version, out var error));
        return error!;
    }

    [Fact]
    public void A_recorded_ride_is_a_few_kilobytes_a_minute_and_keeps_its_code()
    {
        var live = RecordKeyboardRide(LanesplitGame.Desert, GameModes.ClosePass, 30f, seed: 4);
        int bytes = live.ToBytes().Length;
        // Taken from the recorded frame times and not from the 30 s asked for, since a ride may
        // end early.
        double minutes = live.FrameSeconds.Sum() / 60.0;
        // input and ghost poses together; the input alone is a small part of it
        Assert.True(bytes / minutes < 64 * 1024, $"{bytes} bytes for {minutes:0.00} min");
        var code = RideCode.Parse(live.Code, out var error);
        Assert.Null(error);
        Assert.Equal(GameModes.ClosePass, code!.Mode);
        Assert.Equal(80, code.Traffic);
        // The build seed is a signed int and the code holds the same 32 bits unsigned, so -1 would
        // compare as 4294967295.
        Assert.Equal((uint)live.BuildSeed, code.Seed);
    }

    [Fact]
    public void Watching_a_ride_pauses_slows_speeds_skips_and_leaves_the_players_save_alone()
    {
        var live = RecordKeyboardRide(LanesplitGame.Desert, GameModes.TimeTrial, 30f, seed: 6);
        LanesplitGame.ResetStatics();
        using var host = GameHost.CreateHeadless(new GameHostOptions { Seed = 2 });
        LanesplitGame.Register(host);
        host.RunFrames(3);
        var save = SettingsStore.Current;
        save.WriteInt(Keys.Money, 777);

        // Advances the director by one drawn frame without stepping the host, so the taps are read
        // by the director in that same call.
        void Draw(params Key[] taps)
        {
            foreach (var k in taps) host.Input.Tap(k);
            ReplayDirector.Frame(host, 1f / 60f);
        }
        ReplayDirector.Watch(live);
        Draw();
        Draw();
        var replay = ReplayDirector.Current!;
        Assert.True(replay.Started);
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);

        int at = replay.Frame;
        for (int i = 0; i < 60; i++) Draw();
        Assert.InRange(replay.Frame - at, 58, 62);                     // 1× : a recorded frame per drawn frame
        // Two taps must lead from 1× to 4×, as one doubling per tap does. Thirty drawn frames then
        // cover about 120 recorded ones.
        Draw(Key.Up); Draw(Key.Up);
        Assert.Equal(4f, ReplayDirector.Speed);
        at = replay.Frame;
        for (int i = 0; i < 30; i++) Draw();
        Assert.InRange(replay.Frame - at, 110, 130);                   // 4×
        Draw(Key.Down); Draw(Key.Down); Draw(Key.Down); Draw(Key.Down);
        Assert.Equal(0.25f, ReplayDirector.Speed);
        Draw(Key.Space);
        // Read after the Space frame, so whatever that frame still played is not counted against
        // the pause.
        at = replay.Frame;
        for (int i = 0; i < 30; i++) Draw();
        Assert.Equal(at, replay.Frame);                                // paused
        Draw(Key.Space);
        float before = replay.Seconds;
        // The speed is still 0.25×, so the drawn frame itself adds only about 0.004 s to the 10 s
        // skip.
        Draw(Key.Right);
        Assert.InRange(replay.Seconds - before, 9.9f, 10.2f);          // skipped 10 s
        Draw(Key.C);
        Assert.Equal(1, ReplayDirector.CameraMode);
        Assert.NotNull(host.Find("ReplayCanvas"));

        // Leaving is not checked at once: two more frames are drawn before the garage and the
        // player's save are expected back.
        Draw(Key.Escape);
        Draw();
        Draw();
        Assert.False(ReplayDirector.Active);
        Assert.Equal(LanesplitGame.Garage, host.ActiveSceneName);
        Assert.Same(save, SettingsStore.Current);
        Assert.Equal(777, SettingsStore.GetInt(Keys.Money));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
