using System.Diagnostics;

namespace Lanesplit.Platform;

/// <summary>
/// Frame times, allocations, collections and section times of a run, kept apart by what the player was doing
/// (riding, crashed, results, menu) and by scene, so a figure of one phase is never averaged with another.
/// The desktop host's run report and the benchmarks use it alike.
/// </summary>
public sealed class FrameStats
{
    const int MaxSamples = 1 << 20;
    const int Slowest = 8;
    static readonly double[] BucketMs = [0.25, 0.5, 1, 2, 4, 8, 16, 33.4, 66.7];

    /// <summary>Sections a host adds to the engine's own (a window's drawing), by name.</summary>
    readonly string[] _hostSections;
    readonly Dictionary<string, Group> _phases = new(), _scenes = new();
    readonly Group _all;
    readonly List<SlowFrame> _slowest = new(Slowest + 1);
    int _gc0, _gc1, _gc2;

    public FrameStats(params string[] hostSections)
    {
        _hostSections = hostSections;
        _all = new Group(FrameSections.Count + hostSections.Length);
        _gc0 = GC.CollectionCount(0); _gc1 = GC.CollectionCount(1); _gc2 = GC.CollectionCount(2);
    }

    public int Frames => _all.Frames;

    sealed class Group(int sections)
    {
        public int Frames, AllocatingFrames, Gc0, Gc1, Gc2;
        public long Bytes;
        public readonly List<float> Ms = new(4096);
        public readonly long[] SectionTicks = new long[sections];
        public readonly int[] Buckets = new int[BucketMs.Length + 1];
        public double MaxMs;

        public void Add(double ms, long bytes, int gc0, int gc1, int gc2, FrameSections sections, ReadOnlySpan<long> hostTicks)
        {
            if (Ms.Count < MaxSamples) Ms.Add((float)ms);
            else Ms[Frames % MaxSamples] = (float)ms;
            Frames++;
            Bytes += bytes;
            if (bytes > 0) AllocatingFrames++;
            Gc0 += gc0; Gc1 += gc1; Gc2 += gc2;
            if (ms > MaxMs) MaxMs = ms;
            int b = 0;
            while (b < BucketMs.Length && ms >= BucketMs[b]) b++;
            Buckets[b]++;
            for (int i = 0; i < FrameSections.Count; i++) SectionTicks[i] += sections.Ticks(i);
            for (int i = 0; i < hostTicks.Length && FrameSections.Count + i < SectionTicks.Length; i++) SectionTicks[FrameSections.Count + i] += hostTicks[i];
        }
    }

    struct SlowFrame
    {
        public int Frame;
        public double Ms;
        public string Phase, Scene, Section;
        public double SectionMs;
    }

