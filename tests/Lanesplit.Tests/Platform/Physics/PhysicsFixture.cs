using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Physics;

/// <summary>Small scenes for the physics tests: an empty scene, a floor, boxes and balls.</summary>
internal static class PhysicsFixture
{
    /// <summary>Loads an empty scene so objects made afterwards live in it.</summary>
    public static void EmptyScene(GameHost host)
    {
        SceneManager.Register("PhysicsTest", 40, _ => { });
        host.LoadScene("PhysicsTest");
        host.RunFrames(1);
    }

    public static GameObject Floor(float y = 0f, float size = 200f)
    {
        var g = new GameObject("road");
        g.transform.position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>(c => c.size = new Vector3(size, 1f, size));
        return g;
    }

    public static Rigidbody Box(string name, Vector3 pos, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var g = new GameObject(name);
        g.transform.position = pos;
        g.AddComponent<BoxCollider>(c => c.size = size);
        return g.AddComponent<Rigidbody>(r => { r.mass = mass; r.isKinematic = kinematic; });
    }

    public static Rigidbody Ball(string name, Vector3 pos, float radius, float mass = 1f)
    {
        var g = new GameObject(name);
        g.transform.position = pos;
        g.AddComponent<SphereCollider>(c => c.radius = radius);
        return g.AddComponent<Rigidbody>(r => r.mass = mass);
    }

    /// <summary>Runs whole physics steps (three frames of 1/60 s make 2.5 steps; this counts steps instead).</summary>
    public static void Steps(GameHost host, int steps)
    {
        long target = host.Engine.FixedStepCount + steps;
        while (host.Engine.FixedStepCount < target) host.Step(GameHost.HeadlessFrame);
    }
}

/// <summary>Counts the steps a trigger reports something inside it.</summary>
internal sealed class StayCounter : Behaviour
{
    public int Stays;
    public override void OnTriggerStay(Collider other) => Stays++;
}

/// <summary>Records the callbacks an object receives.</summary>
internal sealed class CallbackRecorder : Behaviour
{
    public readonly List<string> Log = new();
    public readonly List<Collision> Collisions = new();
    public override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.gameObject.name);
    public override void OnTriggerExit(Collider other) => Log.Add("exit " + other.gameObject.name);
    public override void OnCollisionEnter(Collision collision) { Log.Add("hit " + collision.gameObject.name); Collisions.Add(collision); }
    public override void OnCollisionExit(Collision collision) => Log.Add("unhit " + collision.gameObject.name);
}
