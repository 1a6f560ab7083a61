/*
 * Puts traffic vehicles together from child objects, meshes and behaviours, and fills a parent
 * with a pool of them. BuildPool chooses paints and calls Build, which takes its measurements from
 * VehicleShape and creates lamps, fire and audio source first, because MoveObject and
 * TrafficEngine are handed references to them. Shadow, Fire and Slot add their parts to each
 * vehicle, and Rider only to scooters. The vehicle is returned inactive with its lamps and fire
 * off. Glow, shadow and outfit materials are shared between vehicles, so a change to one shows on
 * all that use it.
 */
using System.Numerics;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Content.Models.Traffic;

/// <summary>
/// Builds traffic vehicles as object trees: the faceted body, headlights with a light cone, tail lights,
/// indicators, night marker lights, a fire effect for crashes, a blob shadow, two side slots for the
/// close-pass volumes, and the vehicle behaviour set up for its kind.
/// </summary>
public static class TrafficModels
{
    /// <summary>Car paints seen on the road.</summary>
    public static readonly Color[] Paints =
    {
        Kit.Hex("#f2f2ee"), Kit.Hex("#b9bcc2"), Kit.Hex("#2b2d31"), Kit.Hex("#b3221e"), Kit.Hex("#1f4e9c"),
        Kit.Hex("#2f5d3a"), Kit.Hex("#e0b420"), Kit.Hex("#d8661a"), Kit.Hex("#1f7f86"), Kit.Hex("#cdbf9c"),
        Kit.Hex("#6b1a2a"), Kit.Hex("#5b6670"), Kit.Hex("#8fb4d8"),
    };

    /// <summary>
    /// Used both as the colour of the glow meshes and as the colour of the shared glow materials.
    /// Kit.GlowOf caches by name, so the first colour given for a name stays.
    /// </summary>
    static readonly Color HeadGlow = Kit.Hex("#fff6d8"), TailGlow = Kit.Hex("#ff2a1a"), AmberGlow = Kit.Hex("#ffa020");
    /// <summary>
    /// Created on first use. ShadowMat is read only while Shadow holds its lock, which keeps two
    /// threads from creating it twice.
    /// </summary>
    static Material? _shadow;
    static Material ShadowMat => _shadow ??= BlobShadowMaterial("BlobShadow");

    /// <summary>A soft dark patch's material; the window leaves it out where the sun casts real shadows.</summary>
    public static Material BlobShadowMaterial(string name)
    {
        var m = new Material(name, Shader.Unlit) { color = new Color(0f, 0f, 0f, 0.45f), renderQueue = 3000 };
        m.EnableKeyword(Material.BlobShadowKeyword);
        return m;
    }

