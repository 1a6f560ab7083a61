using System.Numerics;
using Lanesplit.Game.Content.Models.City;
using Lanesplit.Game.Content.Models;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>
/// The city's ground plan: a grid of 4-lane streets 80 m apart around square blocks of towers, pavements, street
/// lamps and trees, with a railway round the outside. Every block is a static solid the bike can hit.
/// </summary>
public static class CityLayout
{
    /// <summary>Streets are 16 m wide (four 4 m lanes); blocks are 64 m square; street centre lines are 80 m apart.</summary>
    public const float StreetWidth = 16f, BlockSize = 64f, Pitch = StreetWidth + BlockSize;
    /// <summary>Blocks per side; street centre lines run at ±40, ±120, ±200.</summary>
    public const int Blocks = 5;
    public const float Half = Blocks * Pitch / 2f;
    /// <summary>The railway's loop runs this far from the centre, outside the outer streets.</summary>
    public const float RailOffset = Half + 26f;

    /// <summary>Centre line of street i (0 … Blocks), across x or z alike.</summary>
    public static float StreetLine(int i) => -Half + i * Pitch;
    /// <summary>Centre of block i (0 … Blocks − 1).</summary>
    public static float BlockCentre(int i) => -Half + Pitch / 2f + i * Pitch;

    static Material? _asphalt, _paint;
    static Material AsphaltMat => _asphalt ??= new Material("CityAsphalt") { color = CityModels.Asphalt };
    static Material PaintMat => _paint ??= new Material("CityRoadPaint") { color = CityModels.Paint };

    public static GameObject Build()
    {
        var city = new GameObject("City");
        Ground(city.transform);
        Markings(city.transform);
        var lamps = new List<GameObject>();
        var rng = new Random(2610);
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
                Block(city.transform, bx, bz, rng, lamps);
        StreetLamps(city.transform, lamps);
        NightLights = lamps.ToArray();
        return city;
    }

    /// <summary>The lamp heads that light up at night (the weather switches them).</summary>
    public static GameObject?[] NightLights { get; private set; } = Array.Empty<GameObject?>();

