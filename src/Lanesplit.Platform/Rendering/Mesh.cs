using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Geometry made in code: vertex positions, normals, optional vertex colours and triangles, split into
/// sub-meshes that a renderer draws with one material each. Triangles wind so that
/// cross(b − a, c − a) points out of the surface (the side that is drawn). Meshes are shared by every
/// renderer and copy that uses them; the host uploads each one once and again only after it changes.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color[]? _colors;
    readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    Bounds _bounds;

    public string name;

    public Mesh(string name = "Mesh") => this.name = name;

    /// <summary>Bumped by every change, so the host knows when to upload the mesh again.</summary>
    public int version { get; private set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Touch(); }
    }

    /// <summary>One unit normal per vertex (missing or short arrays are recalculated from the triangles on upload).</summary>
    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Touch(); }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; null draws white.</summary>
    public Color[]? colors
    {
        get => _colors;
        set { _colors = value; Touch(); }
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) value = 1;
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            Touch();
        }
    }

    /// <summary>All triangles of every sub-mesh; setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return _subMeshes[0];
            return _subMeshes.SelectMany(s => s).ToArray();
        }
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(Check(value ?? Array.Empty<int>()));
            Touch();
        }
    }

    public int triangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length / 3;
            return n;
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        _subMeshes[subMesh] = Check(indices ?? Array.Empty<int>());
        Touch();
    }

    int[] Check(int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': triangle list length {indices.Length} is not a multiple of 3");
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"mesh '{name}': index {i} outside the {_vertices.Length} vertices");
        return indices;
    }

    /// <summary>The local box around the vertices.</summary>
    public Bounds bounds { get => _bounds; set => _bounds = value; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Touch();
    }

    /// <summary>
    /// Gives every triangle its own three vertices and the face's normal: the faceted low-poly look.
    /// </summary>
    public void Flatten()
    {
        int total = 0;
        foreach (var s in _subMeshes) total += s.Length;
        var v = new Vector3[total];
        var nrm = new Vector3[total];
        Color[]? col = _colors != null && _colors.Length == _vertices.Length ? new Color[total] : null;
        int w = 0;
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            var src = _subMeshes[s];
            var dst = new int[src.Length];
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                var a = _vertices[src[t]]; var b = _vertices[src[t + 1]]; var c = _vertices[src[t + 2]];
                var f = Vector3.Cross(b - a, c - a);
                f = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
                for (int k = 0; k < 3; k++)
                {
                    v[w] = _vertices[src[t + k]];
                    nrm[w] = f;
                    if (col != null) col[w] = _colors![src[t + k]];
                    dst[t + k] = w++;
                }
            }
            _subMeshes[s] = dst;
        }
        _vertices = v;
        _normals = nrm;
        _colors = col;
        Touch();
    }

    /// <summary>Every vertex painted one colour.</summary>
    public Mesh Paint(Color c)
    {
        var col = new Color[_vertices.Length];
        Array.Fill(col, c);
        _colors = col;
        Touch();
        return this;
    }

    /// <summary>A deep copy (the copy can be changed without touching this mesh).</summary>
    public Mesh Copy(string? newName = null)
    {
        var m = new Mesh(newName ?? name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color[]?)_colors?.Clone(),
            _bounds = _bounds,
        };
        m._subMeshes.Clear();
        foreach (var s in _subMeshes) m._subMeshes.Add((int[])s.Clone());
        return m;
    }

    /// <summary>Moves, turns and scales the vertices in place (normals follow; a mirroring matrix keeps faces outward).</summary>
    public Mesh Transform(Matrix4x4 m)
    {
        for (int i = 0; i < _vertices.Length; i++) _vertices[i] = Vector3.Transform(_vertices[i], m);
        if (Matrix4x4.Invert(m, out var inv))
        {
            var nm = Matrix4x4.Transpose(inv);
            for (int i = 0; i < _normals.Length; i++)
            {
                var n = Vector3.TransformNormal(_normals[i], nm);
                _normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }
        if (m.GetDeterminant() < 0f)
            foreach (var s in _subMeshes)
                for (int t = 0; t + 2 < s.Length; t += 3) (s[t + 1], s[t + 2]) = (s[t + 2], s[t + 1]);
        RecalculateBounds();
        Touch();
        return this;
    }

    void Touch() => version++;

    /// <summary>Normals to draw with: the given ones when complete, else recalculated.</summary>
    public Vector3[] NormalsOrRecalculated()
    {
        if (_normals.Length != _vertices.Length) RecalculateNormals();
        return _normals;
    }

    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices, {triangleCount} triangles)";
}
