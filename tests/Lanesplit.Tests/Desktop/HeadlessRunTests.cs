/*
 * Plays whole headless games through Program.Run and mostly judges them by the JSON report they
 * write. Each run gets its own settings and report paths under Dir, and its exit code is checked
 * before the report is parsed. A headless frame is a fixed 1/60 s of game time, so --frames sets
 * how long a ride lasts whatever the speed of the machine. Report sections and the EngineRestarted
 * event are static, so a test that adds to them takes its addition away in a finally, or later
 * runs in the same process would still have it.
 */
using System.Text.Json;
using Lanesplit.Desktop;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Desktop;

public sealed class HeadlessRunTests : DesktopRunTest
{
    public HeadlessRunTests() : base("tests") { }

    [Fact]
    public void Headless_run_writes_the_report_with_the_core_keys_and_contributors()
    {
        // The "out" folder does not exist yet, so the run has to create it before it can write the
        // report.
        var report = Path.Combine(Dir, "out", "report.json");
        var settings = Path.Combine(Dir, "settings.db");
        // The section's dictionary must come out as a JSON object under the registered name, which
        // is read back below as testSection.answer.
        GameReport.Register("testSection", () => new Dictionary<string, object?> { ["answer"] = 42 });
        try
        {
            int code = Program.Run(new[] { "--headless", "--scene", "Desert", "--frames", "90", "--seed", "5", "--settings", settings, "--report", report });
            Assert.Equal(0, code);
        }
        finally { GameReport.Unregister("testSection"); }

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("Desert", root.GetProperty("scene").GetString());
        Assert.Equal(new[] { "Desert" }, root.GetProperty("scenesVisited").EnumerateArray().Select(e => e.GetString()).ToArray());
        Assert.Equal(90, root.GetProperty("frames").GetInt32());
        // 90 frames at 60 a second are 1.5 s, compared to three decimals.
        Assert.Equal(1.5, root.GetProperty("simulatedSeconds").GetDouble(), 3);
        Assert.True(root.GetProperty("wallSeconds").GetDouble() > 0);
        // Real times differ from machine to machine, so only their order is checked: a median
        // can't lie above the 95th percentile.
        Assert.True(root.GetProperty("frameMsMedian").GetDouble() <= root.GetProperty("frameMsP95").GetDouble());
        Assert.True(root.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        Assert.Equal(42, root.GetProperty("testSection").GetProperty("answer").GetInt32());
        // The stand-in highway has a camera and something to draw.
        Assert.True(root.GetProperty("render").GetProperty("cameras").GetInt32() >= 1);
        Assert.True(root.GetProperty("render").GetProperty("renderers").GetInt32() > 0);
        // The store was a real file and the log went to the state folder.
        Assert.True(File.Exists(settings));
        Assert.True(File.Exists(Path.Combine(Dir, "state", "lanesplit", "lanesplit.log")));
    }

    [Fact]
    public void Traffic_option_sets_the_density_of_the_highway_ride()
    {
        // Rides for 600 frames, 10 s of game time, and returns the report's maxActiveTraffic. The
        // percentage is part of both file names, so the two runs share neither a save nor a
        // report.
        int MaxTraffic(int percent)
        {
            var report = Path.Combine(Dir, $"traffic{percent}.json");
            Assert.Equal(0, Program.Run(new[] { "--headless", "--demo", "--scene", "Desert", "--mode", "2", "--traffic", percent.ToString(), "--frames", "600", "--settings", Path.Combine(Dir, $"t{percent}.db"), "--report", report }));
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.GetProperty("world").GetProperty("maxActiveTraffic").GetInt32();
        }
        int empty = MaxTraffic(0), full = MaxTraffic(100);
        Assert.True(full >= 10, $"full traffic put only {full} vehicles on the road");
        // The division drops the remainder: with 11 vehicles at full traffic the empty road may
        // have at most 4.
        Assert.True(empty < full / 2, $"an empty road still had {empty} vehicles against {full} at full traffic");
    }

    [Fact]
    public void Traffic_option_holds_for_every_ride_of_the_run()
    {
        // The demo rides 40 s, goes back to the garage and starts the next ride from the menu, whose own
        // traffic setting the option outranks.
        var report = Path.Combine(Dir, "every.json");
        // 3300 frames are 55 s, which leaves 15 s after the first ride for the garage and the
        // start of the second.
        Assert.Equal(0, Program.Run(new[] { "--headless", "--demo", "--scene", "Desert", "--mode", "2", "--traffic", "100", "--frames", "3300", "--settings", Path.Combine(Dir, "every.db"), "--report", report }));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var visited = doc.RootElement.GetProperty("scenesVisited").EnumerateArray().Select(e => e.GetString()).ToArray();
        // Desert twice with Garage in the list shows that a second ride did start; without it the
        // traffic check below would say nothing about later rides.
        Assert.True(visited.Count(s => s == "Desert") >= 2 && visited.Contains("Garage"), string.Join(", ", visited));
        Assert.Equal("Desert", doc.RootElement.GetProperty("scene").GetString());
        // Read once the run is over, so this is the density the last ride left behind, not the
        // first ride's.
        Assert.Equal(100, Lanesplit.Game.Core.VelocityManager.trafficLevel);
    }

    [Fact]
    public void Exceptions_in_game_code_are_counted_in_the_report()
    {
        var report = Path.Combine(Dir, "r.json");
        // A scene whose component throws every frame: the run goes on and the report counts it.
        Engine.EngineRestarted += AddThrower;
        try
        {
            Assert.Equal(0, Program.Run(new[] { "--headless", "--scene", "Garage", "--frames", "10", "--settings", Path.Combine(Dir, "s.db"), "--report", report }));
        }
        finally { Engine.EngineRestarted -= AddThrower; }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(10, doc.RootElement.GetProperty("frames").GetInt32());
        // One frame of the ten is left as slack, so a component that gets its first update a frame
        // late still passes.
        Assert.True(doc.RootElement.GetProperty("exceptions").GetInt32() >= 9);
    }

    /// <summary>
    /// Works in two steps: a restarted engine gets a sceneLoaded handler, and that handler puts a
    /// new Thrower into each scene that loads. It is a named method so that the -= in the finally
    /// removes the same handler the += added.
    /// </summary>
    static void AddThrower(Engine e) => SceneManager.sceneLoaded += (_, _) => new GameObject("Faulty").AddComponent<Thrower>();

    sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void Demo_without_settings_never_touches_the_given_default_store()
    {
        // The data folder is moved under Dir, so a save the player already has can't upset the
        // check. DefaultPath() is asked while the variable still points here.
        var data = Path.Combine(Dir, "data");
        var oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        try
        {
            Assert.Equal(0, Program.Run(new[] { "--headless", "--demo", "--frames", "5" }));
            Assert.False(File.Exists(SettingsStore.DefaultPath()));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData); }
    }

