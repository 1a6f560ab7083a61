using BenchmarkDotNet.Attributes;
using Lanesplit.Game;
using Lanesplit.Game.Content.Scenes.Desert;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Bench;

/// <summary>
/// Sixty seconds of riding, headless: the bike on its wheels, the rider, the camera with its dashboard and the
/// recycled road, ridden by the autopilot at full throttle with lane changes. Target: at least 50× real time,
/// so one operation under 1.2 s.
/// </summary>
[MemoryDiagnoser]
public class RideBench
{
    GameHost _host = null!;

    [IterationSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "RideBench" });
        LanesplitGame.ResetStatics();
        SceneManager.Register("RideBench", 1, scene => BikeSetup.Build(scene, 4));
        _host.RunFrames(2);
        var cam = BikeCamera.Instance!;
        cam.gameObject.AddComponent<RideAutopilot>(a => a.bikeCamera = cam);
        _host.RunFrames(60);
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SixtySecondsOfRiding() => _host.RunFrames(60 * 60);
}
