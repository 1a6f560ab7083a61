/*
 * Turns a template name into a low-poly building, first as a mesh and then as an inactive object
 * with a collider. Build asks MeshOf, which on a name's first use has Draw add coloured shapes to
 * a Kit, bakes them into one mesh, turns it if the name is in one of the two front sets, and
 * stores it. Drawings take the ground as y = 0 and the street side as +z; the turn comes only
 * afterwards. The mesh cache and the material are shared between buildings, so a change to either
 * can show on several objects.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models.Scenery;

/// <summary>
/// The roadside buildings the scenery spawner copies, each its own low-poly model. A model's street front
/// faces +z as built; the groups the spawner turns to the road get their front where that turn expects it.
/// </summary>
public static class Buildings
{
    /// <summary>The 22 scenery templates in the order the spawner's list holds them.</summary>
    public static readonly string[] Names =
    {
        "Building_Stadium", "Building_Skyscraper_A", "Building_Skyscraper_B", "Park_Small_A_race",
        "Building_Motel_A", "Building_GasStation_A", "Building_Cafe", "Building_Bank", "Building_OldSmall_A",
        "Building_Shop_1_A", "Building_Shop_1_B", "Building_Shop_1_C", "Building_Shop_1_D", "Building_Shop_2_A",
        "Building_Shop_2_D", "Building_NewHouse_A", "Building_NewHouse_B", "Building_NewFlat_Large",
        "Building_NewFlat_Small", "Building_NewLarge", "Building_OldLarge_A", "Shop_A",
    };

    // Built with the front at +z; the spawner then turns these groups to the road.
    static readonly HashSet<string> FrontAtMinusX = new()
    {
        "Building_Bank", "Building_OldSmall_A", "Building_Shop_1_B", "Building_Shop_1_D", "Building_Shop_1_C",
        "Building_NewHouse_B", "Building_Shop_2_D", "Building_NewHouse_A", "Building_NewFlat_Large",
    };
    /// <summary>
    /// A name in neither set keeps its front at +z. MeshOf tests the -x set first, so a name should
    /// be in only one of them.
    /// </summary>
    static readonly HashSet<string> FrontAtMinusZ = new() { "Building_Shop_1_A", "Building_NewLarge", "Shop_A", "Building_OldLarge_A" };

    static Color H(string hex) => Kit.Hex(hex);
    static readonly Color Glass = H("#2c3e55"), GlassLit = H("#4a6a8c"), Frame = H("#3a3a40"), Concrete = H("#b8b4ac"),
        Roof = H("#5a5552"), Door = H("#4a3020"), Awning = H("#c0392b"), Grass = H("#4f8a3a"), Path = H("#c9b89a");

    /// <summary>
    /// Holds finished meshes, already turned and with fresh bounds, and also serves as the lock.
    /// Callers get the stored mesh itself, so they must not alter it.
    /// </summary>
    static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// Draws a name once and then hands out the same mesh. The lock covers the drawing too, so two
    /// threads asking for one new name do not both build it. The mesh is stored last, so a drawing
    /// that throws leaves no entry behind.
    /// </summary>
    public static Mesh MeshOf(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var m)) return m;
            var k = new Kit();
            Draw(name, k);
            m = k.Build(name);
            // A turn of -90 degrees about y takes +z to -x. The bank's front edge, drawn at z =
            // 7.4, ends up at x = -7.4, and its width then runs along z.
            if (FrontAtMinusX.Contains(name)) m.Transform(Matrix4x4.CreateFromQuaternion(GameMath.EulerRotation(0f, -90f, 0f)));
            else if (FrontAtMinusZ.Contains(name)) m.Transform(Matrix4x4.CreateFromQuaternion(GameMath.EulerRotation(0f, 180f, 0f)));
            // Needed after the turn because Build sizes the collider from the bounds. Stale ones
            // would keep a 26 by 12 m block's long side along x.
            m.RecalculateBounds();
            Cache[name] = m;
            return m;
        }
    }

    /// <summary>A block standing on the ground: centre (x, z), size, height.</summary>
    static void Block(Kit k, float x, float z, float w, float d, float h, Color c, float y0 = 0f) =>
        k.Box(new Vector3(x, y0 + h / 2f, z), new Vector3(w, h, d), c);

    /// <summary>Rows of windows on the +z face at <paramref name="z"/>, from x0 to x1 and y0 to y1.</summary>
    static void Windows(Kit k, float z, float x0, float x1, float y0, float y1, int rows, int cols, Color c, float fill = 0.6f)
    {
        // Splits the area into equal cells with one pane in the middle of each. The cafe's 11 by
        // 2.4 m front in 4 columns gives cells 2.75 wide and, at a fill of 0.85, panes of about
        // 2.34 by 2.04. A pane's back lies on z and its front stands 6 cm out. Zero rows or
        // columns draw nothing.
        float cw = (x1 - x0) / cols, rh = (y1 - y0) / rows;
        for (int r = 0; r < rows; r++)
            for (int i = 0; i < cols; i++)
                k.Box(new Vector3(x0 + cw * (i + 0.5f), y0 + rh * (r + 0.5f), z + 0.03f), new Vector3(cw * fill, rh * fill, 0.06f), c);
    }

    /// <summary>The same windows on both long faces (buildings seen from either roadside).</summary>
    static void WindowsBoth(Kit k, float halfDepth, float x0, float x1, float y0, float y1, int rows, int cols, Color c)
    {
        // The front uses the default fill of 0.6 while the back has 0.6 written out, so a new
        // default would make the faces differ. The block must be centred on z = 0, because the
        // back is placed at -halfDepth.
        Windows(k, halfDepth, x0, x1, y0, y1, rows, cols, c);
        float cw = (x1 - x0) / cols, rh = (y1 - y0) / rows;
        for (int r = 0; r < rows; r++)
            for (int i = 0; i < cols; i++)
                k.Box(new Vector3(x0 + cw * (i + 0.5f), y0 + rh * (r + 0.5f), -halfDepth - 0.03f), new Vector3(cw * 0.6f, rh * 0.6f, 0.06f), c);
    }

    /// <summary>
    /// The roof's foot is at y, the wall height in the calls here, and its ridge at y + rise. The
    /// eaves reach 0.3 past the walls, so d = 9 gives an outline 9.6 wide.
    /// </summary>
    static void Gable(Kit k, float x, float z, float w, float d, float y, float rise, Color c)
    {
        // A pitched roof: an extruded triangle along x.
        var tri = new[] { new Vector2(-d / 2f - 0.3f, 0f), new Vector2(d / 2f + 0.3f, 0f), new Vector2(0f, rise) };
        // In the matrix used below the left factor applies first: the roof is turned about its own
        // origin and then moved. The other order would swing it away from the house.
        var m = MeshBuilder.Extrude(tri, w + 0.4f);
        // Outline x → z (across), extrusion → x (along).
        k.Add(m, Matrix4x4.CreateFromQuaternion(GameMath.EulerRotation(0f, -90f, 0f)) * Matrix4x4.CreateTranslation(x, y, z), c);
    }

    static void Tree(Kit k, float x, float z, float h, Color leaves)
    {
        // The trunk ends at 0.4 h and the crown starts at 0.3 h, which hides the join. The crown
        // tapers to a point: for h = 6 it goes from 1.8 to 6.3.
        k.Column(new Vector3(x, 0f, z), 0.18f, h * 0.4f, H("#5b3a22"), 6);
        k.Column(new Vector3(x, h * 0.3f, z), h * 0.28f, h * 0.75f, leaves, 7, 0f);
    }

    /// <summary>
    /// Here y is the middle of the board, not its foot as y0 is in Block.
    /// </summary>
    static void Sign(Kit k, float x, float y, float z, float w, Color c) => k.Box(new Vector3(x, y, z), new Vector3(w, 1.1f, 0.25f), c);

    static void Draw(string name, Kit k)
    {
        // The labels must match the entries in Names exactly. A name without a case adds no
        // shapes, and there is no default branch to report it.
        switch (name)
        {
            case "Building_Stadium":
                {
                    // An oval bowl of stepped stands, floodlight masts at the corners.
                    for (int ring = 0; ring < 4; ring++)
                    {
                        // Each ring starts where the one below ends, 3.2 m up, and lies 1.2 m
                        // further in, so four rings reach 12.8 m.
                        float rx = 34f - ring * 1.2f, rz = 24f - ring * 1.2f, y = ring * 3.2f;
                        for (int s = 0; s < 16; s++)
                        {
                            float a = MathF.Tau * s / 16f;
                            var c = new Vector3(MathF.Cos(a) * rx, y + 1.6f, MathF.Sin(a) * rz);
                            // The yaw keeps a block's long side along the oval. At a = 0 the block
                            // is on the +x side and turned 90 degrees, so it runs along z; a
                            // quarter of the way round it is on the +z side with a yaw of 0.
                            k.BoxTurned(c, new Vector3(12.5f, 3.2f, 3f), -a * 180f / MathF.PI + 90f, ring % 2 == 0 ? Concrete : H("#8c2f39"));
                        }
                    }
                    Block(k, 0f, 0f, 48f, 30f, 0.2f, Grass);
                    for (int i = 0; i < 4; i++)
                    {
                        float x = i < 2 ? -30f : 30f, z = i % 2 == 0 ? -20f : 20f;
                        k.Column(new Vector3(x, 0f, z), 0.5f, 24f, Frame, 6);
                        k.Box(new Vector3(x, 24.5f, z), new Vector3(4f, 2f, 0.6f), H("#f0f0e0"));
                    }
                    break;
                }
            case "Building_Skyscraper_A":
                Block(k, 0f, 0f, 16f, 16f, 60f, H("#6f8fae"));
                // The bands are 0.15 m proud of the walls on each side, every 4 m from y = 2 to
                // 58, which keeps the last one below the 60 m roof.
                for (int f = 0; f < 15; f++) Block(k, 0f, 0f, 16.3f, 16.3f, 0.5f, H("#d9dde2"), 2f + f * 4f);
                Block(k, 0f, 0f, 10f, 10f, 6f, H("#8aa4bd"), 60f);
                k.Column(new Vector3(0f, 66f, 0f), 0.3f, 10f, Frame, 6);
                break;
            case "Building_Skyscraper_B":
                Block(k, 0f, 0f, 22f, 18f, 34f, H("#c9c2b4"));
                // Each y0 is the height reached so far, 34 and then 34 + 22 = 56, so a change to
                // one block's height must be carried into those above.
                Block(k, -2f, 0f, 15f, 13f, 22f, H("#b3ab9c"), 34f);
                Block(k, -3f, 0f, 8f, 8f, 10f, H("#9d9586"), 56f);
                WindowsBoth(k, 9f, -10f, 10f, 2f, 33f, 10, 8, Glass);
                break;
            case "Park_Small_A_race":
                Block(k, 0f, 0f, 30f, 22f, 0.15f, Grass);
                Block(k, 0f, 0f, 30f, 2.2f, 0.18f, Path);
                Block(k, 0f, 0f, 2.2f, 22f, 0.18f, Path);
                // Remainders of i shift a 3 by 3 grid, so the trees look scattered yet come out
                // the same each time. For i = 1, x = -12 + 6 + 1.6 = -4.4, z = -8 + 1.5 = -6.5 and
                // the height is 7.
                for (int i = 0; i < 9; i++) Tree(k, -12f + (i % 3) * 6f + (i * 7 % 5) * 0.8f, -8f + (i / 3) * 8f + (i % 2) * 1.5f, 6f + (i % 4), i % 2 == 0 ? H("#3d7a2e") : H("#5a9a3a"));
                Block(k, 4f, 4f, 2.4f, 0.6f, 0.5f, H("#7a5a3a"), 0.4f); // bench
                k.Column(new Vector3(-4f, 0f, -4f), 1.4f, 0.6f, H("#9aa4aa"), 10);  // fountain
                break;
            case "Building_Motel_A":
                Block(k, 0f, -1f, 30f, 9f, 3.4f, H("#e3c49a"));
                Block(k, 0f, -1f, 31f, 10f, 0.4f, H("#8c3b2a"), 3.4f);
                // The block is 9 deep around z = -1, so its front is at 3.5 and the panels sink 1
                // cm into it. With 3.7 m per room the last window ends at x = 14.95, just inside
                // the wall's end at 15.
                for (int i = 0; i < 8; i++) { k.Box(new Vector3(-13f + i * 3.7f, 1.1f, 3.53f), new Vector3(1f, 2.1f, 0.08f), Door); k.Box(new Vector3(-11.6f + i * 3.7f, 1.8f, 3.53f), new Vector3(1.3f, 1f, 0.08f), Glass); }
                k.Column(new Vector3(14f, 0f, 5f), 0.2f, 7f, Frame, 6);
                Sign(k, 14f, 7.6f, 5f, 5f, H("#e84a5f"));
                break;
            case "Building_GasStation_A":
                Block(k, -9f, -3f, 10f, 7f, 4f, H("#f2f2ee"));
                Windows(k, 0.5f, -13.5f, -4.5f, 0.5f, 3.2f, 1, 3, Glass, 0.85f);
                // The remainder picks x = 2 or 12 and the division picks z = 1 or 6. The post
                // height of 5 is also the canopy's y0.
                for (int i = 0; i < 4; i++) k.Column(new Vector3(2f + (i % 2) * 10f, 0f, 1f + (i / 2) * 5f), 0.25f, 5f, Concrete, 6);
                Block(k, 7f, 3.5f, 14f, 9f, 0.7f, H("#d6301f"), 5f);
                for (int i = 0; i < 2; i++) Block(k, 4.5f + i * 5f, 3.5f, 0.8f, 0.6f, 1.6f, H("#2f5f9f"));
                k.Column(new Vector3(13.5f, 0f, 6f), 0.25f, 8f, Frame, 6);
                Sign(k, 13.5f, 8.6f, 6f, 3f, H("#f5c400"));
                break;
            case "Building_Cafe":
                Block(k, 0f, 0f, 12f, 8f, 3.8f, H("#f4e2c4"));
                Windows(k, 4f, -5.5f, 5.5f, 0.6f, 3f, 1, 4, Glass, 0.85f);
                Block(k, 0f, 4.8f, 12.5f, 1.8f, 0.15f, H("#2e8b57"), 3f);
                Block(k, 0f, 0f, 12.4f, 8.4f, 0.5f, H("#6b3e26"), 3.8f);
                for (int i = 0; i < 3; i++) { k.Column(new Vector3(-4f + i * 4f, 0f, 7f), 0.5f, 0.8f, H("#dcdcdc"), 8); k.Column(new Vector3(-4f + i * 4f, 0f, 7f), 0.05f, 2.2f, Frame, 4); k.Column(new Vector3(-4f + i * 4f, 2.2f, 7f), 1.2f, 0.3f, Awning, 8, 0.1f); }
                Sign(k, 0f, 4.6f, 4.2f, 5f, H("#6b3e26"));
                break;
            case "Building_Bank":
                Block(k, 0f, 0f, 16f, 11f, 8f, H("#e8e2d4"));
                Block(k, 0f, 0f, 17f, 12f, 1f, H("#cfc6b2"), 8f);
                // The columns fill the space between step and upper slab: they start at the step's
                // height of 0.6 and end at 0.6 + 6.8 = 7.4, the slab's y0.
                for (int i = 0; i < 6; i++) k.Column(new Vector3(-6.25f + i * 2.5f, 0.6f, 6.2f), 0.45f, 6.8f, H("#f4efe4"), 10);
                Block(k, 0f, 6.4f, 16f, 1.6f, 0.6f, H("#cfc6b2"));
                Block(k, 0f, 6.6f, 16f, 1.6f, 0.9f, H("#cfc6b2"), 7.4f);
                k.Box(new Vector3(0f, 1.8f, 5.55f), new Vector3(2.4f, 3.6f, 0.1f), H("#3a2a1a"));
                break;
            case "Building_OldSmall_A":
                Block(k, 0f, 0f, 9f, 8f, 5.5f, H("#b5654a"));
                Gable(k, 0f, 0f, 9f, 8f, 5.5f, 3f, H("#5a3a2e"));
                Windows(k, 4f, -3.5f, 3.5f, 1.2f, 5f, 2, 3, H("#f2e6c8"));
                k.Box(new Vector3(0f, 1.1f, 4.05f), new Vector3(1.2f, 2.2f, 0.1f), Door);
                Block(k, 3f, -2f, 0.8f, 0.8f, 2f, H("#7a3b2b"), 7.2f); // chimney
                break;
            case "Building_Shop_1_A": ShopRow(k, 14f, 5f, H("#c8a882"), H("#1f6f8b"), 2); break;
            case "Building_Shop_1_B": ShopRow(k, 10f, 7f, H("#9aa7b0"), H("#d35400"), 3); break;
            case "Building_Shop_1_C": ShopRow(k, 12f, 9f, H("#d9c7a0"), H("#27ae60"), 3); break;
            case "Building_Shop_1_D": ShopRow(k, 9f, 11f, H("#a0522d"), H("#8e44ad"), 4); break;
            case "Building_Shop_2_A":
                Block(k, 0f, 0f, 18f, 10f, 4.5f, H("#ece6da"));
                Windows(k, 5f, -8f, 8f, 0.5f, 3.6f, 1, 3, Glass, 0.9f);
                Block(k, 0f, 5.6f, 18.6f, 1.4f, 0.2f, H("#2980b9"), 3.8f);
                Sign(k, 0f, 5.2f, 5.2f, 8f, H("#2980b9"));
                break;
            case "Building_Shop_2_D":
                Block(k, -4f, 0f, 10f, 9f, 4f, H("#e0d6c2"));
                Block(k, 5f, 0f, 8f, 9f, 6f, H("#c4b49a"));
                Windows(k, 4.5f, -8.5f, 0.5f, 0.5f, 3.2f, 1, 3, Glass, 0.85f);
                Windows(k, 4.5f, 1.5f, 8.5f, 3.5f, 5.6f, 1, 3, Glass);
                Block(k, -4f, 5.2f, 10.4f, 1.4f, 0.2f, Awning, 3.3f);
                break;
            case "Building_NewHouse_A":
                Block(k, 0f, 0f, 10f, 8f, 3f, H("#f3f1ea"));
                // The upper floor is set back. It is 7 deep around z = -0.5, so its front is at 3,
                // and its windows use that z and not the ground floor's 4.
                Block(k, 1.5f, -0.5f, 7f, 7f, 3f, H("#5f6b73"), 3f);
                Windows(k, 4f, -4.5f, -0.5f, 0.4f, 2.6f, 1, 1, Glass, 0.9f);
                Windows(k, 3f, -1.5f, 4.5f, 3.5f, 5.6f, 1, 2, Glass, 0.85f);
                Block(k, -3f, 6f, 4f, 4f, 0.1f, Grass);
                Tree(k, -4f, 6.5f, 4f, H("#4a8c3a"));
                break;
            case "Building_NewHouse_B":
                Block(k, 0f, 0f, 11f, 9f, 6f, H("#d8cbb5"));
                Gable(k, 0f, 0f, 11f, 9f, 6f, 2.2f, H("#3b3f46"));
                Windows(k, 4.5f, -4.5f, 4.5f, 0.8f, 5.4f, 2, 3, Glass);
                Block(k, 4f, 5.5f, 3f, 2f, 2.6f, H("#b0a58e")); // porch
                break;
            case "Building_NewFlat_Large":
                Block(k, 0f, 0f, 26f, 12f, 18f, H("#e7e2d8"));
                // The balcony slabs start at z = 5.9, a little inside the wall at 6, so no gap
                // shows, and reach out to 7.3.
                for (int f = 0; f < 5; f++) Block(k, 0f, 6.6f, 26f, 1.4f, 0.25f, H("#9aa3ab"), 3.3f + f * 3.4f);
                Windows(k, 6f, -12f, 12f, 0.8f, 17.5f, 5, 8, Glass);
                Block(k, 0f, 0f, 27f, 13f, 0.6f, H("#7d858c"), 18f);
                break;
            case "Building_NewFlat_Small":
                Block(k, 0f, 0f, 14f, 10f, 10f, H("#c96f4a"));
                WindowsBoth(k, 5f, -6f, 6f, 1f, 9.5f, 3, 4, Glass);
                Block(k, 0f, 0f, 14.6f, 10.6f, 0.5f, H("#6e3b27"), 10f);
                break;
            case "Building_NewLarge":
                Block(k, 0f, 0f, 28f, 12f, 9f, H("#cfd6dc"));
                Windows(k, 6f, -13f, 13f, 0.4f, 8.6f, 1, 7, GlassLit, 0.92f);
                Block(k, 0f, 0f, 29f, 13f, 0.8f, H("#34495e"), 9f);
                Sign(k, 0f, 7.5f, 6.4f, 10f, H("#16a085"));
                break;
            case "Building_OldLarge_A":
                Block(k, 0f, 0f, 24f, 12f, 12f, H("#a9643f"));
                Windows(k, 6f, -11f, 11f, 1f, 11.5f, 3, 7, H("#2b2f36"));
                for (int i = 0; i < 4; i++) Block(k, 0f, 0f, 24.3f, 12.3f, 0.4f, H("#d8c3a0"), 3.9f + i * 3.9f);
                Block(k, -8f, 0f, 1.2f, 1.2f, 4f, H("#6b3322"), 12f);
                break;
            case "Shop_A":
                Block(k, 0f, 0f, 8f, 7f, 4.2f, H("#f5d76e"));
                Windows(k, 3.5f, -3.5f, 3.5f, 0.4f, 3.2f, 1, 2, Glass, 0.9f);
                Block(k, 0f, 4.3f, 8.4f, 1.6f, 0.15f, H("#e74c3c"), 3.2f);
                Sign(k, 0f, 4.9f, 3.7f, 4f, H("#e74c3c"));
                break;
        }
    }

    static void ShopRow(Kit k, float width, float height, Color wall, Color accent, int units)
    {
        Block(k, 0f, 0f, width, 9f, height, wall);
        // Units share the width equally: 10 m in 3 units gives 3.33 each, with centres at -3.33, 0
        // and 3.33.
        float uw = width / units;
        for (int i = 0; i < units; i++)
        {
            float x = -width / 2f + uw * (i + 0.5f);
            k.Box(new Vector3(x, 1.5f, 4.53f), new Vector3(uw * 0.8f, 2.4f, 0.08f), Glass);
            Block(k, x, 5.2f, uw * 0.9f, 1.4f, 0.15f, i % 2 == 0 ? accent : Concrete, 3.1f);
        }
        // Upper windows start at 4 m, clear of the awnings. The cast drops the fraction: a height
        // of 7 gives 3 / 2.6, one row; 9 gives 5 / 2.6, still one; 11 gives two. Just above 6 m
        // the count is zero and none are drawn.
        if (height > 6f) Windows(k, 4.5f, -width / 2f + 0.5f, width / 2f - 0.5f, 4f, height - 0.6f, (int)((height - 4f) / 2.6f), units * 2, Glass);
        Block(k, 0f, 0f, width + 0.3f, 9.3f, 0.5f, Roof, height);
    }

    static Material? _mat;
    /// <summary>
    /// Made on first use and then shared, so a tint here would show on the buildings together. It
    /// is white because the colours are given shape by shape in the mesh.
    /// </summary>
    static Material Mat => _mat ??= new Material("Building") { color = Color.white };

    /// <summary>A building template (inactive) with its shape and an overlap volume for the bridge rule.</summary>
    public static GameObject Build(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        // Switched off before the components go on and not switched on again here, so whoever
        // places a copy has to activate it.
        go.SetActive(false);
        var mesh = MeshOf(name);
        Kit.Show(go, mesh, Mat);
        // The box needs the centre as well as the size, since a shape may be lopsided. The motel
        // runs from x = -15.5 to its sign's edge at 16.5, giving a box 32 wide around x = 0.5.
        var b = mesh.bounds;
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.center = b.center; c.size = b.size; });
        go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        go.AddComponent<World.objectsOverlapDestroy>();
        return go;
    }
}
