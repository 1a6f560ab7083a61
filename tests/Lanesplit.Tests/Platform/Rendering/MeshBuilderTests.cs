/*
 * Checks the meshes that MeshBuilder generates by measuring their geometry instead of comparing
 * stored vertices. Shapes from one shared data set go through the same test of normals and
 * winding, while the other tests pin counts, bounds, volume, flattening and rejected input. The
 * measure behind most of this is signed volume: the tetrahedra from a reference point to the
 * triangles are summed, which gives the enclosed volume when the faces wind outward and a negative
 * number when they wind inward.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The two flat outlines run in opposite directions on purpose: the L is counter-clockwise and
    /// the square clockwise, and both must come out facing outward.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedShapes => new()
    {
        { "box", MeshBuilder.Box(2f, 1f, 4f) },
        { "cylinder", MeshBuilder.Cylinder(0.3f, 0.2f, 12) },
        { "cone", MeshBuilder.Cylinder(1f, 0f, 2f, 8) },
        { "sphere", MeshBuilder.Sphere(1.5f, 12, 8) },
        { "capsule", MeshBuilder.Capsule(0.4f, 2f, 10, 4) },
        { "extruded L", MeshBuilder.Extrude(new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) }, 1f) },
        { "extruded clockwise", MeshBuilder.Extrude(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) }, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_unit_normals_and_outward_faces(string shape, Mesh mesh)
    {
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        foreach (var n in mesh.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);

        // A point inside every one of these shapes: the centre of the box around it.
        var inside = mesh.bounds.center;
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.True(t.Length > 0, shape);
        double signedVolume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Measuring from a nearby point keeps the terms small; for a closed surface the choice
            // of point does not change the sum.
            Vector3 a = v[t[i]] - inside, b = v[t[i + 1]] - inside, c = v[t[i + 2]] - inside;
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction to compare, so only the
            // normal check is skipped; its volume term is already added and is close to zero.
            if (face.LengthSquared() < 1e-12f) continue;
            // Vertex normals agree with the face they belong to.
            Assert.True(Vector3.Dot(face, mesh.normals[t[i]]) > 0f, $"{shape}: triangle {i / 3} disagrees with its normal");
        }
        // Outward winding encloses a positive volume.
        Assert.True(signedVolume > 0, $"{shape}: volume {signedVolume}");
    }

    [Fact]
    public void Box_has_twelve_triangles_and_encloses_its_volume()
    {
        var box = MeshBuilder.Box(2f, 1f, 4f);
        Assert.Equal(12, box.triangleCount);
        // Four vertices for each of six faces: the 8 corners are not shared, because a corner
        // needs a different normal on each face it touches.
        Assert.Equal(24, box.vertexCount);
        Assert.Equal(new Vector3(2f, 1f, 4f), box.bounds.size);
        Assert.Equal(8.0, Volume(box), 3);
    }

    [Fact]
    public void Extruded_concave_outline_keeps_its_area()
    {
        // An L of area 4 (3×1 plus 1×1) extruded by 1.
        var m = MeshBuilder.Extrude(new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) }, 1f);
        Assert.Equal(4.0, Volume(m), 3);
    }

    [Fact]
    public void Combined_mesh_places_paints_and_keeps_sub_meshes()
    {
        var box = MeshBuilder.Box(1f, 1f, 1f);
        var b = new MeshBuilder();
        b.Add(box, new Vector3(5, 0, 0), Color.red);
        // Scaling by −1 on x mirrors the box and would turn its triangles inside out, so the
        // builder has to reverse their order; otherwise the two volumes below would cancel to 0.
        b.Add(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-5, 0, 0), Color.blue, subMesh: 1);
        var m = b.ToMesh("pair");

        Assert.Equal(2, m.subMeshCount);
        Assert.Equal(12, m.GetTriangles(0).Length / 3);
        Assert.Equal(12, m.GetTriangles(1).Length / 3);
        // The boxes span 4.5 to 5.5 and −5.5 to −4.5 on x, hence 11 across.
        Assert.Equal(new Vector3(11f, 1f, 1f), m.bounds.size);
        Assert.Equal(Color.red, m.colors![0]);
        Assert.Equal(Color.blue, m.colors![^1]);
        // The mirrored copy still winds outward: both boxes enclose +1.
        Assert.Equal(2.0, Volume(m), 3);
    }

    [Fact]
    public void Flatten_gives_each_triangle_its_face_normal()
    {
        var m = MeshBuilder.Sphere(1f, 8, 6);
        // Taken before Flatten, which splits shared vertices so that each triangle owns three.
        int tris = m.triangleCount;
        m.Flatten();
        Assert.Equal(tris * 3, m.vertexCount);
        var v = m.vertices; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Distance(face, m.normals[t[i]]) < 1e-4f);
        }
    }

    [Fact]
    public void Bad_triangle_lists_are_refused()
    {
        var m = new Mesh { vertices = new Vector3[3] };
        // Two indices do not make a whole triangle; in the next case index 3 is past the last of
        // three vertices.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
    }

    static double Volume(Mesh m)
    {
        double vol = 0;
        var v = m.vertices; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
            vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        return vol;
    }
}
