/*
 * Checks how bodies move: blending between steps, fast impacts, forces, mass centre, wheels and
 * colliders that change parent. Each test builds its scene in a fresh headless host, advances it
 * by frames or by whole steps of 0.02 s, and compares the result with values worked out by hand.
 * Changes made through transforms or colliders are followed by at least one step before the
 * physics side is checked. The body pose and the drawn transform pose are read separately, because
 * they differ between steps.
 */
using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Tests.Physics.PhysicsFixture;

namespace Lanesplit.Tests.Physics;

public class MotionTests
{
    /// <summary>
    /// Measures, from inside FixedUpdate, how far the transform is from the body's own pose. Body
    /// has to be set in the AddComponent callback, before the first step runs, or FixedUpdate would
    /// dereference null.
    /// </summary>
    sealed class PoseProbe : Behaviour
    {
        public Rigidbody Body = null!;
        public float WorstGap;
        public int Steps;
        public override void FixedUpdate()
        {
            Steps++;
            WorstGap = MathF.Max(WorstGap, Vector3.Distance(transform.position, Body.position));
        }
    }

    [Fact]
    public void FixedUpdateSeesTheSimulatedPoseWhileFramesShowABlend()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var ball = Ball("ball", Vector3.Zero, 0.5f);
        ball.useGravity = false;
        ball.velocity = new Vector3(10, 0, 0);
        var probe = ball.gameObject.AddComponent<PoseProbe>(p => p.Body = ball);
        float worstStep = 0f, lastX = ball.transform.position.X;
        bool sawBlend = false;
        // 120 frames of 1/60 s make 2 s, about 100 steps at 50 Hz; the probe's count must exceed
        // 90. The first three frames are left out of the evenness check.
        for (int f = 0; f < 120; f++)
        {
            host.Step(GameHost.HeadlessFrame);
            float x = ball.transform.position.X;
            // 60 Hz frames over 50 Hz steps: the drawn pose advances evenly (10 m/s × 1/60 s), no stutter.
            if (f > 2) worstStep = MathF.Max(worstStep, MathF.Abs(x - lastX - 10f / 60f));
            // A drawn position that differs from the body's shows that the frame fell between two
            // steps and was blended.
            if (MathF.Abs(x - ball.position.X) > 1e-3f) sawBlend = true;
            lastX = x;
        }
        Assert.True(probe.Steps > 90);
        Assert.True(probe.WorstGap < 1e-4f, $"FixedUpdate saw a drawn pose {probe.WorstGap} away");
        Assert.True(sawBlend);
        Assert.True(worstStep < 0.01f, $"uneven frame step {worstStep}");
    }

    [Fact]
    public void FastBodyDoesNotPassThroughAThinWallOrACar()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(-30, 1, 0);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(0.1f, 4, 4));
        var car = Box("policeCar", new Vector3(-30, 1, 10), new Vector3(4.5f, 1.4f, 1.8f), 1500f, kinematic: true);
        // 80 m/s moves 1.6 m per step: far more than the wall is thick.
        var bike = Box("bike", new Vector3(0, 1, 0), new Vector3(2f, 0.8f, 0.4f), 200f);
        // The second bike runs 10 m to the side, so the wall and the car are tested in one run
        // without touching each other's lane.
        var bike2 = Box("bike2", new Vector3(0, 1, 10), new Vector3(2f, 0.8f, 0.4f), 200f);
        foreach (var b in new[] { bike, bike2 }) { b.useGravity = false; b.velocity = new Vector3(-80, 0, 0); }
        // 60 steps are 1.2 s, enough for 96 m at 80 m/s, so an unstopped bike would end far beyond
        // −30. With a half-length of 1, contact comes with the bike's centre near −28.95 at the
        // wall and −26.75 at the car.
        Steps(host, 60);
        Assert.True(bike.position.X > -30f, $"through the wall: {bike.position.X}");
        Assert.True(bike2.position.X > -30f, $"through the car: {bike2.position.X}");
        // The car is kinematic, so the 200 kg bike must not push it by even a centimetre.
        Assert.InRange(car.position.X, -30.01f, -29.99f);
    }

    [Fact]
    public void KinematicRotationCallTurnsADynamicBodyAndForcesActInTheirStep()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var body = Box("bike", new Vector3(0, 5, 0), Vector3.One, 100f);
        body.useGravity = false;
        Steps(host, 2);
        body.MoveRotation(GameMath.EulerRotation(0, 90f, 0));
        // This Y is a quaternion component, not an angle: it would be sin 45° ≈ 0.707 if the turn
        // had already been applied.
        Assert.Equal(0f, body.rotation.Y, 3);          // applied in the next step
        Steps(host, 1);
        Assert.Equal(90f, GameMath.EulerAngles(body.rotation).Y, 1);
        // The drawn pose blends toward it and arrives one step later.
        Steps(host, 2);
        Assert.Equal(90f, body.transform.eulerAngles.Y, 1);

        // Force over one step, impulse, velocity change and acceleration, all along x.
        body.AddForce(new Vector3(1000f, 0, 0));                                  // 1000 N × 0.02 s / 100 kg
        // No step runs between the call and this check, so the velocity has to include the force
        // at once.
        Assert.Equal(0.2f, body.velocity.X, 4);
        body.AddForce(new Vector3(100f, 0, 0), ForceMode.Impulse);                // +1
        body.AddForce(new Vector3(1f, 0, 0), ForceMode.VelocityChange);           // +1
        body.AddForce(new Vector3(50f, 0, 0), ForceMode.Acceleration);            // +1
        // The sum is 0.2 + 100/100 + 1 + 50 × 0.02 = 3.2. Impulse is divided by the mass,
        // VelocityChange is taken as it is, and Acceleration is multiplied by the step time.
        Assert.Equal(3.2f, body.velocity.X, 3);
        // Off-centre force: push and spin; the point velocity includes the spin.
        body.velocity = Vector3.Zero;
        body.AddForceAtPosition(new Vector3(0, 0, 500f), body.worldCenterOfMass + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        // The push is 500 / 100 = 5 m/s wherever it acts; the 0.5 m lever arm only adds spin about
        // the y axis.
        Assert.Equal(5f, body.velocity.Z, 3);
        Assert.True(body.angularVelocity.Length() > 0.1f);
        var w = body.angularVelocity;
        var p = body.worldCenterOfMass + new Vector3(0.5f, 0, 0);
        // The speed at a point is the centre's velocity plus ω × r, with r measured from the
        // centre of mass, not from the object's origin.
        Assert.Equal(5f + Vector3.Cross(w, new Vector3(0.5f, 0, 0)).Z, body.GetPointVelocity(p).Z, 3);
    }

    [Fact]
    public void MovingTheCentreOfMassKeepsTheObjectInPlaceAndChildCollidersMakeOneBody()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var g = new GameObject("bike");
        g.transform.position = new Vector3(0, 2, 0);
        // The body sits on the parent, which has no collider of its own; its shape comes wholly
        // from the child's box.
        var body = g.AddComponent<Rigidbody>(r => r.mass = 300f);
        var part = new GameObject("MainBody", g.transform);
        part.transform.localPosition = new Vector3(0, 0, 1f);
        part.AddComponent<BoxCollider>(c => c.size = new Vector3(0.5f, 0.5f, 0.5f));
        Steps(host, 1);
        // The colliders' centre until the game sets one.
        Assert.Equal(1f, body.centerOfMass.Z, 3);
        body.centerOfMass = new Vector3(0, -0.6f, 1f);
        // The position is the object's origin, so it must not shift with the mass centre. The
        // world mass centre does: 2 − 0.6 = 1.4.
        Assert.Equal(2f, body.position.Y, 3);
        Assert.Equal(1.4f, body.worldCenterOfMass.Y, 3);
        Assert.Equal(1f, body.worldCenterOfMass.Z, 3);
        Steps(host, 100);
        // Resting on the child's box: its bottom on the road.
        Assert.InRange(part.transform.position.Y, 0.22f, 0.28f);
        Assert.Same(body, part.GetComponent<BoxCollider>()!.attachedRigidbody);
        // A ray that hits the child's box has to report the parent's body, which is how a hit on a
        // part leads to the whole vehicle.
        Assert.True(Lanesplit.Platform.Physics.Raycast(new Vector3(0, 5, 1f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(body, hit.rigidbody);
        // Switched off, the collider leaves the body: the body falls through the road.
        part.GetComponent<BoxCollider>()!.enabled = false;
        // One second of free fall is about 4.9 m, well past the −1 checked below.
        Steps(host, 50);
        Assert.True(body.position.Y < -1f);
    }

    [Fact]
    public void WheelSteersRightForAPositiveAngleAndPosesTheWheel()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor(size: 500f);
        var g = new GameObject("car");
        g.transform.position = new Vector3(0, 0.8f, 0);
        g.AddComponent<BoxCollider>(c => c.size = new Vector3(1.8f, 0.6f, 4f));
        var body = g.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.centerOfMass = new Vector3(0, -0.3f, 0); });
        var wheels = new List<WheelCollider>();
        // The order matters: the front pair comes first, so Take(2) steers, Skip(2) drives and
        // wheels[0] is the front left.
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = new GameObject("wheel", g.transform);
            w.transform.localPosition = new Vector3(x, -0.3f, z);
            wheels.Add(w.AddComponent<WheelCollider>(c => { c.radius = 0.35f; c.suspensionDistance = 0.2f; c.mass = 20f; }));
        }
        Steps(host, 60);
        Assert.All(wheels, w => Assert.True(w.isGrounded));
        // At rest the four wheel loads add up to the body's weight, 1200 × 9.81 = 11772 N, within
        // 60 N.
        Assert.Equal(1200f * 9.81f, wheels.Sum(w => { w.GetGroundHit(out var h); return h.force; }), 60f);
        foreach (var w in wheels.Skip(2)) w.motorTorque = 800f;
        Steps(host, 100);
        foreach (var w in wheels.Take(2)) w.steerAngle = 15f;
        // The yaw reads from 0 to 360, so a left turn would show as a value just under 360; the
        // upper bound of 180 rules that out.
        Steps(host, 100);
        // Facing +z, a right turn heads toward +x.
        Assert.True(body.transform.eulerAngles.Y is > 10f and < 180f, $"yaw {body.transform.eulerAngles.Y}");
        wheels[0].GetWorldPose(out var pos, out var rot);
        // The wheel's centre is expected about 0.1 below its mounting point, half of the 0.2
        // suspension travel.
        Assert.Equal(body.transform.TransformPoint(new Vector3(-0.8f, -0.3f, 1.3f)).Y - 0.1f, pos.Y, 1);
        // The axle (the wheel's right, which the spin leaves alone) turns with the steering: 15° right.
        var axle = Vector3.Transform(Vector3.UnitX, rot);
        // Steering right swings the axle's right end backward, so its part along the body's
        // forward axis is −sin 15° ≈ −0.259.
        Assert.Equal(-MathF.Sin(15f * MathF.PI / 180f), Vector3.Dot(axle, Vector3.Transform(Vector3.UnitZ, body.rotation)), 2);
        // Switched off, a wheel reports nothing.
        wheels[0].enabled = false;
        Steps(host, 1);
        Assert.False(wheels[0].isGrounded);
        Assert.False(wheels[0].GetGroundHit(out _));
    }

    [Fact]
    public void PartsMovedOrReparentedByTheGameFollowInTheBody()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var car = Box("car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), 1000f, kinematic: true);
        var arm = new GameObject("arm", car.transform);
        arm.transform.localPosition = new Vector3(3, 0, 0);
        arm.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        Steps(host, 2);
        Assert.True(Lanesplit.Platform.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(car, hit.rigidbody);
        // The game swings the arm out to x = 6.
        arm.transform.localPosition = new Vector3(6, 0, 0);
        // One step carries the new local position into the body. After it the old place must be
        // empty, and the sphere's top is at 5 + 0.5 = 5.5.
        Steps(host, 1);
        Assert.False(Lanesplit.Platform.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20f));
        Assert.True(Lanesplit.Platform.Physics.Raycast(new Vector3(6, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(5.5f, hit.point.Y, 2);
        // A loose prop put under the car becomes part of it and moves with it.
        var prop = new GameObject("prop");
        prop.transform.position = new Vector3(-10, 5, 0);
        prop.AddComponent<BoxCollider>();
        Steps(host, 1);
        Assert.Null(prop.GetComponent<BoxCollider>()!.attachedRigidbody);
        // Passing true keeps the prop's world position, so it stays 10 m to the side of the car,
        // and the later move of 20 along z takes it to (−10, 5, 20).
        prop.transform.SetParent(car.transform, true);
        Steps(host, 1);
        Assert.Same(car, prop.GetComponent<BoxCollider>()!.attachedRigidbody);
        car.transform.position += new Vector3(0, 0, 20);
        Steps(host, 2);
        Assert.True(Lanesplit.Platform.Physics.Raycast(new Vector3(-10, 10, 20), -Vector3.UnitY, out hit, 20f));
        Assert.Same(car, hit.rigidbody);
    }
}
