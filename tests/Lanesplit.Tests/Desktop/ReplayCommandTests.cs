/*
 * Runs the command-line replay check in-process against recordings made on the spot. The first
 * test rides headless with scripted keys, closes the host and the settings store, then passes each
 * ride file found beside the save to the program; the second passes files that can't be replayed.
 * Both go through Run, which captures console output and resets the game's statics before and
 * after, since those statics are shared by the whole process.
 */
using Lanesplit.Desktop;
using Lanesplit.Game;
using Lanesplit.Game.Replays;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Desktop;

/// <summary>The command line's replay check, on a ride kept beside its save.</summary>
public sealed class ReplayCommandTests : DesktopRunTest
{
    // each run starts as a fresh program does, whatever the tests before left behind
    public ReplayCommandTests() : base("replay") => LanesplitGame.ResetStatics();

    /// <summary>
    /// The console writers are process-wide, so the old ones are put back in the finally block even
    /// when the program throws.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        // each run as a program of its own would start
        LanesplitGame.ResetStatics();
        // Tuple elements are evaluated left to right, so the program has finished before either
        // writer is read.
        try { return (Program.Run(args), stdout.ToString(), stderr.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); LanesplitGame.ResetStatics(); }
    }

    [Fact]
    public void A_ride_kept_beside_its_save_replays_from_the_command_line_to_the_same_figures()
    {
        // a keyboard ride on a real save, kept in the replays folder beside it
        var save = Path.Combine(Dir, "player.db");
        LanesplitGame.ResetStatics();
        using (var store = SettingsStore.Open(save))
        using (var host = GameHost.CreateHeadless(new GameHostOptions { Seed = 3, Settings = store }))
        {
            LanesplitGame.Register(host);
            host.RunFrames(30);
            Lanesplit.Game.Race.FreeRide.Prepare(Lanesplit.Game.Core.GameModes.Race, 60);
            host.LoadScene(LanesplitGame.Desert);
            // At most 2400 frames, 40 s of riding; the loop ends sooner if the recorder stops by
            // itself.
            for (int f = 0; f < 2400 && RideRecorder.Current != null; f++)
            {
                host.Input.SetKey(Key.Up, true);
                // Left is held for frames 101 to 111 of each 300, giving eight short taps over a
                // full-length ride.
                host.Input.SetKey(Key.Left, f % 300 is > 100 and < 112);
                host.Step(GameHost.HeadlessFrame);
            }
            // Stopped while the host and the store are still open; both are disposed before the
            // folder is searched.
            RideRecorder.Stop();
        }
        LanesplitGame.ResetStatics();
        var folder = RideLibrary.FolderFor(save)!;
        Assert.Equal(Path.Combine(Dir, "player-replays"), folder);
        var rides = Directory.GetFiles(folder, "ride-*.ride");
        Assert.NotEmpty(rides);
        Assert.NotEmpty(Directory.GetFiles(folder, "best-*.ride"));

        foreach (var ride in rides)
        {
            var (code, output, error) = Run("--headless", "--replay", ride);
            Assert.True(code == 0, output + error);
            Assert.Contains("ends exactly as recorded", output);
        }
    }

    [Fact]
    public void A_damaged_or_missing_recording_is_refused_with_exit_2()
    {
        var bad = Path.Combine(Dir, "bad.ride");
        File.WriteAllText(bad, "not a ride");
        var (code, _, error) = Run("--headless", "--replay", bad);
        Assert.Equal(2, code);
        Assert.Contains("not a ride recording", error);
        Assert.Equal(2, Run("--headless", "--replay", Path.Combine(Dir, "missing.ride")).Code);
        Assert.Equal(2, Run("--headless", "--replay", bad, "--demo").Code);
    }
}
