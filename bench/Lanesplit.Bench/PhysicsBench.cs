using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Platform;

namespace Lanesplit.Bench;

/// <summary>
/// One physics step of a highway ride: the bike on two wheel colliders, 60 traffic cars (each with its two
/// close-pass trigger volumes) and the road mesh. Cars either move as traffic does (kinematic, their transform
/// moved by the game every step) or are all crashed (dynamic).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    GameHost _host = null!;
    PhysicsWorld _world = null!;
    readonly List<Transform> _cars = new();
    readonly List<float> _speeds = new();
    Rigidbody _bike = null!;
    WheelCollider _rear = null!;

    [Params(false, true)]
    public bool DynamicCars;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "PhysicsBench" });
        SceneManager.Register("PhysicsBench", 0, _ => Build());
        _host.RunFrames(2);
        _world = PhysicsWorld.Current;
        // Warm up: first contacts of every shape pair, the bike up to speed.
        for (int i = 0; i < 300; i++) Step();
        if (!_rear.isGrounded || _bike.position.Y < 0.3f || -_bike.velocity.X < 5f)
            throw new InvalidOperationException($"the bench ride is not riding: y {_bike.position.Y}, v {_bike.velocity}");
    }

    void Build()
    {
        // A road strip of 4 km in 10 m sections, 16 m wide, as a triangle mesh.
        var road = new GameObject("road") { tag = "road" };
        int sections = 400;
        var verts = new Vector3[(sections + 1) * 2];
        var tris = new int[sections * 6];
        for (int i = 0; i <= sections; i++)
        {
            verts[i * 2] = new Vector3(-i * 10f + 100f, 0, -8f);
            verts[i * 2 + 1] = new Vector3(-i * 10f + 100f, 0, 8f);
        }
        for (int i = 0; i < sections; i++)
        {
            int a = i * 2;
            // Faces up (counter-clockwise seen from above).
            tris[i * 6] = a; tris[i * 6 + 1] = a + 2; tris[i * 6 + 2] = a + 1;
            tris[i * 6 + 3] = a + 1; tris[i * 6 + 4] = a + 2; tris[i * 6 + 5] = a + 3;
        }
        road.AddComponent<MeshCollider>().SetMesh(verts, tris);

        var bike = new GameObject("Motorbike1") { tag = "bike", layer = Layers.Bike };
        bike.transform.position = new Vector3(0, 0.7f, 0);
        bike.transform.eulerAngles = new Vector3(0, 270f, 0);
        bike.AddComponent<BoxCollider>(c => c.size = new Vector3(0.4f, 0.8f, 2f));
        _bike = bike.AddComponent<Rigidbody>(r => { r.mass = 1000f; r.centerOfMass = new Vector3(0, -0.6f, 0); r.constraints = RigidbodyConstraints.FreezeRotationZ; });
        Wheel(bike, 0.7f);
        _rear = Wheel(bike, -0.7f);

        for (int i = 0; i < 60; i++)
        {
            var car = new GameObject($"car{i}") { tag = "traffic_car", layer = Layers.Traffic };
            float lane = -6f + 4f * (i % 4);
            car.transform.position = new Vector3(-20f - i * 12f, 0.75f, lane);
            car.transform.eulerAngles = new Vector3(0, lane < 0 ? 90f : 270f, 0);
            car.AddComponent<BoxCollider>(c => c.size = new Vector3(1.8f, 1.45f, 4.5f));
            foreach (float side in new[] { -1.6f, 1.6f })
            {
                var t = new GameObject(side < 0 ? "ClosePassLeft" : "ClosePassRight", car.transform);
                t.transform.localPosition = new Vector3(side, 0, 0);
                t.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.4f, 1.4f, 4.5f); c.isTrigger = true; });
            }
            car.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.isKinematic = !DynamicCars; r.useGravity = DynamicCars; });
            _cars.Add(car.transform);
            _speeds.Add(lane < 0 ? 15f : 25f);
        }
    }

    static WheelCollider Wheel(GameObject bike, float z)
    {
        var w = new GameObject(z > 0 ? "wheelFront" : "wheelBack", bike.transform);
        w.transform.localPosition = new Vector3(0, -0.3f, z);
        return w.AddComponent<WheelCollider>(c =>
        {
            c.radius = 0.3f; c.mass = 1000f; c.suspensionDistance = 0.2f;
            c.suspensionSpring = new JointSpring { spring = 35000f, damper = 4000f, targetPosition = 0.5f };
        });
    }

    void Step()
    {
        const float dt = 0.02f;
        if (!DynamicCars)
            for (int i = 0; i < _cars.Count; i++)
            {
                var t = _cars[i];
                var p = t.position + t.forward * (_speeds[i] * dt);
                // Cars far behind the bike come back far ahead, as the spawner does.
                if (p.X > _bike.position.X + 45f) p.X -= 720f;
                t.position = p;
            }
        _rear.motorTorque = _rear.rpm < 1500f ? 3000f : 0f;
        // Keep the ride on the road section.
        if (_bike.position.X < -3500f) _bike.position += new Vector3(3500f, 0, 0);
        _world.StepOnce(dt);
    }

    [Benchmark]
    public void PhysicsStep() => Step();
}
