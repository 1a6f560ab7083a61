using BenchmarkDotNet.Attributes;

namespace Lanesplit.Bench;

/// <summary>
/// One second (60 frames) of the real ride (<see cref="RealRide"/>) per operation, for each highway mode and
/// the city, at full traffic. The ride goes on from operation to operation — riding, crashing, the results and
/// the restart — so the mean is the mix a player rides; `ride` (see the README) splits it by phase.
/// </summary>
[MemoryDiagnoser]
public class RealRideBench
{
    RealRide _ride = null!;

    [ParamsSource(nameof(AllRides))]
    public string Ride = "Race";

    public static IEnumerable<string> AllRides => RealRide.Rides;

    [GlobalSetup]
    public void Setup()
    {
        _ride = new RealRide(Ride);
        _ride.Frames(600); // warm up: the road full, scenery placed, first contacts made
    }

    [Benchmark]
    public void OneSecondOfRiding() => _ride.Frames(60);

    [GlobalCleanup]
    public void Cleanup() => _ride.Dispose();
}
