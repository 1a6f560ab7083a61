/*
 * Holds the dimensions of the traffic vehicles and builds their low-polygon meshes in code, from
 * side outlines, boxes and wheels. A caller takes a shape from Of and asks it for BodyMesh, which
 * builds through BuildBody on the first request and returns the stored mesh afterwards. Scooters
 * branch off to ScooterBody, and their handlebar, rider clothes and rider head come from separate
 * static methods. These meshes share one locked dictionary, so equal requests get the same Mesh
 * object, and changing it changes it for every holder. The parts are placed in vehicle
 * coordinates: x across, y up from the road, z forward.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models.Traffic;

/// <summary>The kinds of vehicle on the highway.</summary>
public enum VehicleKind { Sedan, Hatchback, Suv, Van, Truck, Bus, Scooter, Police, Firetruck }

/// <summary>
/// Size and lamp positions of one kind of vehicle (metres, origin on the road under the middle, facing +z),
/// and the faceted body drawn for it. Proportions follow real cars: a sedan is 4.5 × 1.8 × 1.45 m.
/// </summary>
public sealed class VehicleShape
{
    public VehicleKind kind;
    /// <summary>
    /// In this class height is read only for the truck's cargo box; the other roofs are literal
    /// heights in BuildBody, so a new height here must be matched there by hand.
    /// </summary>
    public float length, width, height, wheelRadius;
    /// <summary>
    /// The z of each axle, positive ahead of the middle. BuildBody puts one wheel on each side for
    /// every entry, so three entries give six wheels.
    /// </summary>
    public float[] axles = Array.Empty<float>();
    /// <summary>
    /// The X values are distances from the centre line and are mirrored to both sides, so 0.6 puts
    /// lamps at x = -0.6 and x = 0.6.
    /// </summary>
    public float headY, tailY, headX, tailX;
    public int trafficSpeedMin, trafficSpeedMax;

    static readonly Color Tyre = Kit.Hex("#1c1c1f"), Hub = Kit.Hex("#9a9ca3"), Trim = Kit.Hex("#2a2b30");
    static readonly Color GlassC = Kit.Hex("#1d2a3a"), Lens = Kit.Hex("#d8dde4"), TailOff = Kit.Hex("#5a1010"), Amber = Kit.Hex("#8a5a10");
    static readonly Color Plate = Kit.Hex("#e8e8e0");

    /// <summary>
    /// Returns a new, mutable object on each call. The body cache is keyed by kind and colours, not
    /// by these sizes, so editing a returned shape has no effect on a body already cached for that
    /// kind and colour pair. Scooter has no arm of its own: it takes the last one, as would an
    /// undefined enum value.
    /// </summary>
    public static VehicleShape Of(VehicleKind k) => k switch
    {
        VehicleKind.Sedan => new() { kind = k, length = 4.5f, width = 1.8f, height = 1.45f, wheelRadius = 0.32f, axles = new[] { 1.35f, -1.35f }, headY = 0.68f, tailY = 0.8f, headX = 0.6f, tailX = 0.65f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
        VehicleKind.Police => new() { kind = k, length = 4.7f, width = 1.85f, height = 1.5f, wheelRadius = 0.33f, axles = new[] { 1.42f, -1.42f }, headY = 0.68f, tailY = 0.8f, headX = 0.62f, tailX = 0.66f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
        VehicleKind.Hatchback => new() { kind = k, length = 4.0f, width = 1.75f, height = 1.5f, wheelRadius = 0.31f, axles = new[] { 1.25f, -1.3f }, headY = 0.7f, tailY = 0.9f, headX = 0.58f, tailX = 0.7f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
        VehicleKind.Suv => new() { kind = k, length = 4.7f, width = 1.9f, height = 1.75f, wheelRadius = 0.38f, axles = new[] { 1.45f, -1.45f }, headY = 0.9f, tailY = 1.0f, headX = 0.65f, tailX = 0.72f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
        VehicleKind.Van => new() { kind = k, length = 5.2f, width = 2.0f, height = 2.3f, wheelRadius = 0.36f, axles = new[] { 1.8f, -1.7f }, headY = 0.85f, tailY = 0.95f, headX = 0.7f, tailX = 0.85f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
        VehicleKind.Truck => new() { kind = k, length = 8.5f, width = 2.5f, height = 3.6f, wheelRadius = 0.5f, axles = new[] { 3.2f, -1.9f, -3.2f }, headY = 0.95f, tailY = 0.9f, headX = 0.95f, tailX = 1.05f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
        VehicleKind.Firetruck => new() { kind = k, length = 9f, width = 2.5f, height = 3.2f, wheelRadius = 0.5f, axles = new[] { 3.2f, -2f, -3.3f }, headY = 0.95f, tailY = 0.9f, headX = 0.95f, tailX = 1.05f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
        VehicleKind.Bus => new() { kind = k, length = 12f, width = 2.5f, height = 3.2f, wheelRadius = 0.5f, axles = new[] { 4.1f, -3.6f }, headY = 0.8f, tailY = 1.0f, headX = 0.9f, tailX = 1.0f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
        _ => new() { kind = k, length = 1.8f, width = 0.7f, height = 1.2f, wheelRadius = 0.25f, axles = new[] { 0.62f, -0.6f }, headY = 0.85f, tailY = 0.7f, headX = 0f, tailX = 0f, trafficSpeedMin = 50, trafficSpeedMax = 50 },
    };

    /// <summary>
    /// A point of a side outline: distance forward first, then height. The outlines in this class
    /// run counter-clockwise when seen with forward to the right.
    /// </summary>
    static Vector2 V(float f, float y) => new(f, y);

    /// <summary>The body in one paint colour (cached per kind and colour).</summary>
    public Mesh BodyMesh(Color paint, Color? second = null)
    {
        // A missing second colour stays blank in the key, so BodyMesh(p) and BodyMesh(p, p) are
        // stored as two entries with the same geometry. Kinds that ignore the second colour also
        // get one entry per value passed.
        string key = $"{kind}:{paint}:{second}";
        // The lock is held through the build, so two threads asking for the same body cannot both
        // build it; requests for other meshes wait meanwhile.
        lock (BodyCache)
        {
            if (BodyCache.TryGetValue(key, out var cached)) return cached;
            var m = BuildBody(paint, second ?? paint);
            BodyCache[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Shared by bodies and scooter parts. The prefixes "handle:" and "head:" and the plain key
    /// "rider" keep those apart from body keys, which start with a kind name. Nothing here removes
    /// entries, so each new colour adds a mesh that stays.
    /// </summary>
    static readonly Dictionary<string, Mesh> BodyCache = new();

    /// <summary>
    /// Draws the parts peculiar to the kind in the switch, then adds the common fittings below it.
    /// Only Police, Truck and Bus use the second colour.
    /// </summary>
    Mesh BuildBody(Color paint, Color second)
    {
        var k = new Kit();
        float L = length, W = width, hl = L / 2f;
        switch (kind)
        {
            case VehicleKind.Sedan:
            case VehicleKind.Police:
                k.Profile(new[] { V(-hl, 0.28f), V(hl, 0.28f), V(hl + 0.02f, 0.55f), V(hl - 0.05f, 0.78f), V(1.1f, 0.92f), V(-1.5f, 0.96f), V(-hl + 0.05f, 0.93f), V(-hl - 0.03f, 0.6f) }, W, paint);
                // The glass is narrower than the body and its lower edge dips slightly below the
                // body's top line (0.90 against about 0.92 at the front), which leaves no gap
                // between them. The roof panel overlaps the glass top in the same way, starting at
                // 1.39 under a glass top of 1.4.
                k.Profile(new[] { V(1.02f, 0.9f), V(0.2f, 1.4f), V(-1.1f, 1.4f), V(-1.78f, 0.94f) }, W - 0.16f, GlassC);
                k.Box(0f, 1.42f, -0.45f, W - 0.22f, 0.06f, 1.3f, kind == VehicleKind.Police ? second : paint);
                if (kind == VehicleKind.Police)
                {
                    // Doors in the second colour, a light bar on the roof.
                    k.Box(W / 2f + 0.005f, 0.62f, -0.2f, 0.02f, 0.5f, 2.2f, second);
                    k.Box(-W / 2f - 0.005f, 0.62f, -0.2f, 0.02f, 0.5f, 2.2f, second);
                    k.Box(0f, 1.5f, -0.4f, 1.2f, 0.1f, 0.3f, Trim);
                }
                break;
            case VehicleKind.Hatchback:
                k.Profile(new[] { V(-hl, 0.28f), V(hl, 0.28f), V(hl + 0.02f, 0.55f), V(hl - 0.05f, 0.78f), V(0.95f, 0.92f), V(-hl + 0.05f, 0.98f), V(-hl - 0.02f, 0.6f) }, W, paint);
                k.Profile(new[] { V(0.86f, 0.9f), V(0.05f, 1.44f), V(-1.78f, 1.44f), V(-1.96f, 0.97f) }, W - 0.14f, GlassC);
                k.Box(0f, 1.46f, -0.85f, W - 0.2f, 0.06f, 1.75f, paint);
                break;
            case VehicleKind.Suv:
                k.Profile(new[] { V(-hl, 0.4f), V(hl, 0.4f), V(hl + 0.02f, 0.72f), V(hl - 0.06f, 1.0f), V(1.2f, 1.1f), V(-hl + 0.06f, 1.13f), V(-hl - 0.02f, 0.72f) }, W, paint);
                k.Profile(new[] { V(1.1f, 1.08f), V(0.45f, 1.68f), V(-2.15f, 1.68f), V(-2.3f, 1.11f) }, W - 0.12f, GlassC);
                k.Box(0f, 1.71f, -0.85f, W - 0.16f, 0.07f, 2.5f, paint);
                k.Box(0f, 1.78f, -0.85f, W - 0.5f, 0.05f, 1.8f, Trim); // roof rails
                k.Box(0f, 0.42f, 0f, W + 0.04f, 0.2f, L - 1.2f, Trim);  // cladding
                break;
            case VehicleKind.Van:
                k.Profile(new[] { V(-hl, 0.36f), V(hl, 0.36f), V(hl + 0.02f, 0.75f), V(hl - 0.15f, 1.1f), V(1.78f, 1.2f), V(1.05f, 2.2f), V(0.9f, 2.3f), V(-hl, 2.3f) }, W, paint);
                Band(k, V(1.76f, 1.24f), V(1.07f, 2.16f), W - 0.24f);
                k.Box(W / 2f + 0.005f, 1.62f, 0.45f, 0.02f, 0.55f, 0.9f, GlassC);
                k.Box(-W / 2f - 0.005f, 1.62f, 0.45f, 0.02f, 0.55f, 0.9f, GlassC);
                k.Box(W / 2f + 0.005f, 0.9f, -0.6f, 0.02f, 0.08f, 3.6f, Trim);
                k.Box(-W / 2f - 0.005f, 0.9f, -0.6f, 0.02f, 0.08f, 3.6f, Trim);
                break;
            case VehicleKind.Truck:
            case VehicleKind.Firetruck:
                {
                    // The cab takes the front 1.75 m. For the truck, hl is 4.25, so the cab's back
                    // is at z = 2.5.
                    float cabBack = hl - 1.75f;
                    k.Profile(new[] { V(cabBack, 0.55f), V(hl, 0.55f), V(hl, 1.45f), V(hl - 0.12f, 2.9f), V(cabBack, 3.0f) }, W, paint);
                    Band(k, V(hl + 0.0f, 1.7f), V(hl - 0.1f, 2.75f), W - 0.3f);
                    k.Box(W / 2f + 0.005f, 2.25f, hl - 0.8f, 0.02f, 0.6f, 0.8f, GlassC);
                    k.Box(-W / 2f - 0.005f, 2.25f, hl - 0.8f, 0.02f, 0.6f, 0.8f, GlassC);
                    k.Box(0f, 0.55f, -0.4f, W - 0.5f, 0.3f, L - 0.4f, Trim); // chassis
                    // The load runs from the tail to 0.15 short of the cab. For the truck, boxLen
                    // is 2.5 + 4.25 - 0.15 = 6.6 and boxMid is -0.95, so it spans z = -4.25 to
                    // 2.35.
                    float boxLen = cabBack + hl - 0.15f, boxMid = (-hl + cabBack - 0.15f) / 2f;
                    if (kind == VehicleKind.Truck)
                        k.Box(0f, 0.95f + (height - 0.95f) / 2f, boxMid, W, height - 0.95f, boxLen, second);
                    else
                    {
                        // The body spans y = 0.75 to 2.55, fixed numbers that the stripes and the
                        // ladder are placed against.
                        k.Box(0f, 0.75f + 0.9f, boxMid, W, 1.8f, boxLen, paint);
                        for (int i = 0; i < 3; i++) k.Box(W / 2f + 0.005f, 1.2f + i * 0.45f, boxMid, 0.02f, 0.08f, boxLen - 0.4f, Kit.Hex("#d8d8d8"));
                        k.Box(0f, 2.75f, boxMid + 0.3f, 0.9f, 0.15f, boxLen - 0.6f, Kit.Hex("#c0c0c4")); // ladder
                        // Eight rungs at a fixed 0.65 spacing, from z = -3.7 to 0.85 on the 9 m
                        // engine. Their undersides are at 2.82, just inside the ladder's top at
                        // 2.825, so they rest on it. The count does not follow the length.
                        for (int i = 0; i < 8; i++) k.Box(0f, 2.84f, boxMid - boxLen / 2f + 0.8f + i * 0.65f, 0.9f, 0.04f, 0.06f, Kit.Hex("#8a8a90"));
                    }
                    break;
                }
            case VehicleKind.Bus:
                k.Profile(new[] { V(-hl, 0.4f), V(hl, 0.4f), V(hl + 0.03f, 2.9f), V(hl - 0.15f, 3.2f), V(-hl + 0.1f, 3.2f), V(-hl, 2.95f) }, W, paint);
                k.Box(W / 2f + 0.005f, 2.05f, -0.2f, 0.02f, 1.05f, L - 1.2f, GlassC);
                k.Box(-W / 2f - 0.005f, 2.05f, -0.2f, 0.02f, 1.05f, L - 1.2f, GlassC);
                k.Box(0f, 1.95f, hl + 0.035f, W - 0.2f, 1.6f, 0.03f, GlassC);
                k.Box(0f, 2.25f, -hl - 0.01f, W - 0.5f, 0.8f, 0.03f, GlassC);
                k.Box(W / 2f + 0.006f, 0.95f, 0f, 0.02f, 0.18f, L - 0.6f, second);   // livery stripe
                k.Box(-W / 2f - 0.006f, 0.95f, 0f, 0.02f, 0.18f, L - 0.6f, second);
                k.Box(0f, 3.3f, -2.5f, 1.6f, 0.2f, 2.2f, Trim);                     // roof unit
                break;
            default:
                // Leaves before the shared fittings, which would give the scooter paired wheels,
                // bumpers and mirrors.
                return ScooterBody(paint);
        }

        // Bumpers, lamps, plates, mirrors and wheels shared by every four-wheeler.
        float bumperY = kind is VehicleKind.Truck or VehicleKind.Bus or VehicleKind.Firetruck ? 0.55f : kind == VehicleKind.Suv ? 0.5f : 0.38f;
        k.Box(0f, bumperY, hl + 0.04f, W + 0.02f, 0.16f, 0.1f, Trim);
        k.Box(0f, bumperY, -hl - 0.04f, W + 0.02f, 0.16f, 0.1f, Trim);
        k.Box(0f, bumperY + 0.2f, -hl - 0.03f, 0.52f, 0.12f, 0.02f, Plate);
        // The front plate sits against the bumper's front face at hl + 0.09, while the rear one is
        // raised 0.2 to clear the bumper.
        k.Box(0f, bumperY, hl + 0.1f, 0.52f, 0.11f, 0.02f, Plate);
        // One pass for each side: s is -1, then 1, and multiplies every x offset.
        for (int s = -1; s <= 1; s += 2)
        {
            k.Box(s * headX, headY, hl + 0.02f, 0.34f, 0.13f, 0.05f, Lens);
            k.Box(s * tailX, tailY, -hl - 0.02f, 0.32f, 0.14f, 0.05f, TailOff);
            k.Box(s * (W / 2f - 0.08f), headY, hl + 0.015f, 0.1f, 0.08f, 0.05f, Amber);
            k.Box(s * (W / 2f - 0.08f), tailY - 0.15f, -hl - 0.015f, 0.1f, 0.08f, 0.05f, Amber);
            float mirrorZ = kind switch { VehicleKind.Truck or VehicleKind.Firetruck => hl - 0.3f, VehicleKind.Bus => hl - 0.2f, VehicleKind.Van => 1.55f, _ => 0.95f };
            float mirrorY = kind switch { VehicleKind.Truck or VehicleKind.Bus or VehicleKind.Firetruck => 2.2f, VehicleKind.Van => 1.3f, VehicleKind.Suv => 1.15f, _ => 1.0f };
            k.Box(s * (W / 2f + 0.1f), mirrorY, mirrorZ, 0.16f, 0.12f, 0.08f, paint);
            foreach (var a in axles)
            {
                // The centre is one radius above the ground, so the tyre just touches y = 0.
                k.Wheel(new Vector3(s * (W / 2f - 0.1f), wheelRadius, a), wheelRadius, 0.24f, Tyre, Hub);
                // Scales with the wheel: a sedan's 0.32 radius gives an arch 0.736 long over a
                // tyre 0.64 across.
                k.Box(s * (W / 2f - 0.1f), wheelRadius * 2f + 0.02f, a, 0.28f, 0.05f, wheelRadius * 2.3f, Trim); // arch
            }
        }
        return k.Build(kind.ToString());
    }

    /// <summary>A thin sloping strip standing just proud of the body (windscreens).</summary>
    static void Band(Kit k, Vector2 a, Vector2 b, float width)
    {
        // The points must differ, or normalising a zero vector gives NaN. For the van, b - a is
        // (-0.69, 0.92), so d is (-0.6, 0.8) and the normal is (0.8, 0.6).
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(d.Y, -d.X);
        // Keeps the offset pointing forward whichever end is passed first. The callers here pass
        // the lower point first, which needs no flip.
        if (n.X < 0f) n = -n;
        var o = n * 0.03f;
        k.Profile(new[] { a, a + o, b + o, b }, width, GlassC);
    }

    /// <summary>
    /// Uses literal numbers and none of the shape's fields. The wheel radius and z positions repeat
    /// the last arm of Of, so change both together.
    /// </summary>
    Mesh ScooterBody(Color paint)
    {
        var k = new Kit();
        k.Wheel(new Vector3(0f, 0.25f, 0.62f), 0.25f, 0.12f, Tyre, Hub);
        k.Wheel(new Vector3(0f, 0.25f, -0.6f), 0.25f, 0.14f, Tyre, Hub);
        // The outline dips to y = 0.5 between the front shield and the seat, which forms the
        // footwell.
        k.Profile(new[] { V(-0.85f, 0.35f), V(0.35f, 0.3f), V(0.55f, 0.42f), V(0.72f, 1.05f), V(0.6f, 1.1f), V(0.38f, 0.5f), V(-0.2f, 0.5f), V(-0.35f, 0.75f), V(-0.85f, 0.78f) }, 0.5f, paint);
        k.Box(0f, 0.82f, -0.45f, 0.36f, 0.1f, 0.62f, Kit.Hex("#1a1a1a"));        // seat
        k.Box(0f, 0.88f, -0.9f, 0.3f, 0.12f, 0.1f, TailOff);
        k.Box(0f, 1.0f, 0.72f, 0.2f, 0.12f, 0.06f, Lens);
        return k.Build("Scooter");
    }

    /// <summary>The scooter's handlebar (its own mesh, so the paint component can swap it).</summary>
    public static Mesh ScooterHandlebar(Color paint)
    {
        string key = $"handle:{paint}";
        lock (BodyCache)
        {
            if (BodyCache.TryGetValue(key, out var m)) return m;
            var k = new Kit();
            // Placed in the scooter body's coordinates, so the two meshes line up when given the
            // same origin. The stem below reaches y = 1.125, inside this bar.
            k.Box(0f, 1.12f, 0.62f, 0.62f, 0.05f, 0.05f, Kit.Hex("#202020"));
            k.Box(0f, 1.14f, 0.66f, 0.26f, 0.12f, 0.16f, paint);
            k.Box(0f, 0.7f, 0.66f, 0.05f, 0.85f, 0.05f, Kit.Hex("#303030"));
            BodyCache[key] = m = k.Build("ScooterHandlebar");
            return m;
        }
    }

    /// <summary>The scooter rider: jacket and trousers (two sub-meshes an outfit can recolour), then head and helmet.</summary>
    public static Mesh RiderClothes()
    {
        lock (BodyCache)
        {
            if (BodyCache.TryGetValue("rider", out var m)) return m;
            var b = new MeshBuilder();
            var box = MeshBuilder.Box(1f, 1f, 1f);
            // Scale, then rotation, then translation: each part is sized along its own axes and
            // tilted about its own centre before being moved. A positive pitch lowers the forward
            // end, so 25 degrees drops the front of a 0.55 arm by about 0.12. The sub argument
            // picks the sub-mesh: 0 for the jacket, 1 for the trousers.
            void Part(int sub, Vector3 c, Vector3 s, float pitch = 0f) =>
                b.Add(box, Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationX(pitch * MathF.PI / 180f) * Matrix4x4.CreateTranslation(c), Color.white, sub);
            Part(0, new Vector3(0f, 1.28f, -0.35f), new Vector3(0.42f, 0.58f, 0.26f), -10f);     // torso
            Part(0, new Vector3(0.25f, 1.3f, -0.1f), new Vector3(0.11f, 0.11f, 0.55f), 25f);     // arms
            Part(0, new Vector3(-0.25f, 1.3f, -0.1f), new Vector3(0.11f, 0.11f, 0.55f), 25f);
            Part(1, new Vector3(0.12f, 0.9f, -0.25f), new Vector3(0.15f, 0.15f, 0.5f));          // thighs
            Part(1, new Vector3(-0.12f, 0.9f, -0.25f), new Vector3(0.15f, 0.15f, 0.5f));
            Part(1, new Vector3(0.13f, 0.66f, 0.02f), new Vector3(0.13f, 0.45f, 0.13f));          // shins
            Part(1, new Vector3(-0.13f, 0.66f, 0.02f), new Vector3(0.13f, 0.45f, 0.13f));
            m = b.ToMesh("RiderClothes");
            // Done before the mesh is cached, so it happens once, and the bounds are taken from
            // the flattened result.
            m.Flatten();
            m.RecalculateBounds();
            BodyCache["rider"] = m;
            return m;
        }
    }

    /// <summary>
    /// Cached per helmet colour and set at riding height in the scooter's coordinates, to go with
    /// RiderClothes at the same origin.
    /// </summary>
    public static Mesh RiderHead(Color helmet)
    {
        string key = $"head:{helmet}";
        lock (BodyCache)
        {
            if (BodyCache.TryGetValue(key, out var m)) return m;
            var k = new Kit();
            k.Add(MeshBuilder.Sphere(0.16f, 8, 6), Matrix4x4.CreateTranslation(0f, 1.72f, -0.3f), helmet);
            // Spans z = -0.17 to -0.13, so it straddles the front of the helmet sphere at -0.14
            // and shows through it.
            k.Box(0f, 1.72f, -0.15f, 0.22f, 0.1f, 0.04f, Kit.Hex("#101418"));
            k.Box(0f, 1.53f, -0.32f, 0.12f, 0.08f, 0.12f, Kit.Hex("#c89878"));
            BodyCache[key] = m = k.Build("RiderHead");
            return m;
        }
    }
}
