using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Lanesplit.Bench;

/// <summary>
/// Samples what the riding thread allocates (the runtime's allocation tick, about every 100 KB per kind of heap)
/// by type name, for <c>ride --allocations</c>: what allocates in a ride that should allocate nothing.
/// </summary>
sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> _counts = new();
    bool _on;

    /// <summary>Only frames of this phase are sampled (null: every frame).</summary>
    public string? Phase;

    /// <summary>Whether the coming frame is sampled: the phase of the frame before it.</summary>
    public bool Sampling = true;

    /// <summary>The operating system's id of the thread that rides (only its allocations count; -1: any thread).</summary>
    public long Thread = -1;

    [DllImport("libc", EntryPoint = "gettid")]
    static extern int GetTid();

    /// <summary>The calling thread's operating-system id where the system can tell it (Linux), else -1.</summary>
    public static long CurrentThread()
    {
        try { return OperatingSystem.IsLinux() ? GetTid() : -1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    public void Start() { lock (_counts) { _counts.Clear(); _on = true; } }

    public void Stop() { lock (_counts) _on = false; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC events, allocation ticks included
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) ?? true) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0 || e.Payload?[i] is not string type) return;
        if (Thread >= 0 && e.OSThreadId != Thread) return;
        lock (_counts) if (_on && Sampling) _counts[type] = _counts.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (_counts)
        {
            int total = _counts.Values.Sum();
            Console.WriteLine($"  allocation samples: {total} (one per ~100 KB)");
            foreach (var (type, n) in _counts.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"    {n,5}  {type}");
        }
    }
}
