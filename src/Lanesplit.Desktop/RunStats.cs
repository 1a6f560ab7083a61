using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// Timing and allocation of the frames of one run, and the JSON summary written on exit (<c>--report</c>).
/// </summary>
public sealed class RunStats
{
    const int AllocWindow = 300;
    const int MaxSamples = 1 << 20;

    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly List<float> _frameMs = new();
    readonly long[] _alloc = new long[AllocWindow];
    long _frameStartTicks, _frameStartAlloc;

    public int Frames { get; private set; }
    public double SimulatedSeconds { get; private set; }
    public int HostExceptions { get; set; }

    public void BeginFrame()
    {
        _frameStartTicks = Stopwatch.GetTimestamp();
        _frameStartAlloc = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends a frame that advanced the game by <paramref name="simulated"/> seconds.</summary>
    public void EndFrame(double simulated)
    {
        double ms = Stopwatch.GetElapsedTime(_frameStartTicks).TotalMilliseconds;
        if (_frameMs.Count < MaxSamples) _frameMs.Add((float)ms);
        else _frameMs[Frames % MaxSamples] = (float)ms;
        _alloc[Frames % AllocWindow] = GC.GetAllocatedBytesForCurrentThread() - _frameStartAlloc;
        Frames++;
        SimulatedSeconds += simulated;
    }

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public double Percentile(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>Average managed bytes allocated per frame over the last 300 frames.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            int n = Math.Min(Frames, AllocWindow);
            if (n == 0) return 0;
            long sum = 0;
            for (int i = 0; i < n; i++) sum += _alloc[i];
            return (double)sum / n;
        }
    }

    /// <summary>The run's summary: the host's own keys, then every registered contributor's section.</summary>
    public Dictionary<string, object?> Build(GameHost host, string mode, int seed)
    {
        var r = new Dictionary<string, object?>
        {
            ["version"] = Device.ApplicationVersion,
            ["build"] = Device.BuildNumber,
            ["scene"] = host.ActiveSceneName,
            ["scenesVisited"] = host.ScenesVisited.ToArray(),
            ["frames"] = Frames,
            ["simulatedSeconds"] = Math.Round(SimulatedSeconds, 4),
            ["wallSeconds"] = Math.Round(WallSeconds, 4),
            ["frameMsMedian"] = Math.Round(Percentile(0.5), 4),
            ["frameMsP95"] = Math.Round(Percentile(0.95), 4),
            ["allocatedBytesPerFrame"] = Math.Round(AllocatedBytesPerFrame, 1),
            ["exceptions"] = host.Engine.ExceptionCount + HostExceptions,
            ["mode"] = mode,
            ["seed"] = seed,
        };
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
