/*
 * Lets the autopilot ride the desert scene's own bike for 75 simulated seconds, with the traffic
 * level at 100. Once a second it samples the wrecks and the scenery, keeping the worst value of
 * each, and the limits are checked at the end.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.WorldTests;

public class RideTests
{
    [Fact]
    public void The_real_bike_rides_through_a_living_highway()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        FirstRides.AllSeen();
        VelocityManager.trafficLevel = 100;
        host.RunFrames(1);
        var cam = BikeCamera.Instance!;
        cam.gameObject.AddComponent<RideAutopilot>(a => a.bikeCamera = cam);
        var bike = BikeControl.Instance!;
        // The traffic and scenery measure from the bike itself.
        Assert.Same(bike.gameObject, playerPosition.Instance!.gameObject);
        int mostWrecks = 0, leastScenery = int.MaxValue;
        for (int s = 0; s < 75; s++)
        {
            host.RunSeconds(1f);
            // This is the peak of vehicles wrecked at the same moment, not a total over the ride.
            mostWrecks = Math.Max(mostWrecks, Highway.Pool().Count(v => v.collisionStopEverything));
            // The opening seconds and slow stretches are left out. If no sample qualifies, the
            // value stays at int.MaxValue, which the check below catches.
            if (s > 20 && bike.speed > 30f) leastScenery = Math.Min(leastScenery, EnvironmentSpawner.Instance!.aliveCount);
        }
        Assert.True(CarSpawner.Instance!.spawnedCount > 30, $"{CarSpawner.Instance.spawnedCount} vehicles in 75 s");
        Assert.InRange(mostWrecks, 0, 4);
        Assert.NotEqual(int.MaxValue, leastScenery); // the bike did get going
        Assert.True(leastScenery >= 8, $"as few as {leastScenery} roadside pieces while riding");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
