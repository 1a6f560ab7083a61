using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

/// <summary>What the ride shows besides the bike itself: its shadow and the effects of speed, boost and crashes.</summary>
public class RideEffectsTests
{
    [Fact]
    public void The_bike_keeps_a_soft_shadow_on_the_road_under_it()
    {
        using var ride = new Ride();
        ride.Cam.BikeAccelForward(1f);
        ride.Seconds(4f);
        var shadow = GameObject.Find("BikeBlobShadow")!.GetComponent<GroundShadow>()!;
        var r = shadow.GetComponent<MeshRenderer>()!;
        var bike = ride.Bike.transform.position;
        var at = shadow.transform.position;
        Assert.True(ride.Bike.speed > 50f);
        Assert.True(r.enabled);
        Assert.Equal(bike.X, at.X, 1);
        Assert.Equal(bike.Z, at.Z, 1);
        // On the road surface, below the bike, not at the bike's own height.
        Assert.InRange(at.Y, 0f, 0.1f);
        Assert.True(bike.Y > at.Y + 0.2f);
        // The window leaves it out only where it draws the sun's own shadows.
        Assert.True(r.sharedMaterial!.IsKeywordEnabled(Material.BlobShadowKeyword));
    }
}
