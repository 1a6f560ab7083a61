/*
 * Tests rigid bodies in a running headless world: resting, impact, kinematic pushing, copying, and
 * switching off and on. Each test creates a host, empties the scene, builds bodies with the
 * PhysicsFixture helpers, advances with Steps or host frames, and then compares positions and
 * speeds with simple mechanics. A fixed step is 0.02 s, so 50 steps make one second. The bounds
 * leave room for contact softness and the error of stepping.
 */
using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Tests.Physics.PhysicsFixture;

namespace Lanesplit.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void BoxFallsAndRestsOnTheFloorWithoutSinking()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var box = Box("crate", new Vector3(0, 3, 0), Vector3.One, 50f);
        Steps(host, 150);
        // The centre of a 1 m box resting on the floor is at 0.5. The lower bound allows 3 cm of
        // sinking.
        Assert.InRange(box.position.Y, 0.47f, 0.52f);
        Assert.True(box.velocity.Length() < 0.05f);
        // The transform shows the simulated pose (up to the blend between two resting steps).
        Assert.InRange(box.transform.position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void HardContactReportsItsRelativeVelocityAndNormal()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var floor = Floor();
        var floorRec = floor.AddComponent<CallbackRecorder>();
        var ball = Ball("ball", new Vector3(0, 5.5f, 0), 0.5f, 2f);
        var rec = ball.gameObject.AddComponent<CallbackRecorder>();
        // Falling 5 m: v = sqrt(2 g h) ≈ 9.9 m/s at the impact.
        Steps(host, 80);
        // One entry after 80 steps means that lying on the floor is not reported as a new hit. The
        // impact comes after about 50 steps.
        Assert.Single(rec.Collisions);
        var c = rec.Collisions[0];
        Assert.Equal("road", c.gameObject.name);
        // The relative velocity is the other body's minus one's own, so the falling ball sees
        // about +9.9 and the floor's recorder about -9.9.
        Assert.InRange(c.relativeVelocity.Y, 9.0f, 10.5f);
        Assert.True(MathF.Abs(c.relativeVelocity.X) < 0.01f);
        Assert.NotEmpty(c.contacts);
        Assert.True(c.contacts[0].normal.Y > 0.9f, $"normal {c.contacts[0].normal}");
        Assert.Contains("hit ball", floorRec.Log);
        Assert.True(floorRec.Collisions[0].relativeVelocity.Y < -9f);
    }

    [Fact]
    public void KinematicMoverPushesADynamicBox()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var box = Box("crate", new Vector3(3, 0.5f, 0), Vector3.One, 20f);
        var mover = Box("pusher", new Vector3(0, 0.6f, 0), new Vector3(1, 1.2f, 3), 1f, kinematic: true);
        Steps(host, 10);
        // The two boxes start 2 m apart, face to face, so any movement here would not come from
        // the pusher.
        Assert.InRange(box.position.X, 2.99f, 3.01f);
        // Game code moves the kinematic body through its transform, as traffic does, at 4 m/s.
        for (int f = 0; f < 90; f++)
        {
            mover.transform.position += new Vector3(4f * GameHost.HeadlessFrame, 0, 0);
            host.Step(GameHost.HeadlessFrame);
        }
        // 90 frames of 1/60 s at 4 m/s make 6 m.
        Assert.InRange(mover.position.X, 5.9f, 6.1f);
        // Both boxes are half a metre deep on either side of their centres, so touching means 1 m
        // apart. The 0.9 allows a little overlap.
        Assert.True(box.position.X > mover.position.X + 0.9f, $"box {box.position.X} mover {mover.position.X}");
        // Pushed, not thrown: it stays just ahead of the mover.
        Assert.True(box.position.X < mover.position.X + 2.5f, $"box {box.position.X} mover {mover.position.X}");
    }

    [Fact]
    public void KinematicBodyWithAVelocityHoldsItsSpeed()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var car = Box("car", new Vector3(0, 1, 0), new Vector3(4, 1.4f, 2), 1000f, kinematic: true);
        car.useGravity = false;
        car.velocity = new Vector3(-20, 0, 0);
        Steps(host, 50);
        // 50 steps at -20 m/s make -20 m in one second.
        Assert.InRange(car.position.X, -20.05f, -19.95f);
        Assert.Equal(-20f, car.velocity.X, 3);
    }

    [Fact]
    public void TimeScaleZeroStopsTheWorld()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var ball = Ball("ball", new Vector3(0, 10, 0), 0.5f);
        Steps(host, 5);
        Time.timeScale = 0f;
        var y = ball.position.Y;
        host.RunFrames(30);
        // Exact equality is right here: with no step run, the stored pose cannot change even by
        // rounding.
        Assert.Equal(y, ball.position.Y);
        Time.timeScale = 1f;
        host.RunFrames(30);
        // The ball keeps its speed through the pause. Half a second more of falling from about 1
        // m/s covers roughly 1.7 m.
        Assert.True(ball.position.Y < y - 1f);
    }

    [Fact]
    public void CopiesGetTheirOwnBodyAndDestroyedObjectsLeaveTheWorld()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var template = Box("car", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        // The template is switched off before copying, so both copies start inactive and need
        // SetActive themselves.
        template.gameObject.SetActive(false);
        var a = GameObject.Instantiate(template.gameObject, new Vector3(0, 5, 0), Quaternion.Identity);
        var b = GameObject.Instantiate(template.gameObject, new Vector3(0, 8, 0), Quaternion.Identity);
        a.SetActive(true); b.SetActive(true);
        Steps(host, 200);
        var ra = a.GetComponent<Rigidbody>()!; var rb = b.GetComponent<Rigidbody>()!;
        // b lands on a, a on the floor; the inactive template takes no part.
        Assert.InRange(ra.position.Y, 0.45f, 0.55f);
        // Stacked 1 m boxes have their centres at 0.5 and 1.5.
        Assert.InRange(rb.position.Y, 1.4f, 1.6f);
        GameObject.Destroy(a);
        Steps(host, 100);
        // The upper box drops to the floor only if the destroyed one no longer holds it up.
        Assert.InRange(rb.position.Y, 0.45f, 0.55f);
        Assert.False(Lanesplit.Platform.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f) && hit.collider.gameObject == a);
    }
}

