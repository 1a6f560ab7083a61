using System.Diagnostics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// Run-wide figures that show whether a long run holds steady: the most engine objects alive at once, the
/// most managed memory a whole-heap collection found alive (and the heap's largest size, garbage included),
/// the process's peak memory, the collections of each generation, and
/// the bytes allocated per frame over the whole run once each scene has settled (its first 300 frames left out).
/// </summary>
public sealed class RunFigures
{
    /// <summary>Frames at the start of each scene left out of the steady allocation figure.</summary>
    public const int SettleFrames = 300;
    /// <summary>Objects are counted every this many frames (a walk of the scene trees).</summary>
    public const int SampleEvery = 60;

    int _sceneFrame, _frame;
    long _steadyBytes, _steadyFrames;
    int _peakObjects;
    long _peakHeap;
    readonly int[] _gcAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    public int PeakObjectCount => _peakObjects;

    /// <summary>One frame's allocation; <paramref name="sceneLoaded"/> when a scene was loaded in it.</summary>
    public void Record(long bytes, bool sceneLoaded)
    {
        if (sceneLoaded) _sceneFrame = 0;
        else if (++_sceneFrame > SettleFrames)
        {
            _steadyBytes += bytes;
            _steadyFrames++;
        }
        if (_frame++ % SampleEvery == 0) Sample();
    }

    void Sample()
    {
        _peakObjects = Math.Max(_peakObjects, SceneManager.LiveObjectCount());
        // What the last whole-heap collection found alive (a young collection leaves old garbage in the count).
        var full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var background = GC.GetGCMemoryInfo(GCKind.Background);
        var last = background.Index > full.Index ? background : full;
        if (last.Index > 0) _peakHeap = Math.Max(_peakHeap, last.HeapSizeBytes - last.FragmentedBytes);
        _peakHeapSize = Math.Max(_peakHeapSize, GC.GetGCMemoryInfo().HeapSizeBytes);
    }

    long _peakHeapSize;

    public Dictionary<string, object?> Build()
    {
        Sample();
        long peakProcess;
        using (var self = Process.GetCurrentProcess()) peakProcess = self.PeakWorkingSet64;
        return new()
        {
            ["peakObjectCount"] = _peakObjects,
            ["peakManagedBytes"] = _peakHeap,
            ["peakHeapSizeBytes"] = _peakHeapSize,
            ["peakWorkingSetBytes"] = peakProcess,
            ["gcCollections"] = new Dictionary<string, int>
            {
                ["gen0"] = GC.CollectionCount(0) - _gcAtStart[0],
                ["gen1"] = GC.CollectionCount(1) - _gcAtStart[1],
                ["gen2"] = GC.CollectionCount(2) - _gcAtStart[2],
            },
            ["allocatedBytesPerFrameRun"] = _steadyFrames == 0 ? 0.0 : Math.Round((double)_steadyBytes / _steadyFrames, 1),
        };
    }
}
