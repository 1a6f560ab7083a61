/*
 * Assembles one scene group: two vehicles on the same loop of waypoints, a handful of roadside
 * figures, and effects that start switched off. Build makes each object first and hands the
 * references to policeChase last, so that component is what later works with the bus, the police
 * car, the fire and the figures. Driver lays out a vehicle and its own chain of nodes, which
 * CarPath drives along. The police car starts at corner 0 and the bus at corner 1, so the bus
 * leads by one side of the loop. Both get the same node speed.
 */
using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Content.Models;
using Lanesplit.Game.Content.Models.Traffic;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>
/// The staged chase: a bus and the police car behind it drive round the block at the south-west of the city,
/// with a radar officer and three onlookers by the road; ramming the police car ends the chase in flames.
/// </summary>
public static class StagedChase
{
    /// <summary>The loop round block (1, 1): its corners on the surrounding streets' outer lanes.</summary>
    public static readonly Vector3[] Loop =
    {
        new(-114f, 0f, -114f), new(-46f, 0f, -114f), new(-46f, 0f, -46f), new(-114f, 0f, -46f),
    };

    /// <summary>
    /// Metres per second, written into each node of both vehicles. Sharing one value holds the bus
    /// one side, 68 m or about 6 s, ahead of the police car; separate speeds would let one catch
    /// the other.
    /// </summary>
    public const float Speed = 11f;

