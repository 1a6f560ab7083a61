/*
 * Builds the garage room, the turntable, the rider figures and the podium out of simple shapes,
 * and holds the table of looks for nine bikes. Each builder makes an empty parent object and hangs
 * shapes on it through Part, with materials from Mat, so positions are local to that parent. A
 * builder returns the piece its caller goes on to use: the window material, the turning top, the
 * finished rider or the hidden podium. Builders share only fixed colours and one rotation, so they
 * can be called in any order.
 */
using System.Numerics;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models.Garage;

/// <summary>
/// The garage's 3D models, built from a few dozen primitives each: the workshop room, the turntable, the nine
/// bikes on show and the two rider figures. Sizes are real ones: a sport bike is about 2.1 m long with 0.3 m
/// wheels, a rider about 1.8 m tall.
/// </summary>
public static class GarageModels
{
    /// <summary>
    /// A quarter turn about z lays a cylinder's upright axis along x, so a disc stands on its rim
    /// like a wheel.
    /// </summary>
    static readonly Quaternion Sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    static readonly Color Tyre = new(0.06f, 0.06f, 0.07f), Metal = new(0.55f, 0.57f, 0.6f), Dark = new(0.1f, 0.1f, 0.11f);

    /// <summary>
    /// Makes a new material on each call, so two parts share one only when the caller passes the
    /// same variable to both.
    /// </summary>
    static Material Mat(Color c, string name, float gloss = 0.3f)
    {
        var m = new Material(c, name);
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>
    /// Box and cylinder meshes are centred on their origin, so a part of height h that stands on
    /// the ground needs y = h / 2. A null rot leaves the new object's rotation as it is.
    /// </summary>
    static GameObject Part(string name, Mesh mesh, Material mat, Transform? parent, Vector3 local, Quaternion? rot = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        if (rot.HasValue) go.transform.localRotation = rot.Value;
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = mat; });
        return go;
    }

    /// <summary>The workshop around the turntable; returns the window material that shows the weather outside.</summary>
    public static Material Room()
    {
        var room = new GameObject("Garage room").transform;
        var floor = Mat(new Color(0.22f, 0.23f, 0.25f), "Garage floor", 0.55f);
        var tile = Mat(new Color(0.27f, 0.28f, 0.3f), "Floor tile", 0.55f);
        var wall = Mat(new Color(0.36f, 0.37f, 0.4f), "Garage wall");
        var brick = Mat(new Color(0.45f, 0.26f, 0.2f), "Brick wall");
        var trim = Mat(new Color(0.95f, 0.75f, 0.15f), "Safety yellow");
        var steel = Mat(Metal, "Steel", 0.6f);
        var wood = Mat(new Color(0.45f, 0.3f, 0.18f), "Workbench");
        var lamp = Mat(Color.white, "Ceiling lamp");
        lamp.emissionColor = new Color(1f, 0.96f, 0.88f);
        // One material serves both the roller door light and the back window, so a change to the
        // returned material shows in both openings.
        var window = Mat(new Color(0.6f, 0.75f, 0.95f), "Garage window");
        window.emissionColor = new Color(0.55f, 0.7f, 0.95f);

        // The slab is 0.2 thick and centred at y = -0.1, which puts the floor's surface at y = 0.
        // Heights in the room are measured from there.
        Part("Floor", MeshBuilder.Box(12f, 0.2f, 20f), floor, room, new Vector3(0.5f, -0.1f, -3f));
        // Each stripe rests on the floor with its top 1 cm higher. At the same height the two
        // surfaces would flicker against each other.
        for (int i = 0; i < 6; i++)
            Part("Floor stripe", MeshBuilder.Box(12f, 0.01f, 0.08f), tile, room, new Vector3(0.5f, 0.005f, -9f + i * 3f));
        // The wall is 0.3 thick around z = 5.2, so its inner face is at 5.05. The things hung on
        // it sit close to z = 5.03 and have to move with it.
        Part("Back wall", MeshBuilder.Box(12f, 5f, 0.3f), brick, room, new Vector3(0.5f, 2.5f, 5.2f));
        Part("Left wall", MeshBuilder.Box(0.3f, 5f, 20f), wall, room, new Vector3(-5.4f, 2.5f, -3f));
        Part("Right wall", MeshBuilder.Box(0.3f, 5f, 20f), wall, room, new Vector3(6.4f, 2.5f, -3f));
        Part("Front wall", MeshBuilder.Box(12f, 5f, 0.3f), wall, room, new Vector3(0.5f, 2.5f, -12.8f));
        Part("Ceiling", MeshBuilder.Box(12f, 0.2f, 20f), wall, room, new Vector3(0.5f, 4.6f, -3f));
        Part("Skirting", MeshBuilder.Box(11.6f, 0.25f, 0.05f), trim, room, new Vector3(0.5f, 0.125f, 5.03f));
        // The roller door on the right wall lets the weather in.
        Part("Roller door light", MeshBuilder.Box(0.05f, 3f, 4f), window, room, new Vector3(6.24f, 1.6f, 1.2f));
        // The slats climb from y = 0.3 to 0.3 + 8 * 0.33 = 2.94, inside the panel's 0.1 to 3.1. At
        // x = 6.22 they stand 2.5 cm nearer the room than the light, which shows between them.
        for (int i = 0; i < 9; i++)
            Part("Door slat", MeshBuilder.Box(0.06f, 0.04f, 4f), steel, room, new Vector3(6.22f, 0.3f + i * 0.33f, 1.2f));
        Part("Back window", MeshBuilder.Box(3.2f, 1.2f, 0.05f), window, room, new Vector3(3.6f, 3.2f, 5.03f));
        foreach (var z in new[] { -8f, -4f, 0f, 3f })
            foreach (var x in new[] { -2f, 2.5f })
                Part("Lamp", MeshBuilder.Box(1.4f, 0.06f, 0.35f), lamp, room, new Vector3(x, 4.48f, z));
        // Workbench, tool board and tyre rack along the back wall.
        Part("Workbench", MeshBuilder.Box(2.4f, 0.08f, 0.8f), wood, room, new Vector3(-2.6f, 0.95f, 4.5f));
        foreach (var x in new[] { -3.7f, -1.5f })
            Part("Bench leg", MeshBuilder.Box(0.08f, 0.95f, 0.7f), steel, room, new Vector3(x, 0.47f, 4.5f));
        Part("Tool board", MeshBuilder.Box(2.4f, 1.2f, 0.04f), Mat(new Color(0.2f, 0.35f, 0.45f), "Tool board"), room, new Vector3(-2.6f, 2f, 5.02f));
        var toolMat = Mat(new Color(0.85f, 0.2f, 0.2f), "Tools", 0.5f);
        for (int i = 0; i < 7; i++)
            Part("Tool", MeshBuilder.Box(0.06f, 0.35f + 0.08f * (i % 3), 0.03f), i % 2 == 0 ? toolMat : steel, room, new Vector3(-3.5f + i * 0.3f, 2.05f, 4.98f));
        var tyre = Mat(Tyre, "Tyres", 0.2f);
        // Tyres 0.14 wide and 0.2 apart leave gaps of 6 cm. The height of 0.33 is the 0.32 radius
        // plus 1 cm of clearance.
        for (int i = 0; i < 4; i++)
            Part("Tyre", MeshBuilder.Cylinder(0.32f, 0.14f, 18), tyre, room, new Vector3(1.0f + i * 0.2f, 0.33f, 4.7f), Sideways);
        Part("Shelf", MeshBuilder.Box(2.2f, 0.05f, 0.5f), steel, room, new Vector3(-2.6f, 3f, 4.8f));
        var cans = new[] { new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.9f), new Color(0.95f, 0.8f, 0.2f), new Color(0.25f, 0.7f, 0.35f) };
        for (int i = 0; i < 8; i++)
            Part("Can", MeshBuilder.Cylinder(0.08f, 0.26f, 10), Mat(cans[i % 4], "Oil can"), room, new Vector3(-3.5f + i * 0.25f, 3.16f, 4.8f));
        // The poster wall the settings view looks at.
        Part("Poster", MeshBuilder.Box(1.2f, 1.6f, 0.02f), Mat(new Color(0.85f, 0.25f, 0.25f), "Poster"), room, new Vector3(-1.2f, 2.2f, 5.03f));
        Part("Poster stripe", MeshBuilder.Box(1.0f, 0.12f, 0.01f), Mat(Color.white, "Poster stripe"), room, new Vector3(-1.2f, 2.5f, 5.01f));
        Part("Trolley", MeshBuilder.Box(0.6f, 0.8f, 0.45f), Mat(new Color(0.75f, 0.12f, 0.12f), "Tool trolley", 0.5f), room, new Vector3(-4.5f, 0.45f, 2.5f));
        Part("Crate", MeshBuilder.Box(0.8f, 0.6f, 0.8f), wood, room, new Vector3(5.2f, 0.3f, 4.3f));
        // Stands on the crate before it, which ends at y = 0.6: this one is 0.5 tall around 0.85
        // and so starts there. The 0.3 is in radians, about 17 degrees.
        Part("Crate", MeshBuilder.Box(0.6f, 0.5f, 0.6f), wood, room, new Vector3(5.3f, 0.85f, 4.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        return window;
    }

    /// <summary>The turntable: a dark disc with a yellow rim; the bikes sit on its spinning top.</summary>
    public static Transform Turntable(Vector3 position)
    {
        var root = new GameObject("Turntable").transform;
        root.position = position;
        Part("Base", MeshBuilder.Cylinder(1.45f, 0.08f, 48), Mat(new Color(0.95f, 0.75f, 0.15f), "Turntable rim", 0.4f), root, new Vector3(0f, 0.04f, 0f));
        var top = new GameObject("Turntable top", root).transform;
        // The top starts where the 0.08 high base ends and is 0.06 thick, so an object parented to
        // the returned transform stands on it at local y = 0.06. Spinning the top leaves the base
        // still, and the 0.1 difference in radius is the visible rim.
        top.localPosition = new Vector3(0f, 0.08f, 0f);
        Part("Top", MeshBuilder.Cylinder(1.35f, 0.06f, 48), Mat(new Color(0.12f, 0.12f, 0.14f), "Turntable top", 0.7f), top, new Vector3(0f, 0.03f, 0f));
        return top;
    }

    /// <summary>The colours of the nine bikes, for the offer's pictures.</summary>
    public readonly record struct BikeLook(Color Paint, Color Accent, float Length, float FairingHeight, bool Naked, bool Police, bool Screen);

    /// <summary>
    /// Values follow BikeLook's order, ending in the naked, police and screen flags. The first two
    /// bikes are naked and have no screen, the third is the police bike, and each bike that is not
    /// naked has a screen. The flags are told apart by position alone, so a swapped pair still
    /// compiles.
    /// </summary>
    public static readonly BikeLook[] Looks =
    [
        new(new Color(0.2f, 0.45f, 0.8f), new Color(0.95f, 0.95f, 0.95f), 1.9f, 0.8f, true, false, false),
        new(new Color(0.95f, 0.55f, 0.1f), new Color(0.1f, 0.1f, 0.1f), 2.0f, 0.85f, true, false, false),
        new(new Color(0.95f, 0.95f, 0.97f), new Color(0.1f, 0.25f, 0.75f), 2.15f, 0.95f, false, true, true),
        new(new Color(0.15f, 0.6f, 0.3f), new Color(0.95f, 0.95f, 0.95f), 2.05f, 0.9f, false, false, true),
        new(new Color(0.1f, 0.1f, 0.12f), new Color(0.95f, 0.75f, 0.1f), 2.1f, 0.92f, false, false, true),
        new(new Color(0.85f, 0.1f, 0.1f), new Color(0.95f, 0.95f, 0.95f), 2.1f, 0.95f, false, false, true),
        new(new Color(0.5f, 0.2f, 0.75f), new Color(0.1f, 0.9f, 0.9f), 2.12f, 0.97f, false, false, true),
        new(new Color(0.9f, 0.8f, 0.15f), new Color(0.1f, 0.1f, 0.1f), 2.15f, 1.0f, false, false, true),
        new(new Color(0.7f, 0.72f, 0.76f), new Color(0.9f, 0.15f, 0.15f), 2.2f, 1.02f, false, false, true),
    ];

    /// <summary>A rider figure: the street racer in a full leather suit and helmet, or the city rider in a jacket and open helmet.</summary>
    public static MenuRider Rider(string name, RiderModel model, Vector3 position, float yaw)
    {
        // The figure is built facing +z with its left side at -x, and the yaw then turns it as a
        // whole. Head and arms hang from the torso but the legs hang from the root, so moving the
        // torso leaves the feet in place.
        var root = new GameObject(name);
        root.transform.position = position;
        root.transform.rotation = GameMath.EulerRotation(0f, yaw, 0f);
        var m = new Dictionary<string, Material>();
        // Makes a role's material on first use and returns the stored one after that, so both legs
        // share one material while a second rider gets a set of its own. A misspelt role gives a
        // new white material and no error.
        Material M(string role) => m.TryGetValue(role, out var mat) ? mat : m[role] = Mat(Color.white, name + " " + role, role is "visor" or "helmet" ? 0.8f : 0.35f);
        bool city = model == RiderModel.CityRider;
        // Added before the body is built, because the torso's height is read from this component.
        var rider = root.AddComponent<MenuRider>();

        var hips = new GameObject("Torso", root.transform).transform;
        hips.localPosition = new Vector3(0f, rider.TorsoHeight, 0f);
        // The origin is the hip joint and the meshes hang below it, so turning this transform
        // swings the leg from the hip. The sole ends at 0.92 - 0.86 - 0.07 = -0.01, within a
        // centimetre of the root's level.
        var legL = new GameObject("LegL", root.transform).transform; legL.localPosition = new Vector3(-0.11f, 0.92f, 0f);
        var legR = new GameObject("LegR", root.transform).transform; legR.localPosition = new Vector3(0.11f, 0.92f, 0f);
        var parts = new List<(string Role, MeshRenderer R)>();
        void P(string role, string part, Mesh mesh, Transform parent, Vector3 at, Quaternion? rot = null) =>
            parts.Add((role, Part(part, mesh, M(role), parent, at, rot).GetComponent<MeshRenderer>()!));

        foreach (var leg in new[] { legL, legR })
        {
            P("trousers", "Thigh", MeshBuilder.Capsule(0.085f, 0.5f, 10), leg, new Vector3(0f, -0.22f, 0f));
            P("trousers", "Shin", MeshBuilder.Capsule(0.075f, 0.45f, 10), leg, new Vector3(0f, -0.62f, 0f));
            P("boots", "Boot", MeshBuilder.Box(0.13f, 0.14f, 0.28f), leg, new Vector3(0f, -0.86f, 0.05f));
        }
        P("jacket", "Chest", MeshBuilder.Capsule(city ? 0.2f : 0.18f, 0.62f, 12), hips, new Vector3(0f, 0.3f, 0f));
        // The stripe's z equals the chest's radius for each model, which puts it on the front of
        // the chest. Change the two together.
        P("jacketAccent", "Stripe", MeshBuilder.Box(0.06f, 0.5f, 0.02f), hips, new Vector3(0f, 0.32f, city ? 0.2f : 0.18f));
        P("trousers", "Belt", MeshBuilder.Box(0.34f, 0.1f, 0.24f), hips, new Vector3(0f, 0.02f, 0f));
        var head = new GameObject("Head", hips).transform;
        head.localPosition = new Vector3(0f, 0.72f, 0f);
        // Only the city rider gets a skin part. For the racer the skin array comes out empty, not
        // null.
        if (city)
        {
            P("skin", "Face", MeshBuilder.Sphere(0.11f, 14, 10), head, new Vector3(0f, 0.02f, 0.02f));
            P("helmet", "Open helmet", MeshBuilder.Sphere(0.135f, 16, 10), head, new Vector3(0f, 0.07f, -0.02f));
            P("helmetAccent", "Peak", MeshBuilder.Box(0.2f, 0.03f, 0.1f), head, new Vector3(0f, 0.1f, 0.13f));
            P("visor", "Goggles", MeshBuilder.Box(0.2f, 0.05f, 0.03f), head, new Vector3(0f, 0.05f, 0.125f));
        }
        else
        {
            P("helmet", "Helmet", MeshBuilder.Sphere(0.15f, 16, 12), head, new Vector3(0f, 0.04f, 0f));
            P("helmetAccent", "Helmet stripe", MeshBuilder.Box(0.04f, 0.04f, 0.3f), head, new Vector3(0f, 0.18f, 0f));
            P("visor", "Visor", MeshBuilder.Box(0.2f, 0.08f, 0.04f), head, new Vector3(0f, 0.04f, 0.13f));
        }
        var hair = new GameObject("Ponytail", head);
        hair.transform.localPosition = new Vector3(0f, -0.02f, -0.16f);
        // Goes through Part and not P, so the hair has a role material but is in none of the
        // renderer arrays. The rider reaches it through the pivot object above it.
        Part("Hair", MeshBuilder.Capsule(0.04f, 0.22f, 8), M("hair"), hair.transform, new Vector3(0f, -0.08f, 0f));
        var armL = new GameObject("ArmL", hips).transform; armL.localPosition = new Vector3(-0.24f, 0.56f, 0f);
        var armR = new GameObject("ArmR", hips).transform; armR.localPosition = new Vector3(0.24f, 0.56f, 0f);
        foreach (var arm in new[] { armL, armR })
        {
            P("jacket", "Upper arm", MeshBuilder.Capsule(0.06f, 0.34f, 10), arm, new Vector3(0f, -0.15f, 0f));
            P("jacket", "Forearm", MeshBuilder.Capsule(0.055f, 0.32f, 10), arm, new Vector3(0f, -0.42f, 0f));
            P("gloves", "Glove", MeshBuilder.Sphere(0.06f, 10, 8), arm, new Vector3(0f, -0.6f, 0f));
        }
        rider.torso = hips; rider.head = head; rider.armL = armL; rider.armR = armR; rider.legL = legL; rider.legR = legR;
        rider.hair = hair;
        // Copies the list as it stands, so it must run after the last P call. A role spelt
        // differently from those calls gives an empty array.
        MeshRenderer[] Of(string role) => parts.Where(p => p.Role == role).Select(p => p.R).ToArray();
        rider.jacket = Of("jacket"); rider.jacketAccent = Of("jacketAccent"); rider.trousers = Of("trousers");
        rider.helmet = Of("helmet"); rider.helmetAccent = Of("helmetAccent"); rider.visor = Of("visor");
        rider.boots = Of("boots"); rider.gloves = Of("gloves"); rider.skinParts = Of("skin");
        return rider;
    }

    /// <summary>The podium of the VIP panel, with two trophies.</summary>
    public static GameObject Podium(Vector3 top)
    {
        var root = new GameObject("Final place set");
        // Only X and Z place the set, which stands on y = 0. Y becomes the height of the middle
        // block, so the given point ends up at the centre of that block's upper face.
        root.transform.position = new Vector3(top.X, 0f, top.Z);
        var gold = Mat(new Color(1f, 0.78f, 0.25f), "Trophy gold", 0.9f);
        gold.emissionColor = new Color(0.25f, 0.18f, 0.02f);
        Part("Podium", MeshBuilder.Box(1.6f, top.Y, 1.2f), Mat(new Color(0.9f, 0.9f, 0.92f), "Podium"), root.transform, new Vector3(0f, top.Y / 2f, 0f));
        // For top.Y = 1 the steps are at 1, 0.6 and 0.4. At 1.4 from the centre and 1.2 wide, the
        // side blocks meet the middle block's edges at 0.8.
        Part("Podium side", MeshBuilder.Box(1.2f, top.Y * 0.6f, 1.1f), Mat(new Color(0.75f, 0.75f, 0.8f), "Podium side"), root.transform, new Vector3(-1.4f, top.Y * 0.3f, 0f));
        Part("Podium side", MeshBuilder.Box(1.2f, top.Y * 0.4f, 1.1f), Mat(new Color(0.75f, 0.5f, 0.3f), "Podium bronze"), root.transform, new Vector3(1.4f, top.Y * 0.2f, 0f));
        foreach (var x in new[] { -1.4f, 1.4f })
        {
            // Repeats the side blocks' height factors to find the step under each trophy, so a new
            // factor has to go in both places.
            float y = x < 0 ? top.Y * 0.6f : top.Y * 0.4f;
            // The cup is 0.3 high around y + 0.25, so it starts at y + 0.1, where the base ends.
            Part("Trophy", MeshBuilder.Cylinder(0.08f, 0.18f, 0.3f, 14), gold, root.transform, new Vector3(x, y + 0.25f, 0f));
            Part("Trophy base", MeshBuilder.Box(0.18f, 0.1f, 0.18f), gold, root.transform, new Vector3(x, y + 0.05f, 0f));
        }
        // Handed over switched off, so the caller has to activate it to show it.
        root.SetActive(false);
        return root;
    }
}
