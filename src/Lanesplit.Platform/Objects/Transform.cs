/*
 * Keeps an object's pose as local position, rotation and scale, and derives the world matrix and
 * world rotation from them on demand. World-space setters convert their value into the parent's
 * frame and store it as a local one, so the local fields remain the source of truth. A change runs
 * MarkDirty down through the children, while a world read runs Refresh up through the parents as
 * far as the first clean one. The parent link and the parent's child list describe the same tree
 * and must change together, which SetParent does.
 */
using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. +Y is up; local forward is +Z and right
/// is +X; euler angles are degrees applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// Mirrors the children's _parent links; its order is the sibling order, and the children
    /// property exposes this live list.
    /// </summary>
    internal readonly List<Transform> ChildList = new();

    // World pose cache, rebuilt lazily after any change up the chain.
    bool _dirty = true;
    Matrix4x4 _localToWorld;
    Quaternion _worldRotation;

    /// <summary>Bumped whenever this transform's world pose may have changed (renderers and physics watch it).</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root => _parent == null ? this : _parent.root;
    public int childCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> children => ChildList;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized because the matrix and the inverses built from it assume unit length.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => GameMath.EulerAngles(_localRotation);
        set => localRotation = GameMath.EulerRotation(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left: parent yaw
        // 90, wanted yaw 120, stored yaw 30.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => GameMath.EulerAngles(rotation);
        set => rotation = GameMath.EulerRotation(value);
    }

    /// <summary>The product of the scales up the chain (rotation of skewed parents ignored).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = GameMath.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Vector3.Transform(p, _localToWorld); }
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    /// <summary>
    /// Applies scale and rotation but no translation, whereas TransformDirection only rotates and
    /// so keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.TransformNormal(v, _localToWorld); }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // A zero scale on an axis makes the matrix singular; then only the translation is undone.
        return Matrix4x4.Invert(_localToWorld, out var inv) ? Vector3.Transform(p, inv) : p - _localToWorld.Translation;
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = GameMath.EulerRotation(eulerDegrees);
        // The right-hand quaternion acts first: q on the left turns about world axes, q on the
        // right about the object's own.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = GameMath.AngleAxis(degrees, axis);
        // Turns the offset from the point: (1,0,0) about the origin, 180 degrees around Y, ends at
        // (-1,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) rotation = GameMath.LookRotation(d, worldUp);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Runs before anything is changed, so a throw leaves the tree intact. A cycle would make
        // MarkDirty and root recurse without end.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read while the old parent is still linked, since lossyScale walks the live
        // chain.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasRoot = _parent == null;
        _parent?.ChildList.Remove(this);
        _parent = newParent;
        newParent?.ChildList.Add(this);
        if (worldPositionStays)
        {
            // Writes the fields directly, so the subtree is marked once, below, instead of once
            // per property.
            _localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            _localRotation = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 6 under a parent scale of 2 gives local 3; a parent scale near zero
            // leaves the value undivided.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when the world pose is kept, because the cached matrices were built through
        // the old parent.
        MarkDirty();
        if (IsAttached) gameObject.OnParentChanged(wasRoot);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            Transform? next = null;
            foreach (var c in cur.ChildList)
                if (c.gameObject.name == part) { next = c; break; }
            // Follows only the first match at each level, with no backtracking to a later sibling
            // of the same name.
            cur = next;
        }
        return cur;
    }

    /// <summary>The first descendant with this name, searching depth first.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in ChildList)
        {
            if (c.gameObject.name == childName) return c;
            // Searches this child's whole subtree before its next sibling.
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent.ChildList.Remove(this);
        _parent.ChildList.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent.ChildList.Remove(this);
        _parent.ChildList.Insert(0, this);
    }

    void MarkDirty()
    {
        version++;
        _dirty = true;
        // Does not stop at children already dirty, because their version must still rise for
        // whoever watches it.
        foreach (var c in ChildList) c.MarkDirty();
    }

    void Refresh()
    {
        // Checking the own flag is enough: dirtying an ancestor also dirties its descendants.
        if (!_dirty) return;
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
        // rotate, translate, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// Leaves parent and children alone, so the world poses agree only if the parents' poses do.
    /// </summary>
    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }
}
