using System.Numerics;
using Lanesplit.Game.Content.Models;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models.City;

/// <summary>
/// The city's low-poly pieces, at real sizes: towers of concrete and glass, street lamps, kicker ramps,
/// trampolines, fire rings, the train and its stop. Colours are vertex colours on the shared painted material.
/// </summary>
public static class CityModels
{
    public static readonly Color Asphalt = Kit.Hex("#2b2d31"), Kerb = Kit.Hex("#8d9096"), Pavement = Kit.Hex("#a3a6ab"),
        Concrete = Kit.Hex("#b9bbbf"), ConcreteDark = Kit.Hex("#7d8188"), Glass = Kit.Hex("#4f7fa8"), GlassDeep = Kit.Hex("#30506e"),
        GlassLight = Kit.Hex("#8fb6d6"), Steel = Kit.Hex("#5a6068"), Paint = Kit.Hex("#e9e9e4"), Yellow = Kit.Hex("#f2c230"),
        RampWood = Kit.Hex("#c78d4a"), RampSteel = Kit.Hex("#6b737c"), Fire = Kit.Hex("#ff7a1a"), FireCore = Kit.Hex("#ffd050"),
        TrainRed = Kit.Hex("#c8342c"), TrainWhite = Kit.Hex("#eeeeea");

    // ---- buildings ----

    public enum TowerStyle { Glass, Concrete, Banded }

    /// <summary>A tower standing on its base centre: a body with storeys about 3.2 m apart and a roof plant.</summary>
    public static Mesh Tower(float width, float depth, float height, TowerStyle style)
    {
        var k = new Kit();
        Color body = style == TowerStyle.Glass ? GlassDeep : style == TowerStyle.Concrete ? Concrete : ConcreteDark;
        k.Box(new Vector3(0f, height / 2f, 0f), new Vector3(width, height, depth), body);
        const float storey = 3.2f;
        int floors = Math.Max(1, (int)(height / storey));
        for (int f = 0; f < floors; f++)
        {
            float y = f * storey + storey * 0.55f;
            if (y > height - 1f) break;
            switch (style)
            {
                case TowerStyle.Glass:
                    // continuous glass with thin mullion bands
                    k.Box(new Vector3(0f, f * storey + 0.1f, 0f), new Vector3(width + 0.12f, 0.22f, depth + 0.12f), Steel);
                    k.Box(new Vector3(0f, y, 0f), new Vector3(width + 0.06f, storey * 0.72f, depth + 0.06f), f % 3 == 0 ? GlassLight : Glass);
                    break;
                case TowerStyle.Concrete:
                    k.Box(new Vector3(0f, y, 0f), new Vector3(width + 0.06f, 1.6f, depth + 0.06f), Glass);
                    break;
                default:
                    k.Box(new Vector3(0f, y, 0f), new Vector3(width + 0.08f, storey * 0.45f, depth + 0.08f), GlassDeep);
                    break;
            }
        }
        if (style == TowerStyle.Concrete) Pillars(k, width, depth, height);
        // roof: parapet and plant rooms
        k.Box(new Vector3(0f, height + 0.4f, 0f), new Vector3(width, 0.8f, depth), style == TowerStyle.Glass ? Steel : ConcreteDark);
        k.Box(new Vector3(width * 0.15f, height + 1.6f, -depth * 0.1f), new Vector3(width * 0.35f, 2.4f, depth * 0.3f), Concrete);
        // ground floor: a darker shop front
        k.Box(new Vector3(0f, 2f, 0f), new Vector3(width + 0.1f, 3.6f, depth + 0.1f), Kit.Hex("#1d2a36"));
        return k.Build("Tower");
    }

    /// <summary>Concrete piers every 2.8 m on each face, standing proud of the window bands: a window grid from few boxes.</summary>
    static void Pillars(Kit k, float width, float depth, float height)
    {
        const float pitch = 2.8f;
        for (float x = -width / 2f; x <= width / 2f + 0.01f; x += pitch)
        {
            k.Box(new Vector3(x, height / 2f, depth / 2f + 0.06f), new Vector3(0.7f, height, 0.12f), Concrete);
            k.Box(new Vector3(x, height / 2f, -depth / 2f - 0.06f), new Vector3(0.7f, height, 0.12f), Concrete);
        }
        for (float z = -depth / 2f; z <= depth / 2f + 0.01f; z += pitch)
        {
            k.Box(new Vector3(width / 2f + 0.06f, height / 2f, z), new Vector3(0.12f, height, 0.7f), Concrete);
            k.Box(new Vector3(-width / 2f - 0.06f, height / 2f, z), new Vector3(0.12f, height, 0.7f), Concrete);
        }
    }

