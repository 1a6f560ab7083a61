using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Tests.Physics.PhysicsFixture;

namespace Lanesplit.Tests.Physics;

public class WheelTests
{
    /// <summary>A two-wheel body shaped like the game's bike: wheels in the centre plane 1.4 apart.</summary>
    sealed class TwoWheeler
    {
        public Rigidbody Body = null!;
        public WheelCollider Front = null!, Rear = null!;
        public GameObject Visible = null!;

        public static TwoWheeler Make(float mass, float wheelMass, float yaw = 0f, Vector3? com = null, float height = 0.7f)
        {
            var b = new TwoWheeler();
            var g = new GameObject("bike") { tag = "bike" };
            g.transform.position = new Vector3(0, height, 0);
            g.transform.eulerAngles = new Vector3(0, yaw, 0);
            b.Visible = new GameObject("MainBody", g.transform);
            b.Visible.AddComponent<BoxCollider>(c => c.size = new Vector3(0.4f, 0.8f, 2f));
            b.Body = g.AddComponent<Rigidbody>(r => { r.mass = mass; r.angularDrag = 0.05f; });
            if (com.HasValue) b.Body.centerOfMass = com.Value;
            b.Front = Wheel(g, "wheelFront", 0.7f, wheelMass);
            b.Rear = Wheel(g, "wheelBack", -0.7f, wheelMass);
            return b;
        }

