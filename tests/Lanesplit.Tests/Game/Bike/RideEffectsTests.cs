/*
 * Checks the visual effects around the bike by riding the real scene and reading particle counts,
 * lights and flags from its components. Each test brings the bike to a speed through the camera's
 * control methods, triggers one thing, such as a boost, a crash or braking, and looks at the
 * result a moment later. Most also check the state before the trigger, so an effect that is
 * permanently on would fail. The waits matter, because particles need time to appear and to die
 * out.
 */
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
        // Compared after rounding to one decimal, so the shadow has to stay within a tenth of a
        // unit of the bike on both ground axes.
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
        // With null the ride keeps its default settings, which gives the case with full motion.
        using var ride = new Ride(settings: reduced ? () => SettingsStore.SetString(Keys.ReducedMotion, Keys.ReducedMotionToken) : null);
        var streaks = GameObject.Find("WindStreaks")!.GetComponent<ParticleSystem>()!;
        var shake = ride.Cam.GetComponent<CameraShake>()!;
        // The bike has settled but not moved off, so there must be no streaks yet in either case.
        Assert.Equal(0, streaks.particleCount);
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => ride.Bike.speed > 150f, 30f), $"the bike reached only {ride.Bike.speed}");
        ride.Seconds(0.5f);
        // One setting governs both effects: camera shake is suppressed exactly when the streaks
        // are left out.
        Assert.Equal(reduced, shake.suppressed);
        if (reduced) Assert.Equal(0, streaks.particleCount);
        else Assert.True(streaks.particleCount > 10, $"{streaks.particleCount} streaks");
    }

    [Fact]
    public void Boost_burns_a_flame_at_the_exhaust_that_lights_the_road()
    {
        using var ride = new Ride();
        var fx = ride.Bike.GetComponent<RideEffects>()!;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => ride.Bike.speed > 80f, 30f));
        // Speed alone must not light the flame, so this is checked at over 80 before any boost.
        Assert.False(fx.flame!.isPlaying);
        // A boost press is accepted only with a charged ring, so without this step the wait for
        // the wheelie would time out.
        ride.FillNitroRing();
        ride.Cam.BikeShift(true);
        Assert.True(ride.Until(() => ride.Bike.wheelieOngoing, 3f));
        ride.Seconds(0.3f);
        Assert.True(fx.flame.particleCount > 0);
        Assert.True(fx.flameLight!.isLit);
        ride.Cam.BikeShift(false);
        // Letting go of the button does not end the boost in the same instant, so the test waits
        // for the wheelie to finish, then one more second for the last flame particles to die.
        Assert.True(ride.Until(() => !ride.Bike.wheelieOngoing, 10f));
        ride.Seconds(1f);
        Assert.Equal(0, fx.flame.particleCount);
        Assert.False(fx.flameLight.isLit);
    }

    [Fact]
    public void A_crash_shows_its_moment_with_sparks_and_debris_then_the_banner_goes()
    {
        using var ride = new Ride();
        var fx = ride.Bike.GetComponent<RideEffects>()!;
        var banner = GameObject.Find("CrashCanvas")!.GetComponent<CrashBanner>()!;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => ride.Bike.speed > 80f, 30f));
        Assert.False(banner.showing);
        // The crash is started directly because the road is empty and there is nothing to hit.
        BikeAnimation.Instance!.CrashStartSettings();
        Assert.True(ride.Until(() => ride.Bike.crash, 1f));
        // Two frames let the banner and the particle bursts react to the crash flag before they
        // are read.
        ride.Host.RunFrames(2);
        Assert.True(banner.showing);
        Assert.True(banner.band!.gameObject.activeInHierarchy);
        Assert.Equal("CRASHED!", banner.label!.text);
        Assert.True(fx.sparks!.particleCount >= 20, $"{fx.sparks.particleCount} sparks");
        Assert.True(fx.debris!.particleCount >= 10);
        ride.Seconds(2f);
        Assert.False(banner.showing);
        Assert.False(banner.band.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hard_braking_and_the_hand_brake_leave_skid_marks_that_fade(bool handBrake)
    {
        using var ride = new Ride();
        var skids = GameObject.Find("SkidMarks")!.GetComponent<SkidMarks>()!;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => ride.Bike.speed > 100f, 30f));
        // Accelerating to over 100 must lay no marks, so whatever is counted later comes from the
        // braking.
        Assert.Equal(0, skids.liveSegments);
        // The throttle is released first, so the bike is not driven against the brake.
        ride.Cam.BikeAccelForward(0f);
        if (handBrake) ride.Cam.BikeHandBrake(true); else ride.Cam.BikeAccelBack(1f);
        ride.Seconds(1f);
        int laid = skids.liveSegments;
        Assert.True(laid > 5, $"{laid} skid segments");
        // Both brakes are released whichever was used, so no new segments are laid while the old
        // ones fade.
        ride.Cam.BikeHandBrake(false);
        ride.Cam.BikeAccelBack(0f);
        // The wait follows the component's own fade time plus a second, so changing that time does
        // not break the test.
        ride.Seconds(skids.fadeSeconds + 1f);
        Assert.Equal(0, skids.liveSegments);
    }

    [Theory]
    [InlineData("Weather_Rain", true)]
    [InlineData("Weather_Day", false)]
    public void The_rear_wheel_throws_spray_only_in_the_rain(string weather, bool spray)
    {
        // Both cases store the same value, so only the name of the key selects the weather.
        using var ride = new Ride(settings: () => SettingsStore.SetString(weather, "x"));
        var fx = ride.Bike.GetComponent<RideEffects>()!;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => ride.Bike.speed > 60f, 30f));
        ride.Seconds(0.5f);
        // Comparing with the flag covers both cases: rain needs more than 10 particles, and a dry
        // day passes with 10 or fewer.
        Assert.Equal(spray, fx.spray!.particleCount > 10);
    }
}
