using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// The meshes on the graphics card: each game mesh is uploaded once (one card mesh per sub-mesh) and again
/// only when it changes; meshes nobody drew for a while are freed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    sealed class Entry
    {
        public int Version;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int LastUsedFrame;
    }

    readonly Dictionary<Platform.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Platform.Mesh> _evict = new();
    int _frame;

    public int Count => _entries.Count;
    public long Uploads { get; private set; }

    /// <summary>The card meshes of <paramref name="mesh"/>, one per sub-mesh (empty parts have no triangles).</summary>
    public RlMesh[] Get(Platform.Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.version)
        {
            Free(e);
            e.Parts = Upload(mesh);
            e.Version = mesh.version;
            Uploads++;
        }
        e.LastUsedFrame = _frame;
        return e.Parts;
    }

    /// <summary>Once a frame: frees meshes unused for ten seconds or so.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _evict.Clear();
        foreach (var (m, e) in _entries)
            if (_frame - e.LastUsedFrame > 600) _evict.Add(m);
        foreach (var m in _evict)
        {
            Free(_entries[m]);
            _entries.Remove(m);
        }
    }

    static void Free(Entry e)
    {
        foreach (var p in e.Parts)
            if (p.VaoId != 0 || p.Vertices != null) Raylib.UnloadMesh(p);
        e.Parts = Array.Empty<RlMesh>();
    }

    static RlMesh[] Upload(Platform.Mesh mesh)
    {
        var verts = mesh.vertices;
        var norms = mesh.NormalsOrRecalculated();
        var cols = mesh.colors != null && mesh.colors.Length == verts.Length ? mesh.colors : null;
        var parts = new RlMesh[mesh.subMeshCount];
        // Kept between uploads (drawing is single-threaded): meshes that change during a ride (trails, the
        // road's sections) are uploaded again and again. -1 marks a vertex not yet used by the part.
        var order = UploadOrder;
        if (UploadRemap.Length < verts.Length)
        {
            UploadRemap = new int[Math.Max(verts.Length, UploadRemap.Length * 2)];
            Array.Fill(UploadRemap, -1);
        }
        var remap = UploadRemap;
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            foreach (int i in order) remap[i] = -1;
            order.Clear();
            foreach (int i in tris)
                if (remap[i] < 0) { remap[i] = order.Count; order.Add(i); }
            // 16-bit indices hold 65535 vertices; bigger parts go up as plain triangle lists.
            bool indexed = order.Count <= ushort.MaxValue;
            int vcount = indexed ? order.Count : tris.Length;
            var rm = new RlMesh { VertexCount = vcount, TriangleCount = tris.Length / 3 };
            rm.Vertices = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
            rm.Normals = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
            rm.Colors = (byte*)Raylib.MemAlloc((uint)(vcount * 4));
            void Put(int dst, int src)
            {
                var p = verts[src];
                var n = norms[src];
                rm.Vertices[dst * 3] = p.X; rm.Vertices[dst * 3 + 1] = p.Y; rm.Vertices[dst * 3 + 2] = p.Z;
                rm.Normals[dst * 3] = n.X; rm.Normals[dst * 3 + 1] = n.Y; rm.Normals[dst * 3 + 2] = n.Z;
                var (r, g, b, a) = cols != null ? cols[src].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
                rm.Colors[dst * 4] = r; rm.Colors[dst * 4 + 1] = g; rm.Colors[dst * 4 + 2] = b; rm.Colors[dst * 4 + 3] = a;
            }
            if (indexed)
            {
                for (int k = 0; k < order.Count; k++) Put(k, order[k]);
                rm.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
                // The picture is mirrored in z on its way to the card, so each triangle turns the other way round.
                for (int t = 0; t < tris.Length; t += 3)
                {
                    rm.Indices[t] = (ushort)remap[tris[t]];
                    rm.Indices[t + 1] = (ushort)remap[tris[t + 2]];
                    rm.Indices[t + 2] = (ushort)remap[tris[t + 1]];
                }
            }
            else
            {
                for (int t = 0; t < tris.Length; t += 3)
                {
                    Put(t, tris[t]);
                    Put(t + 1, tris[t + 2]);
                    Put(t + 2, tris[t + 1]);
                }
            }
            Raylib.UploadMesh(ref rm, false);
            parts[s] = rm;
        }
        foreach (int i in order) remap[i] = -1;
        order.Clear();
        return parts;
    }

    static int[] UploadRemap = Array.Empty<int>();
    static readonly List<int> UploadOrder = new();

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
