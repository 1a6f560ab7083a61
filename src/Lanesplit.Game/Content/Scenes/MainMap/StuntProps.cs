/*
 * Turns the tables of ramps, rings, trampolines and coin rows into scene objects. Build walks each
 * table and calls one helper per entry, then adds the volume below the city. Ramps, rings and
 * trampolines share a pattern: a visible object at street level, plus an invisible trigger box
 * from Volume that carries the gameplay component. Positions and yaws come straight from the
 * tables, so moving a ramp means moving the ring and coins lined up with it too.
 */
using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Content.Models;
using Lanesplit.Game.Content.Models.City;
using Lanesplit.Game.Content.Models.Scenery;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>
/// The city's stunt props on its streets: six kicker ramps with their report volumes, fire rings in the air and
/// on the ground, trampolines, rows of coins, and the safety volume under the city.
/// </summary>
public static class StuntProps
{
    /// <summary>A ramp: where its run-up starts, the way it is ridden (yaw), its length, height and width.</summary>
    public readonly record struct RampSpot(Vector3 Start, float Yaw, float Length, float Height, float Width);

    /// <summary>The six ramps, each mid-block in a lane. The first is straight ahead of the start.</summary>
    public static readonly RampSpot[] Ramps =
    {
        new(new Vector3(8f, 0f, 42f), 270f, 16f, 5f, 6f),
        new(new Vector3(-72f, 0f, -42f), 90f, 16f, 5f, 6f),
        new(new Vector3(122f, 0f, -8f), 0f, 16f, 5f, 6f),
        new(new Vector3(-118f, 0f, 88f), 180f, 16f, 5f, 6f),
        new(new Vector3(168f, 0f, 122f), 270f, 20f, 6.5f, 7f),
        new(new Vector3(-8f, 0f, -122f), 90f, 16f, 5f, 6f),
    };

    /// <summary>Fire rings: centre, facing yaw, ring radius. The first three hang in the flight path of ramps 1, 2 and 5.</summary>
    public static readonly (Vector3 Centre, float Yaw, float Radius)[] FireRings =
    {
        (new Vector3(-30f, 8.5f, 42f), 270f, 4f),
        (new Vector3(-34f, 8.5f, -42f), 90f, 4f),
        (new Vector3(130f, 11f, 122f), 270f, 4.5f),
        (new Vector3(-42f, 3.3f, 160f), 0f, 3f),
        (new Vector3(42f, 3.3f, -160f), 180f, 3f),
    };

    /// <summary>Trampoline pads in the middle of a street, each with the upward speed it gives the bike (m/s).</summary>
    public static readonly (Vector3 At, float Throw)[] Trampolines =
    {
        (new(40f, 0f, -80f), 24f), (new(-40f, 0f, 80f), 30f), (new(200f, 0f, 0f), 40f), (new(-200f, 0f, -80f), 24f), (new(0f, 0f, 200f), 90f),
    };

    /// <summary>Rows of coins: first coin, step between coins, count.</summary>
    public static readonly (Vector3 First, Vector3 Step, int Count)[] CoinRows =
    {
        new(new Vector3(70f, 1f, 42f), new Vector3(-6f, 0f, 0f), 6),
        new(new Vector3(-118f, 1f, -40f), new Vector3(0f, 0f, 6f), 8),
        new(new Vector3(80f, 1f, -118f), new Vector3(-6f, 0f, 0f), 8),
        new(new Vector3(122f, 1f, 60f), new Vector3(0f, 0f, 6f), 6),
        new(new Vector3(-200f, 1f, 60f), new Vector3(0f, 0f, 6f), 8),
    };

    /// <summary>
    /// Takes the bike's mass because the trampoline table holds speeds while triggerBounce is given
    /// an impulse: mass times speed. For a 200 kg bike the first pad's 24 m/s becomes 4800, and a
    /// heavier bike gets proportionally more, so the throw stays the same.
    /// </summary>
    public static void Build(float bikeMass)
    {
        var root = new GameObject("StuntProps");
        for (int i = 0; i < Ramps.Length; i++) Ramp(root.transform, i, Ramps[i]);
        for (int i = 0; i < FireRings.Length; i++) Ring(root.transform, i, FireRings[i].Centre, FireRings[i].Yaw, FireRings[i].Radius);
        for (int i = 0; i < Trampolines.Length; i++) Trampoline(root.transform, i, Trampolines[i].At, bikeMass * Trampolines[i].Throw);
        Coins(root.transform);
        SafetyVolume();
    }