    static void Ground(Transform parent)
    {
        // one solid slab for every street: the bike's tyres know the "road" tag
        var ground = new GameObject("road", parent) { tag = Tags.Road };
        // thick, so nothing shoved hard into the street passes through it
        ground.transform.position = new Vector3(0f, -10f, 0f);
        float size = RailOffset * 2f + 120f;
        // the solid reaches far past the railway: whatever is thrown out of the streets lands on it
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(size + 1400f, 20f, size + 1400f));
        var surface = new GameObject("Asphalt", ground.transform);
        surface.transform.localPosition = new Vector3(0f, 10f, 0f);
        surface.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Plane(size, size); r.sharedMaterial = AsphaltMat; });
        // grass verges beyond the railway
        var verge = new Material("CityVerge") { color = Kit.Hex("#5d7d48") };
        var grass = new GameObject("Verge", parent);
        grass.transform.position = new Vector3(0f, -0.03f, 0f);
        grass.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Plane(size + 900f, size + 900f); r.sharedMaterial = verge; });
    }

    /// <summary>Dashed lane lines and the double centre line of every street, and zebra crossings at the junctions.</summary>
    static void Markings(Transform parent)
    {
        var b = new MeshBuilder();
        var dash = MeshBuilder.Box(3f, 0.02f, 0.15f);
        var dashZ = MeshBuilder.Box(0.15f, 0.02f, 3f);
        var zebra = MeshBuilder.Box(0.6f, 0.02f, 3.2f);
        var zebraZ = MeshBuilder.Box(3.2f, 0.02f, 0.6f);
        for (int i = 0; i <= Blocks; i++)
        {
            float line = StreetLine(i);
            for (int j = 0; j < Blocks; j++)
            {
                float from = StreetLine(j) + StreetWidth / 2f + 4f, to = StreetLine(j + 1) - StreetWidth / 2f - 4f;
                float mid = (from + to) / 2f, len = to - from;
                // streets along x (at z = line) and along z (at x = line)
                b.Add(MeshBuilder.Box(len, 0.02f, 0.14f), new Vector3(mid, 0f, line - 0.15f));
                b.Add(MeshBuilder.Box(len, 0.02f, 0.14f), new Vector3(mid, 0f, line + 0.15f));
                b.Add(MeshBuilder.Box(0.14f, 0.02f, len), new Vector3(line - 0.15f, 0f, mid));
                b.Add(MeshBuilder.Box(0.14f, 0.02f, len), new Vector3(line + 0.15f, 0f, mid));
                for (float x = from + 1.5f; x < to; x += 9f)
                    foreach (float off in new[] { -4f, 4f })
                    {
                        b.Add(dash, new Vector3(x, 0f, line + off));
                        b.Add(dashZ, new Vector3(line + off, 0f, x));
                    }
            }
            for (int j = 0; j <= Blocks; j++)
            {
                float cross = StreetLine(j);
                for (float w = -6.4f; w <= 6.4f; w += 1.6f)
                {
                    b.Add(zebra, new Vector3(cross + StreetWidth / 2f + 2f, 0f, line + w));
                    b.Add(zebra, new Vector3(cross - StreetWidth / 2f - 2f, 0f, line + w));
                    b.Add(zebraZ, new Vector3(line + w, 0f, cross + StreetWidth / 2f + 2f));
                    b.Add(zebraZ, new Vector3(line + w, 0f, cross - StreetWidth / 2f - 2f));
                }
            }
        }
        var go = new GameObject("RoadMarkings", parent);
        go.transform.position = new Vector3(0f, 0.012f, 0f);
        go.AddComponent<MeshRenderer>(r => { r.mesh = b.ToMesh("RoadMarkings"); r.sharedMaterial = PaintMat; });
    }

    /// <summary>One block: its pavement and two to four towers, merged into one mesh with one static solid.</summary>
    static void Block(Transform parent, int bx, int bz, Random rng, List<GameObject> lamps)
    {
        float cx = BlockCentre(bx), cz = BlockCentre(bz);
        var block = new GameObject($"Block_{bx}_{bz}", parent);
        block.transform.position = new Vector3(cx, 0f, cz);
        var look = new MeshBuilder();
        var solid = new MeshBuilder();
        look.Add(CityModels.BlockSlab(BlockSize), Vector3.Zero);

        // taller towers near the middle of the city
        float centreness = 1f - (MathF.Abs(bx - 2) + MathF.Abs(bz - 2)) / 4f;
        int layout = rng.Next(3);
        var lots = layout switch
        {
            0 => new[] { (0f, 0f, 48f, 48f) },
            1 => new[] { (-12.5f, 0f, 23f, 48f), (12.5f, 0f, 23f, 48f) },
            _ => new[] { (-12.5f, -12.5f, 23f, 23f), (12.5f, -12.5f, 23f, 23f), (-12.5f, 12.5f, 23f, 23f), (12.5f, 12.5f, 23f, 23f) },
        };
        foreach (var (x, z, w, d) in lots)
        {
            float h = 14f + (float)rng.NextDouble() * (20f + 90f * centreness * centreness);
            var style = (CityModels.TowerStyle)rng.Next(3);
            if (h > 60f) style = CityModels.TowerStyle.Glass;
            var tower = CityModels.Tower(w, d, h, style);
            look.Add(tower, new Vector3(x, 0.12f, z));
            solid.Add(MeshBuilder.Box(w, h, d), new Vector3(x, h / 2f, z));
        }
        // trees along the pavement
        var tree = CityModels.Tree();
        for (float t = -24f; t <= 24f; t += 16f)
        {
            look.Add(tree, new Vector3(t, 0.12f, BlockSize / 2f - 3f));
            look.Add(tree, new Vector3(t, 0.12f, -BlockSize / 2f + 3f));
        }
        block.AddComponent<MeshRenderer>(r => { r.mesh = look.ToMesh(block.name); r.sharedMaterial = Kit.Painted; });
        var collisionMesh = solid.ToMesh(block.name + " solid");
        block.AddComponent<MeshCollider>(c => c.SetMesh(collisionMesh.vertices, collisionMesh.triangles));
        _ = lamps;
    }

    /// <summary>Street lamps on both pavements of every street, lamp heads lit at night.</summary>
    static void StreetLamps(Transform parent, List<GameObject> lampLights)
    {
        var lampMesh = CityModels.StreetLamp();
        var poles = new MeshBuilder();
        var root = new GameObject("StreetLamps", parent);
        var glow = Kit.GlowOf("LampGlow", Kit.Hex("#ffe2a0"));
        int n = 0;
        for (int i = 0; i <= Blocks; i++)
        {
            float line = StreetLine(i);
            for (int j = 0; j < Blocks; j++)
            {
                float c = BlockCentre(j);
                foreach (float along in new[] { c - 20f, c + 20f })
                {
                    // along x: poles on both pavements, arms over the road
                    poles.Add(lampMesh, new Vector3(along, 0.12f, line - StreetWidth / 2f - 1f), Quaternion.Identity, Vector3.One);
                    poles.Add(lampMesh, new Vector3(along, 0.12f, line + StreetWidth / 2f + 1f), GameMath.EulerRotation(0f, 180f, 0f), Vector3.One);
                    if ((n++ & 1) == 0)
                    {
                        var l = new GameObject("StreetLight", root.transform);
                        l.transform.position = new Vector3(along, 7f, line - StreetWidth / 2f + 1f);
                        l.AddComponent<Light>(x => { x.type = LightType.Point; x.color = Kit.Hex("#ffd89a"); x.intensity = 2.2f; x.range = 18f; });
                        l.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(0.5f, 0.12f, 0.8f); r.sharedMaterial = glow; });
                        l.SetActive(false);
                        lampLights.Add(l);
                    }
                }
            }
        }
        root.AddComponent<MeshRenderer>(r => { r.mesh = poles.ToMesh("StreetLamps"); r.sharedMaterial = Kit.Painted; });
    }
}
