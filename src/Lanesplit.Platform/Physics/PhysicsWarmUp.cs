/*
 * Runs a short simulation in a private Jitter world so that contact and cast code has already been
 * compiled when play first needs it. Run builds a two-triangle ground and a box wall, sets boxes,
 * spheres and capsules against them, steps the world, then makes one ray cast and one sphere
 * sweep. The results are thrown away and the world is disposed; only the _done flag outlives the
 * call.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanesplit.Platform;

/// <summary>
/// The first contact between two new kinds of shape costs milliseconds of just-in-time compiling; a throwaway
/// world touches every pair the game uses once, so the first crash of a ride does not stutter.
/// </summary>
internal static class PhysicsWarmUp
{
    static int _done;

    public static void Run()
    {
        // Exchange sets the flag and returns its old value in one step, so of several threads only
        // one sees 0 and goes on. A run that throws is not tried again.
        if (Interlocked.Exchange(ref _done, 1) != 0) return;
        try
        {
            using var world = new World();
            var ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            var verts = new JVector[] { new(-20, 0, -20), new(20, 0, -20), new(-20, 0, 20), new(20, 0, 20) };
            var mesh = new TriangleMesh(verts, new[] { 0, 2, 1, 1, 2, 3 }, true);
            foreach (var tri in TriangleShape.CreateAllShapes(mesh)) ground.AddShape(tri, MassInertiaUpdateMode.Preserve);
            var wall = world.CreateRigidBody();
            wall.MotionType = MotionType.Static;
            wall.AddShape(new BoxShape(1f, 4f, 10f), MassInertiaUpdateMode.Preserve);
            wall.Position = new JVector(6, 2, 0);
            RigidBodyShape[] kinds = { new BoxShape(1f), new SphereShape(0.5f), new CapsuleShape(0.3f, 1f) };
            float x = -4f;
            foreach (var proto in kinds)
            {
                for (int k = 0; k < 2; k++)
                {
                    var b = world.CreateRigidBody();
                    RigidBodyShape shape = proto switch
                    {
                        BoxShape => new BoxShape(1f),
                        SphereShape => new SphereShape(0.5f),
                        _ => new CapsuleShape(0.3f, 1f),
                    };
                    b.AddShape(new TransformedShape(shape, JVector.Zero, JMatrix.Identity));
                    b.Position = new JVector(x, 0.6f + k * 1.1f, 0);
                    b.EnableCcd = k == 1;
                    // At 40 m/s, 20 steps of 0.02 s allow 16 m of travel, enough to reach the wall
                    // face at x = 5.5 from x = -4.
                    b.Velocity = new JVector(k == 1 ? 40f : 0f, 0, 0);
                }
                x += 2.5f;
            }
            for (int i = 0; i < 20; i++) world.Step(0.02f, false);
            world.DynamicTree.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, null, null, out _, out _, out _);
            var p = new JVector(0, 5, 0); var d = -JVector.UnitY;
            world.DynamicTree.SweepCastSphere(0.3f, p, d, 10f, null, null, out _, out _, out _, out _, out _);
        }
        catch (Exception e)
        {
            Log.Warn($"physics warm-up skipped: {e.Message}");
        }
    }
}
