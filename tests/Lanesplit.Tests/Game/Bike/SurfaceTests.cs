/*
 * Rides in the lane first, then sets the bike on the shoulder and polls its tyre particles for
 * dust.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

/// <summary>The ground under the tyres: asphalt rolls clean, the highway's gravel shoulders raise dust.</summary>
public class SurfaceTests
{
    /// <summary>
    /// Empty slots and objects without a particle system count as no dust.
    /// </summary>
    static bool Dust(Ride ride) => ride.Bike.Particle.Any(p => p != null && p.GetComponent<ParticleSystem>() is { isEmitting: true });

    [Fact]
    public void Riding_on_the_gravel_shoulder_raises_tyre_dust_and_the_lane_does_not()
    {
        using var ride = new Ride();
        ride.Cam.BikeAccelForward(1f);
        ride.Seconds(3f);
        Assert.True(ride.Bike.speed > 20f);
        Assert.False(Dust(ride), "dust on the asphalt");

        var body = ride.Bike.GetComponent<Rigidbody>()!;
        var at = body.position with { Z = 9.4f };
        body.position = at;
        // Body and transform are set together so that both agree on the new place.
        ride.Bike.transform.position = at;
        Assert.True(ride.Until(() => Dust(ride), 2f), $"no dust on the shoulder at z {ride.Bike.transform.position.Z:0.0}");
    }
}