    [Fact]
    public void Report_keeps_the_phases_of_a_ride_apart()
    {
        // A demo race at full traffic: the load, riding, the crash and the results, each with its own figures.
        var report = Path.Combine(Dir, "phases.json");
        // 2100 frames are 35 s of game time, in which the ride with this seed has to reach both a
        // crash and the results. A change to the ride that moves the crash can make a phase go
        // missing below.
        Assert.Equal(0, Program.Run(new[] { "--headless", "--demo", "--scene", "Desert", "--mode", "0", "--traffic", "100", "--frames", "2100", "--seed", "1", "--settings", Path.Combine(Dir, "p.db"), "--report", report }));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var times = doc.RootElement.GetProperty("frameTimes");
        var phases = times.GetProperty("phases");
        foreach (var phase in new[] { "loading", "riding", "crashed", "results" })
            Assert.True(phases.TryGetProperty(phase, out _), $"no {phase} phase in {phases}");
        Assert.Equal(1, phases.GetProperty("loading").GetProperty("frames").GetInt32());
        int sum = phases.EnumerateObject().Sum(p => p.Value.GetProperty("frames").GetInt32());
        // A frame counted in two phases, or in none, would move the sum away from 2100.
        Assert.Equal(2100, sum);
        // The run never leaves Desert, so that scene has to account for all the frames, the load
        // included.
        Assert.Equal(2100, times.GetProperty("scenes").GetProperty("Desert").GetProperty("frames").GetInt32());
        var riding = phases.GetProperty("riding");
        Assert.True(riding.GetProperty("frameMsMedian").GetDouble() <= riding.GetProperty("frameMsP95").GetDouble());
        Assert.True(riding.GetProperty("frameMsP95").GetDouble() <= riding.GetProperty("frameMsP99").GetDouble());
        Assert.True(riding.GetProperty("sectionMsMean").GetProperty("physics").GetDouble() > 0);
        Assert.True(riding.GetProperty("sectionMsMean").GetProperty("update").GetDouble() > 0);
        // Each riding frame belongs in exactly one bucket, so the buckets add up to the phase's
        // frame count.
        Assert.Equal(riding.GetProperty("frames").GetInt32(), riding.GetProperty("frameMsHistogram").EnumerateObject().Sum(b => b.Value.GetInt32()));
        // The load frame's time went into the load (how much of it depends on the machine, so only that it is
        // counted there); the slowest frames come worst first, the first being the run's worst.
        var loading = phases.GetProperty("loading");
        Assert.True(loading.GetProperty("sectionMsMean").GetProperty("sceneLoad").GetDouble() > 0);
        var slowest = times.GetProperty("slowestFrames").EnumerateArray().ToArray();
        Assert.NotEmpty(slowest);
        // The two figures may differ by 0.01 ms, so a difference in rounding doesn't fail the
        // test.
        Assert.InRange(slowest[0].GetProperty("ms").GetDouble() - times.GetProperty("run").GetProperty("frameMsMax").GetDouble(), -0.01, 0.01);
        for (int i = 1; i < slowest.Length; i++) Assert.True(slowest[i - 1].GetProperty("ms").GetDouble() >= slowest[i].GetProperty("ms").GetDouble());
        Assert.All(slowest, f => Assert.False(string.IsNullOrEmpty(f.GetProperty("mostIn").GetString())));
        Assert.True(doc.RootElement.GetProperty("runtime").GetProperty("jitMethods").GetInt64() > 0);
    }
}
