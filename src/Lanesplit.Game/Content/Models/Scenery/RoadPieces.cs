/*
 * Builds the templates for what stands on or across the road: obstacles, the coin, bridges, the
 * tram line and a side road. Shapes drawn here go through Built, which caches the mesh by name,
 * while the two vehicles take their body from VehicleShape. Colliders, lamps and behaviours are
 * then added where a piece needs them, and the object is returned switched off. Obstacles are
 * drawn with the road at y = -1 but bridges and the tram line with it at y = 0, so shapes cannot
 * be moved between them unshifted.
 */
using System.Numerics;
using Lanesplit.Game.Content.Models.Traffic;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Content.Models.Scenery;

/// <summary>
/// Obstacles and coins the scenery spawner drops on the road (their origin sits 1 m above the road, as the
/// spawner places them), and the rare large pieces: bridge, tram line, road addition and double bridge.
/// </summary>
public static class RoadPieces
{
    /// <summary>
    /// Obstacle has a case for each of these except coinPrefab, which its default branch serves. A
    /// misspelt name therefore comes back as a coin and not as an error.
    /// </summary>
    public static readonly string[] ObstacleNames =
    {
        "Obstacle_RoadRepair", "Prop_ConcreteBarrier", "Prop_Garbage", "FiretruckObj", "PoliceObj", "coinPrefab",
    };

    static Color H(string hex) => Kit.Hex(hex);
    static readonly Color Concrete = H("#c4beb2"), Stripe = H("#e8e8e8"), Orange = H("#f06a1a"), Steel = H("#6c7278"), Dark = H("#2a2b30");

