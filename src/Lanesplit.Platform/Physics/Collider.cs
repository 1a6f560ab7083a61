using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanesplit.Platform;

/// <summary>
/// A collision shape on an object. With a <see cref="Rigidbody"/> on the object or an ancestor it is part of
/// that body (colliders of children make one compound body); without one it is fixed scenery. A trigger
/// collider has no physical response and reports OnTriggerEnter/OnTriggerExit instead.
/// </summary>
public abstract class Collider : Behaviour
{
    static int _nextId;
    internal int Id = Interlocked.Increment(ref _nextId);

    bool _isTrigger;
    PhysicMaterial? _material;
    internal ColliderState? State;
    /// <summary>The state of a collider switched off, kept with its built shapes for when it is switched on again.</summary>
    internal ColliderState? Parked;

    /// <summary>A trigger volume: bodies pass through it and it reports enter and exit.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Surface friction and bounciness (null: the engine's default 0.6 friction, no bounce).</summary>
    public PhysicMaterial? material
    {
        get => _material;
        set { _material = value; ShapeChanged(); }
    }

    public PhysicMaterial? sharedMaterial { get => material; set => material = value; }

    /// <summary>The body this collider belongs to (its own object's or the nearest ancestor's), or null for scenery.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (State != null) { PhysicsWorld.Current.SyncTopology(); return State.Owner; }
            return IsAttached ? FindOwner() : null;
        }
    }

    internal Rigidbody? FindOwner()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Registered) return rb;
        }
        return null;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => PhysicsWorld.Current.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hit);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        State = null;
        Parked = null;
        Id = Interlocked.Increment(ref _nextId);
    }

    public override void OnEnable() => PhysicsWorld.Current.Register(this);
    public override void OnDisable() => PhysicsWorld.Existing?.Unregister(this, park: true);

    internal override void OnDetachedInternal()
    {
        PhysicsWorld.Existing?.Unregister(this);
        Parked = null;
        base.OnDetachedInternal();
    }

    /// <summary>The collider's geometry changed: rebuild its shapes before the next step or query.</summary>
    protected void ShapeChanged()
    {
        State?.ShapeCache.Clear();
        Parked?.ShapeCache.Clear();
        if (State != null) PhysicsWorld.Existing?.MarkShapeDirty(this);
    }

    internal float Friction => _material?.dynamicFriction ?? 0.6f;
    internal float Bounciness => _material?.bounciness ?? 0f;

    /// <summary>Whether this collider makes solid shapes (a wheel does not: it is a ray).</summary>
    internal virtual bool HasShapes => false;

    /// <summary>Builds the shapes of this collider in a frame where the collider's transform sits at
    /// <paramref name="pos"/>/<paramref name="rot"/> with <paramref name="scale"/>; <paramref name="com"/> is subtracted.</summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale) { }

    /// <summary>Volume and centre (in the collider's own frame, scaled), for the automatic centre of mass.</summary>
    internal virtual (float Volume, Vector3 Centre) MassGeometry(Vector3 scale) => (0f, Vector3.Zero);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal OwnedShape Wrap(RigidBodyShape inner, Vector3 pos, Quaternion rot, Vector3 localCentre, Quaternion? localRot = null)
    {
        var lr = localRot ?? Quaternion.Identity;
        var m = JMatrix.CreateFromQuaternion(rot * lr);
        var translation = pos + Vector3.Transform(localCentre, rot);
        return new OwnedShape(this, inner, translation, m) { LocalCentre = localCentre, LocalRot = lr };
    }
}

/// <summary>A convex collider shape placed in its body's frame, remembering the collider it came from.</summary>
internal sealed class OwnedShape : TransformedShape
{
    public readonly Collider Owner;
    /// <summary>Translation before the body's centre of mass is subtracted.</summary>
    public Vector3 BaseTranslation;
    /// <summary>The shape's centre and turn in its collider's own frame (scaled).</summary>
    public Vector3 LocalCentre;
    public Quaternion LocalRot = Quaternion.Identity;

    /// <summary>Puts the shape where its collider now sits in the body, without building it again.</summary>
    public void Place(Vector3 relPos, Quaternion relRot, Vector3 com)
    {
        BaseTranslation = relPos + Vector3.Transform(LocalCentre, relRot);
        Translation = BaseTranslation - com;
        Transformation = JMatrix.CreateFromQuaternion(relRot * LocalRot);
    }

