using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// A component that takes animated floats by name (UI fades and fills, light intensities), so clips can move
/// more than transforms.
/// </summary>
public interface IAnimatedProperties
{
    bool TryGetAnimatedFloat(string property, out float value);
    void SetAnimatedFloat(string property, float value);
}

/// <summary>
/// The bones an animator moves and the weighted sum of this frame's poses. A channel (a bone's position,
/// rotation or scale, or a named float) once animated by any state stays bound: in a frame where the states
/// cover less than its full weight, the rest comes from its rest pose, so a state that does not animate a
/// bone puts it back at rest. Rest poses are taken the first time a bone is bound.
/// </summary>
internal sealed class PoseBuffer
{
    internal sealed class BoneData
    {
        public Transform? T;
        public Vector3 RestPos, RestScale;
        public Quaternion RestRot;
        public bool HasPos, HasRot, HasScale;
        public Vector3 Pos, Scale;
        public Vector4 Rot;
        public float WPos, WRot, WScale;
    }

    internal sealed class FloatCh
    {
        public IAnimatedProperties? Target;
        public string Property = "";
        public float Rest, Acc, W;
    }

    public readonly Animator Animator;
    readonly Dictionary<string, int> _boneByName = new();
    readonly List<BoneData> _bones = new();
    readonly Dictionary<(string, string), int> _floatByName = new();
    readonly List<FloatCh> _floats = new();
    readonly HashSet<string> _missing = new();

    public PoseBuffer(Animator animator) { Animator = animator; }

    public int Bone(string name)
    {
        if (_boneByName.TryGetValue(name, out int i)) return i;
        var t = Resolve(name);
        var b = new BoneData { T = t };
        if (t != null) { b.RestPos = t.localPosition; b.RestRot = t.localRotation; b.RestScale = t.localScale; }
        else if (_missing.Add(name)) Log.Warn($"{Animator.gameObject.name}: animated bone \"{name}\" not found");
        _bones.Add(b);
        _boneByName[name] = _bones.Count - 1;
        return _bones.Count - 1;
    }

    public int FloatChannel(string bone, string property)
    {
        if (_floatByName.TryGetValue((bone, property), out int i)) return i;
        var t = Resolve(bone);
        IAnimatedProperties? target = null;
        if (t != null)
            foreach (var c in t.gameObject.components)
                if (c is IAnimatedProperties ap && ap.TryGetAnimatedFloat(property, out _)) { target = ap; break; }
        var ch = new FloatCh { Target = target, Property = property };
        if (target != null && target.TryGetAnimatedFloat(property, out float rest)) ch.Rest = rest;
        else if (_missing.Add(bone + "." + property)) Log.Warn($"{Animator.gameObject.name}: animated value \"{property}\" of \"{bone}\" not found");
        _floats.Add(ch);
        _floatByName[(bone, property)] = _floats.Count - 1;
        return _floats.Count - 1;
    }

    Transform? Resolve(string name)
    {
        var root = Animator.transform;
        if (name.Length == 0) return root;
        if (name.Contains('/')) return root.Find(name);
        return root.FindDeep(name) ?? (root.gameObject.name == name ? root : null);
    }

    /// <summary>The transform bound to a bone name (binding it), or null when it does not exist.</summary>
    public Transform? BoneTransform(string name) => _bones[Bone(name)].T;

    public void AddPosition(int i, Vector3 v, float w)
    {
        var b = _bones[i];
        b.HasPos = true;
        b.Pos += v * w; b.WPos += w;
    }

    public void AddScale(int i, Vector3 v, float w)
    {
        var b = _bones[i];
        b.HasScale = true;
        b.Scale += v * w; b.WScale += w;
    }

    public void AddRotation(int i, Quaternion q, float w)
    {
        var b = _bones[i];
        b.HasRot = true;
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        var rest = new Vector4(b.RestRot.X, b.RestRot.Y, b.RestRot.Z, b.RestRot.W);
        // Sum on the rest pose's side of the sphere, so blending never takes the long way.
        var reference = b.WRot > 0f ? b.Rot : rest;
        if (Vector4.Dot(v, reference) < 0f) v = -v;
        b.Rot += v * w; b.WRot += w;
    }

    public void AddFloat(int i, float v, float w)
    {
        var f = _floats[i];
        f.Acc += v * w; f.W += w;
    }

    public void Clear()
    {
        foreach (var b in _bones) { b.Pos = b.Scale = Vector3.Zero; b.Rot = Vector4.Zero; b.WPos = b.WRot = b.WScale = 0f; }
        foreach (var f in _floats) { f.Acc = 0f; f.W = 0f; }
    }

    /// <summary>Writes the blended pose to the bones.</summary>
    public void Apply()
    {
        foreach (var b in _bones)
        {
            var t = b.T;
            if (t == null || t.destroyed) continue;
            if (b.HasPos) t.localPosition = Fill(b.Pos, b.WPos, b.RestPos);
            if (b.HasScale) t.localScale = Fill(b.Scale, b.WScale, b.RestScale);
            if (b.HasRot)
            {
                var rest = new Vector4(b.RestRot.X, b.RestRot.Y, b.RestRot.Z, b.RestRot.W);
                var acc = b.Rot;
                if (b.WRot < 1f)
                {
                    if (Vector4.Dot(acc, rest) < 0f) rest = -rest;
                    acc += rest * (1f - b.WRot);
                }
                if (acc.LengthSquared() > 1e-12f)
                {
                    acc = Vector4.Normalize(acc);
                    t.localRotation = new Quaternion(acc.X, acc.Y, acc.Z, acc.W);
                }
            }
        }
        foreach (var f in _floats)
        {
            if (f.Target == null) continue;
            float v = f.W >= 1f ? f.Acc / f.W : f.Acc + f.Rest * (1f - f.W);
            f.Target.SetAnimatedFloat(f.Property, v);
        }
    }

    static Vector3 Fill(Vector3 acc, float w, Vector3 rest) => w >= 1f ? acc / w : acc + rest * (1f - w);

    /// <summary>Puts every bound channel back at its rest pose.</summary>
    public void RestoreRest()
    {
        foreach (var b in _bones)
        {
            var t = b.T;
            if (t == null || t.destroyed) continue;
            if (b.HasPos) t.localPosition = b.RestPos;
            if (b.HasRot) t.localRotation = b.RestRot;
            if (b.HasScale) t.localScale = b.RestScale;
        }
        foreach (var f in _floats) f.Target?.SetAnimatedFloat(f.Property, f.Rest);
    }

    /// <summary>Forgets which channels are animated (a new animation set binds its own), keeping rest poses.</summary>
    public void UnbindChannels()
    {
        RestoreRest();
        foreach (var b in _bones) b.HasPos = b.HasRot = b.HasScale = false;
        _floats.Clear();
        _floatByName.Clear();
    }
}