    /// <summary>
    /// Runs draw only when the name is new; later calls get the stored mesh and their drawing is
    /// ignored. A name must therefore stand for one fixed shape, which is why Bridge uses a second
    /// name for its twin form.
    /// </summary>
    static Mesh Built(string name, Action<Kit> draw)
    {
        // Held during the drawing as well, so two threads cannot build the same name twice.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var m)) return m;
            var k = new Kit();
            draw(k);
            Cache[name] = m = k.Build(name);
            return m;
        }
    }

    static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// Gives the mesh a single solid box over its whole bounds, gaps included. Pieces that need an
    /// opening, or whose body is a turned child, set up their colliders themselves.
    /// </summary>
    static GameObject Solid(string name, Transform? parent, Mesh mesh, string tag = GameObject.Untagged)
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.SetActive(false);
        Kit.Show(go, mesh);
        var b = mesh.bounds;
        go.AddComponent<BoxCollider>(c => { c.center = b.center; c.size = b.size; });
        return go;
    }

    /// <summary>
    /// The origin is 1 m above the road, so y = -1 is the ground in these shapes and y = 0.3 means
    /// 1.3 m up.
    /// </summary>
    public static GameObject Obstacle(string name, Transform? parent)
    {
        switch (name)
        {
            case "Obstacle_RoadRepair":
                {
                    var mesh = Built(name, k =>
                    {
                        // A works zone: cones, a striped barrier and a sign, spread across a lane.
                        for (int i = 0; i < 6; i++)
                        {
                            // Cones stand every 2.4 m from x = -6 to 6. The collider from Solid
                            // spans them all, so the spaces between cones are blocked too.
                            k.Column(new Vector3(-6f + i * 2.4f, -1f, -1.4f), 0.28f, 0.75f, Orange, 8, 0.04f);
                            k.Box(new Vector3(-6f + i * 2.4f, -0.62f, -1.4f), new Vector3(0.5f, 0.06f, 0.5f), Dark);
                        }
                        // Planks 1.9 long on 2 m centres fill the span between the posts at -3 and
                        // 3, with 10 cm gaps. Their middle is 0.9 m above the road.
                        for (int i = 0; i < 3; i++) k.Box(new Vector3(-2f + i * 2f, -0.1f, 0f), new Vector3(1.9f, 0.35f, 0.12f), i % 2 == 0 ? Orange : Stripe);
                        k.Box(new Vector3(-3f, -0.5f, 0f), new Vector3(0.1f, 1f, 0.1f), Steel);
                        k.Box(new Vector3(3f, -0.5f, 0f), new Vector3(0.1f, 1f, 0.1f), Steel);
                        k.Box(new Vector3(5f, 0.3f, 0.6f), new Vector3(1.2f, 1.2f, 0.08f), H("#f5c400"));
                        k.Box(new Vector3(5f, -0.5f, 0.6f), new Vector3(0.08f, 1.4f, 0.08f), Steel);
                    });
                    var go = Solid(name, parent, mesh);
                    // The lamps are added after Solid has sized the collider, so they do not
                    // enlarge it, and before the blinking component, an order the other blinking
                    // pieces keep too.
                    var lamps = Kit.Child(go, "flare_image_left_road", new Vector3(-3f, 0.2f, 0f));
                    Kit.Show(lamps, Lamp(), Kit.GlowOf("AmberLamp", H("#ffb020")));
                    var lamp2 = Kit.Child(go, "flare_image_right_road", new Vector3(3f, 0.2f, 0f));
                    Kit.Show(lamp2, Lamp(), Kit.GlowOf("AmberLamp", H("#ffb020")));
                    go.AddComponent<blinkRoadLights>();
                    return go;
                }
            case "Prop_ConcreteBarrier":
                return Solid(name, parent, Built(name, k =>
                {
                    // Four lengths of 1.95 on 2 m centres, from z = -3 to 3, leave 5 cm joints.
                    // The zero rotation changes nothing, so the barrier runs along z.
                    for (int i = 0; i < 4; i++)
                    {
                        // The cross-section is 0.7 wide at the foot, 0.2 at the top and 0.85 high.
                        // Its corners are listed counter-clockwise, and reversing them would turn
                        // the faces inside out.
                        var outline = new[] { new Vector2(-0.35f, 0f), new Vector2(0.35f, 0f), new Vector2(0.12f, 0.35f), new Vector2(0.1f, 0.85f), new Vector2(-0.1f, 0.85f), new Vector2(-0.12f, 0.35f) };
                        k.Add(MeshBuilder.Extrude(outline, 1.95f), Matrix4x4.CreateFromQuaternion(GameMath.EulerRotation(0f, 0f, 0f)) * Matrix4x4.CreateTranslation(0f, -1f, -3f + i * 2f), Concrete);
                    }
                }));
            case "Prop_Garbage":
                return Solid(name, parent, Built(name, k =>
                {
                    k.Box(new Vector3(0f, -0.4f, 0f), new Vector3(1.8f, 1.2f, 1.1f), H("#2e6b3a"));
                    k.Box(new Vector3(0f, 0.22f, 0f), new Vector3(1.9f, 0.08f, 1.2f), H("#24552e"));
                    k.Column(new Vector3(1.6f, -1f, 0.3f), 0.35f, 0.9f, H("#3a3a3a"), 8);
                    k.Add(MeshBuilder.Sphere(0.35f, 6, 4), Matrix4x4.CreateTranslation(-1.4f, -0.75f, 0.5f), H("#1c1c1c"));
                    k.Add(MeshBuilder.Sphere(0.3f, 6, 4), Matrix4x4.CreateTranslation(-1.1f, -0.78f, -0.4f), H("#2a2a2a"));
                }));
            case "FiretruckObj":
                {
                    var shape = VehicleShape.Of(VehicleKind.Firetruck);
                    var mesh = shape.BodyMesh(H("#c0271d"), H("#c0271d"));
                    // Built without Solid, because the body is a turned child: a box taken from
                    // the mesh's own bounds would have length and width swapped.
                    var go = new GameObject(name, parent);
                    go.SetActive(false);
                    var body = Kit.Child(go, "Body", new Vector3(0f, -1f, 0f));
                    // The vehicle's length runs along z in its mesh and has to lie along x here.
                    // The collider follows suit, with length as its x size and width as its z.
                    body.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
                    Kit.Show(body, mesh);
                    go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0.6f, 0f); c.size = new Vector3(shape.length, shape.height, shape.width); });
                    Beacons(go, new Vector3(3.6f, 2.1f, 0f), "flare_firetruck_red", "flare_firetruck_red_right", H("#ff2020"), H("#ff2020"));
                    go.AddComponent<blinkFiretruck>();
                    return go;
                }
            case "PoliceObj":
                {
                    var shape = VehicleShape.Of(VehicleKind.Police);
                    // Put together like the fire truck, but with the police tag, a lower collider
                    // centre, and one red and one blue beacon.
                    var go = new GameObject(name, parent) { tag = Tags.Police };
                    go.SetActive(false);
                    var body = Kit.Child(go, "Body", new Vector3(0f, -1f, 0f));
                    body.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
                    Kit.Show(body, shape.BodyMesh(H("#1b1e24"), H("#f2f2f2")));
                    go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, -0.25f, 0f); c.size = new Vector3(shape.length, shape.height, shape.width); });
                    Beacons(go, new Vector3(-0.4f, 0.55f, 0f), "flare_firetruck_red", "flare_firetruck_red_right", H("#ff2020"), H("#2050ff"));
                    go.AddComponent<blinkFiretruck>();
                    return go;
                }
            default:
                {
                    // The object gets this fixed name whatever was asked for.
                    var go = new GameObject("coinPrefab", parent) { tag = Tags.Coin };
                    go.SetActive(false);
                    var coin = Kit.Child(go, "Coin", Vector3.Zero);
                    // Stands the disc on its edge. The turn is on the child, so coinSpin can
                    // rotate the root about y and the coin spins upright.
                    coin.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
                    // The disc starts at y = -0.06 and is 0.12 thick, which centres it on the
                    // origin, so it turns about its own middle.
                    Kit.Show(coin, Built("coin", k => k.Column(new Vector3(0f, -0.06f, 0f), 0.55f, 0.12f, H("#f4c430"), 14)), Kit.GlowOf("Coin", H("#ffd24a")));
                    // A trigger, so the coin stops nothing. Its radius of 0.9 against the coin's
                    // 0.55 means that passing close by is enough to touch it.
                    go.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.9f; });
                    go.AddComponent<coinSpin>();
                    return go;
                }
        }
    }

    /// <summary>
    /// The same white cube serves for the lamps of several pieces; the colour comes from the glow
    /// material passed along with it.
    /// </summary>
    static Mesh Lamp() => Built("lamp", k => k.Box(Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), Color.white));

    static void Beacons(GameObject go, Vector3 at, string leftName, string rightName, Color left, Color right)
    {
        // The lamps sit 0.45 m to either side along z, because the vehicles lie along x and z is
        // their width.
        var l = Kit.Child(go, leftName, at + new Vector3(0f, 0f, -0.45f));
        Kit.Show(l, Lamp(), Kit.GlowOf("Beacon" + left, left));
        l.AddComponent<Light>(x => { x.type = LightType.Point; x.color = left; x.intensity = 2f; x.range = 9f; });
        var r = Kit.Child(go, rightName, at + new Vector3(0f, 0f, 0.45f));
        Kit.Show(r, Lamp(), Kit.GlowOf("Beacon" + right, right));
        r.AddComponent<Light>(x => { x.type = LightType.Point; x.color = right; x.intensity = 2f; x.range = 9f; });
    }

    // ---- large pieces ----

    /// <summary>An overpass crossing the highway: deck, railings, piers beside the road; tagged "bridge".</summary>
    public static GameObject Bridge(string name, Transform? parent, bool twin = false)
    {
        var mesh = Built(twin ? "bridgeDouble" : "bridge", k =>
        {
            int decks = twin ? 2 : 1;
            for (int d = 0; d < decks; d++)
            {
                // Twin decks are 11 wide around x = -9 and 9, so each covers 3.5 to 14.5 on its
                // side and 7 m stay open between them.
                float x = twin ? (d == 0 ? -9f : 9f) : 0f;
                // The deck reaches from y = 6.6 to 7.8. The piers are 6.6 tall to meet its
                // underside, and the railings and road layer start at its top, so a new deck
                // height affects them all.
                k.Box(new Vector3(x, 7.2f, 0f), new Vector3(11f, 1.2f, 70f), Concrete);
                k.Box(new Vector3(x - 5.3f, 8.3f, 0f), new Vector3(0.3f, 1f, 70f), H("#9a958c"));
                k.Box(new Vector3(x + 5.3f, 8.3f, 0f), new Vector3(0.3f, 1f, 70f), H("#9a958c"));
                k.Box(new Vector3(x, 7.85f, 0f), new Vector3(9f, 0.1f, 70f), H("#3d3f44"));
                // s is -1 and then 1, which mirrors the piers. The inner pair at z = 13 either
                // way, each 1.6 thick, leaves 24.4 m clear between them.
                for (int s = -1; s <= 1; s += 2)
                {
                    k.Box(new Vector3(x, 3.3f, s * 13f), new Vector3(7f, 6.6f, 1.6f), H("#aaa49a"));
                    k.Box(new Vector3(x, 3.3f, s * 30f), new Vector3(7f, 6.6f, 1.6f), H("#aaa49a"));
                }
            }
        });
        var go = new GameObject(name, parent) { tag = Tags.Bridge };
        go.SetActive(false);
        Kit.Show(go, mesh);
        // Solid deck and piers (high above the traffic, beside the road); a building placed on them is removed.
        for (int d = 0; d < (twin ? 2 : 1); d++)
        {
            // Must match the x used for the mesh. Each deck gets one box for slab and railings,
            // 6.6 to 8.8, and four for its piers. A single box over the bounds would close the way
            // underneath.
            float x = twin ? (d == 0 ? -9f : 9f) : 0f;
            go.AddComponent<BoxCollider>(c => { c.center = new Vector3(x, 7.7f, 0f); c.size = new Vector3(11f, 2.2f, 70f); });
            foreach (float z in new[] { -30f, -13f, 13f, 30f })
                go.AddComponent<BoxCollider>(c => { c.center = new Vector3(x, 3.3f, z); c.size = new Vector3(7f, 6.6f, 1.6f); });
        }
        go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        return go;
    }

    /// <summary>A tram line crossing the road: rails set in the tarmac, poles and the overhead wire; tagged "tram".</summary>
    public static GameObject TramWay(Transform? parent)
    {
        var mesh = Built("tramWay", k =>
        {
            k.Box(new Vector3(0f, 0.01f, 0f), new Vector3(6f, 0.04f, 90f), H("#4a4a4e"));
            // Each pass lays two rails 1.4 m apart, at x = -0.72 and -2.12 and then at 0.72 and
            // -0.68. They stand on the bed, whose top is at 0.03.
            for (int i = -1; i <= 1; i += 2)
            {
                k.Box(new Vector3(i * 0.72f, 0.05f, 0f), new Vector3(0.08f, 0.04f, 90f), H("#b8bcc2"));
                k.Box(new Vector3(i * 0.72f - 1.4f, 0.05f, 0f), new Vector3(0.08f, 0.04f, 90f), H("#b8bcc2"));
            }
            // The arms reach back from the poles to x = 0.3 at a height of 6.8, which is above the
            // wires at 6.2.
            for (int s = -1; s <= 1; s += 2)
            {
                k.Column(new Vector3(2.8f, 0f, s * 11.5f), 0.16f, 7f, Steel, 6);
                k.Box(new Vector3(1.6f, 6.8f, s * 11.5f), new Vector3(2.6f, 0.12f, 0.12f), Steel);
            }
            k.Box(new Vector3(0.4f, 6.2f, 0f), new Vector3(0.04f, 0.04f, 90f), Dark);
            // Each stop is 10 m long around z = 17 either way, so it covers 12 to 22. The
            // colliders added further down repeat this centre and footprint and must change with
            // it.
            for (int s = -1; s <= 1; s += 2)
            {
                // Tram stops on both sides: platform, shelter roof and back wall.
                k.Box(new Vector3(-3.5f, 0.15f, s * 17f), new Vector3(2.4f, 0.3f, 10f), Concrete);
                k.Box(new Vector3(-4.3f, 1.5f, s * 17f), new Vector3(0.1f, 2.4f, 6f), H("#8fb4c8"));
                k.Box(new Vector3(-3.6f, 2.8f, s * 17f), new Vector3(1.8f, 0.12f, 6.4f), Steel);
            }
            k.Box(new Vector3(-1f, 6.2f, 0f), new Vector3(0.04f, 0.04f, 90f), Dark);
        });
        // Only the stops get colliders, so rails, poles and wires block nothing.
        var go = new GameObject("TramWay", parent) { tag = Tags.Tram };
        go.SetActive(false);
        Kit.Show(go, mesh);
        // The stops are solid: a tram line that lands on a building is the one removed.
        foreach (float z in new[] { -17f, 17f })
            go.AddComponent<BoxCollider>(c => { c.center = new Vector3(-3.5f, 1.5f, z); c.size = new Vector3(2.4f, 3f, 10f); });
        go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        var crossing = Kit.Child(go, "flare_image_red_blink", new Vector3(3f, 3f, 11.2f));
        Kit.Show(crossing, Lamp(), Kit.GlowOf("CrossingRed", H("#ff2020")));
        var crossing2 = Kit.Child(go, "flare_image_red_blink_right", new Vector3(3f, 3f, -11.2f));
        Kit.Show(crossing2, Lamp(), Kit.GlowOf("CrossingRed", H("#ff2020")));
        go.AddComponent<blinkTrainCrossroads>();
        return go;
    }

    /// <summary>A road addition: a junction apron and a side road joining the highway, set just under the road.</summary>
    public static GameObject RoadAddon(Transform? parent)
    {
        // The road surface in this piece is 0.56 above the origin, at neither of the ground levels
        // used by the other pieces, so its placement has to allow for that.
        var mesh = Built("roadAddon", k =>
        {
            k.Box(new Vector3(0f, 0.5f, 17f), new Vector3(14f, 0.12f, 14f), H("#46474c"));
            // Starts at z = 40 - 18 = 22, inside the apron that ends at 24, so no gap opens.
            // Height and colour are the same, so the overlap does not show.
            k.Box(new Vector3(0f, 0.5f, 40f), new Vector3(8f, 0.12f, 36f), H("#46474c"));
            for (int i = 0; i < 8; i++) k.Box(new Vector3(0f, 0.58f, 26f + i * 4.5f), new Vector3(0.2f, 0.02f, 2f), Stripe);
            k.Box(new Vector3(-7f, 0.58f, 11f), new Vector3(0.25f, 0.02f, 2f), Stripe);
            k.Box(new Vector3(7f, 0.58f, 11f), new Vector3(0.25f, 0.02f, 2f), Stripe);
            k.Column(new Vector3(6f, 0.5f, 12f), 0.08f, 3f, Steel, 6);
            k.Box(new Vector3(6f, 3.6f, 12f), new Vector3(1.4f, 1f, 0.08f), H("#1f6f3a"));
        });
        // Gets no collider or body, so it is there to be seen and stops nothing.
        var go = new GameObject("RoadAddon", parent);
        go.SetActive(false);
        Kit.Show(go, mesh);
        return go;
    }
}

/// <summary>Turns a coin slowly so it catches the light.</summary>
public sealed class coinSpin : Behaviour
{
    /// <summary>
    /// At 120 degrees per second a full turn takes 3 seconds.
    /// </summary>
    public float degreesPerSecond = 120f;
    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: at 60 frames per
    /// second each step is 2 degrees.
    /// </summary>
    public override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, true);
}
