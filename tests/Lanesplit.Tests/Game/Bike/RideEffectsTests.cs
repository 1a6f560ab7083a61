using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wind_streaks_thicken_with_speed_unless_the_player_asked_for_less_motion(bool reduced)
    {
        using var ride = new Ride(settings: reduced ? () => SettingsStore.SetString(Keys.ReducedMotion, Keys.ReducedMotionToken) : null);
        var streaks = GameObject.Find("WindStreaks")!.GetComponent<ParticleSystem>()!;
        var shake = ride.Cam.GetComponent<CameraShake>()!;
        Assert.Equal(0, streaks.particleCount);
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => ride.Bike.speed > 150f, 30f), $"the bike reached only {ride.Bike.speed}");
        ride.Seconds(0.5f);
        Assert.Equal(reduced, shake.suppressed);
        if (reduced) Assert.Equal(0, streaks.particleCount);
        else Assert.True(streaks.particleCount > 10, $"{streaks.particleCount} streaks");
    }
}
