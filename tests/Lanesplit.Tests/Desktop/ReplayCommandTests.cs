using Lanesplit.Desktop;
using Lanesplit.Game;
using Lanesplit.Game.Replays;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Desktop;

/// <summary>The command line's replay check, on a ride the demo recorded beside its save.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-replay-" + Guid.NewGuid().ToString("N"));
    readonly string? _oldState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");

    public ReplayCommandTests()
    {
        Directory.CreateDirectory(_dir);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(_dir, "state"));
        // The demo starts as a fresh program does, whatever the tests before left behind.
        LanesplitGame.ResetStatics();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", _oldState);
        LanesplitGame.ResetStatics();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        // each run as a program of its own would start
        LanesplitGame.ResetStatics();
        try { return (Program.Run(args), stdout.ToString(), stderr.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); LanesplitGame.ResetStatics(); }
    }

    [Fact]
    public void A_demo_ride_kept_beside_the_save_replays_headless_to_the_same_figures()
    {
        var save = Path.Combine(_dir, "demo.db");
        var demo = Run("--headless", "--demo", "--frames", "2400", "--seed", "3", "--settings", save);
        Assert.True(demo.Code == 0, demo.Out + demo.Err);
        var folder = RideLibrary.FolderFor(save)!;
        Assert.Equal(Path.Combine(_dir, "demo-replays"), folder);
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
        var bad = Path.Combine(_dir, "bad.ride");
        File.WriteAllText(bad, "not a ride");
        var (code, _, error) = Run("--headless", "--replay", bad);
        Assert.Equal(2, code);
        Assert.Contains("not a ride recording", error);
        Assert.Equal(2, Run("--headless", "--replay", Path.Combine(_dir, "missing.ride")).Code);
        Assert.Equal(2, Run("--headless", "--replay", bad, "--demo").Code);
    }
}
