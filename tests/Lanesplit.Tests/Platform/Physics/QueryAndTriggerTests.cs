/*
 * Checks ray, sphere and overlap queries, trigger callbacks, layer filtering and mesh colliders.
 * The query tests place boxes at known distances and compare hits with face positions worked out
 * by hand. The trigger tests attach recorders, move a body right through a volume, and compare the
 * whole log, so a repeated, missing or unexpected callback fails. Each test builds its own
 * headless host and loads the empty scene before making objects.
 */
using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Tests.Physics.PhysicsFixture;
using P = Lanesplit.Platform.Physics;

namespace Lanesplit.Tests.Physics;

public class QueryAndTriggerTests
{
    [Fact]
    public void RayCastsRespectMasksTriggersAndSkipTheCastersOwnBody()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var bike = Box("bike", new Vector3(0, 1, 0), new Vector3(0.6f, 1f, 2f), 200f, kinematic: true);
        bike.gameObject.layer = Layers.Bike;
        var car = Box("car", new Vector3(0, 1, 10), new Vector3(2, 1.4f, 4), 1000f, kinematic: true);
        car.gameObject.layer = Layers.Traffic;
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(0, 1, 5);
        zone.AddComponent<BoxCollider>(c => { c.size = new Vector3(3, 3, 1); c.isTrigger = true; });
        host.RunFrames(2);

