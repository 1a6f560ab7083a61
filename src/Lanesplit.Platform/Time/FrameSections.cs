using System.Diagnostics;

namespace Lanesplit.Platform;

/// <summary>
/// Where the last frame of the engine went, section by section (physics, the behaviours' calls, animation, UI,
/// sound, scene loads), in stopwatch ticks. The engine clears it at the start of each frame; the run report and
/// the benchmarks read it after the frame.
/// </summary>
public sealed class FrameSections
{
    public const int Physics = 0, FixedUpdate = 1, Update = 2, Animation = 3, LateUpdate = 4, Ui = 5, Audio = 6, SceneLoad = 7;
    public const int Count = 8;

    /// <summary>The sections' names as the run report writes them.</summary>
    public static readonly string[] Names = ["physics", "fixedUpdate", "update", "animation", "lateUpdate", "ui", "audio", "sceneLoad"];

    readonly long[] _ticks = new long[Count];

    public void Add(int section, long ticks) => _ticks[section] += ticks;

    /// <summary>Ticks spent in a section in the last frame.</summary>
    public long Ticks(int section) => _ticks[section];

    /// <summary>Milliseconds spent in a section in the last frame.</summary>
    public double Milliseconds(int section) => _ticks[section] * 1000.0 / Stopwatch.Frequency;

    internal void Clear() => Array.Clear(_ticks);
}