    /// <summary>The block's pavement slab with its kerb, flush enough that a bike rolls over the edge.</summary>
    public static Mesh BlockSlab(float size)
    {
        var k = new Kit();
        k.Box(new Vector3(0f, 0.06f, 0f), new Vector3(size, 0.12f, size), Pavement);
        k.Box(new Vector3(0f, 0.07f, 0f), new Vector3(size - 0.6f, 0.12f, size - 0.6f), Kit.Hex("#9a9da2"));
        return k.Build("BlockSlab");
    }

    /// <summary>A street lamp: a pole with an arm reaching over the road (+z) and its lamp head.</summary>
    public static Mesh StreetLamp()
    {
        var k = new Kit();
        k.Column(Vector3.Zero, 0.12f, 7.5f, Steel, 8);
        k.Box(new Vector3(0f, 7.45f, 0.9f), new Vector3(0.12f, 0.12f, 1.9f), Steel);
        k.Box(new Vector3(0f, 7.3f, 1.8f), new Vector3(0.35f, 0.18f, 0.7f), Kit.Hex("#fff2c8"));
        return k.Build("StreetLamp");
    }

    /// <summary>A tree in a pavement pit.</summary>
    public static Mesh Tree()
    {
        var k = new Kit();
        k.Column(Vector3.Zero, 0.16f, 2.6f, Kit.Hex("#5b4332"), 6);
        k.Column(new Vector3(0f, 2.2f, 0f), 1.5f, 3.2f, Kit.Hex("#4f7d3c"), 7, 0.4f);
        return k.Build("Tree");
    }

    // ---- stunt props ----

    /// <summary>
    /// The side profile of a kicker ramp, along +z (the way it is ridden): a run-up slope to <paramref name="height"/>,
    /// a short flat lip, and a steep back.
    /// </summary>
    public static Vector2[] RampProfile(float length, float height)
    {
        float back = height * 1.1f;
        return new[] { new Vector2(0f, 0f), new Vector2(length, height), new Vector2(length + 1.2f, height), new Vector2(length + 1.2f + back, 0f) };
    }

    /// <summary>The ramp's mesh: the profile extruded across <paramref name="width"/>, with side rails and deck stripes.</summary>
    public static Mesh Ramp(float length, float height, float width)
    {
        var k = new Kit();
        var profile = RampProfile(length, height);
        k.Profile(profile, width, RampWood);
        // steel side rails along the slope
        float angle = MathF.Atan2(height, length);
        float slope = MathF.Sqrt(length * length + height * height);
        for (int s = -1; s <= 1; s += 2)
        {
            var m = Matrix4x4.CreateScale(0.18f, 0.22f, slope) * Matrix4x4.CreateRotationX(-angle) * Matrix4x4.CreateTranslation(s * (width / 2f + 0.05f), height / 2f + 0.1f, length / 2f);
            k.Add(MeshBuilder.Box(1f, 1f, 1f), m, RampSteel);
        }
        // yellow chevrons on the deck
        for (int i = 1; i < 5; i++)
        {
            float t = i / 5f;
            var m = Matrix4x4.CreateScale(width * 0.8f, 0.03f, 0.5f) * Matrix4x4.CreateRotationX(-angle) * Matrix4x4.CreateTranslation(0f, height * t + 0.02f, length * t);
            k.Add(MeshBuilder.Box(1f, 1f, 1f), m, Yellow);
        }
        return k.Build("Ramp");
    }

    /// <summary>The ramp's solid: the same profile without the trim (one flat face per side).</summary>
    public static Mesh RampSolid(float length, float height, float width)
    {
        var m = MeshBuilder.Extrude(RampProfile(length, height), width);
        return m.Transform(Matrix4x4.CreateFromQuaternion(GameMath.EulerRotation(0f, -90f, 0f)));
    }