        // From inside the bike forward: the bike itself is not hit, the trigger is seen only when asked.
        var origin = bike.transform.position;
        Assert.True(P.Raycast(origin, Vector3.UnitZ, out var hit, 40f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("car", hit.collider.gameObject.name);
        // The car is 4 long and centred at z = 10, so its near face is at 8. The normal points
        // back against the ray.
        Assert.Equal(8f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Same(car, hit.rigidbody);
        // The same ray now stops at the zone, whose near face is at 4.5, in front of the car.
        Assert.True(P.Raycast(origin, Vector3.UnitZ, out hit, 40f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", hit.collider.gameObject.name);
        // Too short, or the car's layer masked out.
        Assert.False(P.Raycast(origin, Vector3.UnitZ, 7.9f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // The mask has each bit set except the car's layer, and nothing else solid lies along the
        // ray.
        Assert.False(P.Raycast(origin, Vector3.UnitZ, 40f, ~(1 << Layers.Traffic), QueryTriggerInteraction.Ignore));
        // From in front of the bike looking back, the bike is hit (the ray does not start inside it).
        Assert.True(P.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out hit, 10f));
        Assert.Equal("bike", hit.collider.gameObject.name);
        Assert.Equal(4f, hit.distance, 2);
        // Down onto the road.
        Assert.True(P.Raycast(new Vector3(30, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("road", hit.collider.gameObject.name);
        Assert.Equal(0f, hit.point.Y, 3);

        // This ray starts behind the bike, so the bike counts. Hits are expected nearest first: 4
        // for the bike, 9.5 for the zone, 13 for the car. At height 1 the ray runs clear of the
        // road.
        var all = P.RaycastAll(new Vector3(0, 1, -5), Vector3.UnitZ, 40f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "bike", "zone", "car" }, all.Select(h => h.collider.gameObject.name));

        // A thin ray at x = 1.2 would miss the car, whose side is at x = 1. The sphere catches the
        // edge 0.2 off its centre line, so it travels 8 − √(0.5² − 0.2²) ≈ 7.54.
        Assert.True(P.SphereCast(new Vector3(1.2f, 1, 20), 0.5f, -Vector3.UnitZ, out hit, 20f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("car", hit.collider.gameObject.name);
        Assert.Equal(7.5f, hit.distance, 1);
        // The sphere reaches down to y = 0.5, so it overlaps the car but not the road.
        var near = P.OverlapSphere(new Vector3(0, 1.5f, 10), 1f, P.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "car" }, near.Select(c => c.gameObject.name));
    }

    [Fact]
    public void TriggerIsEnteredAndLeftExactlyOnceForAPassThrough()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var flag = new GameObject("checkpoint");
        flag.transform.position = new Vector3(-20, 1, 0);
        flag.AddComponent<BoxCollider>(c => { c.size = new Vector3(1, 4, 12); c.isTrigger = true; });
        // Both sides carry a recorder, because the volume and the body passing through it are each
        // told about the other.
        var flagRec = flag.AddComponent<CallbackRecorder>();
        var stays = flag.AddComponent<StayCounter>();
        var bike = Ball("bike", new Vector3(0, 1, 0), 0.4f, 200f);
        bike.useGravity = false;
        var bikeRec = bike.gameObject.AddComponent<CallbackRecorder>();
        bike.velocity = new Vector3(-30, 0, 0);
        // 100 steps at 30 m/s cover 60 m, taking the ball from 0 past the flag at −20 to about
        // −60.
        Steps(host, 100);
        Assert.True(bike.position.X < -50f);
        Assert.Equal(new[] { "enter bike", "exit bike" }, flagRec.Log);
        Assert.Equal(new[] { "enter checkpoint", "exit checkpoint" }, bikeRec.Log);
        // 1.8 m of volume (flag plus ball) at 30 m/s is about three steps inside; the first is the enter.
        Assert.InRange(stays.Stays, 1, 3);
        // It passed straight through: a trigger has no response.
        Assert.Equal(-30f, bike.velocity.X, 2);
    }

    [Fact]
    public void TriggerOnAKinematicCarSeesTheBikeAndStaysQuietAboutItsOwnBody()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var car = Box("car", new Vector3(0, 1, 0), new Vector3(4, 1.4f, 2), 1000f, kinematic: true);
        var side = new GameObject("ClosePassRight", car.transform);
        // The volume spans z from 1 to 3 beside the car. The ball, at z = 2 with radius 0.4,
        // crosses it without touching the car's side at z = 1.
        side.transform.localPosition = new Vector3(0, 0, 2f);
        side.AddComponent<BoxCollider>(c => { c.size = new Vector3(4, 2, 2); c.isTrigger = true; });
        var rec = side.AddComponent<CallbackRecorder>();
        var carRec = car.gameObject.AddComponent<CallbackRecorder>();
        var bike = Ball("bike", new Vector3(10, 1, 2), 0.4f, 200f);
        bike.useGravity = false;
        bike.velocity = new Vector3(-20, 0, 0);
        Steps(host, 60);
        // An entry naming the car would mean that the volume had reported the body it belongs to.
        Assert.Equal(new[] { "enter bike", "exit bike" }, rec.Log);
        // The body's object hears its children's triggers too.
        Assert.Equal(new[] { "enter bike", "exit bike" }, carRec.Log);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var floor = Floor();
        floor.layer = Layers.Road;
        P.IgnoreLayerCollision(Layers.Road, Layers.Ragdoll);
        // Asked with the layers swapped, since the rule has to hold for the pair in either order.
        Assert.True(P.GetIgnoreLayerCollision(Layers.Ragdoll, Layers.Road));
        var limb = Ball("limb", new Vector3(0, 2, 0), 0.2f);
        limb.gameObject.layer = Layers.Ragdoll;
        // This ball keeps its default layer and serves as the control: it must rest at its radius,
        // 0.2, while the limb drops through the same floor.
        var ball = Ball("ball", new Vector3(3, 2, 0), 0.2f);
        Steps(host, 60);
        Assert.True(limb.position.Y < -1f);
        Assert.InRange(ball.position.Y, 0.15f, 0.25f);
    }
}

/// <summary>
/// Covers pairs in which neither side is dynamic: the car is moved only through its transform, yet
/// the volume must still notice it.
/// </summary>
public class KinematicTriggerTests
{
    [Theory]
    [InlineData(false)]   // a fixed trigger volume (a patrol's zone) and a car moved by the game
    [InlineData(true)]    // a car's own trigger volume and another car spawned into it
    public void KinematicCarsMovedByTheGameEnterTriggersOnce(bool triggerOnCar)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        GameObject zoneObj;
        if (triggerOnCar)
        {
            var parked = Box("parked", new Vector3(-10, 1, 0), new Vector3(2, 1.4f, 4), 1000f, kinematic: true);
            // The zone has no offset, so it is centred on the parked car and extends 0.1 beyond it
            // on each side.
            zoneObj = new GameObject("parkedZone", parked.transform);
            zoneObj.AddComponent<BoxCollider>(c => { c.size = new Vector3(2.2f, 1.6f, 4.2f); c.isTrigger = true; });
        }
        else
        {
            zoneObj = new GameObject("patrolZone");
            zoneObj.transform.position = new Vector3(-10, 1, 0);
            zoneObj.AddComponent<BoxCollider>(c => { c.size = new Vector3(2, 3, 6); c.isTrigger = true; });
        }
        var rec = zoneObj.AddComponent<CallbackRecorder>();
        var car = Box("car", new Vector3(0, 1, 0), new Vector3(4, 1.4f, 2), 1000f, kinematic: true);
        // 120 frames at 0.25 m each take the car from 0 to −30, fully through the volume around
        // −10. The parked car is kinematic too and does not stop it.
        for (int f = 0; f < 120; f++)
        {
            car.transform.position += new Vector3(-15f * GameHost.HeadlessFrame, 0, 0);
            host.Step(GameHost.HeadlessFrame);
        }
        Assert.Equal(new[] { "enter car", "exit car" }, rec.Log);
    }
}

public class MeshColliderTests
{
    [Fact]
    public void RampMeshFromTheDrawnMeshCarriesABallAndBadIndicesAreRefused()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        // A ramp rising 2 m over 10 m along +x, 4 m wide.
        var mesh = new Mesh("ramp")
        {
            vertices = new[] { new Vector3(0, 0, -2), new Vector3(0, 0, 2), new Vector3(10, 2, -2), new Vector3(10, 2, 2) },
            triangles = new[] { 0, 1, 2, 1, 3, 2 },
        };
        // The vertex order makes both triangles face upward. Their shared edge runs from (0, 0, 2)
        // to (10, 2, −2), and its midpoint lands at (105, 1, 0), right under the first ray.
        var ramp = new GameObject("ramp");
        ramp.transform.position = new Vector3(100, 0, 0);
        var col = ramp.AddComponent<MeshCollider>(c => c.sharedMesh = mesh);
        // Straight down the seam of the two triangles: it must hit, not slip through the shared edge.
        Assert.True(P.Raycast(new Vector3(105, 10, 0), -Vector3.UnitY, out var hit, 20f));
        // From underneath, the one-sided ramp lets the ray through.
        Assert.False(P.Raycast(new Vector3(105, -5, 0.5f), Vector3.UnitY, 20f));
        // Halfway along the 10 m ramp the height is half of 2 m. The slope's normal is (−2, 10, 0)
        // divided by √104, which gives (−0.196, 0.981, 0).
        Assert.Equal(1f, hit.point.Y, 3);
        Assert.Equal(new Vector3(-0.196f, 0.981f, 0), hit.normal, new ApproxVector(0.01f));
        var ball = Ball("ball", new Vector3(108, 3f, 0), 0.3f);
        // The scene has no floor, so a ball that left the ramp would fall below 0 during these 3
        // s; a height above 0 means that the ramp still carries it.
        Steps(host, 150);
        // It rolled down the slope and stayed on it.
        Assert.True(ball.position.X < 105f, $"ball at {ball.position}");
        Assert.True(ball.position.Y > 0f);
        // With a single vertex, the indices 1 and 2 point past the end, so the mesh has to be
        // rejected with an exception.
        Assert.Throws<ArgumentException>(() => col.SetMesh(new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
    }

    sealed class ApproxVector(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within eps count as equal, and equal values must share a hash code. A constant
        /// is the simple way to keep that rule for a distance-based comparison.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
