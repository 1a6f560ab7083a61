using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// The primitive shapes the game's models are made of, and a builder that merges many transformed, painted
/// primitives into one mesh (a car is a few dozen boxes, cylinders and extruded outlines drawn as one).
/// Every shape is centred on its origin; its triangles face outward.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Color> _c = new();
    readonly List<List<int>> _subs = new() { new List<int>() };
    bool _anyColor;

    public int vertexCount => _v.Count;

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="transform"/>, painted with <paramref name="color"/> (multiplied with its own vertex colours), into sub-mesh <paramref name="subMesh"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color? color = null, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        while (_subs.Count <= subMesh) _subs.Add(new List<int>());
        int baseIndex = _v.Count;
        var verts = mesh.vertices;
        var norms = mesh.NormalsOrRecalculated();
        var cols = mesh.colors != null && mesh.colors.Length == verts.Length ? mesh.colors : null;
        Matrix4x4 nm = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        for (int i = 0; i < verts.Length; i++)
        {
            _v.Add(Vector3.Transform(verts[i], transform));
            var n = Vector3.TransformNormal(norms[i], nm);
            _n.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            var c = cols != null ? cols[i] : Color.white;
            if (color.HasValue) c *= color.Value;
            _c.Add(c);
        }
        if (cols != null || color.HasValue) _anyColor = true;
        bool flip = transform.GetDeterminant() < 0f;
        var dst = _subs[subMesh];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                dst.Add(baseIndex + tris[t]);
                dst.Add(baseIndex + tris[flip ? t + 2 : t + 1]);
                dst.Add(baseIndex + tris[flip ? t + 1 : t + 2]);
            }
        }
        return this;
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> placed at a position, turned and scaled.</summary>
    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null, int subMesh = 0) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color, subMesh);

    /// <summary>Adds a copy of <paramref name="mesh"/> moved to a position.</summary>
    public MeshBuilder Add(Mesh mesh, Vector3 position, Color? color = null, int subMesh = 0) =>
        Add(mesh, Matrix4x4.CreateTranslation(position), color, subMesh);

    /// <summary>The merged mesh (vertex colours kept when any part was painted).</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name) { vertices = _v.ToArray(), normals = _n.ToArray() };
        if (_anyColor) m.colors = _c.ToArray();
        m.subMeshCount = _subs.Count;
        for (int s = 0; s < _subs.Count; s++) m.SetTriangles(_subs[s].ToArray(), s);
        return m;
    }

    /// <summary>Merges several placed meshes into one.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, tr) in parts) b.Add(mesh, tr);
        return b.ToMesh(name);
    }

    // ---- shapes ----

    sealed class Parts
    {
        public readonly List<Vector3> V = new(), N = new();
        public readonly List<int> T = new();

        public int Vert(Vector3 p, Vector3 n) { V.Add(p); N.Add(n); return V.Count - 1; }

        /// <summary>A quad a, b, c, d whose cross(b − a, c − a) is the facing side.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = Vert(a, n); Vert(b, n); Vert(c, n); Vert(d, n);
            T.Add(i); T.Add(i + 1); T.Add(i + 2);
            T.Add(i); T.Add(i + 2); T.Add(i + 3);
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name) { vertices = V.ToArray(), normals = N.ToArray() };
            m.triangles = T.ToArray();
            return m;
        }
    }

    /// <summary>A box of the given size: 24 vertices (flat faces), 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        var p = new Parts();
        var h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c − u − v, c + u − v, c + u + v, c − u + v with cross(u, v) = n face outward.
            var c = n * h; var uu = u * h; var vv = v * h;
            p.Quad(c - uu - vv, c + uu - vv, c + uu + vv, c - uu + vv, n);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return p.ToMesh("Box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A flat rectangle in the x–z plane facing +y, split into a grid of cells.</summary>
    /// <summary>
    /// A flat dark patch for under a vehicle (facing up): an inner rectangle of full alpha inside a rim that
    /// fades to nothing over <paramref name="feather"/> metres, so the shadow has no hard edge.
    /// </summary>
    public static Mesh SoftBlob(float width, float length, float feather)
    {
        float iw = MathF.Max(0.01f, width / 2 - feather), il = MathF.Max(0.01f, length / 2 - feather);
        float ow = width / 2, ol = length / 2;
        // Inner corners 0..3, outer corners 4..7, both going round the same way.
        var v = new[]
        {
            new Vector3(-iw, 0f, -il), new Vector3(-iw, 0f, il), new Vector3(iw, 0f, il), new Vector3(iw, 0f, -il),
            new Vector3(-ow, 0f, -ol), new Vector3(-ow, 0f, ol), new Vector3(ow, 0f, ol), new Vector3(ow, 0f, -ol),
        };
        var c = new Color[8];
        for (int i = 0; i < 8; i++) c[i] = new Color(1f, 1f, 1f, i < 4 ? 1f : 0f);
        var t = new List<int> { 0, 1, 2, 0, 2, 3 };
        for (int i = 0; i < 4; i++)
        {
            int a = i, b = (i + 1) % 4;
            t.AddRange(new[] { a + 4, b + 4, b, a + 4, b, a });
        }
        var m = new Mesh("SoftBlob") { vertices = v, normals = Enumerable.Repeat(Vector3.UnitY, 8).ToArray(), colors = c };
        m.triangles = t.ToArray();
        return m;
    }

    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
            {
                v.Add(new Vector3(-width / 2 + width * i / cellsX, 0f, -depth / 2 + depth * j / cellsZ));
                n.Add(Vector3.UnitY);
            }
        int W = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                // Step along +z first, then +x: cross(z, x) = +y.
                int a = j * W + i, b = (j + 1) * W + i, c = (j + 1) * W + i + 1, d = j * W + i + 1;
                t.AddRange(new[] { a, b, c, a, c, d });
            }
        var m = new Mesh("Plane") { vertices = v.ToArray(), normals = n.ToArray() };
        m.triangles = t.ToArray();
        return m;
    }

    /// <summary>An upright cylinder (axis y) with flat caps; different radii make a cone or a frustum.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16) => Cylinder(radius, radius, height, segments);

    public static Mesh Cylinder(float radiusBottom, float radiusTop, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var p = new Parts();
        float y0 = -height / 2, y1 = height / 2;
        // Side normal of a frustum: radial part = height, vertical part = rb − rt.
        var side = Vector2.Normalize(new Vector2(height, radiusBottom - radiusTop));
        for (int j = 0; j < segments; j++)
        {
            float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = d0 * side.X + Vector3.UnitY * side.Y;
            var n1 = d1 * side.X + Vector3.UnitY * side.Y;
            // Up the side first, then around: cross(up, around) points out.
            int i = p.Vert(d0 * radiusBottom + new Vector3(0, y0, 0), n0);
            p.Vert(d0 * radiusTop + new Vector3(0, y1, 0), n0);
            p.Vert(d1 * radiusTop + new Vector3(0, y1, 0), n1);
            p.Vert(d1 * radiusBottom + new Vector3(0, y0, 0), n1);
            if (radiusTop > 0f) { p.T.Add(i); p.T.Add(i + 1); p.T.Add(i + 2); }
            if (radiusBottom > 0f) { p.T.Add(i); p.T.Add(i + 2); p.T.Add(i + 3); }
        }
        Cap(p, radiusTop, y1, segments, top: true);
        Cap(p, radiusBottom, y0, segments, top: false);
        return p.ToMesh("Cylinder");
    }

    static void Cap(Parts p, float r, float y, int segments, bool top)
    {
        if (r <= 0f) return;
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int c = p.Vert(new Vector3(0, y, 0), n);
        int first = p.V.Count;
        for (int j = 0; j < segments; j++)
        {
            float a = MathF.Tau * j / segments;
            p.Vert(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n);
        }
        for (int j = 0; j < segments; j++)
        {
            int a = first + j, b = first + (j + 1) % segments;
            if (top) { p.T.Add(c); p.T.Add(b); p.T.Add(a); }
            else { p.T.Add(c); p.T.Add(a); p.T.Add(b); }
        }
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10)
    {
        rings = Math.Max(2, rings);
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int k = 0; k <= rings; k++)
        {
            float phi = MathF.PI * k / rings - MathF.PI / 2; // −90° (bottom) .. +90° (top)
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((k == 0 || k == rings ? 0f : n.X * radius, n.Y * radius, n));
        }
        return Revolve("Sphere", profile, segments);
    }

    /// <summary>A capsule along y: total height includes the two half-sphere ends (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 5)
    {
        capRings = Math.Max(2, capRings);
        float half = MathF.Max(0f, height / 2 - radius);
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int k = 0; k <= capRings; k++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * k / capRings;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((k == 0 ? 0f : n.X * radius, n.Y * radius - half, n));
        }
        for (int k = 0; k <= capRings; k++)
        {
            float phi = MathF.PI / 2 * k / capRings;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((k == capRings ? 0f : n.X * radius, n.Y * radius + half, n));
        }
        return Revolve("Capsule", profile, segments);
    }

    /// <summary>Turns a bottom-to-top profile (radius, height, normal in the radius–height plane) about the y axis.</summary>
    static Mesh Revolve(string name, List<(float R, float Y, Vector2 N)> profile, int segments)
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        int W = segments + 1;
        foreach (var (r, y, pn) in profile)
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                v.Add(d * r + new Vector3(0, y, 0));
                n.Add(Vector3.Normalize(d * pn.X + Vector3.UnitY * pn.Y));
            }
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            bool lowPole = profile[k].R <= 0f, highPole = profile[k + 1].R <= 0f;
            for (int j = 0; j < segments; j++)
            {
                int a = k * W + j, b = (k + 1) * W + j, c = (k + 1) * W + j + 1, d = k * W + j + 1;
                if (!highPole) { t.Add(a); t.Add(b); t.Add(c); }
                if (!lowPole) { t.Add(a); t.Add(c); t.Add(d); }
            }
        }
        var m = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray() };
        m.triangles = t.ToArray();
        return m;
    }

    /// <summary>
    /// A 2D outline in the x–y plane (any winding, may be concave, no self-crossings) extruded along z by
    /// <paramref name="depth"/>, centred: flat caps front and back, one flat face per outline edge.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        var pts = CleanOutline(outline);
        if (pts.Count < 3) throw new ArgumentException("an extruded outline needs at least three distinct points");
        if (SignedArea(pts) < 0f) pts.Reverse();
        var p = new Parts();
        float z0 = -depth / 2, z1 = depth / 2;
        var tris = Triangulate(pts);
        int front = p.V.Count;
        foreach (var q in pts) p.Vert(new Vector3(q.X, q.Y, z1), Vector3.UnitZ);
        int back = p.V.Count;
        foreach (var q in pts) p.Vert(new Vector3(q.X, q.Y, z0), -Vector3.UnitZ);
        for (int i = 0; i < tris.Count; i += 3)
        {
            // Counter-clockwise in x–y faces +z.
            p.T.Add(front + tris[i]); p.T.Add(front + tris[i + 1]); p.T.Add(front + tris[i + 2]);
            p.T.Add(back + tris[i]); p.T.Add(back + tris[i + 2]); p.T.Add(back + tris[i + 1]);
        }
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Count];
            var d = b - a;
            var n = Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
            p.Quad(new Vector3(a.X, a.Y, z0), new Vector3(b.X, b.Y, z0), new Vector3(b.X, b.Y, z1), new Vector3(a.X, a.Y, z1), n);
        }
        return p.ToMesh("Extrusion");
    }

    static List<Vector2> CleanOutline(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>();
        foreach (var q in outline)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > 1e-12f) pts.Add(q);
        while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        // Drop points on a straight line between their neighbours.
        for (int i = 0; i < pts.Count && pts.Count > 3;)
        {
            var a = pts[(i + pts.Count - 1) % pts.Count]; var b = pts[i]; var c = pts[(i + 1) % pts.Count];
            if (MathF.Abs(Cross(b - a, c - b)) < 1e-9f) pts.RemoveAt(i); else i++;
        }
        return pts;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float s = 0f;
        for (int i = 0; i < pts.Count; i++) s += Cross(pts[i], pts[(i + 1) % pts.Count]);
        return s * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; indices into <paramref name="pts"/>.</summary>
    internal static List<int> Triangulate(IReadOnlyList<Vector2> pts)
    {
        var idx = Enumerable.Range(0, pts.Count).ToList();
        var result = new List<int>();
        int guard = pts.Count * pts.Count + 10;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = pts[ia]; var b = pts[ib]; var c = pts[ic];
                if (Cross(b - a, c - b) <= 0f) continue; // reflex corner
                bool inside = false;
                foreach (int o in idx)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    if (InTriangle(pts[o], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not a simple polygon: fan the rest rather than loop forever
        }
        for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