    public static policeChase Build()
    {
        var root = new GameObject("policeChaseScene");
        // The bus's body renderer is discarded because only the police car's is passed on, as
        // rend, next to the wrecked material.
        var bus = Driver(root.transform, "ChaseBus", VehicleKind.Bus, Kit.Hex("#e8b81c"), Kit.Hex("#2b2b2b"), 1, out _);
        var police = Driver(root.transform, "ChasePolice", VehicleKind.Police, Kit.Hex("#f4f4f2"), Kit.Hex("#18306e"), 0, out var body);
        // A trigger separate from the car's solid box, parented to the car so that it travels with
        // it. Centred 1 m up and 2 m high, it reaches from the car's base to 2 m above.
        var ram = new GameObject("ChasePoliceRam", police.transform) { layer = Layers.IgnoreRaycast };
        ram.transform.localPosition = new Vector3(0f, 1f, 0f);
        ram.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.4f, 2f, 5.2f); });
        ram.AddComponent<policeChaseRam>();

        // The flames hang on the car but simulate in world space, so particles already emitted
        // stay behind while it moves. Negative gravity makes them rise. At 120 a second living 1.1
        // s about 132 are alive, well under the cap of 300.
        var fire = new GameObject("ChaseFire", police.transform);
        fire.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        fire.AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 120f; p.maxParticles = 300; p.startLifetime = 1.1f; p.startSpeed = 3f; p.startSize = 0.9f;
            p.endSizeMultiplier = 0.3f; p.startColor = new Color(1f, 0.55f, 0.1f, 0.95f); p.endColor = new Color(0.2f, 0.2f, 0.2f, 0f);
            p.gravityModifier = -0.5f; p.shape = ParticleShape.Sphere; p.shapeRadius = 1.2f; p.simulationSpace = ParticleSpace.World;
        });
        fire.SetActive(false);

        // These names are used again below to look the three figures up, so a rename has to be
        // made in both places or the people fields become null.
        Figure(root.transform, "people1", new Vector3(-40f, 0.12f, -60f));
        Figure(root.transform, "people2", new Vector3(-40f, 0.12f, -63f));
        Figure(root.transform, "people3", new Vector3(-39f, 0.12f, -66f));
        var radar = Figure(root.transform, "radarringOff", new Vector3(-120f, 0.12f, -80f));
        // A second group of four, 1.1 m apart from x = -48 to -44.7. It is switched off as a whole
        // through its parent, so one SetActive on peopleChase shows them all.
        var crowd = new GameObject("peopleChase", root.transform);
        for (int i = 0; i < 4; i++) Figure(crowd.transform, "Onlooker" + (i + 1), new Vector3(-48f + i * 1.1f, 0.12f, -108f));
        crowd.SetActive(false);

        var boom = root.AddComponent<AudioSource>(s => { s.clip = SoundBank.Crash; s.playOnAwake = false; s.spatialBlend = 1f; s.minDistance = 25f; });
        return root.AddComponent<policeChase>(c =>
        {
            c.rend = body;
            c.carBodyMatDestroyed = new Material("PoliceWrecked") { color = Kit.Hex("#2a2623") };
            c.fireExplosions = fire;
            c.audioSource = boom;
            c.policeCar = police.GetComponent<CarPath>();
            c.busCar = bus.GetComponent<CarPath>();
            c.peopleChase = crowd;
            c.radarringOff = radar;
            c.people1 = GameObject.Find("people1", true);
            c.people2 = GameObject.Find("people2", true);
            c.people3 = GameObject.Find("people3", true);
        });
    }

    /// <summary>A vehicle on the loop, starting at a corner; the bus one corner ahead of the police car.</summary>
    static GameObject Driver(Transform parent, string name, VehicleKind kind, Color paint, Color second, int startCorner, out MeshRenderer body)
    {
        var go = new GameObject(name, parent);
        // The nodes sit beside the vehicle under the shared parent, not under the vehicle, because
        // waypoints that moved with it could never be reached.
        var nodes = new GameObject(name + "Nodes", parent);
        var start = Loop[startCorner];
        go.transform.position = start + new Vector3(0f, 0.02f, 0f);
        // Faces the next corner; the remainder wraps corner 3 back to corner 0.
        go.transform.rotation = GameMath.LookRotation(Loop[(startCorner + 1) % Loop.Length] - start, Vector3.UnitY);
        var bodyObj = new GameObject("Body", go.transform);
        body = bodyObj.AddComponent<MeshRenderer>(r => { r.mesh = VehicleShape.Of(kind).BodyMesh(paint, second); r.sharedMaterial = Kit.Painted; });
        // Kinematic, so the path moves the vehicle and physics forces do not.
        go.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        var shape = VehicleShape.Of(kind);
        go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, shape.height / 2f, 0f); c.size = new Vector3(shape.width, shape.height, shape.length); });
        go.AddComponent<CarPath>(p => { p.NodeParent = nodes; p.Repeat = true; });
        // Links the nodes both ways in driving order, starting at the vehicle's own corner: the
        // bus, with startCorner 1, gets corners 1, 2, 3, 0. The first node has no BefNode and the
        // last no AftNode; the path's Repeat flag is set for going round again. Nodes have the
        // same 0.02 m lift as the vehicle, which keeps the drive level.
        NodeScript? prev = null;
        for (int k = 0; k < Loop.Length; k++)
        {
            var n = new GameObject("Node", nodes.transform);
            n.transform.position = Loop[(startCorner + k) % Loop.Length] + new Vector3(0f, 0.02f, 0f);
            var node = n.AddComponent<NodeScript>(s => { s.Speed = Speed; s.Car = go; s.BefNode = prev; });
            if (prev != null) prev.AftNode = node;
            prev = node;
        }
        return go;
    }

    /// <summary>
    /// Builds a standing figure from simple solids with no collider, so nothing bumps into it. The
    /// name also chooses the torso colour: one starting with "radar" differs from the rest.
    /// </summary>
    static GameObject Figure(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        var k = new Kit()
            .Column(new Vector3(-0.12f, 0f, 0f), 0.09f, 0.85f, Kit.Hex("#2d3440"))
            .Column(new Vector3(0.12f, 0f, 0f), 0.09f, 0.85f, Kit.Hex("#2d3440"))
            .Box(0f, 1.15f, 0f, 0.5f, 0.65f, 0.28f, name.StartsWith("radar") ? Kit.Hex("#2b4a8c") : Kit.Hex("#9a4a3a"))
            .Column(new Vector3(0f, 1.5f, 0f), 0.13f, 0.26f, Kit.Hex("#d9a27c"));
        go.AddComponent<MeshRenderer>(r => { r.mesh = k.Build("Figure"); r.sharedMaterial = Kit.Painted; });
        return go;
    }
}
