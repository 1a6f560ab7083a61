using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Bench;

/// <summary>
/// The "Desert" scene with full traffic, headless, the player's reference riding at 150 km/h through traffic,
/// scenery and world shifts: one minute of ride (3,600 frames) per operation, and single frames.
/// </summary>
[MemoryDiagnoser]
public class TrafficBench
{
    GameHost _host = null!;
    Transform _rider = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.Desert });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(_host);
        VelocityManager.trafficLevel = 100;
        _host.RunFrames(1);
        VelocityManager.trafficLevel = 100;
        CarSpawner.Instance!.probability = 100;
        // A plain reference rides at a steady pace; the scene's own bike stands aside.
        if (GameObject.FindWithTag("bike") is { } bike)
        {
            bike.SetActive(false);
            new GameObject("PlayerReference").AddComponent<playerPosition>();
        }
        _rider = playerPosition.Instance!.transform;
        Ride(30 * 60); // warm up: the road full, scenery placed, caches filled
    }

    void Ride(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _rider.position += new Vector3(-150f / 2.7f * GameHost.HeadlessFrame, 0f, 0f);
            if (_rider.position.X <= -3600f)
            {
                _rider.position += new Vector3(3600f, 0f, 0f);
                FloatingOrigin.Shift(3600f);
            }
            _host.Step(GameHost.HeadlessFrame);
        }
    }

    /// <summary>Sixty simulated seconds; real time per operation ÷ 60 s gives the speed-up over real time.</summary>
    [Benchmark]
    public void RideOneMinute() => Ride(3600);

    [Benchmark]
    public void OneFrame() => Ride(1);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
