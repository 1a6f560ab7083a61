/*
 * Times real rides frame by frame and prints the figures as a table. Run reads the options, then
 * passes each ride in turn to RideOne, which warms it up, measures every frame into a FrameStats
 * and prints one line for the whole run and one per phase. With allocations asked for, one
 * AllocationTypes listener serves all the rides, while each ride gets an AllocationWatch of its
 * own, current only during the frames to be sampled.
 */
using System.Diagnostics;
using Lanesplit.Platform;

namespace Lanesplit.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench/Lanesplit.Bench -- ride [--frames N] [--warmup N] [--seed N]
/// [--traffic P] [--allocations | --allocations-in PHASE] [RIDE ...]</c>: rides each of the real rides (<see cref="RealRide.Rides"/>, all by default)
/// headless and prints, by phase, the frame time median, 95th and 99th percentile, the managed bytes per frame
/// and the collections, with the runtime settings the figures were taken with; <c>--allocations</c> adds the types
/// the measured frames allocated (sampled).
/// </summary>
public static class RideFigures
{
    public static int Run(string[] args)
    {
        int frames = 3600, warmup = 600, seed = 1, traffic = 100;
        bool allocations = false;
        string? allocationPhase = null;
        var rides = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own step then passes it: after "--frames 600"
            // the next argument read is the one behind 600. A missing, unparsable or negative
            // value gives false, and zero is accepted.
            bool Next(out int v) { v = 0; return i + 1 < args.Length && int.TryParse(args[++i], out v) && v >= 0; }
            if (a == "--frames") { if (!Next(out frames)) return Bad(a); }
            else if (a == "--warmup") { if (!Next(out warmup)) return Bad(a); }
            else if (a == "--seed") { if (!Next(out seed)) return Bad(a); }
            else if (a == "--traffic") { if (!Next(out traffic) || traffic > 100) return Bad(a); }
            else if (a == "--allocations") allocations = true;
            else if (a == "--allocations-in" && i + 1 < args.Length) { allocations = true; allocationPhase = args[++i]; }
            else if (Array.IndexOf(RealRide.Rides, a) >= 0) rides.Add(a);
            else { Console.Error.WriteLine($"ride: unknown ride or option {a}; rides: {string.Join(", ", RealRide.Rides)}"); return 2; }
        }
        if (rides.Count == 0) rides.AddRange(RealRide.Rides);
        Log.ConsoleLevel = LogLevel.Warning;
        Console.WriteLine($"runtime: {RuntimeFacts.Summary()}");
        Console.WriteLine($"{frames} frames of 1/60 s after {warmup} warm-up frames, traffic {traffic} %, seed {seed}");
        Console.WriteLine($"{"ride",-11}{"phase",-9}{"frames",7}{"median ms",11}{"p95 ms",9}{"p99 ms",9}{"max ms",9}{"B/frame",10}{"gc0/1/2",9}{"jit",6}  physics/update/ui ms (mean)");
        // The rides run on this same thread, so its id is the one whose allocations count.
        using var types = allocations ? new AllocationTypes { Phase = allocationPhase, Thread = AllocationTypes.CurrentThread() } : null;
        foreach (var name in rides) RideOne(name, frames, warmup, seed, traffic, types);
        return 0;
    }

    static int Bad(string option)
    {
        Console.Error.WriteLine($"ride: {option} needs a whole number (a percentage for --traffic)");
        return 2;
    }

    static void RideOne(string name, int frames, int warmup, int seed, int traffic, AllocationTypes? types)
    {
        using var ride = new RealRide(name, seed, traffic);
        // These frames come before the counters start, so they appear in none of the figures.
        ride.Frames(warmup);
        var stats = new FrameStats();
        int firstCrash = -1;
        float crashKm = 0f;
        types?.Start();
        var watch = types != null ? new AllocationWatch() : null;
        // Counts methods compiled on every thread of the process, not just the riding one.
        long jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        for (int i = 0; i < frames; i++)
        {
            // A frame's phase is known only once it has run, so sampling goes by the frame before.
            // If frame 100 is the first one crashed, sampling for that phase starts at frame 101,
            // while the timings below already count frame 100 as crashed.
            if (types != null) types.Sampling = types.Phase == null || ride.Phase == types.Phase;
            AllocationWatch.Current = watch != null && (types!.Phase == null || ride.Phase == types.Phase) ? watch : null;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            ride.Frame();
            // Taken before the frame is recorded, so the bookkeeping is not part of the time.
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Counted from the start of the ride, warm-up included: with 600 warm-up frames, a
            // crash at i = 30 is reported as frame 630.
            if (firstCrash < 0 && ride.Phase == Lanesplit.Game.Core.RunPhase.Crashed) { firstCrash = warmup + i; crashKm = Lanesplit.Game.Race.Manager.distance; }
            stats.Record(ride.Phase, ride.Host.ActiveSceneName, ms, GC.GetAllocatedBytesForCurrentThread() - bytes, ride.Host.Engine.Sections);
        }
        long jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - jitBefore;
        types?.Stop();
        // The current watch is static; clearing it keeps the reporting below and the next ride's
        // warm-up out of this ride's bytes.
        AllocationWatch.Current = null;
        var figures = stats.Build();
        Print(name, "all", (Dictionary<string, object?>)figures["run"]!, jit);
        // The compile count was taken over the whole run and cannot be split, so phase lines leave
        // that column blank.
        foreach (var (phase, f) in (Dictionary<string, object?>)figures["phases"]!) Print("", phase, (Dictionary<string, object?>)f!, null);
        // What was ridden, so a change of speed can be checked for a change of the ride.
        var report = GameReport.Collect();
        var bike = report.GetValueOrDefault("bike") as Dictionary<string, object?>;
        var rideFields = report.GetValueOrDefault("ride") as Dictionary<string, object?>;
        // A section or field absent from the report prints as nothing instead of failing.
        Console.WriteLine($"  ridden: {bike?.GetValueOrDefault("distanceKm")} km, {bike?.GetValueOrDefault("crashes")} crashes, "
            + $"score {rideFields?.GetValueOrDefault("total")}, close passes {rideFields?.GetValueOrDefault("closePasses")}"
            + (firstCrash >= 0 ? $"; first crash in the measured frames at frame {firstCrash}, {crashKm:0.000} km into its ride" : ""));
        types?.Print();
        if (watch != null)
        {
            // A watch exists only where the listener does, so types is not null here.
            Console.WriteLine($"  bytes by section ({types!.Phase ?? "every"} frame): " + string.Join(", ", watch.BySection().Where(s => s.Bytes > 0).Select(s => $"{s.Section} {s.Bytes}")));
            foreach (var (call, bytes) in watch.ByBehaviour().Take(12)) Console.WriteLine($"    {bytes,10}  {call}");
        }
        if (ride.Host.Engine.ExceptionCount > 0) Console.WriteLine($"  {ride.Host.Engine.ExceptionCount} exceptions in game code (see the log)");
    }

    static void Print(string ride, string phase, Dictionary<string, object?> f, long? jit)
    {
        var gc = (Dictionary<string, int>)f["collections"]!;
        var s = (Dictionary<string, double>)f["sectionMsMean"]!;
        // The column widths must match those of the header line in Run. The middle figure of the
        // last column adds up the update, fixed update and late update means.
        Console.WriteLine($"{ride,-11}{phase,-9}{f["frames"],7}{f["frameMsMedian"],11:0.000}{f["frameMsP95"],9:0.000}{f["frameMsP99"],9:0.000}{f["frameMsMax"],9:0.00}"
            + $"{f["allocatedBytesPerFrame"],10:0.0}{$"{gc["gen0"]}/{gc["gen1"]}/{gc["gen2"]}",9}{(jit is long j ? j.ToString() : ""),6}  "
            + $"{s["physics"]:0.000}/{s["update"] + s["fixedUpdate"] + s["lateUpdate"]:0.000}/{s["ui"]:0.000}");
    }
}
