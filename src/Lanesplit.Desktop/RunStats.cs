using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// Timing and allocation of the frames of one run, and the JSON summary written on exit (<c>--report</c>). Every
/// frame is filed under what the player was doing (riding, crashed, results, menu) and its scene, with the
/// engine's section times and, in the window, the drawing's.
/// </summary>
public sealed class RunStats
{
    /// <summary>The window's own sections of a frame, in the order <see cref="EndFrame"/> takes them.</summary>
    public static readonly string[] WindowSections = ["draw", "uiDraw", "present"];

    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly FrameStats _frames = new(WindowSections);
    long _frameStartTicks, _frameStartAlloc;
    int _loads;
    readonly RunFigures _run = new();
    static readonly FrameSections NoSections = new();

    public int Frames => _frames.Frames;
    public double SimulatedSeconds { get; private set; }
    public int HostExceptions { get; set; }

    /// <summary>Seconds from the start of the process to the end of the first frame (drawn in the window, stepped headless).</summary>
    public double FirstFrameSeconds { get; private set; } = -1;

    public void BeginFrame()
    {
        _frameStartTicks = Stopwatch.GetTimestamp();
        _frameStartAlloc = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends a frame that advanced the game by <paramref name="simulated"/> seconds.</summary>
    public void EndFrame(double simulated, GameHost host, ReadOnlySpan<long> windowTicks = default)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartAlloc;
        double ms = Stopwatch.GetElapsedTime(_frameStartTicks).TotalMilliseconds;
        if (FirstFrameSeconds < 0) FirstFrameSeconds = SinceProcessStart();
        // A frame the game did not step (paused window) has no engine sections of its own.
        var sections = simulated > 0 ? host.Engine.Sections : NoSections;
        int loads = host.ScenesVisited.Count;
        string phase = loads != _loads ? Lanesplit.Game.Core.RunPhase.Loading : Lanesplit.Game.Core.RunPhase.Current();
        _run.Record(bytes, loads != _loads);
        _loads = loads;
        _frames.Record(phase, host.ActiveSceneName, ms, bytes, sections, windowTicks);
        SimulatedSeconds += simulated;
    }

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return -1; }
    }

    public double Percentile(double p) => _frames.PercentileMs(p);

    /// <summary>Average managed bytes allocated per frame over the whole run (each phase has its own figure).</summary>
    public double AllocatedBytesPerFrame => _frames.AllocatedBytesPerFrame;

    /// <summary>The run's summary: the host's own keys, then every registered contributor's section.</summary>
    public Dictionary<string, object?> Build(GameHost host, string mode, int seed)
    {
        var figures = _frames.Build();
        var r = new Dictionary<string, object?>
        {
            ["version"] = Device.ApplicationVersion,
            ["build"] = Device.BuildNumber,
            ["scene"] = host.ActiveSceneName,
            ["scenesVisited"] = host.ScenesVisited.ToArray(),
            ["frames"] = Frames,
            ["simulatedSeconds"] = Math.Round(SimulatedSeconds, 4),
            ["wallSeconds"] = Math.Round(WallSeconds, 4),
            ["firstFrameSeconds"] = Math.Round(FirstFrameSeconds, 4),
            ["frameMsMedian"] = Math.Round(Percentile(0.5), 4),
            ["frameMsP95"] = Math.Round(Percentile(0.95), 4),
            ["frameMsP99"] = Math.Round(Percentile(0.99), 4),
            ["allocatedBytesPerFrame"] = Math.Round(AllocatedBytesPerFrame, 1),
            ["exceptions"] = host.Engine.ExceptionCount + HostExceptions,
            ["mode"] = mode,
            ["seed"] = seed,
            ["frameTimes"] = figures,
            ["runtime"] = RuntimeFacts.Describe(),
        };
        foreach (var (k, v) in _run.Build()) r[k] = v;
        foreach (var (k, v) in GameReport.Collect())
            if (!r.ContainsKey(k)) r[k] = v;
        return r;
    }

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Writes the report; a failure is logged and returns false (the run itself is not failed for it).</summary>
    public static bool Write(string path, Dictionary<string, object?> report)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string text;
            try { text = JsonSerializer.Serialize(report, Json); }
            catch (Exception e)
            {
                // A contributor handed over something JSON cannot hold: keep the rest, name the culprit.
                Log.Warn($"Report section could not be written as JSON ({e.Message}); writing sections as text");
                var safe = report.ToDictionary(kv => kv.Key, kv => kv.Value is string or int or long or double or float or bool or null or string[]? kv.Value : (object?)kv.Value?.ToString());
                text = JsonSerializer.Serialize(safe, Json);
            }
            var tmp = full + ".tmp";
            File.WriteAllText(tmp, text + "\n");
            File.Move(tmp, full, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not write the report to {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// Where a window frame's time goes: the game step, the scene's draw calls, the on-screen UI and the
/// present (where a software renderer does most of its pixel work). Reported as medians.
/// </summary>
public sealed class FramePhases
{
    public readonly Samples Step = new(), Scene = new(), Ui = new(), Present = new();

    public Dictionary<string, double> Medians() => new()
    {
        ["step"] = Step.Median(),
        ["scene"] = Scene.Median(),
        ["ui"] = Ui.Median(),
        ["present"] = Present.Median(),
    };

    /// <summary>The last few thousand timings of one phase, in milliseconds.</summary>
    public sealed class Samples
    {
        const int Capacity = 4096;
        readonly float[] _ms = new float[Capacity];
        int _count;

        public void Add(double ms) => _ms[_count++ % Capacity] = (float)ms;

        public double Median()
        {
            int n = Math.Min(_count, Capacity);
            if (n == 0) return 0;
            var sorted = _ms[..n];
            Array.Sort(sorted);
            return Math.Round(sorted[n / 2], 3);
        }
    }
}
