using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Replays;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Replays;

public sealed class GhostTests : IDisposable
{
    public void Dispose()
    {
        RideRecorder.Detach();
        LanesplitGame.ResetStatics();
    }

    static void RideTimeTrial(GameHost host, float seconds)
    {
        FreeRide.Prepare(GameModes.TimeTrial, 0);
        host.LoadScene(LanesplitGame.Desert);
        for (int f = 0; f < (int)(seconds * 60); f++)
        {
            host.Input.SetKey(Key.Up, true);
            host.Step(GameHost.HeadlessFrame);
        }
    }

    [Fact]
    public void The_best_time_trial_rides_again_beside_the_player_and_the_setting_turns_it_off()
    {
        LanesplitGame.ResetStatics();
        using var host = GameHost.CreateHeadless(new GameHostOptions { Seed = 8 });
        LanesplitGame.Register(host);
        host.RunFrames(5);

        // the first ride has nothing to race against; it becomes the best
        RideTimeTrial(host, 20f);
        Assert.Null(host.Find(GhostRider.ObjectName));
        host.LoadScene(LanesplitGame.Garage);
        var best = RideLibrary.Best(GameModes.TimeTrial, 0);
        Assert.NotNull(best);
        Assert.True(best!.Poses.Count > 100);

        // the second rides with its ghost, which keeps to the recorded line
        RideTimeTrial(host, 12f);
        var ghost = host.Find(GhostRider.ObjectName)?.GetComponent<GhostRider>();
        Assert.NotNull(ghost);
        var bike = BikeControl.Instance!;
        Assert.True(ghost!.transform.position.X < -100f, $"the ghost stayed at {ghost.transform.position}");
        Assert.True(Vector3.Distance(ghost.transform.position, bike.transform.position) < 40f,
            $"ghost at {ghost.transform.position}, bike at {bike.transform.position}");
        Assert.True(ghost.GetComponentsInChildren<MeshRenderer>().All(r => r.sharedMaterials.All(m => m.IsTransparent)));

        // at a checkpoint the HUD shows the gap to the ghost, in time at the same distance
        float km = Manager.distance;
        float ghostTime = ghost.GhostTimeAt(km);
        Assert.InRange(ghostTime, 0.5f, 20f);
        VelocityManager.Instance!.currentCheckpoint++;
        host.RunFrames(1);
        Assert.True(ghost.gapText!.gameObject.activeSelf);
        Assert.Matches(@"^[+−]\d+\.\d\d s$", ghost.gapText.text);
        Assert.InRange(MathF.Abs(ghost.lastGap), 0f, 5f);
        host.RunSeconds(3.5f);
        Assert.False(ghost.gapText.gameObject.activeSelf);

        // turned off in the settings: no ghost
        host.LoadScene(LanesplitGame.Garage);
        SettingsStore.SetInt(Keys.GhostsOff, 1);
        RideTimeTrial(host, 1f);
        Assert.Null(host.Find(GhostRider.ObjectName));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Of_two_rides_the_finished_and_quicker_one_is_the_best()
    {
        RideRecording Ride(string end, int frames, float score) => new()
        {
            Result = new RideResult { End = end, Frames = frames, Score = score },
            FrameSeconds = Enumerable.Repeat(1f / 60f, frames).ToList(),
        };
        Assert.True(RideLibrary.Better(Ride("finish", 3000, 10), Ride("timeout", 2000, 900)));
        Assert.True(RideLibrary.Better(Ride("finish", 2000, 10), Ride("finish", 3000, 900)));
        Assert.True(RideLibrary.Better(Ride("crash", 2000, 900), Ride("crash", 3000, 10)));
        Assert.False(RideLibrary.Better(Ride("timeout", 2000, 900), Ride("goal", 9000, 0)));
    }

    [Fact]
    public void A_shared_recording_of_a_ride_code_is_raced_as_a_ghost_by_another_player_with_that_code()
    {
        var code = RideCode.For(GameModes.Race, 0, 20, WeatherCodes.Day, LevelThemes.Desert, 777);
        // player A rides the code and keeps the ride
        LanesplitGame.ResetStatics();
        RideRecording? shared = null;
        using (var a = GameHost.CreateHeadless(new GameHostOptions { Seed = 1 }))
        {
            LanesplitGame.Register(a);
            RideRecorder.Finished = r => shared = r;
            a.RunFrames(3);
            RideCodeRides.Apply(code, 0);
            a.LoadScene(LanesplitGame.Desert);
            for (int f = 0; f < 600; f++) { a.Input.SetKey(Key.Up, true); a.Step(GameHost.HeadlessFrame); }
            RideRecorder.Stop();
        }
        Assert.Equal(code.ToString(), shared!.Code);

        // player B finds the file in the replays folder beside their save and rides the same code
        string dir = Path.Combine(Path.GetTempPath(), "lanesplit-ghost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            LanesplitGame.ResetStatics();
            using var store = SettingsStore.Open(Path.Combine(dir, "settings.db"));
            using var b = GameHost.CreateHeadless(new GameHostOptions { Seed = 2, Settings = store });
            LanesplitGame.Register(b);
            Directory.CreateDirectory(RideLibrary.Folder!);
            shared.Save(Path.Combine(RideLibrary.Folder!, "from-a-friend.ride"));
            b.RunFrames(3);
            RideCodeRides.Apply(code, 0);
            b.LoadScene(LanesplitGame.Desert);
            b.RunFrames(120);
            var ghost = b.Find(GhostRider.ObjectName)?.GetComponent<GhostRider>();
            Assert.NotNull(ghost);
            Assert.Equal(code.ToString(), ghost!.best!.Code);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_ghost_keeps_to_its_line_through_the_worlds_shifts()
    {
        LanesplitGame.ResetStatics();
        using var host = GameHost.CreateHeadless(new GameHostOptions { Seed = 4 });
        LanesplitGame.Register(host);
        host.RunFrames(5);
        // an empty road ridden twice by the same code: the second ride, started late, races the first
        var code = RideCode.For(GameModes.Race, 0, 0, WeatherCodes.Day, LevelThemes.Desert, 31337);
        void RideIt(int waitFrames, int frames)
        {
            RideCodeRides.Apply(code, 0);
            host.LoadScene(LanesplitGame.Desert);
            for (int f = 0; f < frames; f++) { host.Input.SetKey(Key.Up, f >= waitFrames); host.Step(GameHost.HeadlessFrame); }
        }
        RideIt(0, 75 * 60);
        host.LoadScene(LanesplitGame.Garage);
        RideIt(240, 60 * 60);
        Assert.True(FloatingOrigin.ShiftCount > 0, "the ride never moved the world back");
        var ghost = host.Find(GhostRider.ObjectName)!.GetComponent<GhostRider>()!;
        var bike = BikeControl.Instance!;
        // ahead by the distance it has gained: each metre of the ride is 1.33 units along −x
        Assert.True(ghost.distanceKm > Manager.distance + 0.05f);
        float expectedX = bike.transform.position.X - (ghost.distanceKm - Manager.distance) * 1000f * 1.33f;
        Assert.True(MathF.Abs(ghost.transform.position.X - expectedX) < 40f,
            $"ghost at x {ghost.transform.position.X}, expected about {expectedX} ({FloatingOrigin.ShiftCount} shifts)");
    }
}
