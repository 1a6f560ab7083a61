/*
 * Builds the roadside for three themes, plus a separate set of lamp glows, each as an inactive
 * object tree for the caller to switch on. Build seeds one generator, adds a ground and a belt,
 * and passes belt and generator to City, Desert or Green, which lay pieces from x = 60 towards
 * negative x and finish with Lamps. Meshes are drawn with Kit and held in one static cache behind
 * Cached, so later pieces and later sets reuse them. NightLights repeats the positions used by
 * Lamps on a belt of its own, so the two have to change together.
 */
using System.Numerics;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models.Scenery;

/// <summary>
/// The three theme scenery sets behind the spawned buildings: city (grey pavements, towers, a skyline),
/// desert (sand, mesas, rocks, cacti, dunes) and green (meadows, trees, fields, hills). Each is a ground that
/// rides along and a belt of pieces that keeps coming.
/// </summary>
public static class ThemeSets
{
    /// <summary>
    /// Kit.Hex returns white for text it cannot parse, so a mistyped colour shows up as a white
    /// piece and raises no error.
    /// </summary>
    static Color H(string hex) => Kit.Hex(hex);
    /// <summary>
    /// Length of one belt along x. The loops divide it by their piece count, while Lamps and
    /// NightLights rely on 10 steps of 52 adding up to it, so a new value needs a new lamp step
    /// too.
    /// </summary>
    const float Span = 520f;

    /// <summary>
    /// Indexed by theme - 1, so the order must follow the theme numbers 1 to 3.
    /// </summary>
    public static readonly string[] Names = { "Theme_City", "Theme_Desert", "Theme_Green" };

    /// <summary>
    /// Theme must be 1, 2 or 3: any other number fails at the Names lookup before an object is
    /// created, so the default branch of the switch below only ever serves theme 3.
    /// </summary>
    public static GameObject Build(int theme, Transform parent, int seed)
    {
        // The theme shifts the seed so that one seed gives each theme its own sequence: seed 7
        // becomes 108, 209 and 310.
        var rng = new Random(seed + theme * 101);
        var root = new GameObject(Names[theme - 1], parent);
        root.SetActive(false);
        var ground = Kit.Child(root, "Ground", new Vector3(0f, 0f, 0f));
        Kit.Show(ground, GroundMesh(theme));
        ground.AddComponent<FollowPlayerX>();
        var belt = Kit.Child(root, "Belt", Vector3.Zero);
        // Behind matches the x = 60 at which the first piece of each row is laid, and the rows run
        // from there over one Span, to about -460.
        belt.AddComponent<SceneryBelt>(b => { b.span = Span; b.behind = 60f; });
        switch (theme)
        {
            case 1: City(belt, rng); break;
            case 2: Desert(belt, rng); break;
            default: Green(belt, rng); break;
        }
        return root;
    }

    /// <summary>
    /// Draws evenly from a up to b and uses up one value of the generator, so adding or moving a
    /// call shifts everything drawn after it.
    /// </summary>
    static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>
    /// Shared by all sets and never emptied. One mesh may be shown by many pieces, so a mesh taken
    /// from here must not be altered for one of them.
    /// </summary>
    static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// Runs make only when the key is new. Whatever the factory captures is frozen into the mesh by
    /// the first caller, so anything that has to differ between pieces belongs in the key.
    /// </summary>
    static Mesh Cached(string key, Func<Mesh> make)
    {
        // Held while the mesh is built as well, so two threads asking for the same key cannot both
        // build it.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    static Mesh GroundMesh(int theme) => Cached("ground" + theme, () =>
    {
        var k = new Kit();
        var main = theme switch { 1 => H("#7b7d79"), 2 => H("#d8b27a"), _ => H("#6a9c45") };
        var verge = theme switch { 1 => H("#a3a39c"), 2 => H("#c9a068"), _ => H("#7fae52") };
        // The ground on both sides of the road, a verge strip along each edge.
        for (int s = -1; s <= 1; s += 2)
        {
            k.Box(new Vector3(0f, 0f, s * 310f), new Vector3(1600f, 0.1f, 580f), main);
            // Centre 13 and depth 6 put the verge between z = 10 and 16. It is raised 0.03 above
            // the main ground's level, so its top lies at 0.08 against 0.05.
            k.Box(new Vector3(0f, 0.03f, s * 13f), new Vector3(1600f, 0.1f, 6f), verge);
        }
        return k.Build("Ground");
    });

    static GameObject Piece(GameObject belt, string name, Mesh mesh, Vector3 at, float yaw = 0f)
    {
        var go = Kit.Child(belt, name, at);
        go.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        Kit.Show(go, mesh);
        return go;
    }

    /// <summary>
    /// Picks the side of the road: the result multiplies a positive distance, so pieces never land
    /// between the road and the minimum distance given.
    /// </summary>
    static float Side(Random r) => r.Next(2) == 0 ? -1f : 1f;