        static WheelCollider Wheel(GameObject bike, string name, float z, float wheelMass)
        {
            var w = new GameObject(name, bike.transform);
            w.transform.localPosition = new Vector3(0, -0.3f, z);
            return w.AddComponent<WheelCollider>(c =>
            {
                c.radius = 0.3f;
                c.mass = wheelMass;
                c.suspensionDistance = 0.2f;
                c.suspensionSpring = new JointSpring { spring = 35000, damper = 4000, targetPosition = 0.5f };
                var f = c.forwardFriction; f.asymptoteValue = 0.5f; f.extremumSlip = 0.4f; f.asymptoteSlip = 0.8f; f.stiffness = 1f; c.forwardFriction = f;
                var s = c.sidewaysFriction; s.asymptoteValue = 0.75f; s.extremumSlip = 0.2f; s.asymptoteSlip = 0.5f; s.stiffness = 1f; c.sidewaysFriction = s;
            });
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0.6875f)]     // half the extremum slip: 1.5·½ − ½·⅛
    [InlineData(0.4f, 0f, 1f)]          // the extremum
    [InlineData(0.6f, 0f, 0.75f)]       // halfway to the asymptote
    [InlineData(0.8f, 0f, 0.5f)]        // the asymptote
    [InlineData(3f, 0f, 0.5f)]          // flat beyond
    [InlineData(-0.4f, 0f, 1f)]         // the sign of the slip does not matter
    [InlineData(0.1f, 1f, 0.6875f)]     // sideways: half its extremum slip (0.2)
    [InlineData(0.2f, 1f, 1f)]
    [InlineData(0.35f, 1f, 0.875f)]
    [InlineData(0.5f, 1f, 0.75f)]
    [InlineData(9f, 1f, 0.75f)]
    public void FrictionCurveRisesToTheExtremumAndSettlesOnTheAsymptote(float slip, float sideways, float expected)
    {
        var curve = sideways > 0 ? WheelFrictionCurve.DefaultSideways : WheelFrictionCurve.DefaultForward;
        Assert.Equal(expected, curve.Evaluate(slip), 4);
    }

    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(1000f, 0f)]
    [InlineData(3000f, 0f)]
    [InlineData(1000f, 0.3f)]   // centre of mass toward the front: the front carries more, the height stays
    public void RestingHeightDoesNotDependOnTheLoad(float mass, float comZ)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var bike = TwoWheeler.Make(mass, 20f, com: new Vector3(0, -0.6f, comZ), height: 0.7f);
        bike.Body.constraints = RigidbodyConstraints.FreezeRotationZ;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            Steps(host, 1);
            if (i > 50) { minY = MathF.Min(minY, bike.Body.position.Y); maxY = MathF.Max(maxY, bike.Body.position.Y); }
        }
        // Rest point halfway along the 0.2 travel: ground + radius + 0.1 + the wheels' 0.3 below the body.
        Assert.InRange(bike.Body.position.Y, 0.698f, 0.702f);
        Assert.True(maxY - minY < 0.002f, $"still moving: {minY}..{maxY}");
        Assert.True(MathF.Abs(bike.Body.transform.eulerAngles.X is var p && p > 180 ? p - 360 : p) < 0.3f, "pitched");
        Assert.True(bike.Front.GetGroundHit(out var hf));
        Assert.True(bike.Rear.GetGroundHit(out var hr));
        Assert.Equal(mass * 9.81f, hf.force + hr.force, mass * 0.01f);
        if (comZ > 0) Assert.True(hf.force > hr.force * 1.5f);
        Assert.Equal("road", hf.collider.gameObject.name);
    }

    [Fact]
    public void BikeOnStiffSpringsSettlesWithoutBouncing()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        // Dropped from 5 cm above its rest height.
        var bike = TwoWheeler.Make(1000f, 1000f, com: new Vector3(0, -0.6f, 0), height: 0.75f);
        bike.Body.constraints = RigidbodyConstraints.FreezeRotationZ;
        float lowest = float.MaxValue; int crossings = 0; float last = 0;
        for (int i = 0; i < 100; i++)
        {
            Steps(host, 1);
            float y = bike.Body.position.Y;
            lowest = MathF.Min(lowest, y);
            float d = y - 0.7f;
            if (i > 0 && MathF.Sign(d) != MathF.Sign(last) && MathF.Abs(d) > 0.002f) crossings++;
            if (MathF.Abs(d) > 0.002f) last = d;
        }
        Assert.True(lowest > 0.68f, $"sank to {lowest}");
        Assert.True(crossings <= 2, $"{crossings} bounces");
        Assert.InRange(bike.Body.position.Y, 0.699f, 0.701f);
    }

    [Theory]
    [InlineData(20f, 400f)]
    [InlineData(1000f, 1200f)]   // the bike's own heavy wheels: their spin weighs as much as the body
    public void MotorTorqueAcceleratesAndBrakeTorqueStopsWithinDerivedBounds(float mw, float torque)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor(size: 2000f);
        const float m = 1000f, r = 0.3f;
        var bike = TwoWheeler.Make(m, mw, com: new Vector3(0, -0.6f, 0));
        bike.Body.constraints = RigidbodyConstraints.FreezeRotationZ;
        Steps(host, 25);
        bike.Rear.motorTorque = torque;
        Steps(host, 150);   // 3 s
        // Without wheel slip: the push T/r drives the body and spins both wheels (inertia ½·mw·r² each).
        float inertia = 0.5f * mw * r * r;
        float a = torque / r / (m + 2f * inertia / (r * r));
        float v = bike.Body.velocity.Z;
        Assert.InRange(v, a * 3f * 0.95f, a * 3f * 1.02f);
        Assert.True(MathF.Abs(bike.Body.velocity.X) < 0.01f);
        // The driven wheel rolls with the ground speed (a little slip), and rpm says so.
        Assert.InRange(bike.Rear.rpm, v / r * 60f / MathF.Tau, v / r * 60f / MathF.Tau * 1.35f);
        // Driving slip is negative and below the curve's extremum (the tyre grips).
        Assert.True(bike.Rear.GetGroundHit(out var hit) && hit.forwardSlip < 0f && hit.forwardSlip > -0.4f, $"slip {hit.forwardSlip}");

        // Full brakes: the tyres decelerate the body between their locked grip (0.5 g) and their best (1 g).
        bike.Rear.motorTorque = 0f;
        bike.Front.brakeTorque = bike.Rear.brakeTorque = 8000f;
        float v0 = bike.Body.velocity.Z;
        int steps = 0;
        while (bike.Body.velocity.Z > 0.01f && steps < 500) { Steps(host, 1); steps++; }
        float t = steps * 0.02f;
        // Slower than 1 g allows; no slower than a locked slide at 0.5 g once the brake has stopped the
        // wheel's spin against the tyre's best grip (load ≈ ½·m·g per wheel).
        float lockTime = v0 / r * inertia / (8000f - 1f * 0.5f * m * 9.81f * r);
        Assert.InRange(t, v0 / 9.81f, v0 / (0.5f * 9.81f) + lockTime + 0.1f);
        Assert.Equal(0f, bike.Rear.rpm, 3);
        // Stands still: no creep, no jitter.
        Steps(host, 50);
        var at = bike.Body.position;
        Steps(host, 50);
        Assert.True(Vector3.Distance(at, bike.Body.position) < 0.005f, $"crept {Vector3.Distance(at, bike.Body.position)}");
        Assert.True(bike.Body.velocity.Length() < 0.01f);
    }

    [Fact]
    public void RollLockHoldsTheBodyUprightWhileTheVisibleBodyLeans()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor(size: 2000f);
        var locked = TwoWheeler.Make(1000f, 20f, com: new Vector3(0, -0.6f, 0));
        locked.Body.constraints = RigidbodyConstraints.FreezeRotationZ;
        Steps(host, 25);
        locked.Rear.motorTorque = 600f;
        Steps(host, 200);
        locked.Rear.motorTorque = 0f;
        locked.Front.steerAngle = 8f;
        // The game leans the drawn body into the turn; the physical body keeps its roll at zero.
        locked.Visible.transform.localEulerAngles = new Vector3(0, 0, -25f);
        float yaw0 = locked.Body.transform.eulerAngles.Y;
        Steps(host, 100);
        float roll = locked.Body.transform.eulerAngles.Z;
        if (roll > 180) roll -= 360;
        Assert.True(MathF.Abs(roll) < 0.5f, $"rolled {roll}");
        float turned = GameMath.AngleDiff(yaw0, locked.Body.transform.eulerAngles.Y);
        Assert.True(turned > 10f, $"turned right by {turned}");
        Assert.Equal(-25f, locked.Visible.transform.localEulerAngles.Z is var z && z > 180 ? z - 360 : z, 2);

        // Without the lock the same body falls over.
        var free = TwoWheeler.Make(1000f, 20f, com: new Vector3(0, -0.2f, 0));
        free.Body.transform.position = new Vector3(50, 0.7f, 0);
        free.Body.transform.eulerAngles = new Vector3(0, 0, 2f);
        Steps(host, 150);
        float fr = free.Body.transform.eulerAngles.Z;
        Assert.True(fr > 30f && fr < 330f, $"free roll {fr}");
    }

    [Fact]
    public void HoldsAStraightLineAtTopSpeed()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var road = new GameObject("road");
        road.transform.position = new Vector3(-2500, -0.5f, 0);
        road.AddComponent<BoxCollider>(c => c.size = new Vector3(6000f, 1f, 20f));
        // Riding toward −x (yaw 270) with the game's heavy wheels.
        var bike = TwoWheeler.Make(1000f, 1000f, yaw: 270f, com: new Vector3(0, -0.6f, 0));
        bike.Body.constraints = RigidbodyConstraints.FreezeRotationZ;
        Steps(host, 25);
        int steps = 0;
        while (-bike.Body.velocity.X < 81f && steps < 5000)
        {
            // As the bike's engine does: no torque once the wheel turns faster than the engine wants.
            bike.Rear.motorTorque = bike.Rear.rpm < 3000f ? 9000f : 0f;
            Steps(host, 1);
            steps++;
        }
        Assert.True(-bike.Body.velocity.X >= 81f, $"only {-bike.Body.velocity.X} m/s");
        bike.Rear.motorTorque = 0f;
        float z0 = bike.Body.position.Z, yaw0 = bike.Body.transform.eulerAngles.Y;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            Steps(host, 1);
            minY = MathF.Min(minY, bike.Body.position.Y); maxY = MathF.Max(maxY, bike.Body.position.Y);
        }
        Assert.True(MathF.Abs(bike.Body.position.Z - z0) < 0.05f, $"drifted {bike.Body.position.Z - z0}");
        Assert.True(MathF.Abs(GameMath.AngleDiff(yaw0, bike.Body.transform.eulerAngles.Y)) < 0.2f);
        Assert.True(maxY - minY < 0.01f, $"bounced {minY}..{maxY}");
        Assert.True(-bike.Body.velocity.X > 75f);
        Assert.InRange(bike.Rear.rpm, 2300f, 2800f);
    }
}