    public OwnedShape(Collider owner, RigidBodyShape inner, Vector3 translation, JMatrix m) : base(inner, (JVector)translation, m)
    {
        Owner = owner;
        BaseTranslation = translation;
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class OwnedTriangle : TriangleShape
{
    public readonly Collider Owner;
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) { Owner = owner; }

    /// <summary>
    /// A ray against the triangle's front face, edges included with a hair of tolerance: a ray straight down
    /// a shared edge (a wheel over the seam of two road triangles) must hit one of them, not fall through.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var tri = Mesh.Indices[Index];
        Vector3 a = Mesh.Vertices[tri.IndexA], b = Mesh.Vertices[tri.IndexB], c = Mesh.Vertices[tri.IndexC];
        Vector3 o = origin, d = direction;
        var e1 = b - a; var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        normal = JVector.Zero; lambda = float.MaxValue;
        float denom = Vector3.Dot(n, d);
        if (denom >= 0f) return false;                 // parallel or from behind
        float t = Vector3.Dot(n, a - o) / denom;
        if (t < 0f) return false;
        var p = o + d * t;
        // Barycentric test with a tolerance relative to the triangle's size.
        float nn = n.LengthSquared();
        const float eps = 1e-5f;
        float w0 = Vector3.Dot(Vector3.Cross(b - p, c - p), n) / nn;
        float w1 = Vector3.Dot(Vector3.Cross(c - p, a - p), n) / nn;
        float w2 = 1f - w0 - w1;
        if (w0 < -eps || w1 < -eps || w2 < -eps) return false;
        normal = Vector3.Normalize(n);
        lambda = t;
        return true;
    }
}

/// <summary>The physics side of a registered collider.</summary>
internal sealed class ColliderState
{
    public Rigidbody? Owner;
    /// <summary>Own Jitter body: scenery (static), or a trigger that follows its owner (kinematic).</summary>
    public RigidBody? OwnBody;
    public readonly List<RigidBodyShape> Shapes = new();
    public bool ShapeDirty = true;
    // Pose of the collider's transform relative to its owner body's transform (compound part) or in the world.
    public Vector3 RelPos;
    public Quaternion RelRot = Quaternion.Identity;
    public Vector3 RelScale = Vector3.One;
    public int SeenVersion = -1;
    /// <summary>The parent when the collider was placed (a new parent may mean a new body).</summary>
    public Transform? Parent;
    public Vector3 SeenPos;
    public Quaternion SeenRot;
    public int WorldIndex = -1;
    /// <summary>
    /// The shapes last built for this collider, the scale they were built at and whether they were built as part
    /// of a body (placed in its frame) or for the collider's own fixed body: a pooled object switched off and on
    /// again puts them back instead of building new ones.
    /// </summary>
    public readonly List<RigidBodyShape> ShapeCache = new();
    public Vector3 CacheScale;
    public bool CacheIsPart;
    /// <summary>The own body of a fixed-scenery collider, kept, empty, while it is switched off.</summary>
    public RigidBody? ParkedOwnBody;

    /// <summary>Whether the cached shapes, built the way asked for at this scale, are free to go onto a body.</summary>
    public bool CacheFits(bool asPart, Vector3 scale)
    {
        if (ShapeCache.Count == 0 || CacheIsPart != asPart || CacheScale != scale) return false;
        // a collider moved to another body may still have its shapes in the old one
        foreach (var sh in ShapeCache) if (sh.RigidBody != null) return false;
        return true;
    }

    public void Remember(List<RigidBodyShape> built, bool asPart, Vector3 scale)
    {
        ShapeCache.Clear();
        ShapeCache.AddRange(built);
        CacheIsPart = asPart;
        CacheScale = scale;
    }

    /// <summary>Back to a fresh state for a collider switched on again; the shape cache stays.</summary>
    public void ResetForReuse()
    {
        Owner = null;
        OwnBody = null;
        Shapes.Clear();
        ShapeDirty = true;
        RelPos = Vector3.Zero;
        RelRot = Quaternion.Identity;
        RelScale = Vector3.One;
        SeenVersion = -1;
        Parent = null;
        SeenPos = Vector3.Zero;
        SeenRot = default;
        WorldIndex = -1;
    }
}

/// <summary>A ray: origin and unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 _direction;
    public Vector3 direction { readonly get => _direction; set => _direction = value.LengthSquared() > 0 ? Vector3.Normalize(value) : Vector3.UnitZ; }
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ; }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
}