public class SpawnTests
{
    [Fact]
    public void CopyOfAKinematicCarPlacedOnABikeNudgesItWithoutThrowingIt()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var bike = Box("bike", new Vector3(2.5f, 0.5f, 0), new Vector3(0.5f, 1f, 2f), 200f);
        var template = Box("car", new Vector3(0, 0.8f, 0), new Vector3(1.8f, 1.4f, 4f), 1000f, kinematic: true);
        // Moves the template well away, so that only the copy can touch the bike.
        template.transform.position = new Vector3(-20, 0.8f, 0);
        Steps(host, 20);
        var at = bike.position;
        // Made 3 m short of its spawn point, which grazes the bike: the car lands there and only nudges the bike
        // out of its way.
        var copy = GameObject.Instantiate(template.gameObject, new Vector3(0.45f, 0.8f, 0), Quaternion.Identity);
        // At x = 3.45 the car spans 2.55 to 4.35 and the bike 2.25 to 2.75, an overlap of 0.2 m.
        // Taken as motion within one step, this 3 m jump would be 150 m/s, and the bike would be
        // thrown.
        copy.transform.position = new Vector3(3.45f, 0.8f, 0);
        float fastest = 0f;
        // Steps one at a time to catch the highest speed, which a single reading at the end could
        // miss.
        for (int i = 0; i < 10; i++) { Steps(host, 1); fastest = MathF.Max(fastest, bike.velocity.Length()); }
        Assert.Equal(3.45f, copy.GetComponent<Rigidbody>()!.position.X, 3);
        Assert.True(fastest < 5f, $"bike thrown at {fastest} m/s");
        Assert.True(bike.position.X < at.X, "nudged clear");
    }
}

/// <summary>Objects switched off and on again, as the traffic and scenery pools do all ride long.</summary>
public class PooledBodyTests
{
    /// <summary>
    /// Casts a ray 20 m straight down and gives the object it hits, or null when it hits nothing.
    /// Start it above whatever is being looked for.
    /// </summary>
    static bool HitsAt(Vector3 from, out GameObject? what)
    {
        bool hit = Lanesplit.Platform.Physics.Raycast(from, -Vector3.UnitY, out var h, 20f);
        what = hit ? h.collider.gameObject : null;
        return hit;
    }

    [Fact]
    public void A_switched_off_body_touches_nothing_and_comes_back_where_it_is_put()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var car = Box("car", new Vector3(0, 0.5f, 0), new Vector3(2f, 1f, 4f), 100f, kinematic: true);
        var ball = Ball("ball", new Vector3(0, 4f, 0), 0.3f);
        // The ball hangs above the car at height 4, so it must be off while the ray looks for the
        // car.
        ball.gameObject.SetActive(false);
        Steps(host, 5);
        Assert.True(HitsAt(new Vector3(0, 10, 0), out var first) && first == car.gameObject);