    /// <summary>
    /// The first item keeps the bare name and later ones count from 2: "Fire_Ring", "Fire_Ring2",
    /// "Fire_Ring3". The visible objects are numbered differently, from 1, so the two schemes must
    /// not be mixed when looking things up by name.
    /// </summary>
    static string Numbered(string baseName, int i) => i == 0 ? baseName : baseName + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes a trigger box that reports contact without blocking the bike. Position and size are in
    /// the parent's frame, so the box turns with a rotated ramp or ring. The caller adds the
    /// component that reacts.
    /// </summary>
    static GameObject Volume(Transform parent, string name, Vector3 localPos, Vector3 size)
    {
        var v = new GameObject(name, parent) { layer = Layers.IgnoreRaycast };
        v.transform.localPosition = localPos;
        v.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = size; });
        return v;
    }

    /// <summary>
    /// The drawn mesh and the collision mesh are built separately from the same three measures, so
    /// a change of size has to reach both. The report volume begins at the lip: for a 16 m ramp 5 m
    /// high it covers 16 to 17.2 m along and 5 to 7.4 m up. A bike riding beside or under the
    /// ramp's end therefore misses it, while one leaving the top passes through.
    /// </summary>
    static void Ramp(Transform parent, int i, RampSpot r)
    {
        var go = new GameObject("Ramp" + (i + 1), parent) { tag = Tags.Road };
        go.transform.position = r.Start;
        go.transform.rotation = GameMath.EulerRotation(0f, r.Yaw, 0f);
        go.AddComponent<MeshRenderer>(m => { m.mesh = CityModels.Ramp(r.Length, r.Height, r.Width); m.sharedMaterial = Kit.Painted; });
        var solid = CityModels.RampSolid(r.Length, r.Height, r.Width);
        go.AddComponent<MeshCollider>(c => c.SetMesh(solid.vertices, solid.triangles));
        var report = Volume(go.transform, Numbered(trigger_ramp.BaseName, i), new Vector3(0f, r.Height + 1.2f, r.Length + 0.6f), new Vector3(r.Width, 2.4f, 1.2f));
        report.AddComponent<trigger_ramp>();
    }

    /// <summary>
    /// The stand is placed on the ground under the centre, and flames and trigger are raised by
    /// centre.Y as its children, so all three share one yaw. The first ring is at x = -30 and its
    /// ramp's lip at 8 - 16 = -8, which puts it 22 m into the flight.
    /// </summary>
    static void Ring(Transform parent, int i, Vector3 centre, float yaw, float radius)
    {
        var stand = new GameObject("FireRingStand" + (i + 1), parent);
        stand.transform.position = new Vector3(centre.X, 0f, centre.Z);
        stand.transform.rotation = GameMath.EulerRotation(0f, yaw, 0f);
        stand.AddComponent<MeshRenderer>(m => { m.mesh = CityModels.FireRingStand(radius, centre.Y + radius + 0.3f); m.sharedMaterial = Kit.Painted; });

        var ring = new GameObject("FireRingFlames" + (i + 1), stand.transform);
        ring.transform.localPosition = new Vector3(0f, centre.Y, 0f);
        ring.AddComponent<MeshRenderer>(m => { m.mesh = CityModels.FireRing(radius, 0.45f); m.sharedMaterial = Kit.GlowOf("FireRing", CityModels.Fire); });
        // The emitter takes the ring's radius, so its spread follows the ring's size. At 70 a
        // second living 0.7 s about 49 particles are alive, below the cap of 160.
        ring.AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 70f;
            p.maxParticles = 160;
            p.startLifetime = 0.7f;
            p.startSpeed = 1.4f;
            p.startSize = 0.55f;
            p.endSizeMultiplier = 0.2f;
            p.startColor = new Color(1f, 0.62f, 0.15f, 0.9f);
            p.endColor = new Color(0.9f, 0.2f, 0.05f, 0f);
            p.gravityModifier = -0.35f;
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = radius;
            p.simulationSpace = ParticleSpace.World;
        });
        // the volume fills the ring's opening
        var v = Volume(stand.transform, Numbered("Fire_Ring", i), new Vector3(0f, centre.Y, 0f), new Vector3(radius * 1.7f, radius * 1.7f, 1.5f));
        // The square trigger has sides of 1.7 radii, 6.8 m for a 4 m ring. Its sides lie inside
        // the circle, but its corners reach about 4.8 m from the centre, slightly past the flames.
        v.AddComponent<triggerFireRing>();
    }

    /// <summary>
    /// The impulse arrives already multiplied by the bike's mass. The trigger spans 0.1 to 1.5 m
    /// above the pad's base, so it is met just above the ground.
    /// </summary>
    static void Trampoline(Transform parent, int i, Vector3 at, float impulse)
    {
        var pad = new GameObject("TrampolinePad" + (i + 1), parent);
        pad.transform.position = at;
        pad.AddComponent<MeshRenderer>(m => { m.mesh = CityModels.Trampoline(3f); m.sharedMaterial = Kit.Painted; });
        var v = Volume(pad.transform, Numbered("Trampoline", i), new Vector3(0f, 0.8f, 0f), new Vector3(5f, 1.4f, 5f));
        v.AddComponent<triggerBounce>(b => b.bounceAmount = impulse);
    }

    /// <summary>
    /// Clones one template for each coin. The layer is set on the template before cloning so that
    /// every copy inherits it, while coinScript is added to the copies only, leaving the template
    /// without pickup behaviour.
    /// </summary>
    static void Coins(Transform parent)
    {
        var templates = new GameObject("CoinTemplates", parent);
        var template = RoadPieces.Obstacle("coinPrefab", templates.transform);
        template.layer = Layers.IgnoreRaycast;
        var coins = new GameObject("Coins", parent);
        int n = 0;
        foreach (var (first, step, count) in CoinRows)
            for (int k = 0; k < count; k++)
            {
                // Numbering runs on across the rows, so names stay unique. The first row steps
                // from x = 70 by -6 and ends with its sixth coin at x = 40. Activation comes last,
                // so a copy is on even if the template is off.
                var c = GameObject.Instantiate(template, coins.transform);
                c.name = "Coin" + (++n);
                c.transform.position = first + step * k;
                c.AddComponent<coinScript>();
                c.SetActive(true);
            }
    }

    /// <summary>Far under the streets: whatever falls out of the city lands here.</summary>
    static void SafetyVolume()
    {
        // The box covers heights -45 to -35 and 2000 m each way from the middle, far beyond the
        // streets, so a fall at the edge still meets it.
        var v = new GameObject("respawner") { layer = Layers.IgnoreRaycast };
        v.transform.position = new Vector3(0f, -40f, 0f);
        v.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(4000f, 10f, 4000f); });
        v.AddComponent<respawner>();
    }
}