    /// <summary>A vehicle, switched off, ready for the pool.</summary>
    public static GameObject Build(VehicleKind kind, Color paint, Color second, string name, Transform? parent = null)
    {
        // The one source of measurements for everything below; the parts are placed around an
        // origin at ground level in the middle of the vehicle.
        var shape = VehicleShape.Of(kind);
        var root = new GameObject(name, parent) { tag = Tags.TrafficCar };
        // Switched off before components are added, so the vehicle is put together while inactive.
        root.SetActive(false);
        var body = Kit.Child(root, "Body", Vector3.Zero);
        Kit.Show(body, shape.BodyMesh(paint, second));
        Shadow(root, shape);

        // Half the length: the nose is at z = hl and the tail at z = -hl, so a 4 m vehicle reaches
        // from -2 to 2.
        float hl = shape.length / 2f;
        var front = Kit.Child(root, "FrontLights", Vector3.Zero);
        var frontGlow = new Kit();
        var rear = Kit.Child(root, "RearLights", Vector3.Zero);
        var rearGlow = new Kit();
        var left = Kit.Child(root, "IndicatorLeft", Vector3.Zero);
        var right = Kit.Child(root, "IndicatorRight", Vector3.Zero);
        var leftGlow = new Kit();
        var rightGlow = new Kit();
        float W = shape.width;
        // A scooter has one centred headlight and tail light at fixed positions, where other kinds
        // take mirrored pairs from their shape.
        if (kind == VehicleKind.Scooter)
        {
            frontGlow.Box(0f, 1.0f, 0.75f, 0.22f, 0.14f, 0.04f, HeadGlow);
            rearGlow.Box(0f, 0.88f, -0.96f, 0.32f, 0.14f, 0.04f, TailGlow);
            leftGlow.Box(-0.3f, 1.12f, 0.66f, 0.06f, 0.06f, 0.06f, AmberGlow);
            rightGlow.Box(0.3f, 1.12f, 0.66f, 0.06f, 0.06f, 0.06f, AmberGlow);
        }
        else
        {
            // The side s is -1 for left and 1 for right, and mirrors each x position.
            for (int s = -1; s <= 1; s += 2)
            {
                frontGlow.Box(s * shape.headX, shape.headY, hl + 0.05f, 0.36f, 0.15f, 0.04f, HeadGlow);
                rearGlow.Box(s * shape.tailX, shape.tailY, -hl - 0.05f, 0.34f, 0.16f, 0.04f, TailGlow);
                // Each side's amber boxes go into a mesh of their own, so left and right can blink
                // separately. There are three per side: front, rear and flank.
                var g = s < 0 ? leftGlow : rightGlow;
                g.Box(s * (W / 2f - 0.08f), shape.headY, hl + 0.045f, 0.12f, 0.1f, 0.04f, AmberGlow);
                g.Box(s * (W / 2f - 0.08f), shape.tailY - 0.15f, -hl - 0.045f, 0.12f, 0.1f, 0.04f, AmberGlow);
                // The flank lamp straddles no body panel: at W = 1.8 it covers x from 0.905 to
                // 0.935, just outside the side at 0.9.
                g.Box(s * (W / 2f + 0.02f), shape.headY + 0.1f, hl - 0.7f, 0.03f, 0.06f, 0.14f, AmberGlow);
            }
        }
        Kit.Show(front, frontGlow.Build("HeadlightGlow"), Kit.GlowOf("HeadlightGlow", HeadGlow));
        // A child of the front lights, so the beam goes on and off with them and needs no switch
        // of its own.
        var beam = Kit.Child(front, "Beam", new Vector3(0f, shape.headY, hl + 0.2f));
        beam.transform.localEulerAngles = new Vector3(9f, 0f, 0f);
        beam.AddComponent<Light>(l =>
        {
            l.type = LightType.Spot;
            l.color = HeadGlow;
            l.intensity = kind == VehicleKind.Scooter ? 1.4f : 2.2f;
            l.range = kind == VehicleKind.Scooter ? 18f : 28f;
            l.spotAngle = 55f;
        });
        Kit.Show(rear, rearGlow.Build("TailGlow"), Kit.GlowOf("TailGlow", TailGlow));
        Kit.Show(left, leftGlow.Build("IndicatorGlow"), Kit.GlowOf("IndicatorGlow", AmberGlow));
        Kit.Show(right, rightGlow.Build("IndicatorGlow"), Kit.GlowOf("IndicatorGlow", AmberGlow));
        // Start dark. The same four objects are passed to MoveObject below.
        front.SetActive(false); rear.SetActive(false); left.SetActive(false); right.SetActive(false);

        var marker = Kit.Child(root, "CarLights", Vector3.Zero);
        var markerGlow = new Kit();
        // Height of the roof markers for the tall kinds; -1 means none and selects the single
        // dashboard box instead.
        float top = kind switch { VehicleKind.Truck => 3.62f, VehicleKind.Firetruck => 3.05f, VehicleKind.Bus => 3.22f, VehicleKind.Van => 2.32f, _ => -1f };
        if (top > 0f)
            for (int i = -1; i <= 1; i++) markerGlow.Box(i * 0.5f, top, hl - 0.3f, 0.1f, 0.06f, 0.08f, AmberGlow);
        else markerGlow.Box(0f, shape.height * 0.7f, 0.6f, 0.3f, 0.02f, 0.2f, Kit.Hex("#6aa8ff")); // dashboard glow through the glass
        Kit.Show(marker, markerGlow.Build("MarkerGlow"), Kit.GlowOf("MarkerGlow", AmberGlow));
        marker.SetActive(false);
        // Marker lights are handed to a behaviour of their own, apart from the lamps that
        // MoveObject holds.
        root.AddComponent<trafficCarLights>(t => t.carLights = marker);

        var fire = Fire(root, shape);

        var source = root.AddComponent<AudioSource>();
        // The engine loop plays whenever the vehicle's sound is switched on near the player.
        source.loop = true;
        source.playOnAwake = true;
        // Starts disabled, so the looping sound waits until the source is enabled.
        source.enabled = false;
        source.spatialBlend = 1f;
        source.minDistance = 6f;
        source.volume = 0.6f;
        source.bus = AudioBus.Engine;
        source.dopplerLevel = 1f;

        // The upper bound is exclusive, hence the + 1: limits of 60 and 80 give 60 to 80
        // inclusive. The speed is drawn here, when the vehicle is built.
        int speed = GameRandom.Range(shape.trafficSpeedMin, shape.trafficSpeedMax + 1);
        // Filled in before it is added, so the component already has its references when it joins
        // the vehicle. The lamps, fire and source must therefore exist by this point.
        var move = new MoveObject
        {
            car = true,
            switchLine = true,
            vehicleLength = shape.length,
            trafficSpeed = speed,
            lightLeft = left,
            lightRight = right,
            frontLights = front,
            rearLights = rear,
            fireExplosions = fire,
            audioSource = source,
        };
        root.AddComponent(move);
        // Shares the audio source and the MoveObject created above, so it has to come after both.
        root.AddComponent<TrafficEngine>(t => { t.kind = kind; t.source = source; t.move = move; });

        // A kinematic body the vehicle drives itself; it becomes a free body when it crashes.
        root.AddComponent<Rigidbody>(r =>
        {
            r.isKinematic = true;
            r.useGravity = false;
            // Has no effect on motion while the body is kinematic, but counts once the body is
            // freed.
            r.mass = VehicleMass(kind);
            r.angularDrag = 0.5f;
        });
        float H = shape.height;
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, H / 2f, 0f); c.size = new Vector3(W, H, shape.length); });
        var volume = Kit.Child(root, "TrafficVolume", Vector3.Zero);
        // A trigger slightly inside the solid collider: a 2 x 1.5 x 4 vehicle gets 1.8 x 1.35 x
        // 3.8. It has no Rigidbody of its own, unlike the slots below.
        volume.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, H / 2f, 0f); c.size = new Vector3(W * 0.9f, H * 0.9f, shape.length * 0.95f); });

        // Slots for the close-pass volumes on either side: each its own kinematic trigger, so what passes
        // beside the vehicle is reported to the slot and not to the vehicle.
        float side = W / 2f + 1.2f;
        Slot(root, "ClosePassLeft", new Vector3(-side, 0.9f, 0f), shape.length);
        Slot(root, "ClosePassRight", new Vector3(side, 0.9f, 0f), shape.length);

        // Must follow the creation of the "Body" child, which Rider looks up by name.
        if (kind == VehicleKind.Scooter) Rider(root, paint);
        return root;
    }

    /// <summary>
    /// Kinds without an entry, such as Sedan and Hatchback, get 1400.
    /// </summary>
    static float VehicleMass(VehicleKind kind) => kind switch
    {
        VehicleKind.Scooter => 150f,
        VehicleKind.Van => 2200f,
        VehicleKind.Truck or VehicleKind.Firetruck => 9000f,
        VehicleKind.Bus => 12000f,
        VehicleKind.Suv => 1900f,
        _ => 1400f,
    };

    static void Slot(GameObject root, string name, Vector3 at, float length)
    {
        var slot = Kit.Child(root, name, at);
        slot.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        // Centred at height 0.9 and 1.8 tall, so the volume reaches from the ground to 1.8, along
        // the vehicle's full length.
        slot.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.2f, 1.8f, length); });
    }

    static void Shadow(GameObject root, VehicleShape shape)
    {
        // Lifted 0.02 off the ground so that the patch does not flicker against the road surface.
        var s = Kit.Child(root, "BlobShadow", new Vector3(0f, 0.02f, 0f));
        // One shadow mesh per kind, which holds only as long as width and length depend on nothing
        // but the kind.
        var key = $"shadow:{shape.kind}";
        lock (Shadows)
        {
            if (!Shadows.TryGetValue(key, out var mesh))
                Shadows[key] = mesh = MeshBuilder.SoftBlob(shape.width + 0.5f, shape.length + 0.6f, 0.45f);
            Kit.Show(s, mesh, ShadowMat);
        }
    }

    static readonly Dictionary<string, Mesh> Shadows = new();

    static GameObject Fire(GameObject root, VehicleShape shape)
    {
        // A quarter of the length ahead of the middle, halfway to the nose: z = 1 on a 4 m
        // vehicle.
        var fire = Kit.Child(root, "FireExplosions", new Vector3(0f, shape.height * 0.6f, shape.length * 0.25f));
        fire.AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 45f;
            p.startLifetime = 1.1f;
            p.startSpeed = 3f;
            p.startSize = 0.9f;
            p.endSizeMultiplier = 2.4f;
            p.startColor = Kit.Hex("#ffb030");
            p.endColor = new Color(0.15f, 0.15f, 0.15f, 0f);
            // Negative gravity makes the particles rise, while they grow to 2.4 times their size
            // and fade from orange to transparent grey.
            p.gravityModifier = -0.3f;
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.6f;
            // World space leaves particles where they were emitted, so a moving vehicle trails its
            // fire behind it.
            p.simulationSpace = ParticleSpace.World;
        });
        fire.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Kit.Hex("#ff8a30"); l.intensity = 3f; l.range = 10f; });
        fire.SetActive(false);
        return fire;
    }

    /// <summary>
    /// Rider addresses ten outfits by fixed index, so removing a colour would make it fail.
    /// </summary>
    static readonly Color[] Jackets =
    {
        Kit.Hex("#3a4a5c"), Kit.Hex("#a8322c"), Kit.Hex("#2d6a3e"), Kit.Hex("#d2a23a"), Kit.Hex("#1d1d22"),
        Kit.Hex("#7a4a9a"), Kit.Hex("#e07030"), Kit.Hex("#4aa0c8"), Kit.Hex("#e8e4dc"), Kit.Hex("#6a5038"),
    };

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below Jackets, or
    /// BuildOutfits would read a null array.
    /// </summary>
    static readonly Material[] Outfits = BuildOutfits();

    static Material[] BuildOutfits()
    {
        var list = new Material[Jackets.Length];
        for (int i = 0; i < list.Length; i++) list[i] = new Material(Jackets[i], $"RiderOutfit{i}");
        return list;
    }

    static readonly Material Trousers = new(Kit.Hex("#2a3550"), "RiderTrousers");

    /// <summary>
    /// Adds handlebar, rider and head, then the two behaviours that hold the alternative colours.
    /// Needs a root that already has a "Body" child.
    /// </summary>
    static void Rider(GameObject root, Color paint)
    {
        var handle = Kit.Child(root, "scooter_kierownica", Vector3.Zero);
        Kit.Show(handle, VehicleShape.ScooterHandlebar(paint));
        var rider = Kit.Child(root, "Rider", Vector3.Zero);
        var clothes = rider.AddComponent<MeshRenderer>();
        clothes.mesh = VehicleShape.RiderClothes();
        // The jacket comes first and the trousers second; the order has to match the parts of the
        // clothes mesh.
        clothes.sharedMaterials = new[] { Outfits[0], Trousers };
        var head = Kit.Child(root, "RiderHead", Vector3.Zero);
        // The head's colour is drawn at random and does not follow the scooter's paint.
        Kit.Show(head, VehicleShape.RiderHead(Paints[GameRandom.Range(0, Paints.Length)]));

        var shape = VehicleShape.Of(VehicleKind.Scooter);
        var body = root.transform.Find("Body")!.gameObject;
        var green = Kit.Hex("#3f9a4a");
        var blue = Kit.Hex("#2f62b8");
        root.AddComponent<color_scooter_traffic>(c =>
        {
            c.scooter_kierownica = handle;
            c.scooter_body = body;
            // Paint is baked into the vertex colours, so another colour needs another mesh. The
            // green and blue ones are prepared here for handlebar and body together, so both can
            // change as a pair.
            c.greenColor_kierownica = VehicleShape.ScooterHandlebar(green);
            c.greenColor_body = shape.BodyMesh(green);
            c.blueColor_kierownica = VehicleShape.ScooterHandlebar(blue);
            c.blueColor_body = shape.BodyMesh(blue);
        });
        root.AddComponent<skin_scooter_traffic>(s =>
        {
            // Outfits 1 to 9 are the alternatives; outfit 0 is the one already worn.
            s.renderer_char = clothes;
            s.skin1 = Outfits[1]; s.skin2 = Outfits[2]; s.skin3 = Outfits[3];
            s.skin4 = Outfits[4]; s.skin5 = Outfits[5]; s.skin6 = Outfits[6];
            s.skin7 = Outfits[7]; s.skin8 = Outfits[8]; s.skin9 = Outfits[9];
        });
    }

    /// <summary>The mix of the highway's pool: mostly cars, some vans and scooters, a few trucks and buses.</summary>
    public static readonly (VehicleKind Kind, int Count)[] PoolMix =
    {
        (VehicleKind.Sedan, 10), (VehicleKind.Hatchback, 8), (VehicleKind.Suv, 7), (VehicleKind.Van, 5),
        (VehicleKind.Scooter, 5), (VehicleKind.Truck, 3), (VehicleKind.Bus, 2),
    };

    /// <summary>Fills <paramref name="parent"/> with the pool, each vehicle in its own paint.</summary>
    public static void BuildPool(Transform parent)
    {
        // Counts across all kinds, while i starts again for each, so the next kind does not begin
        // with the same paints.
        int n = 0;
        foreach (var (kind, count) in PoolMix)
            for (int i = 0; i < count; i++, n++)
            {
                // Within a kind the index moves on by 8 each time. As 8 and the 13 paints share no
                // factor, no paint repeats before 13 vehicles, and the largest group has 10. The
                // first sedans get 0, 8 and 3.
                var paint = Paints[(n * 5 + i * 3) % Paints.Length];
                // The second colour varies only for trucks: the first one has n = 35, which gives
                // paint 6 and second colour 0. Buses use a fixed yellow, and other kinds repeat
                // their paint.
                var second = kind switch
                {
                    VehicleKind.Truck => Paints[(n + 4) % Paints.Length],
                    VehicleKind.Bus => Kit.Hex("#f0c020"),
                    _ => paint,
                };
                Build(kind, paint, second, $"{kind}_{i}", parent);
            }
    }
}