    /// <summary>A round trampoline pad on short legs, about 6 m across.</summary>
    public static Mesh Trampoline(float radius)
    {
        var k = new Kit();
        k.Column(Vector3.Zero, radius, 0.35f, Kit.Hex("#2d6fd0"), 20);
        k.Column(new Vector3(0f, 0.3f, 0f), radius * 0.86f, 0.08f, Kit.Hex("#1a1c22"), 20);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            k.Box(new Vector3(MathF.Cos(a) * radius * 0.93f, 0.37f, MathF.Sin(a) * radius * 0.93f), new Vector3(0.5f, 0.06f, 0.5f), Yellow);
        }
        return k.Build("Trampoline");
    }

    /// <summary>An upright ring facing along z, made of short segments.</summary>
    public static Mesh FireRing(float radius, float thickness)
    {
        var k = new Kit();
        const int n = 20;
        float seg = 2f * MathF.PI * radius / n * 1.08f;
        for (int i = 0; i < n; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / n;
            var m = Matrix4x4.CreateScale(seg, thickness, thickness) * Matrix4x4.CreateRotationZ(a + MathF.PI / 2f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            k.Add(MeshBuilder.Box(1f, 1f, 1f), m, i % 2 == 0 ? Fire : FireCore);
        }
        return k.Build("FireRing");
    }

    /// <summary>The ring's two posts and base, standing on the ground below the ring's centre.</summary>
    public static Mesh FireRingStand(float radius, float centreHeight)
    {
        var k = new Kit();
        for (int s = -1; s <= 1; s += 2)
            k.Box(new Vector3(s * (radius + 0.35f), centreHeight / 2f, 0f), new Vector3(0.25f, centreHeight, 0.25f), Steel);
        k.Box(new Vector3(0f, centreHeight, 0f), new Vector3(radius * 2f + 0.95f, 0.2f, 0.25f), Steel);
        return k.Build("FireRingStand");
    }

    // ---- train ----

    /// <summary>One train car along +z (the front of a locomotive at +z): 3 m wide, 3.9 m tall, <paramref name="length"/> long.</summary>
    public static Mesh TrainCar(float length, bool locomotive)
    {
        var k = new Kit();
        float hl = length / 2f;
        k.Box(new Vector3(0f, 0.55f, 0f), new Vector3(2.6f, 0.7f, length - 1f), Kit.Hex("#25272b"));
        k.Box(new Vector3(0f, 2.25f, 0f), new Vector3(3f, 2.9f, length), TrainWhite);
        k.Box(new Vector3(0f, 1.25f, 0f), new Vector3(3.04f, 0.35f, length + 0.02f), TrainRed);
        k.Box(new Vector3(0f, 2.5f, 0f), new Vector3(3.06f, 1f, length - 2f), GlassDeep);
        k.Box(new Vector3(0f, 3.8f, 0f), new Vector3(2.6f, 0.25f, length - 0.6f), Concrete);
        for (float z = -hl + 2f; z <= hl - 2f; z += length - 4f)
            for (int s = -1; s <= 1; s += 2)
            {
                k.Wheel(new Vector3(s * 1.05f, 0.45f, z - 0.8f), 0.45f, 0.2f, Kit.Hex("#141414"), Steel);
                k.Wheel(new Vector3(s * 1.05f, 0.45f, z + 0.8f), 0.45f, 0.2f, Kit.Hex("#141414"), Steel);
            }
        if (locomotive)
        {
            k.Box(new Vector3(0f, 2.6f, hl + 0.05f), new Vector3(2.6f, 1.1f, 0.1f), GlassDeep);
            k.Box(new Vector3(0f, 1.5f, hl + 0.3f), new Vector3(2.8f, 1.4f, 0.6f), TrainRed);
            k.Box(new Vector3(-0.9f, 1.4f, hl + 0.62f), new Vector3(0.35f, 0.2f, 0.05f), Kit.Hex("#fff6d8"));
            k.Box(new Vector3(0.9f, 1.4f, hl + 0.62f), new Vector3(0.35f, 0.2f, 0.05f), Kit.Hex("#fff6d8"));
        }
        return k.Build(locomotive ? "Locomotive" : "TrainCar");
    }

    /// <summary>A straight piece of track along z: ballast, sleepers and two rails.</summary>
    public static Mesh Track(float length)
    {
        var k = new Kit();
        k.Box(new Vector3(0f, 0.08f, 0f), new Vector3(4f, 0.16f, length), Kit.Hex("#6d6a66"));
        for (float z = -length / 2f + 0.35f; z < length / 2f; z += 0.9f)
            k.Box(new Vector3(0f, 0.2f, z), new Vector3(2.6f, 0.1f, 0.25f), Kit.Hex("#4a3b2f"));
        for (int s = -1; s <= 1; s += 2)
            k.Box(new Vector3(s * 0.72f, 0.3f, 0f), new Vector3(0.09f, 0.12f, length), Kit.Hex("#9aa0a6"));
        return k.Build("Track");
    }

    /// <summary>The train stop: a platform with a canopy, along z.</summary>
    public static Mesh TrainStop(float length)
    {
        var k = new Kit();
        k.Box(new Vector3(0f, 0.1f, 0f), new Vector3(5f, 0.2f, length), Concrete);
        k.Box(new Vector3(-2.2f, 0.21f, 0f), new Vector3(0.4f, 0.02f, length), Yellow);
        for (float z = -length / 2f + 2f; z <= length / 2f - 2f; z += (length - 4f) / 3f)
            k.Box(new Vector3(1.8f, 1.8f, z), new Vector3(0.18f, 3.2f, 0.18f), Steel);
        k.Box(new Vector3(0.6f, 3.45f, 0f), new Vector3(3.8f, 0.15f, length), GlassLight);
        return k.Build("TrainStop");
    }
}
