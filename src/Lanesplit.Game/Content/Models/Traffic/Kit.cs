using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models;

/// <summary>
/// Small helpers the traffic and scenery models are drawn with: painted boxes, wheels, extruded side profiles
/// merged into one faceted mesh per object, and the few shared materials they are shown with.
/// </summary>
public sealed class Kit
{
    readonly MeshBuilder _b = new();
    static readonly Mesh UnitBox = MeshBuilder.Box(1f, 1f, 1f);
    static readonly Dictionary<int, Mesh> Cylinders = new();

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.white;

    public Kit Box(Vector3 center, Vector3 size, Color color)
    {
        _b.Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color);
        return this;
    }

    public Kit Box(float x, float y, float z, float sx, float sy, float sz, Color color) =>
        Box(new Vector3(x, y, z), new Vector3(sx, sy, sz), color);

    /// <summary>A box turned about the vertical axis by <paramref name="yaw"/> degrees.</summary>
    public Kit BoxTurned(Vector3 center, Vector3 size, float yaw, Color color)
    {
        _b.Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(GameMath.EulerRotation(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(center), color);
        return this;
    }

    static Mesh Cyl(int segments)
    {
        lock (Cylinders)
        {
            if (!Cylinders.TryGetValue(segments, out var m)) Cylinders[segments] = m = MeshBuilder.Cylinder(0.5f, 1f, segments);
            return m;
        }
    }

    /// <summary>An upright cylinder (or cone when the top radius differs) standing on <paramref name="baseCenter"/>.</summary>
    public Kit Column(Vector3 baseCenter, float radius, float height, Color color, int segments = 8, float topRadius = -1f)
    {
        if (topRadius >= 0f && MathF.Abs(topRadius - radius) > 1e-4f)
        {
            var cone = MeshBuilder.Cylinder(radius, topRadius, height, segments);
            _b.Add(cone, Matrix4x4.CreateTranslation(baseCenter + new Vector3(0f, height / 2f, 0f)), color);
            return this;
        }
        _b.Add(Cyl(segments), Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(baseCenter + new Vector3(0f, height / 2f, 0f)), color);
        return this;
    }

    /// <summary>A wheel (axis across x) with a lighter hub.</summary>
    public Kit Wheel(Vector3 center, float radius, float width, Color tyre, Color hub)
    {
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        _b.Add(Cyl(10), Matrix4x4.CreateScale(radius * 2f, width, radius * 2f) * turn * Matrix4x4.CreateTranslation(center), tyre);
        _b.Add(Cyl(8), Matrix4x4.CreateScale(radius * 1.1f, width * 1.04f, radius * 1.1f) * turn * Matrix4x4.CreateTranslation(center), hub);
        return this;
    }

    /// <summary>
    /// A side profile (points of (forward, up) in metres) extruded across the vehicle's width, centred on x.
    /// </summary>
    public Kit Profile(IReadOnlyList<Vector2> outline, float width, Color color, float xOffset = 0f)
    {
        var m = MeshBuilder.Extrude(outline, width);
        // Outline x becomes forward (+z), the extrusion depth becomes the width (x).
        var turn = Matrix4x4.CreateFromQuaternion(GameMath.EulerRotation(0f, -90f, 0f));
        _b.Add(m, turn * Matrix4x4.CreateTranslation(xOffset, 0f, 0f), color);
        return this;
    }

    public Kit Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        _b.Add(mesh, transform, color);
        return this;
    }

    public Mesh Build(string name)
    {
        var m = _b.ToMesh(name);
        m.Flatten();
        m.RecalculateBounds();
        return m;
    }

    // ---- shared materials ----

    static Material? _painted, _glow, _glass;

    /// <summary>Lit, coloured by the mesh's own vertex colours.</summary>
    public static Material Painted => _painted ??= new Material("Painted") { color = Color.white };

    /// <summary>Self-lit (lamps, lit windows, flares).</summary>
    public static Material Glow => _glow ??= new Material("Glow", Shader.Unlit) { color = Color.white };

    public static Material GlowOf(string name, Color c)
    {
        lock (GlowCache)
        {
            if (!GlowCache.TryGetValue(name, out var m))
            {
                m = new Material(name, Shader.Unlit) { color = c, emissionColor = c };
                GlowCache[name] = m;
            }
            return m;
        }
    }

    static readonly Dictionary<string, Material> GlowCache = new();

    public static Material Glass => _glass ??= new Material("Glass") { color = Color.white };

    /// <summary>Gives an object a renderer with this mesh and material.</summary>
    public static MeshRenderer Show(GameObject go, Mesh mesh, Material? material = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material ?? Painted;
        return r;
    }

    /// <summary>A child object at a local position.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        return go;
    }
}