        car.gameObject.SetActive(false);
        Steps(host, 2);
        // Off: rays and bodies go through where it stood.
        Assert.True(HitsAt(new Vector3(0, 10, 0), out var under) && under!.name == "road");
        ball.gameObject.SetActive(true);
        Steps(host, 150);
        // Resting on the floor puts the centre at the radius, 0.3. On top of the car it would be
        // near 1.3.
        Assert.InRange(ball.position.Y, 0.25f, 0.35f);

        // On again somewhere else: it is solid there and only there, and moves as a kinematic body should.
        ball.gameObject.SetActive(false);
        // The move happens while the body is off. The two rays below check that it is solid at the
        // new place and gone from the old one.
        car.transform.position = new Vector3(20f, 0.5f, 0f);
        car.gameObject.SetActive(true);
        Steps(host, 2);
        Assert.True(HitsAt(new Vector3(20, 10, 0), out var back) && back == car.gameObject);
        Assert.True(HitsAt(new Vector3(0, 10, 0), out var old) && old!.name == "road");
        car.velocity = new Vector3(5f, 0f, 0f);
        Steps(host, 50);
        // One second at 5 m/s takes it from 20 to 25.
        Assert.InRange(car.position.X, 24.5f, 25.5f);
    }

    [Fact]
    public void A_dynamic_body_switched_on_again_starts_at_rest_and_falls_as_new()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var box = Box("crate", new Vector3(0, 6f, 0), Vector3.One, 10f);
        Steps(host, 30);
        // After 0.6 s of falling the speed is near -5.9 m/s, clearly different from rest.
        Assert.True(box.velocity.Y < -2f);
        box.gameObject.SetActive(false);
        box.transform.position = new Vector3(5f, 3f, 0f);
        box.gameObject.SetActive(true);
        Steps(host, 1);
        // One step of gravity adds only about -0.2 m/s, so anything beyond -0.5 would be speed
        // from before the switch.
        Assert.True(box.velocity.Y > -0.5f, $"it kept its old fall: {box.velocity}");
        Steps(host, 200);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
        Assert.InRange(box.position.X, 4.9f, 5.1f);
    }

    [Fact]
    public void A_collider_resized_while_off_takes_its_new_size_and_a_destroyed_one_leaves_the_world()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var wall = new GameObject("wall");
        var collider = wall.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        // Kinematic, so it stays in place although this scene has no floor.
        var crate = Box("crate", new Vector3(10f, 0.5f, 0), Vector3.One, 5f, kinematic: true);
        Steps(host, 2);
        int bodies = PhysicsWorld.Current.World.RigidBodies.Count;

        wall.SetActive(false);
        collider.size = new Vector3(10f, 1f, 1f);
        wall.SetActive(true);
        Steps(host, 2);
        // The old wall reached from -0.5 to 0.5 and the resized one from -5 to 5. A ray at x = 4
        // therefore hits only the new size.
        Assert.True(HitsAt(new Vector3(4f, 10, 0), out var wide) && wide == wall);

        // Switching off keeps the bodies for later; destroying takes them out for good.
        wall.SetActive(false);
        crate.gameObject.SetActive(false);
        Steps(host, 2);
        // The count is the same with both objects off, so switching back on can reuse their
        // bodies.
        Assert.Equal(bodies, PhysicsWorld.Current.World.RigidBodies.Count);
        GameObject.Destroy(wall);
        GameObject.Destroy(crate.gameObject);
        Steps(host, 2);
        Assert.Equal(bodies - 2, PhysicsWorld.Current.World.RigidBodies.Count);
    }

    [Fact]
    public void Switching_a_pooled_body_off_and_on_makes_no_garbage()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var car = Box("car", new Vector3(0, 0.5f, 0), new Vector3(2f, 1f, 4f), 100f, kinematic: true);
        var trigger = new GameObject("closePass", car.transform);
        trigger.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3f, 1f, 5f); });
        // Each switch is followed by a frame, so the world takes in both the off and the on state.
        // The trigger is a child of the car and goes through every cycle with it.
        void Cycle(int i)
        {
            car.gameObject.SetActive(false);
            host.Step(GameHost.HeadlessFrame);
            car.transform.position = new Vector3(i % 7, 0.5f, 0f);
            car.gameObject.SetActive(true);
            host.Step(GameHost.HeadlessFrame);
        }
        // The first 20 cycles let one-time allocations happen before counting starts. The counter
        // covers this thread alone, and 200 further cycles must add nothing.
        for (int i = 0; i < 20; i++) Cycle(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