    /// <summary>
    /// One finished frame: its time, the managed bytes it allocated, what the engine's sections took and the
    /// host's own sections in stopwatch ticks (in the order given to the constructor).
    /// </summary>
    public void Record(string phase, string scene, double ms, long bytes, FrameSections sections, ReadOnlySpan<long> hostTicks = default)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        int d0 = g0 - _gc0, d1 = g1 - _gc1, d2 = g2 - _gc2;
        _gc0 = g0; _gc1 = g1; _gc2 = g2;
        int frame = _all.Frames;
        _all.Add(ms, bytes, d0, d1, d2, sections, hostTicks);
        GroupOf(_phases, phase).Add(ms, bytes, d0, d1, d2, sections, hostTicks);
        GroupOf(_scenes, scene).Add(ms, bytes, d0, d1, d2, sections, hostTicks);
        if (_slowest.Count < Slowest || ms > _slowest[^1].Ms) KeepSlow(frame, ms, phase, scene, sections, hostTicks);
    }

    Group GroupOf(Dictionary<string, Group> groups, string name)
    {
        if (!groups.TryGetValue(name, out var g)) groups[name] = g = new Group(FrameSections.Count + _hostSections.Length);
        return g;
    }

    void KeepSlow(int frame, double ms, string phase, string scene, FrameSections sections, ReadOnlySpan<long> hostTicks)
    {
        // Name the section that took most of it, so a spike says where it came from.
        string section = "other"; long most = 0;
        for (int i = 0; i < FrameSections.Count; i++)
            if (sections.Ticks(i) > most) { most = sections.Ticks(i); section = FrameSections.Names[i]; }
        for (int i = 0; i < hostTicks.Length && i < _hostSections.Length; i++)
            if (hostTicks[i] > most) { most = hostTicks[i]; section = _hostSections[i]; }
        var s = new SlowFrame { Frame = frame, Ms = ms, Phase = phase, Scene = scene, Section = section, SectionMs = most * 1000.0 / Stopwatch.Frequency };
        int at = _slowest.Count;
        while (at > 0 && _slowest[at - 1].Ms < ms) at--;
        _slowest.Insert(at, s);
        if (_slowest.Count > Slowest) _slowest.RemoveAt(Slowest);
    }

    /// <summary>The median frame time of the whole run, in milliseconds.</summary>
    public double MedianMs => Percentile(_all.Ms, 0.5);

    public double PercentileMs(double p) => Percentile(_all.Ms, p);

    /// <summary>Managed bytes per frame over the whole run.</summary>
    public double AllocatedBytesPerFrame => _all.Frames == 0 ? 0 : (double)_all.Bytes / _all.Frames;

    /// <summary>Figures of one phase (null if the run never was in it).</summary>
    public Dictionary<string, object?>? Phase(string name) => _phases.TryGetValue(name, out var g) ? Figures(g) : null;

    static double Percentile(List<float> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    Dictionary<string, object?> Figures(Group g)
    {
        var sections = new Dictionary<string, double>();
        double tickMs = 1000.0 / Stopwatch.Frequency, named = 0;
        for (int i = 0; i < g.SectionTicks.Length; i++)
        {
            string name = i < FrameSections.Count ? FrameSections.Names[i] : _hostSections[i - FrameSections.Count];
            double mean = g.Frames == 0 ? 0 : g.SectionTicks[i] * tickMs / g.Frames;
            named += mean;
            sections[name] = Math.Round(mean, 4);
        }
        double meanMs = 0;
        foreach (var ms in g.Ms) meanMs += ms;
        meanMs = g.Ms.Count == 0 ? 0 : meanMs / g.Ms.Count;
        // What no section claims: the frame loop itself, timed calls' bookkeeping, the host's input and pacing.
        sections["other"] = Math.Round(Math.Max(0, meanMs - named), 4);
        var histogram = new Dictionary<string, int>();
        for (int b = 0; b < g.Buckets.Length; b++)
            histogram[b < BucketMs.Length ? $"<{BucketMs[b]}" : $">={BucketMs[^1]}"] = g.Buckets[b];
        return new Dictionary<string, object?>
        {
            ["frames"] = g.Frames,
            ["share"] = _all.Frames == 0 ? 0 : Math.Round((double)g.Frames / _all.Frames, 4),
            ["frameMsMean"] = Math.Round(meanMs, 4),
            ["frameMsMedian"] = Math.Round(Percentile(g.Ms, 0.5), 4),
            ["frameMsP95"] = Math.Round(Percentile(g.Ms, 0.95), 4),
            ["frameMsP99"] = Math.Round(Percentile(g.Ms, 0.99), 4),
            ["frameMsMax"] = Math.Round(g.MaxMs, 4),
            ["allocatedBytesPerFrame"] = g.Frames == 0 ? 0 : Math.Round((double)g.Bytes / g.Frames, 1),
            ["allocatingFrames"] = g.AllocatingFrames,
            ["collections"] = new Dictionary<string, int> { ["gen0"] = g.Gc0, ["gen1"] = g.Gc1, ["gen2"] = g.Gc2 },
            ["sectionMsMean"] = sections,
            ["frameMsHistogram"] = histogram,
        };
    }

    /// <summary>The report's figures: the whole run, each phase, each scene and the slowest frames.</summary>
    public Dictionary<string, object?> Build()
    {
        var phases = new Dictionary<string, object?>();
        foreach (var (k, g) in _phases) phases[k] = Figures(g);
        var scenes = new Dictionary<string, object?>();
        foreach (var (k, g) in _scenes) scenes[k] = Figures(g);
        var slow = new List<Dictionary<string, object?>>();
        foreach (var s in _slowest)
            slow.Add(new Dictionary<string, object?>
            {
                ["frame"] = s.Frame,
                ["ms"] = Math.Round(s.Ms, 3),
                ["phase"] = s.Phase,
                ["scene"] = s.Scene,
                ["mostIn"] = s.Section,
                ["mostInMs"] = Math.Round(s.SectionMs, 3),
            });
        return new Dictionary<string, object?>
        {
            ["run"] = Figures(_all),
            ["phases"] = phases,
            ["scenes"] = scenes,
            ["slowestFrames"] = slow,
        };
    }
}