/// <summary>A box of <see cref="size"/> centred at <see cref="center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    internal override bool HasShapes => true;

    Vector3 _center, _size = Vector3.One;
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var s = Vector3.Max(Abs(_size * scale), new Vector3(0.001f));
        into.Add(Wrap(new BoxShape(s.X, s.Y, s.Z), pos, rot, _center * scale));
    }

    internal override (float, Vector3) MassGeometry(Vector3 scale)
    {
        var s = Abs(_size * scale);
        return (MathF.Max(s.X * s.Y * s.Z, 1e-6f), _center * scale);
    }
}

/// <summary>A sphere of <see cref="radius"/> centred at <see cref="center"/>.</summary>
public sealed class SphereCollider : Collider
{
    internal override bool HasShapes => true;

    Vector3 _center;
    float _radius = 0.5f;
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        float r = MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), 0.001f);
        into.Add(Wrap(new SphereShape(r), pos, rot, _center * scale));
    }

    internal override (float, Vector3) MassGeometry(Vector3 scale)
    {
        float r = MathF.Abs(_radius) * MaxAbs(scale);
        return (MathF.Max(4f / 3f * MathF.PI * r * r * r, 1e-6f), _center * scale);
    }
}

/// <summary>A capsule along the axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    internal override bool HasShapes => true;

    Vector3 _center;
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    (float R, float Length) Dims(Vector3 scale)
    {
        var s = Abs(scale);
        float axisScale = _direction == 0 ? s.X : _direction == 2 ? s.Z : s.Y;
        float radialScale = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float r = MathF.Max(MathF.Abs(_radius) * radialScale, 0.001f);
        float len = MathF.Max(MathF.Abs(_height) * axisScale - 2f * r, 0f);
        return (r, len);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var (r, len) = Dims(scale);
        // Jitter's capsule runs along its own Y axis.
        var axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        RigidBodyShape inner = len > 1e-4f ? new CapsuleShape(r, len) : new SphereShape(r);
        into.Add(Wrap(inner, pos, rot, _center * scale, axis));
    }

    internal override (float, Vector3) MassGeometry(Vector3 scale)
    {
        var (r, len) = Dims(scale);
        return (MathF.Max(MathF.PI * r * r * (len + 4f / 3f * r), 1e-6f), _center * scale);
    }
}

/// <summary>
/// A fixed triangle mesh (road, ramps, bridges, city blocks) from vertex positions in the object's frame and
/// triangle indices (three per triangle). It never moves with physics; on a body it is not supported.
/// Triangles are one-sided, as drawn meshes are: the front is where a counter-clockwise turn a→b→c points
/// (right-hand rule, as MeshBuilder makes outward faces); rays from behind pass through.
/// </summary>
public sealed class MeshCollider : Collider
{
    internal override bool HasShapes => true;

    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _indices = Array.Empty<int>();

    Mesh? _sharedMesh;

    public IReadOnlyList<Vector3> vertices => _vertices;
    public IReadOnlyList<int> triangles => _indices;

    /// <summary>The drawn mesh to collide with (its triangles are copied when set; set it again after editing the mesh).</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            if (value == null) SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetMesh(value.vertices, value.triangles);
        }
    }

    /// <summary>Sets the mesh (copied). Degenerate triangles are dropped; indices out of range are refused.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(triangleIndices));
        foreach (var i in triangleIndices)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentException($"triangle index {i} is outside the {meshVertices.Length} vertices", nameof(triangleIndices));
        _vertices = (Vector3[])meshVertices.Clone();
        _indices = (int[])triangleIndices.Clone();
        ShapeChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = pos + Vector3.Transform(_vertices[i] * scale, rot);
        // Drop degenerate triangles ourselves so the mesh is never refused.
        var idx = new List<Jitter2.LinearMath.JTriangle>();
        var tris = new List<int>(_indices.Length);
        for (int t = 0; t < _indices.Length; t += 3)
        {
            Vector3 a = verts[_indices[t]], b = verts[_indices[t + 1]], c = verts[_indices[t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            tris.Add(_indices[t]); tris.Add(_indices[t + 1]); tris.Add(_indices[t + 2]);
        }
        if (tris.Count == 0) return;
        var mesh = new TriangleMesh(verts, tris.ToArray(), true);
        for (int i = 0; i < tris.Count / 3; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }

    internal override (float, Vector3) MassGeometry(Vector3 scale) => (1e-6f, Vector3.Zero);
}