    static void City(GameObject belt, Random r)
    {
        var glass = new[] { H("#5d7fa3"), H("#7896b4"), H("#8a9aa8"), H("#a8b4bf"), H("#4c6684") };
        var stone = new[] { H("#9b9890"), H("#b8b2a6"), H("#817d77"), H("#c7c1b3") };
        for (int i = 0; i < 24; i++)
        {
            // With 24 towers the step is about 21.7 and the jitter at most 6 either way, so
            // neighbours keep their order and stay at least 9.7 apart in x.
            float x = 60f - i * (Span / 24f) + R(r, -6f, 6f);
            float z = Side(r) * R(r, 55f, 170f);
            float h = R(r, 18f, 70f), w = R(r, 12f, 24f), d = R(r, 12f, 24f);
            // Next(3) gives 0, 1 or 2, so about two towers in three are glass.
            bool isGlass = r.Next(3) > 0;
            var c = isGlass ? glass[r.Next(glass.Length)] : stone[r.Next(stone.Length)];
            // The two palettes share no colour, so c also settles isGlass. Height, width and depth
            // are not in the key: tower 12 with the colour of tower 0 reuses its mesh and ignores
            // its own h, w and d.
            var key = $"tower{i % 12}:{c}";
            var mesh = Cached(key, () =>
            {
                var k = new Kit();
                k.Box(new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d), c);
                // Floor bands every 3.5 m. They are 0.2 larger than the tower, standing out 0.1 on
                // each face, because flush faces would flicker against the wall.
                for (float y = 3f; y < h - 1f; y += 3.5f) k.Box(new Vector3(0f, y, 0f), new Vector3(w + 0.2f, 0.35f, d + 0.2f), isGlass ? H("#d3d9de") : H("#6d6a64"));
                k.Box(new Vector3(0f, h + 1f, 0f), new Vector3(w * 0.6f, 2f, d * 0.6f), H("#5a5d62"));
                // Only towers above 50 carry a mast. It stands on the roof block, which reaches
                // from h to h + 2.
                if (h > 50f) k.Column(new Vector3(0f, h + 2f, 0f), 0.3f, 9f, H("#404348"), 5);
                return k.Build("Tower");
            });
            Piece(belt, "Tower", mesh, new Vector3(x, 0f, z), r.Next(4) * 90f);
        }
        // A far skyline on both sides keeps the horizon a city's.
        var sky = new GameObject("CitySkyline", belt.transform.parent);
        sky.transform.localPosition = Vector3.Zero;
        sky.AddComponent<citySkyline>(s => s.ahead = 290f);
        var far = Cached("skyline", () =>
        {
            var k = new Kit();
            // A fixed seed of its own keeps the skyline the same for every set and leaves the
            // sequence of r untouched.
            var rr = new Random(5);
            for (int s = -1; s <= 1; s += 2)
                for (int i = 0; i < 30; i++)
                {
                    float hh = R(rr, 30f, 110f);
                    k.Box(new Vector3(-320f + i * 22f, hh / 2f, s * R(rr, 200f, 260f)), new Vector3(R(rr, 14f, 22f), hh, 18f), H("#8794a6"));
                }
            return k.Build("Skyline");
        });
        Kit.Show(Kit.Child(sky, "Silhouettes", Vector3.Zero), far);
        Lamps(belt, H("#5a5e64"));
    }

    static void Desert(GameObject belt, Random r)
    {
        var reds = new[] { H("#b5562f"), H("#c4703a"), H("#a84a2a"), H("#d08a4a") };
        for (int i = 0; i < 9; i++)
        {
            // Nine mesas make the step about 57.8, wide enough for a jitter of 20 without two of
            // them changing order.
            float x = 60f - i * (Span / 9f) + R(r, -20f, 20f);
            float z = Side(r) * R(r, 110f, 260f);
            float w = R(r, 40f, 90f), h = R(r, 18f, 45f);
            var c = reds[r.Next(reds.Length)];
            var mesh = Cached($"mesa{i % 6}:{c}", () =>
            {
                var k = new Kit();
                // The outline tapers upwards. With w = 60 the base runs from -30 to 30 and the
                // flat top from -16.8 to 18, so the slopes are uneven.
                var outline = new[] { new Vector2(-w / 2f, 0f), new Vector2(w / 2f, 0f), new Vector2(w * 0.32f, h * 0.55f), new Vector2(w * 0.3f, h), new Vector2(-w * 0.28f, h), new Vector2(-w * 0.34f, h * 0.5f) };
                k.Add(MeshBuilder.Extrude(outline, w * 0.55f), Matrix4x4.Identity, c);
                // A pale rock layer, slightly deeper than the body (0.56 w against 0.55 w) so that
                // it shows on the two broad faces. It is narrower than the outline at that height
                // and stays hidden at the ends.
                k.Box(new Vector3(0f, h * 0.45f, 0f), new Vector3(w * 0.62f, 1.2f, w * 0.56f), H("#e0a070"));
                return k.Build("Mesa");
            });
            Piece(belt, "Mesa", mesh, new Vector3(x, 0f, z), R(r, -30f, 30f));
        }
        for (int i = 0; i < 12; i++)
        {
            float x = 60f - i * (Span / 12f) + R(r, -10f, 10f);
            float z = Side(r) * R(r, 40f, 140f);
            // Five shapes serve twelve dunes. The sizes are drawn inside the factory, so r
            // advances by three values only when the shape is not cached yet.
            var mesh = Cached($"dune{i % 5}", () =>
            {
                var k = new Kit();
                k.Add(MeshBuilder.Sphere(1f, 10, 6), Matrix4x4.CreateScale(R(r, 18f, 34f), R(r, 3f, 7f), R(r, 10f, 20f)), H("#e2be86"));
                return k.Build("Dune");
            });
            // The sphere is centred at y = -1, which buries its lower half and leaves a mound 2 to
            // 6 m high.
            Piece(belt, "Dune", mesh, new Vector3(x, -1f, z), R(r, 0f, 180f));
        }
        for (int i = 0; i < 24; i++)
        {
            float x = 60f - i * (Span / 24f) + R(r, -8f, 8f);
            float z = Side(r) * R(r, 14f, 45f);
            // Every third prop is a rock, giving 8 rocks and 16 cacti out of 24.
            if (i % 3 == 0)
            {
                var mesh = Cached($"rock{i % 4}", () =>
                {
                    var k = new Kit();
                    float s = R(r, 1f, 3f);
                    k.BoxTurned(new Vector3(0f, s * 0.4f, 0f), new Vector3(s * 1.6f, s, s * 1.2f), 20f, H("#a0623a"));
                    k.BoxTurned(new Vector3(s * 0.8f, s * 0.25f, 0.4f), new Vector3(s, s * 0.6f, s * 0.8f), -35f, H("#8c5430"));
                    return k.Build("Rock");
                });
                Piece(belt, "Rock", mesh, new Vector3(x, 0f, z), R(r, 0f, 360f));
            }
            else
            {
                // The remainder is 1 or 2 in this branch, so two cactus shapes are shared by all
                // of them.
                var mesh = Cached($"cactus{i % 3}", () =>
                {
                    var k = new Kit();
                    var g = H("#4f7a3a");
                    float h = R(r, 2.5f, 5f);
                    k.Column(Vector3.Zero, 0.3f, h, g, 7);
                    // Passing a top radius of 0.05 makes Column build a cone, which rounds off the
                    // trunk.
                    k.Column(new Vector3(0f, h, 0f), 0.3f, 0.3f, g, 7, 0.05f);
                    k.Box(new Vector3(0.5f, h * 0.45f, 0f), new Vector3(0.8f, 0.4f, 0.4f), g);
                    k.Column(new Vector3(0.85f, h * 0.45f, 0f), 0.22f, h * 0.35f, g, 6);
                    k.Box(new Vector3(-0.45f, h * 0.6f, 0f), new Vector3(0.7f, 0.35f, 0.35f), g);
                    k.Column(new Vector3(-0.75f, h * 0.6f, 0f), 0.2f, h * 0.28f, g, 6);
                    return k.Build("Cactus");
                });
                Piece(belt, "Cactus", mesh, new Vector3(x, 0f, z), R(r, 0f, 360f));
            }
        }
        Lamps(belt, H("#6b5a48"));
    }

    static void Green(GameObject belt, Random r)
    {
        var crops = new[] { H("#c8b560"), H("#8fbf4f"), H("#a07840"), H("#b7c95a"), H("#6f9e3a") };
        for (int i = 0; i < 11; i++)
        {
            // No jitter or turn here: the step is about 47.3 and a field is 46 wide, so neighbours
            // on the same side cannot overlap.
            float x = 60f - i * (Span / 11f);
            float z = Side(r) * R(r, 45f, 110f);
            var c = crops[r.Next(crops.Length)];
            var mesh = Cached($"field{i % 5}:{c}", () =>
            {
                var k = new Kit();
                k.Box(new Vector3(0f, 0.05f, 0f), new Vector3(46f, 0.12f, 50f), c);
                // Eight furrows from z = -21 to 21, inside the 50 m field. Their tops sit at 0.16,
                // above the field's 0.11, so they stay visible.
                for (int row = 0; row < 8; row++) k.Box(new Vector3(0f, 0.13f, -21f + row * 6f), new Vector3(44f, 0.06f, 0.6f), c * 0.85f);
                return k.Build("Field");
            });
            Piece(belt, "Field", mesh, new Vector3(x, 0f, z));
        }
        for (int i = 0; i < 8; i++)
        {
            float x = 60f - i * (Span / 8f) + R(r, -30f, 30f);
            float z = Side(r) * R(r, 160f, 300f);
            var mesh = Cached($"hill{i % 4}", () =>
            {
                var k = new Kit();
                k.Add(MeshBuilder.Sphere(1f, 12, 7), Matrix4x4.CreateScale(R(r, 60f, 110f), R(r, 18f, 40f), R(r, 40f, 70f)), H("#5e9a3e"));
                return k.Build("Hill");
            });
            // Sunk by 4, so a hill with a vertical radius of 18 to 40 rises 14 to 36 above the
            // ground.
            Piece(belt, "Hill", mesh, new Vector3(x, -4f, z));
        }
        var leaves = new[] { H("#3d7a2e"), H("#4f8f34"), H("#2f6a2a"), H("#5da040") };
        for (int i = 0; i < 34; i++)
        {
            float x = 60f - i * (Span / 34f) + R(r, -6f, 6f);
            float z = Side(r) * R(r, 14f, 42f);
            var c = leaves[r.Next(leaves.Length)];
            bool round = r.Next(2) == 0;
            // The shape and the leaf colour are both used by the factory and so must be in the
            // key; i % 3 adds three sizes of each.
            var mesh = Cached($"tree{(round ? 1 : 0)}:{c}:{i % 3}", () =>
            {
                var k = new Kit();
                float h = R(r, 6f, 11f);
                k.Column(Vector3.Zero, 0.25f, h * 0.45f, H("#5b3a22"), 6);
                // For h = 10 the trunk ends at 4.5 and the round crown spans 3.5 to 9.5, so they
                // overlap and leave no gap. The conical crown spans 3 to 10.5.
                if (round) k.Add(MeshBuilder.Sphere(h * 0.3f, 8, 6), Matrix4x4.CreateTranslation(0f, h * 0.65f, 0f), c);
                else k.Column(new Vector3(0f, h * 0.3f, 0f), h * 0.26f, h * 0.75f, c, 7, 0f);
                return k.Build("Tree");
            });
            Piece(belt, "Tree", mesh, new Vector3(x, 0f, z), R(r, 0f, 360f));
        }
        Lamps(belt, H("#4d5a50"));
    }

    /// <summary>Lamp posts every 50 m on both road edges.</summary>
    static void Lamps(GameObject belt, Color post)
    {
        // The colour is part of the key because each theme paints its posts differently.
        var mesh = Cached("lamppost:" + post, () =>
        {
            var k = new Kit();
            k.Column(Vector3.Zero, 0.12f, 8f, post, 6);
            k.Box(new Vector3(0f, 8f, -1.1f), new Vector3(0.12f, 0.12f, 2.3f), post);
            // The head hangs at z = -2.1 from the post. The half turn given to posts on the
            // negative side points their arms at the road as well.
            k.Box(new Vector3(0f, 7.85f, -2.1f), new Vector3(0.35f, 0.18f, 0.7f), H("#d8d8d0"));
            return k.Build("LampPost");
        });
        // Ten steps of 52 fill the 520 m belt exactly, so the gap stays even where the last lamp
        // meets the first.
        for (int i = 0; i < 10; i++)
            for (int s = -1; s <= 1; s += 2)
                Piece(belt, "LampPost", mesh, new Vector3(60f - i * 52f, 0f, s * 10.8f), s > 0 ? 0f : 180f);
    }

    /// <summary>The lamp heads' glow and light, on at night (the weather switches the whole set).</summary>
    public static GameObject NightLights(Transform? parent)
    {
        var root = new GameObject("NightLights", parent);
        var belt = Kit.Child(root, "Belt", Vector3.Zero);
        // Span and behind must equal those in Build, or the glows would drift away from the posts.
        belt.AddComponent<SceneryBelt>(b => { b.span = Span; b.behind = 60f; });
        var glow = Cached("lampglow", () => new Kit().Box(Vector3.Zero, new Vector3(0.4f, 0.08f, 0.8f), Color.white).Build("LampGlow"));
        var mat = Kit.GlowOf("StreetLamp", H("#ffd9a0"));
        for (int i = 0; i < 10; i++)
            for (int s = -1; s <= 1; s += 2)
            {
                // The z of 8.7 is the post's 10.8 less the arm's 2.1, and y = 7.7 puts the glow
                // just under the lamp head, whose underside is at 7.76.
                var lamp = Kit.Child(belt, "StreetLamp", new Vector3(60f - i * 52f, 7.7f, s * (10.8f - 2.1f)));
                Kit.Show(lamp, glow, mat);
                lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = H("#ffcf8a"); l.intensity = 2.2f; l.range = 22f; });
            }
        root.SetActive(false);
        return root;
    }
}
